using Scopa.Cards;
using Scopa.Engine.Storage;

namespace Scopa.Game.History;

/// <summary>
/// The finished matches kept on this device, one file a match under <c>history/</c> in the data folder
/// (<c>ID.txt</c>, written whole and then renamed, so a crash never leaves half a record). The newest
/// <see cref="Kept"/> stay; a file that does not read as a record is passed over.
/// </summary>
public sealed class MatchHistory(AppFolders folders)
{
    public const int Kept = 200;

    private string Folder => folders.DataPath("history");

    /// <summary>Writes a record; false when the disk refused it (the match goes on without it).</summary>
    public bool Save(MatchRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        if (!MatchRecord.IsValidId(record.Id)) return false;
        try
        {
            Directory.CreateDirectory(Folder);
            string path = Path.Combine(Folder, record.Id + ".txt"), temp = path + ".tmp";
            File.WriteAllText(temp, record.ToText());
            File.Move(temp, path, overwrite: true);
            foreach (var old in Files().Skip(Kept)) File.Delete(old.FullName);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private IEnumerable<FileInfo> Files()
    {
        var dir = new DirectoryInfo(Folder);
        if (!dir.Exists) return [];
        return dir.EnumerateFiles("*.txt").OrderByDescending(f => f.LastWriteTimeUtc).ThenByDescending(f => f.Name, StringComparer.Ordinal);
    }

    /// <summary>The records that read, newest first.</summary>
    public IReadOnlyList<MatchRecord> All()
    {
        var list = new List<MatchRecord>();
        try
        {
            foreach (var f in Files())
                if (Read(f.FullName) is { } r) list.Add(r);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return list;
    }

    /// <summary>The newest record, or null when none reads.</summary>
    public MatchRecord? Last() => All().FirstOrDefault();

    /// <summary>The record of that id, or null.</summary>
    public MatchRecord? Find(string id) =>
        MatchRecord.IsValidId(id) ? Read(Path.Combine(Folder, id + ".txt")) : null;

    private static MatchRecord? Read(string path)
    {
        try
        {
            return File.Exists(path) && MatchRecord.TryParse(File.ReadAllText(path), out var r, out _) ? r : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
