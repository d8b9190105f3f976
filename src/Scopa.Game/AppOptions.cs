using System.Globalization;

namespace Scopa.Game;

/// <summary>What the command line asks of the app. Parsed by the desktop program; tests build it directly.</summary>
public sealed record AppOptions
{
    public const int MinWindowSide = 200;
    public const int MaxWindowSide = 8192;
    public const int DeckCount = 9;

    public const string Usage =
        "usage: scopa [--data DIR] [--server URL] [--serve] [--size WxH] [--screenshot FILE] [--frames N] " +
        "[--play computer2|computer4|online4|online2|rated2|rated4|invite:NAME|accept|resume|watch] [--rematches N] [--table N] [--autoplay] [--variant NAME[,NAME]] [--name NAME] [--panel NAME] [--headless] [--speed K] " +
        "[--trace FILE] [--chat TEXT] [--gallery widgets|decks|assets] [--deck N] [--ads on|off] [--stats] [--fps N] [--drop-network PLAYS:SECONDS] [--replay last|ID] [--help] [--version] | scopa --write-icons DIR";

    /// <summary>The longest an unattended run (<see cref="Unattended"/>) may last before it ends with an error.</summary>
    public static readonly TimeSpan UnattendedLimit = TimeSpan.FromMinutes(10);

    /// <summary>Largest table number <c>--table</c> takes.</summary>
    public const int MaxTable = 999_999;

    /// <summary>The fastest <c>--speed</c>: the virtual clock at this many times real time.</summary>
    public const double MaxSpeed = 1000;

    /// <summary>Folder that holds the player's data and cache; null for the platform's per-user data folder.</summary>
    public string? DataDir { get; init; }
    /// <summary>Base address of the game server; null for the stored setting or the default.</summary>
    public string? ServerUrl { get; init; }
    /// <summary>
    /// <c>--serve</c>: serve the game server at <see cref="ServerUrl"/> (a loopback http address) whenever nothing
    /// answers there, as the app does at the default address.
    /// </summary>
    public bool Serve { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    /// <summary>Write a screenshot to this file after <see cref="Frames"/> frames, then quit.</summary>
    public string? ScreenshotPath { get; init; }
    public int Frames { get; init; } = 10;
    /// <summary>True when <c>--frames</c> was given: without a screenshot the app quits after that many frames.</summary>
    public bool FramesGiven { get; init; }
    /// <summary>True when <c>--size</c> was given: the window opens at that size, not where the player left it.</summary>
    public bool SizeGiven { get; init; }
    /// <summary>"computer2" or "computer4": start a match against the computer at once.</summary>
    public string? Play { get; init; }
    /// <summary>The computer plays the local seat too.</summary>
    public bool Autoplay { get; init; }
    /// <summary><c>--variant</c>: the rules of the match against the computer, of the challenge sent or of the table
    /// opened, instead of those chosen in the settings.</summary>
    public Cards.Variants.Variant? Variant { get; init; }
    /// <summary>"widgets", "decks" or "assets": open a review gallery instead of the game.</summary>
    public string? Gallery { get; init; }
    public int Deck { get; init; }
    /// <summary>Print the start-up time and frame rate figures when the window closes.</summary>
    public bool Stats { get; init; }
    /// <summary>Frames a second the window aims at (<c>--fps</c>); the motion is the same at any rate.</summary>
    public int Fps { get; init; } = 60;
    public const int MinFps = 20, MaxFps = 360;
    /// <summary><c>--ads off</c>: the window runs without its house ads (no consent question, no ad).</summary>
    public bool Ads { get; init; } = true;
    /// <summary><c>--help</c> was asked: print <see cref="Usage"/> and end.</summary>
    public bool ShowHelp { get; init; }
    /// <summary><c>--version</c> was asked: print the version and end (after <c>--help</c>, which wins).</summary>
    public bool ShowVersion { get; init; }
    /// <summary>Run without a window: the app on the clock of <see cref="Speed"/>, 60 frames a second.</summary>
    public bool Headless { get; init; }
    /// <summary>With <c>--play online2|invite:NAME|accept</c>: further matches against the same opponent by the rematch button.</summary>
    public int Rematches { get; init; }
    /// <summary>Headless only: the virtual clock runs this many times real time, in frames of 1/60 s.</summary>
    public double Speed { get; init; } = 1;
    /// <summary>Register under this name (or keep the name the data folder already has).</summary>
    public string? Name { get; init; }
    /// <summary>With <c>--play online4|rated4</c>: the table of room 0 to sit at, opened when it does not exist (rated for rated4).</summary>
    public int? Table { get; init; }
    /// <summary>A menu panel to open at once (<see cref="PanelNames"/>).</summary>
    public string? Panel { get; init; }
    /// <summary>Write the match trace to this file.</summary>
    public string? TracePath { get; init; }
    /// <summary>A chat line the player types at the table once the match has begun (unattended runs).</summary>
    public string? Chat { get; init; }
    /// <summary>
    /// Test option <c>--drop-network PLAYS:SECONDS</c>: once the match's play number PLAYS is made, every request
    /// fails as a network error for SECONDS of the app's clock.
    /// </summary>
    public (int AfterPlays, double Seconds)? DropNetwork { get; init; }
    /// <summary>
    /// <c>--replay last|ID</c>: print the plays of a kept match with the coach's grades and end; with
    /// <c>--screenshot</c> the window opens that match's replay instead.
    /// </summary>
    public string? Replay { get; init; }

    /// <summary>
    /// True when nobody is expected at the controls: the run reports its result (or an error) in one line and
    /// ends, at the latest after <see cref="UnattendedLimit"/>.
    /// </summary>
    public bool Unattended => Headless || Autoplay;

    /// <summary>The names <c>--panel</c> takes.</summary>
    public static readonly IReadOnlyList<string> PanelNames =
    [
        "register", "profile", "lobby", "online", "challenges", "confirm", "high-scores", "friends", "search", "online-results", "messages",
        "results", "statistics", "settings", "rules", "privacy", "news", "avatar", "pictures",
    ];

    private static readonly string[] PlayModes = ["computer2", "computer4", "online4", "online2", "rated2", "rated4", "accept", "resume", "watch"];
    private static readonly string[] Galleries = ["widgets", "decks", "assets"];
    private static readonly string[] OnOff = ["on", "off"];

    /// <summary>
    /// Reads the command line. Options take their value as the next argument or after '='
    /// (<c>--size 1920x1080</c> or <c>--size=1920x1080</c>); an option may appear once.
    /// </summary>
    /// <exception cref="FormatException">An unknown option, a missing or bad value, or a repeated option.</exception>
    public static AppOptions Parse(IReadOnlyList<string> args)
    {
        var o = new AppOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inlineValue = null;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inlineValue = arg[(eq + 1)..];
            }
            if (!seen.Add(name)) throw new FormatException($"{name} is given more than once");

            string Value()
            {
                if (inlineValue is not null)
                {
                    if (inlineValue.Length == 0) throw new FormatException($"{name} needs a value");
                    return inlineValue;
                }
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new FormatException($"{name} needs a value");
                return args[++i];
            }

            void NoValue()
            {
                if (inlineValue is not null) throw new FormatException($"{name} takes no value");
            }

            switch (name)
            {
                case "--data":
                    o = o with { DataDir = NonBlank(name, Value()) };
                    break;
                case "--server":
                    o = o with { ServerUrl = ParseServerUrl(Value()) };
                    break;
                case "--serve":
                    NoValue();
                    o = o with { Serve = true };
                    break;
                case "--size":
                    var (w, h) = ParseSize(Value());
                    o = o with { Width = w, Height = h, SizeGiven = true };
                    break;
                case "--screenshot":
                    o = o with { ScreenshotPath = NonBlank(name, Value()) };
                    break;
                case "--frames":
                    o = o with { Frames = ParseInt(name, Value(), 1, 1_000_000), FramesGiven = true };
                    break;
                case "--play":
                    string play = Value();
                    // invite:NAME names the registered player to invite.
                    o = o with { Play = play.StartsWith("invite:", StringComparison.Ordinal) ? "invite:" + InvitedName(play["invite:".Length..]) : OneOf(name, play, PlayModes) };
                    break;
                case "--rematches":
                    o = o with { Rematches = ParseInt(name, Value(), 0, 20) };
                    break;
                case "--variant":
                    if (!Cards.Variants.Variant.TryParse(Value(), out var variant, out string variantProblem))
                        throw new FormatException("--variant: " + variantProblem);
                    o = o with { Variant = variant };
                    break;
                case "--autoplay":
                    NoValue();
                    o = o with { Autoplay = true };
                    break;
                case "--gallery":
                    o = o with { Gallery = OneOf(name, Value(), Galleries) };
                    break;
                case "--deck":
                    o = o with { Deck = ParseInt(name, Value(), 0, DeckCount - 1) };
                    break;
                case "--ads":
                    o = o with { Ads = OneOf(name, Value(), OnOff) == "on" };
                    break;
                case "--stats":
                    NoValue();
                    o = o with { Stats = true };
                    break;
                case "--fps":
                    o = o with { Fps = ParseInt(name, Value(), MinFps, MaxFps) };
                    break;
                case "--headless":
                    NoValue();
                    o = o with { Headless = true };
                    break;
                case "--speed":
                    o = o with { Speed = ParseSpeed(Value()) };
                    break;
                case "--name":
                    o = o with { Name = ParseName(Value()) };
                    break;
                case "--table":
                    o = o with { Table = ParseInt(name, Value(), 1, MaxTable) };
                    break;
                case "--panel":
                    o = o with { Panel = OneOf(name, Value(), [.. PanelNames]) };
                    break;
                case "--trace":
                    o = o with { TracePath = NonBlank(name, Value()) };
                    break;
                case "--chat":
                    o = o with { Chat = NonBlank(name, Value()) };
                    break;
                case "--drop-network":
                    o = o with { DropNetwork = ParseDrop(Value()) };
                    break;
                case "--replay":
                    string replay = Value();
                    o = o with { Replay = replay == "last" || Cards.MatchRecord.IsValidId(replay) ? replay : throw new FormatException($"--replay takes last or a match id (got '{replay}')") };
                    break;
                case "--version":
                    NoValue();
                    o = o with { ShowVersion = true };
                    break;
                case "--help" or "-h":
                    NoValue();
                    o = o with { ShowHelp = true };
                    break;
                default:
                    throw new FormatException(arg.StartsWith('-') ? $"unknown option {name}" : $"unexpected argument {arg}");
            }
        }
        if (o.Replay is not null && (o.Play is not null || o.Gallery is not null || o.Panel is not null))
            throw new FormatException("--replay cannot be used with --play, --gallery or --panel");
        if (o.Serve && !IsLoopbackHttp(o.ServerUrl))
            throw new FormatException("--serve needs --server with an http address of this machine (http://127.0.0.1:PORT)");
        if (o.Play is not null && o.Gallery is not null)
            throw new FormatException("--play and --gallery cannot be used together");
        if (o.Panel is not null && (o.Play is not null || o.Gallery is not null))
            throw new FormatException("--panel cannot be used with --play or --gallery");
        if (o.Rematches > 0 && (!Lobby.DuelUnattended.Handles(o.Play) || o.Play == Lobby.DuelUnattended.Rated))
            throw new FormatException("--rematches needs --play online2, invite:NAME or accept");
        if (o.Table is not null && o.Play is not ("online4" or "rated4" or "watch"))
            throw new FormatException("--table needs --play online4, rated4 or watch");
        if (o.Play == "watch" && o.Table is null)
            throw new FormatException("--play watch needs --table N");
        bool invites = o.Play?.StartsWith("invite:", StringComparison.Ordinal) == true;
        if (o.Variant is { } v && !((o.Play is "computer2" or "computer4" && o.Autoplay) || invites || o.Play == "online4"))
            throw new FormatException("--variant needs --play computer2 or computer4 with --autoplay, invite:NAME or online4");
        if (o.Variant is { } rules && !rules.Allows(o.Play is "computer4" or "online4" ? 4 : 2))
            throw new FormatException($"--variant {rules} is not played by two players");
        if (seen.Contains("--speed") && !o.Headless)
            throw new FormatException("--speed needs --headless");
        if (o.Headless && (o.ScreenshotPath is not null || o.Gallery is not null || o.Stats || seen.Contains("--fps")))
            throw new FormatException("--headless has no window for --screenshot, --gallery, --stats or --fps");
        return o;
    }

    /// <summary>Like <see cref="Parse"/>, with the problem as a text instead of an exception.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out AppOptions options, out string? error)
    {
        try
        {
            options = Parse(args);
            error = null;
            return true;
        }
        catch (FormatException e)
        {
            options = new AppOptions();
            error = e.Message;
            return false;
        }
    }

    private static bool IsLoopbackHttp(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback
        && uri.AbsolutePath is "/" or "";

    private static string NonBlank(string name, string value) =>
        string.IsNullOrWhiteSpace(value) ? throw new FormatException($"{name} needs a value") : value;

    private static string OneOf(string name, string value, string[] allowed) =>
        Array.IndexOf(allowed, value) >= 0
            ? value
            : throw new FormatException($"{name} must be one of {string.Join(", ", allowed)} (got '{value}')");

    private static int ParseInt(string name, string value, int min, int max)
    {
        if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < min || n > max)
            throw new FormatException($"{name} must be a whole number from {min} to {max} (got '{value}')");
        return n;
    }

    private static double ParseSpeed(string value)
    {
        if (double.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double k)
            && k > 0 && k <= MaxSpeed)
            return k;
        throw new FormatException($"--speed must be a number above 0 and at most {MaxSpeed} (got '{value}')");
    }

    private static (int, double) ParseDrop(string value)
    {
        var parts = value.Split(':');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int plays) && plays is >= 1 and <= 40
            && double.TryParse(parts[1], NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double seconds)
            && seconds > 0 && seconds <= 3600)
            return (plays, seconds);
        throw new FormatException($"--drop-network must be PLAYS:SECONDS, plays from 1 to 40 and seconds above 0 up to 3600 (got '{value}')");
    }

    /// <summary>The characters a player name may hold (those the profile form keeps).</summary>
    public static bool IsNameChar(char c) =>
        c is (>= 'a' and <= 'z') or (>= 'A' and <= 'Z') or (>= '0' and <= '9') or ' ' or '+' or '_' or '!' or '-' or '&';

    public const int MaxNameLength = 40;

    private static string InvitedName(string value)
    {
        try { return ParseName(value); }
        catch (FormatException e) { throw new FormatException("--play invite:NAME" + e.Message["--name".Length..]); }
    }

    private static string ParseName(string value)
    {
        string name = value.Trim();
        if (name.Length is > 0 and <= MaxNameLength && name.All(IsNameChar)) return name;
        throw new FormatException(
            $"--name must be 1 to {MaxNameLength} letters, digits, blanks or + _ ! - & (got '{value}')");
    }

    private static (int Width, int Height) ParseSize(string value)
    {
        var parts = value.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w >= MinWindowSide && w <= MaxWindowSide && h >= MinWindowSide && h <= MaxWindowSide)
            return (w, h);
        throw new FormatException(
            $"--size must be WIDTHxHEIGHT, each from {MinWindowSide} to {MaxWindowSide} (got '{value}')");
    }

    private static string ParseServerUrl(string value)
    {
        if (Uri.TryCreate(value, UriKind.Absolute, out var uri)
            && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            && !string.IsNullOrEmpty(uri.Host))
            return value.TrimEnd('/');
        throw new FormatException($"--server must be an http or https address (got '{value}')");
    }
}
