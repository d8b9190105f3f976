/*
 * Pins down the command line: what AppOptions.Parse accepts, the exact reason it gives for
 * refusing, and what Program.Main does with a refusal. Two data-driven tables carry most of the
 * cases, one pairing arguments with the complete options expected, the other pairing the start of
 * a message with the arguments that cause it. The remaining tests go through Main to check exit
 * codes and error output, or call MatchTrace directly to see how it treats the file it is about to
 * write. Those that capture Console.Error change state shared by the whole process and must put it
 * back.
 */
using Scopa.Game;

namespace Scopa.Desktop.Tests;

public class AppOptionsTests
{
    [Fact]
    public void NoArgumentsGiveTheDefaults()
    {
        var o = AppOptions.Parse([]);
        // The two are separate instances, so this passes only because options compare by value;
        // the table tests below depend on the same equality.
        Assert.Equal(new AppOptions(), o);
        Assert.Equal((1280, 720), (o.Width, o.Height));
        Assert.Equal(10, o.Frames);
        // FramesGiven tells an explicit --frames from the default of 10, which the number alone
        // could not do.
        Assert.False(o.FramesGiven);
    }

    /// <summary>
    /// Each row holds the whole result, so a property left out must still have its default, and an
    /// option that changes something else as well fails its row. Some rows show values being
    /// normalised: the server address loses its trailing slash, 800X480 is read like 800x480, and
    /// the name loses its outer spaces. Others pass a default explicitly, such as --deck 0,
    /// --rematches=0 and --ads=on, and so equal options that never mention it. SizeGiven and
    /// FramesGiven are the exceptions that record the option's presence.
    /// </summary>
    public static TheoryData<string[], AppOptions> GoodCommandLines => new()
    {
        { ["--data", "/tmp/p1"], new AppOptions { DataDir = "/tmp/p1" } },
        { ["--data=/tmp/with space"], new AppOptions { DataDir = "/tmp/with space" } },
        { ["--server", "http://127.0.0.1:5000/"], new AppOptions { ServerUrl = "http://127.0.0.1:5000" } },
        { ["--server=https://scopa.example/api"], new AppOptions { ServerUrl = "https://scopa.example/api" } },
        { ["--size", "1920x1080"], new AppOptions { Width = 1920, Height = 1080, SizeGiven = true } },
        { ["--size", "800X480"], new AppOptions { Width = 800, Height = 480, SizeGiven = true } },
        { ["--screenshot", "out/a.png"], new AppOptions { ScreenshotPath = "out/a.png" } },
        { ["--screenshot", "a.png", "--frames", "90"], new AppOptions { ScreenshotPath = "a.png", Frames = 90, FramesGiven = true } },
        { ["--frames=3"], new AppOptions { Frames = 3, FramesGiven = true } },
        { ["--play", "computer4", "--autoplay"], new AppOptions { Play = "computer4", Autoplay = true } },
        { ["--gallery", "decks", "--deck", "8"], new AppOptions { Gallery = "decks", Deck = 8 } },
        { ["--help"], new AppOptions { ShowHelp = true } },
        { ["--version", "--play", "computer2"], new AppOptions { ShowVersion = true, Play = "computer2" } },
        { ["--server", "http://127.0.0.1:21400", "--serve"], new AppOptions { ServerUrl = "http://127.0.0.1:21400", Serve = true } },
        { ["--headless", "--speed", "20", "--frames", "60"], new AppOptions { Headless = true, Speed = 20, Frames = 60, FramesGiven = true } },
        { ["--headless", "--speed=0.5"], new AppOptions { Headless = true, Speed = 0.5 } },
        { ["--play", "online4", "--table", "17", "--name", " Nonna Pina & co! "], new AppOptions { Play = "online4", Table = 17, Name = "Nonna Pina & co!" } },
        { ["--panel", "lobby", "--trace", "t.txt"], new AppOptions { Panel = "lobby", TracePath = "t.txt" } },
        { ["--ads", "off"], new AppOptions { Ads = false } },
        { ["--play", "invite:Nonna Pina", "--rematches", "2", "--autoplay"], new AppOptions { Play = "invite:Nonna Pina", Rematches = 2, Autoplay = true } },
        { ["--play=online2", "--name", "Ann"], new AppOptions { Play = "online2", Name = "Ann" } },
        { ["--play", "rated2", "--autoplay"], new AppOptions { Play = "rated2", Autoplay = true } },
        { ["--play", "rated4", "--table", "5"], new AppOptions { Play = "rated4", Table = 5 } },
        { ["--play", "accept", "--rematches=0"], new AppOptions { Play = "accept" } },
        { ["--ads=on"], new AppOptions { Ads = true } },
        { ["--drop-network", "12:10"], new AppOptions { DropNetwork = (12, 10) } },
        { ["--fps", "144", "--stats"], new AppOptions { Fps = 144, Stats = true } },
        { ["--drop-network=40:0.5"], new AppOptions { DropNetwork = (40, 0.5) } },
        { ["--replay", "last"], new AppOptions { Replay = "last" } },
        { ["--replay=c20270103-233438-b48e", "--screenshot", "r.png"], new AppOptions { Replay = "c20270103-233438-b48e", ScreenshotPath = "r.png" } },
        {
            ["--data", "d", "--server", "http://h", "--size", "3840x2160", "--play", "computer2", "--deck", "0"],
            new AppOptions { DataDir = "d", ServerUrl = "http://h", Width = 3840, Height = 2160, SizeGiven = true, Play = "computer2" }
        },
    };

    /// <summary>
    /// MemberData looks the table up by name and needs it to be public and static.
    /// </summary>
    [Theory]
    [MemberData(nameof(GoodCommandLines))]
    public void GoodCommandLinesParse(string[] args, AppOptions expected) =>
        Assert.Equal(expected, AppOptions.Parse(args));

    [Theory]
    [InlineData("unknown option --fullscreen", "--fullscreen")]
    [InlineData("unexpected argument extra", "extra")]
    [InlineData("--data needs a value", "--data")]
    [InlineData("--data needs a value", "--data", "--autoplay")]
    [InlineData("--data needs a value", "--data=")]
    [InlineData("--size must be", "--size", "1920")]
    [InlineData("--size must be", "--size", "1920x")]
    [InlineData("--size must be", "--size", "-5x100")]
    [InlineData("--size must be", "--size", "100x100")]
    [InlineData("--size must be", "--size", "99999x1080")]
    [InlineData("--size must be", "--size", "1920x1080x3")]
    [InlineData("--frames must be", "--frames", "0")]
    [InlineData("--frames must be", "--frames", "ten")]
    [InlineData("--frames must be", "--frames", "+5")]
    [InlineData("--play must be one of", "--play", "human")]
    [InlineData("--gallery must be one of", "--gallery", "Widgets")]
    [InlineData("--deck must be", "--deck", "9")]
    [InlineData("--deck must be", "--deck", "-1")]
    [InlineData("--server must be an http or https address", "--server", "ftp://host/")]
    [InlineData("--server must be an http or https address", "--server", "localhost:5000")]
    [InlineData("--autoplay takes no value", "--autoplay=yes")]
    [InlineData("--size is given more than once", "--size", "800x600", "--size=1024x768")]
    [InlineData("--play and --gallery cannot be used together", "--play", "computer2", "--gallery", "widgets")]
    [InlineData("--speed needs --headless", "--speed", "4")]
    [InlineData("--speed must be", "--headless", "--speed", "0")]
    [InlineData("--speed must be", "--headless", "--speed", "1e3")]
    [InlineData("--speed must be", "--headless", "--speed", "5000")]
    [InlineData("--table needs --play online4", "--play", "computer2", "--table", "3")]
    [InlineData("--table must be", "--play", "online4", "--table", "0")]
    [InlineData("--name must be", "--name", "Mario.Rossi")]
    [InlineData("--name must be", "--name", "   ")]
    [InlineData("--name must be", "--name", "x1234567890123456789012345678901234567890")]
    [InlineData("--panel must be one of", "--panel", "Lobby")]
    [InlineData("--play invite:NAME must be", "--play", "invite:")]
    [InlineData("--play invite:NAME must be", "--play", "invite:Mario.Rossi")]
    [InlineData("--play must be one of", "--play", "invite")]
    [InlineData("--rematches must be", "--play", "accept", "--rematches", "21")]
    [InlineData("--rematches needs --play online2, invite:NAME or accept", "--play", "computer2", "--rematches", "1")]
    [InlineData("--rematches needs --play online2, invite:NAME or accept", "--play", "rated2", "--rematches", "1")]
    [InlineData("--ads must be one of", "--ads", "no")]
    [InlineData("--ads needs a value", "--ads")]
    [InlineData("--panel cannot be used with --play or --gallery", "--panel", "lobby", "--play", "online4")]
    [InlineData("--headless has no window", "--headless", "--screenshot", "a.png")]
    [InlineData("--serve needs --server", "--serve")]
    [InlineData("--serve needs --server", "--server", "http://203.0.113.5:5080", "--serve")]
    [InlineData("--serve needs --server", "--server", "https://127.0.0.1:5080", "--serve")]
    [InlineData("unknown option --bogus", "--version", "--bogus")]
    [InlineData("--headless has no window", "--headless", "--fps", "30")]
    [InlineData("--fps must be", "--fps", "10")]
    [InlineData("--fps must be", "--fps", "fast")]
    [InlineData("--drop-network must be PLAYS:SECONDS", "--drop-network", "12")]
    [InlineData("--replay takes last or a match id", "--replay", "../settings")]
    [InlineData("--replay cannot be used with --play", "--replay", "last", "--play", "computer2")]
    [InlineData("--drop-network must be PLAYS:SECONDS", "--drop-network", "0:10")]
    [InlineData("--drop-network must be PLAYS:SECONDS", "--drop-network", "41:10")]
    [InlineData("--drop-network must be PLAYS:SECONDS", "--drop-network", "12:0")]
    [InlineData("--drop-network must be PLAYS:SECONDS", "--drop-network", "12:-3")]
    [InlineData("--drop-network must be PLAYS:SECONDS", "--drop-network", "12:10:3")]
    [InlineData("--drop-network must be PLAYS:SECONDS", "--drop-network", "a:b")]
    public void BadCommandLinesAreRefusedWithAReason(string expectedMessage, params string[] args)
    {
        // Both entry points must agree: Parse throws the reason and TryParse returns false with
        // the identical text. Only the start is compared with the table, because a message may go
        // on to list the choices or the range.
        var e = Assert.Throws<FormatException>(() => AppOptions.Parse(args));
        Assert.StartsWith(expectedMessage, e.Message);
        Assert.False(AppOptions.TryParse(args, out _, out var error));
        Assert.Equal(e.Message, error);
    }

    /// <summary>
    /// A bad command line ends with exit code 2, while a trace that cannot be written ends with 1,
    /// so a calling script can tell the two apart.
    /// </summary>
    [Fact]
    public void ProgramExitsWithTwoAndTheUsageLineOnABadOption()
    {
        var err = new StringWriter();
        // Console.Error belongs to the process, so the old writer is kept and restored in the
        // finally block; otherwise later tests would write into this StringWriter.
        var saved = Console.Error;
        Console.SetError(err);
        try
        {
            Assert.Equal(2, Program.Main(["--size", "big"]));
        }
        finally
        {
            Console.SetError(saved);
        }
        // Splitting on the line feed alone leaves a carriage return at the end of each line on
        // Windows, hence the TrimEnd below. The reason must come first and the usage line second.
        var lines = err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("scopa: --size must be", lines[0]);
        Assert.Equal(AppOptions.Usage, lines[1].TrimEnd('\r'));
    }

    /// <summary>
    /// Two ways for the path to be unusable: its parent folder does not exist, or the path names an
    /// existing folder rather than a file.
    /// </summary>
    [Theory]
    [InlineData("no-such-folder/trace.txt")]
    [InlineData("")] // the folder itself
    public void ATraceThatCannotBeWrittenIsSaidAndEndsTheRunWithOne(string relative)
    {
        string dir = Directory.CreateTempSubdirectory("trace-").FullName;
        var err = new StringWriter();
        var saved = Console.Error;
        Console.SetError(err);
        try
        {
            string trace = Path.Combine(dir, relative);
            // The data path names a subfolder that does not exist yet. Its absence after the run
            // shows that the trace was checked before the app began to store anything.
            Assert.Equal(1, Program.Main(["--headless", "--frames", "1", "--data", Path.Combine(dir, "data"), "--trace", trace]));
            Assert.StartsWith($"scopa: could not write the trace {trace}: ", err.ToString());
            Assert.False(Directory.Exists(Path.Combine(dir, "data")), "the run went on after the refusal");
        }
        finally
        {
            Console.SetError(saved);
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// ProblemWriting returns null when the file can be written. The check has a side effect,
    /// creating a missing file, but it must open an existing one without truncating it, or the
    /// trace of an earlier run would be lost.
    /// </summary>
    [Fact]
    public void AWritableTraceIsCreatedEmptyAndKeepsWhatItHeld()
    {
        string dir = Directory.CreateTempSubdirectory("trace-").FullName;
        try
        {
            // One path does not exist and the other holds a line, so creation and preservation are
            // checked separately.
            string fresh = Path.Combine(dir, "new.txt"), kept = Path.Combine(dir, "old.txt");
            File.WriteAllText(kept, "play 1\n");
            Assert.Null(MatchTrace.ProblemWriting(fresh));
            Assert.Null(MatchTrace.ProblemWriting(kept));
            Assert.Equal("", File.ReadAllText(fresh));
            Assert.Equal("play 1\n", File.ReadAllText(kept));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
