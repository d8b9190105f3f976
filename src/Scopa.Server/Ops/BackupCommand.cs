namespace Scopa.Server.Ops;

/// <summary>
/// The command lines "backup --data DIR --to FILE" (a consistent copy of the SQLite database of a server that may
/// be running) and "restore --data DIR --from FILE" (the copy put back, with the server stopped).
/// </summary>
public static class BackupCommand
{
    public const string Usage = "usage: Scopa.Server backup [--data DIR] --to FILE | Scopa.Server restore [--data DIR] --from FILE";

    /// <summary>Runs the command of <paramref name="args"/>; answers the process's exit code.</summary>
    public static int Run(IReadOnlyList<string> args)
    {
        string dataDir = new ServerOptions().DataDir;
        string? file = null;
        string fileOption = args[0] == "backup" ? "--to" : "--from";
        try
        {
            for (int i = 1; i < args.Count; i++)
            {
                string a = args[i];
                string Value() => i + 1 < args.Count ? args[++i] : throw new ArgumentException($"{a} needs a value");
                if (a == "--data") dataDir = Value();
                else if (a == fileOption) file = Value();
                else throw new ArgumentException($"unknown option {a}");
            }
            if (file is null) throw new ArgumentException($"{fileOption} FILE is needed");
            if (args[0] == "backup")
            {
                SqliteBackup.Backup(dataDir, file);
                Console.WriteLine($"backed up {Path.Combine(dataDir, "scopa.db")} to {file}");
            }
            else
            {
                SqliteBackup.Restore(dataDir, file);
                Console.WriteLine($"restored {file} into {Path.Combine(dataDir, "scopa.db")}");
            }
            return 0;
        }
        catch (Exception e) when (e is ArgumentException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(Usage);
            return 2;
        }
    }
}
