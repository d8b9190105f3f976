using Scopa.Server.Data;
using Scopa.Server.Http;

namespace Scopa.Server;

/// <summary>
/// The moderators' command line, run against the server's storage (the same --data or --db as the server):
/// <c>moderate reports</c> lists the reports, newest first; <c>moderate reviews</c> the players' ratings of the game; <c>moderate rename PUSHID NAME</c> gives a player a new
/// name; <c>moderate bar-chat PUSHID</c> and <c>moderate unbar-chat PUSHID</c> bar him from table chat or lift it.
/// </summary>
public static class Moderation
{
    public const string Usage = "usage: Scopa.Server moderate reports | reviews | rename PUSHID NAME | bar-chat PUSHID | unbar-chat PUSHID [--data DIR] [--db \"postgres connection string\"]";

    /// <summary>Runs the command in <paramref name="args"/> (after "moderate"); answers the exit status.</summary>
    public static async Task<int> RunAsync(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        int operands = args.Count == 0 ? 0 : args[0] switch { "reports" or "reviews" => 1, "rename" => 3, "bar-chat" or "unbar-chat" => 2, _ => -1 };
        if (operands < 0 || args.Count < operands || args.Skip(1).Take(operands - 1).Any(a => a.StartsWith("--", StringComparison.Ordinal)))
        {
            error.WriteLine(Usage);
            return 2;
        }
        ServerOptions options;
        try
        {
            options = ServerOptions.FromArgs(args.Skip(operands).ToList());
            if (operands > 1) Fields.CheckPushId(args[1], "PUSHID");
            if (args[0] == "rename") Fields.CheckName(args[2], "NAME");
        }
        catch (Exception e) when (e is ArgumentException or RequestError)
        {
            error.WriteLine(e.Message);
            error.WriteLine(Usage);
            return 2;
        }

        using var db = options.PostgresConnectionString is { Length: > 0 } pg ? Db.OpenPostgres(pg) : Db.OpenSqlite(options.DataDir);
        await db.MigrateAsync();
        var store = new BlockStore(db, options.Clock, new LobbyCache());
        switch (args[0])
        {
            case "reviews":
                foreach (var r in await new ReviewStore(db, options.Clock).LatestAsync())
                    output.WriteLine($"{DateTimeOffset.FromUnixTimeMilliseconds(r.UpdatedAt):yyyy-MM-dd} {new string('*', r.Stars),-5} {r.PushId} {r.AppVersion}" + (r.Line.Length > 0 ? $" — {r.Line}" : ""));
                return 0;
            case "reports":
                foreach (var r in await store.ReportsAsync())
                {
                    output.WriteLine($"#{r.Id} {r.Day} {r.Reason}: {r.ReportedName ?? "?"} ({r.Reported}) by {r.Reporter}" + (r.Note.Length > 0 ? $" — {r.Note}" : ""));
                    foreach (string line in r.Evidence.Split('\n', StringSplitOptions.RemoveEmptyEntries)) output.WriteLine("    chat: " + line);
                }
                return 0;
            case "rename":
                if (await store.RenameAsync(args[1], Fields.CheckName(args[2], "NAME"))) { output.WriteLine("renamed"); return 0; }
                error.WriteLine("no such player, or the name is taken");
                return 1;
            default:
                bool bar = args[0] == "bar-chat";
                if (await store.BarFromChatAsync(args[1], bar) == 1) { output.WriteLine(bar ? "barred from chat" : "chat allowed"); return 0; }
                error.WriteLine("no such player");
                return 1;
        }
    }
}
