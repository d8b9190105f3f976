/*
 * These tests save a known set of seven settings, damage the file on disk in a chosen way, and
 * open it again to see which values survive and from where. Without a copy only the damaged lines
 * may go; with settings.bak, or settings.bak2 behind it, the missing keys are filled in and
 * reported through Recovery and one notice. Opening a clean file makes the copy, and each later
 * write moves the copies along one generation, so the order of opening, writing and damaging
 * decides what each copy holds. The remaining tests make writes fail and check that memory and
 * disk are both kept.
 */
using System.Text;
using Scopa.Engine.Settings;
using Scopa.Engine.Storage;

namespace Scopa.Engine.Tests.Services;

/// <summary>A damaged settings file costs the damaged lines only, and the last good copy gives those back.</summary>
public sealed class SettingsRecoveryTests : IDisposable
{
    private readonly TempDir _dir = new();
    private string FilePath => _dir.File(SettingsStore.DefaultFileName);

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// A record ends with its own semicolon, so a newer one can be put in front by plain joining,
    /// as PlayASession does.
    /// </summary>
    private const string History = "7,11,2026-12-20 18:02:11,Utente435627;";

    /// <summary>A player's settings as the store writes them: coins, history, language, statistics, a float.</summary>
    private byte[] WriteGoodFile()
    {
        var store = SettingsStore.Open(FilePath);
        // With automatic saving off, the seven values go out in the single write of Save. Saved
        // one by one, they would be seven writes, each of them moving the copies along.
        store.AutoSave = false;
        store.SetInt("monete", 400);
        store.SetString("Scores", History);
        store.SetString("lingua_corrente", "Italian");
        store.SetInt("anteprima_gia_vista", 1);
        store.SetInt("numero_partite_vinte", 12);
        store.SetFloat("volume", 0.5f);
        store.SetString("PlayerName", "Mario");
        Assert.True(store.Save());
        return File.ReadAllBytes(FilePath);
    }

    /// <summary>
    /// This must stand above Damages: static fields are set in textual order, and the entries that
    /// lose everything take this array's reference while Damages is being built. Declared below it,
    /// they would hold null.
    /// </summary>
    private static readonly string[] AllKeys =
        ["monete", "Scores", "lingua_corrente", "anteprima_gia_vista", "numero_partite_vinte", "volume", "PlayerName"];

    /// <summary>
    /// Replaces the whole of the first line that begins with the given text, not just the matching
    /// part: "i\tmonete\t400" becomes "i\tmonete\t2x". The file passes through a UTF-8 string, so
    /// this suits only files that are still valid text.
    /// </summary>
    private static byte[] ReplaceLine(byte[] file, string startsWith, string with)
    {
        var lines = Encoding.UTF8.GetString(file).Split('\n');
        int i = Array.FindIndex(lines, l => l.StartsWith(startsWith, StringComparison.Ordinal));
        // A prefix that matches nothing would leave the file whole and the test would prove
        // nothing, so it stops here and names the prefix.
        Assert.True(i >= 0, startsWith);
        lines[i] = with;
        return Encoding.UTF8.GetBytes(string.Join('\n', lines));
    }

    /// <summary>
    /// Puts a raw line straight after the header. It works on bytes because the garbage is not
    /// valid UTF-8, and a trip through a string would change it.
    /// </summary>
    private static byte[] Insert(byte[] file, byte[] line)
    {
        int firstBreak = Array.IndexOf(file, (byte)'\n');
        return [.. file[..(firstBreak + 1)], .. line, (byte)'\n', .. file[(firstBreak + 1)..]];
    }

    /// <summary>Each damage, and the keys the damaged file itself can no longer give.</summary>
    private static readonly Dictionary<string, (Func<byte[], byte[]> Damage, string[] Lost)> Damages = new()
    {
        ["a bad number"] = (f => ReplaceLine(f, "i\tmonete\t", "i\tmonete\t2x"), ["monete"]),
        ["a bad float"] = (f => ReplaceLine(f, "f\tvolume\t", "f\tvolume\t0.5.5"), ["volume"]),
        ["a key without a value"] = (f => ReplaceLine(f, "i\tnumero_partite_vinte\t", "i\tnumero_partite_vinte"), ["numero_partite_vinte"]),
        ["a line of binary garbage"] = (f => Insert(f, [0xFF, 0x00, 0xFE, 0x09, 0xC3, 0x28, 0x1B, 0x80]), []),
        // The last entry line in key order is "f\tvolume\t0.5": the file ends after its "0", which alone would parse.
        ["a cut-off last line"] = (f => f[..(Encoding.UTF8.GetString(f).IndexOf("f\tvolume\t", StringComparison.Ordinal) + 10)], ["volume"]),
        ["an empty file"] = (_ => [], AllKeys),
        ["a file of another program"] = (_ => "[Desktop Entry]\nName=Other\nExec=other %u\n"u8.ToArray(), AllKeys),
        ["a 50 MB file"] = (f => [.. f[..^6], .. Enumerable.Repeat((byte)'x', 50 << 20), (byte)'\n', .. "end\t7\n"u8], []),
    };

    /// <summary>
    /// Only the names go to the theories; each test looks up the damage and its lost keys in
    /// Damages, so a new entry there is run by both theories that use this list.
    /// </summary>
    public static TheoryData<string> DamageNames => new(Damages.Keys);

    [Theory]
    [MemberData(nameof(DamageNames))]
    public void A_damaged_file_keeps_every_good_line(string damage)
    {
        var (hurt, lost) = Damages[damage];
        byte[] good = WriteGoodFile();
        // In the 50 MB case the last six bytes, "end\t7\n", are taken off, the huge line is added,
        // and the same trailer is put back. The trailer then counts seven lines where eight stand,
        // and still no key may be lost.
        byte[] damaged = hurt(good);
        File.WriteAllBytes(FilePath, damaged);

        // No copy exists to help here, since the good file was saved but not opened again before
        // the damage.
        var store = SettingsStore.Open(FilePath);

        foreach (var key in AllKeys.Except(lost)) Assert.True(store.Has(key), $"{damage}: {key} was lost");
        // The lost keys must be absent rather than hold a guess: the file cut after the "0" of 0.5
        // may not give a volume of 0.
        foreach (var key in lost) Assert.False(store.Has(key), $"{damage}: {key} should be gone");
        if (!lost.Contains("monete")) Assert.Equal(400, store.GetInt("monete"));
        if (!lost.Contains("Scores")) Assert.Equal(History, store.GetString("Scores"));
        // The whole damaged file is kept aside, byte for byte.
        Assert.NotNull(store.SetAsidePath);
        Assert.Equal(damaged.Length, new FileInfo(store.SetAsidePath!).Length);
        // Recovery is set even when no key was lost, as with the line of garbage, so it tells of
        // damage and not only of missing values.
        Assert.NotNull(store.Recovery);
    }

    [Theory]
    [MemberData(nameof(DamageNames))]
    public void With_the_last_good_copy_every_value_comes_back(string damage)
    {
        byte[] good = WriteGoodFile();
        SettingsStore.Open(FilePath); // a clean load keeps the last good copy
        Assert.True(File.Exists(_dir.File("settings.bak")));
        // The damage comes after the clean load, so the copy still holds all seven values.
        File.WriteAllBytes(FilePath, Damages[damage].Damage(good));
        var notices = new StorageNotices();

        var store = SettingsStore.Open(FilePath, notices: notices);

        Assert.Equal(400, store.GetInt("monete"));
        Assert.Equal(History, store.GetString("Scores"));
        Assert.Equal("Italian", store.GetString("lingua_corrente"));
        Assert.Equal(12, store.GetInt("numero_partite_vinte"));
        Assert.Equal(0.5f, store.GetFloat("volume"));
        // Both sides are sorted, since the order in which keys are restored is no part of the
        // rule. For a line of garbage both are empty: every value came from the file itself.
        Assert.Equal(Damages[damage].Lost.Order(), store.Recovery!.FromBackup.Order());
        Assert.Empty(store.Recovery.Lost);
        // One notice covers the whole repair, whether it brought back one key or all seven.
        var notice = Assert.Single(notices.TakeAll());
        Assert.Equal(StorageNoticeKind.Repaired, notice.Kind);
        Assert.Equal(Damages[damage].Lost.Order(), notice.RestoredItems.Order());
    }

    [Fact]
    public void Destroyed_or_missing_file_comes_back_from_the_copy_and_the_player_is_told_once()
    {
        WriteGoodFile();
        SettingsStore.Open(FilePath);

        // The two ways run one after the other on the same folder, so the second also shows that
        // the copy outlives the first recovery. The file deleted in the second round is the one
        // repaired in the first.
        foreach (var destroy in new Action[] { () => File.WriteAllBytes(FilePath, new byte[4096]), () => File.Delete(FilePath) })
        {
            destroy();
            var notices = new StorageNotices();
            var store = SettingsStore.Open(FilePath, notices: notices);
            Assert.Equal(400, store.GetInt("monete"));
            Assert.Equal(History, store.GetString("Scores"));
            Assert.Equal("Italian", store.GetString("lingua_corrente"));
            Assert.Single(notices.TakeAll());

            // Repaired on the disk: the next start is clean and tells nothing.
            var later = new StorageNotices();
            var next = SettingsStore.Open(FilePath, notices: later);
            Assert.Null(next.Recovery);
            Assert.Equal(400, next.GetInt("monete"));
            Assert.False(later.HasPending);
        }
    }

    /// <summary>A session of play after a clean start: a loss, then the result's record, as the game writes them.</summary>
    private SettingsStore PlayASession()
    {
        // Three writes follow the clean start, as automatic saving is on in a newly opened store.
        // Afterwards the file has all three changes, settings.bak has the coins and the new score,
        // and settings.bak2 has the coins only.
        WriteGoodFile();
        var store = SettingsStore.Open(FilePath);
        store.SetInt("monete", 395);
        store.SetString("Scores", "5,11,2026-12-21 20:00:00,Utente1;" + History);
        store.SetInt("numero_partite_perse", 1);
        return store;
    }

    [Fact]
    public void The_last_good_copy_is_the_file_before_the_last_write_not_the_one_of_the_start()
    {
        PlayASession();
        // Only the coins' line is hurt, so the score and the lost-games count must come from the
        // file and the coins from the copy.
        File.WriteAllBytes(FilePath, ReplaceLine(File.ReadAllBytes(FilePath), "i\tmonete\t", "i\tmonete\t3!5"));

        var reopened = SettingsStore.Open(FilePath);

        // 395 proves that the copy moved on with the session; the copy made at the start held 400.
        Assert.Equal(395, reopened.GetInt("monete"));
        Assert.StartsWith("5,11,", reopened.GetString("Scores"));
        Assert.Equal(1, reopened.GetInt("numero_partite_perse"));
        Assert.Equal(["monete"], reopened.Recovery!.FromBackup);
    }

    [Theory]
    [InlineData("a bad number")]
    [InlineData("an empty file")]
    [InlineData("a file of another program")]
    public void A_bad_file_and_a_bad_copy_together_still_lose_nothing(string damage)
    {
        PlayASession();
        // The damage is applied to the file as the session left it, so a whole line in it is newer
        // than either copy.
        File.WriteAllBytes(FilePath, Damages[damage].Damage(File.ReadAllBytes(FilePath)));
        // 512 zero bytes leave settings.bak with nothing to give, which forces the store on to
        // settings.bak2.
        File.WriteAllBytes(_dir.File("settings.bak"), new byte[512]);
        var notices = new StorageNotices();

        var store = SettingsStore.Open(FilePath, notices: notices);

        // The copy before the last is two writes behind the file: the loss's coins are there, and everything the
        // start held (the statistics, the ads answer, the history before this session).
        Assert.Equal(395, store.GetInt("monete"));
        Assert.Equal(12, store.GetInt("numero_partite_vinte"));
        Assert.Equal(1, store.GetInt("anteprima_gia_vista"));
        Assert.Equal("Italian", store.GetString("lingua_corrente"));
        Assert.EndsWith(History, store.GetString("Scores"));
        Assert.Empty(store.Recovery!.Lost);
        Assert.Equal(StorageNoticeKind.Repaired, Assert.Single(notices.TakeAll()).Kind);
    }

    [Fact]
    public void A_damaged_file_is_never_made_a_good_copy()
    {
        PlayASession();
        // Both generations are read before the damage, to be compared byte for byte after the
        // repair.
        byte[] copy = File.ReadAllBytes(_dir.File("settings.bak")), older = File.ReadAllBytes(_dir.File("settings.bak2"));
        File.WriteAllBytes(FilePath, "garbage"u8.ToArray());

        // Opening repairs the file from the copy but must not move the generations: otherwise
        // "garbage" would become settings.bak and push a good copy towards the end.
        var store = SettingsStore.Open(FilePath);
        Assert.Equal(copy, File.ReadAllBytes(_dir.File("settings.bak")));
        Assert.Equal(older, File.ReadAllBytes(_dir.File("settings.bak2")));

        // From the repaired file on, each write moves the generations along again.
        store.SetInt("monete", 400);
        // This write moves settings.bak into settings.bak2, and the repaired file, still at 395,
        // becomes the new settings.bak.
        Assert.Equal(copy, File.ReadAllBytes(_dir.File("settings.bak2")));
        // A copy has the same format as the settings file, so a store can be opened on it
        // directly.
        Assert.Equal(395, SettingsStore.Open(_dir.File("settings.bak")).GetInt("monete"));
    }

    [Fact]
    public void A_change_after_the_copy_wins_over_the_copy_when_its_line_is_whole()
    {
        WriteGoodFile();
        var store = SettingsStore.Open(FilePath); // copy holds 400 coins
        store.SetInt("monete", 5);
        // This is the last write, so the copy just behind it still has Mario, while the file has
        // Luigi and 5 coins.
        store.SetString("PlayerName", "Luigi");
        // "\q" is no known escape, so the name's line is refused as a whole and Luigi cannot be
        // read from it.
        File.WriteAllBytes(FilePath, ReplaceLine(File.ReadAllBytes(FilePath), "s\tPlayerName\t", "s\tPlayerName\t\\q"));

        var reopened = SettingsStore.Open(FilePath);

        Assert.Equal(5, reopened.GetInt("monete"));
        Assert.Equal("Mario", reopened.GetString("PlayerName"));
        // Only the name came from the copy, which shows that the 5 coins were read from the file.
        Assert.Equal(["PlayerName"], reopened.Recovery!.FromBackup);
    }

    [Fact]
    public void A_failed_write_is_told_once_and_the_next_good_write_stores_every_change()
    {
        var logs = new ListLoggerProvider();
        var notices = new StorageNotices();
        var store = SettingsStore.Open(FilePath, logs.CreateLogger("settings"), notices: notices);
        store.SetInt("monete", 30);
        // A folder where the temporary file should go makes every write fail, as a full disk would.
        Directory.CreateDirectory(FilePath + AtomicFile.TempSuffix);
        // Five coin changes and one score make six failed writes in a row, yet they may give only
        // one error line and one notice.
        for (int i = 1; i <= 5; i++) store.SetInt("monete", 30 + i);
        store.SetString("Scores", History);

        Assert.True(store.WriteFailing);
        // Memory keeps the newest value although no write succeeds; the disk keeps the last good
        // one, 30.
        Assert.Equal(35, store.GetInt("monete"));
        Assert.Single(logs.Lines, l => l.StartsWith("Error", StringComparison.Ordinal));
        var notice = Assert.Single(notices.TakeAll());
        Assert.Equal(StorageNoticeKind.WriteFailed, notice.Kind);
        Assert.Equal(30, SettingsStore.Open(FilePath).GetInt("monete"));

        // This delete works on an empty folder only, so the failed writes must have left nothing
        // inside it.
        Directory.Delete(FilePath + AtomicFile.TempSuffix);
        // A change to an unrelated key is enough, because a write stores the whole set: the 35
        // coins and the history go out with it.
        store.SetInt("numero_partite_vinte", 1);
        Assert.False(store.WriteFailing);
        var reopened = SettingsStore.Open(FilePath);
        Assert.Equal(35, reopened.GetInt("monete"));
        Assert.Equal(History, reopened.GetString("Scores"));
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_never_written_over()
    {
        byte[] good = WriteGoodFile();
        // A folder in the file's place cannot be read as a file; the store starts empty and must not replace it.
        File.Delete(FilePath);
        Directory.CreateDirectory(FilePath);
        var notices = new StorageNotices();

        var store = SettingsStore.Open(FilePath, notices: notices);
        // The value is taken into memory, and the write it sets off must fail and leave the folder
        // alone.
        store.SetInt("monete", 1);

        Assert.Equal(1, store.GetInt("monete"));
        Assert.True(Directory.Exists(FilePath));
        Assert.True(store.WriteFailing);
        // Contains, not Single, so a notice given at the opening would not fail the test.
        Assert.Contains(notices.TakeAll(), n => n.Kind == StorageNoticeKind.WriteFailed);
        Assert.NotEmpty(good);
    }
}
