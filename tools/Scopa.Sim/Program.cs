/*
 * Turns the argument array into one simulator command: the first word picks it, and the rest is
 * parsed into an Options object before the command starts. Parsing checks only the syntax; which
 * names and values fit is settled by the command, through AllowOnly and the typed getters. Those
 * throw UsageException, which Run turns into one error line and status 2, so a command can give up
 * from any depth without passing a status back.
 */
using System.Globalization;

namespace Scopa.Sim;

/// <summary>Command line of the simulator: <c>matches</c>, <c>duel</c>, <c>bench</c> and <c>replay</c>.</summary>
public static class Program
{
    internal const string Usage =
        "usage: scopa-sim matches --n N --players 2|4 [--seed S] [--leader 1|2] [--variant V]\n" +
        "       scopa-sim duel [--a LEVEL] [--b LEVEL] --n N --players 2|4 [--seed S] [--swap] [--to 11|21] [--samples K] [--variant V]   (LEVEL: greedy, search, expert, master, pimc, classic, expert-wide, master-nolog)\n" +
        "       scopa-sim bench --players 2|4 [--hands N] [--seed S]\n" +
        "       scopa-sim replay --players 2|4 --leader SEAT --deck \"c1,c2,…,c40\" | --deck random [--seed N] [--variant V]\n" +
        "       (V: NAME[,NAME] of standard, tre-carte, scopone, asso-piglia-tutto, re-bello, napola; default standard)";

    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>Runs one command; returns the exit status (0 done, 2 bad arguments or input).</summary>
    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        // The reports format their numbers with the current culture, so pinning it keeps the
        // decimal point whatever the machine's locale is.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        if (args.Length == 0)
        {
            error.WriteLine(Usage);
            return 2;
        }
        // The options are parsed before the command word is looked at, so "foo bar" complains
        // about "bar" and not about the unknown command.
        if (!Options.TryParse(args.AsSpan(1), out var options, out var problem))
        {
            error.WriteLine("error: " + problem);
            return 2;
        }
        try
        {
            return args[0] switch
            {
                "matches" => MatchesCommand.Run(options, output, error),
                "replay" => ReplayCommand.Run(options, output, error),
                "duel" => DuelCommand.Run(options, output, error),
                "bench" => BenchCommand.Run(options, output, error),
                _ => Fail(error, $"unknown command \"{args[0]}\"\n{Usage}"),
            };
        }
        catch (UsageException e)
        {
            return Fail(error, e.Message);
        }
    }

    /// <summary>
    /// Returns the status as well as writing the line, so a caller can report and leave in one
    /// return statement.
    /// </summary>
    internal static int Fail(TextWriter error, string message)
    {
        error.WriteLine("error: " + message);
        return 2;
    }
}

/// <summary>A command-line mistake, reported in one line with exit status 2.</summary>
internal sealed class UsageException(string message) : Exception(message);

/// <summary>"--name value" pairs, and flags that take no value.</summary>
internal sealed class Options
{
    /// <summary>
    /// Names stand here without their dashes. A flag is recognised under every command, but the
    /// command must still list it in AllowOnly.
    /// </summary>
    private static readonly string[] Flags = ["swap"];
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    public static bool TryParse(ReadOnlySpan<string> args, out Options options, out string? problem)
    {
        options = new Options();
        for (int i = 0; i < args.Length; i += 2)
        {
            string name = args[i];
            // A bare "--" is refused too, as it would leave an empty name.
            if (!name.StartsWith("--", StringComparison.Ordinal) || name.Length == 2)
            {
                problem = $"expected an option, found \"{name}\"";
                return false;
            }
            if (Array.IndexOf(Flags, name[2..]) >= 0)
            {
                if (!options._values.TryAdd(name[2..], ""))
                {
                    problem = $"option {name} is given twice";
                    return false;
                }
                // A flag uses up one argument, not two, so this offsets half of the loop's step:
                // in "--swap --n 5" i goes from 0 to -1 and then to 1, where "--n" stands.
                i--;
                continue;
            }
            if (i + 1 >= args.Length)
            {
                problem = $"option {name} needs a value";
                return false;
            }
            // The next argument is taken as the value whatever it looks like, so "-5" reaches the
            // range check in Int.
            if (!options._values.TryAdd(name[2..], args[i + 1]))
            {
                problem = $"option {name} is given twice";
                return false;
            }
        }
        problem = null;
        return true;
    }

    public string? Text(string name) => _values.GetValueOrDefault(name);

    public bool Has(string name) => _values.ContainsKey(name);

    /// <summary>
    /// A null fallback makes the option required. The fallback is not held to the range, so a
    /// caller can pass a value outside it to mean "not given", as duel does with 0 for --to.
    /// </summary>
    public int Int(string name, int? fallback, int min, int max)
    {
        if (!_values.TryGetValue(name, out string? text))
            return fallback ?? throw new UsageException($"option --{name} is required");
        // A number too large for an int fails to parse and gets the same message as one out of
        // range.
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) || value < min || value > max)
            throw new UsageException($"--{name} must be a whole number from {min} to {max}, not \"{text}\"");
        return value;
    }

    /// <summary>The rules named by --variant (the standard game without it), checked to be played by <paramref name="players"/>.</summary>
    public Cards.Variants.Variant Variant(int players)
    {
        string? text = Text("variant");
        if (text is null) return Cards.Variants.Variant.Standard;
        if (!Cards.Variants.Variant.TryParse(text, out var variant, out string problem)) throw new UsageException("--variant: " + problem);
        if (!variant.Allows(players)) throw new UsageException($"--variant {variant} is not played by {players} players");
        return variant.IsStandard ? Cards.Variants.Variant.Standard : variant;
    }

    /// <summary>", variant NAME" for a report's first line; nothing for the standard game.</summary>
    public static string VariantNote(Cards.Variants.Variant variant) => variant.IsStandard ? "" : $", variant {variant}";

    /// <summary>
    /// The parser accepts any name, so without this check a mistyped option would be ignored and
    /// its default used.
    /// </summary>
    public void AllowOnly(params string[] names)
    {
        foreach (string name in _values.Keys)
            if (Array.IndexOf(names, name) < 0) throw new UsageException($"unknown option --{name}");
    }
}
