/*
 * Describes the settings file and the store's promises: values and types survive a restart, writes
 * replace the file as a whole, and a corrupt file is set aside and repaired. The format seen here
 * is a header line, tab-separated entries of type, key and value, and an "end" line with the entry
 * count. Most tests change a store, open a second one on the same path and compare, since the
 * second knows only what is on disk. A null SetAsidePath shows that the file was accepted as
 * whole. The second test class writes from several threads at once.
 */
using Scopa.Engine.Settings;
using Scopa.Engine.Storage;

namespace Scopa.Engine.Tests.Services;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly TempDir _dir = new();
    private string FilePath => _dir.File(SettingsStore.DefaultFileName);

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Texts that would break a line-based format if written raw: tabs, line breaks, backslashes
    /// that look like escapes, and lone surrogates, which UTF-8 cannot encode.
    /// </summary>
    public static TheoryData<string, string> AwkwardTexts => new()
    {
        { "plain", "Utente435627" },
        { "line breaks and\ttabs", "first\nsecond\r\nthird\t" },
        { "key=with=equals", "a=b=c" },
        { "back\\slash \\n not a break", "C:\\dir\\n\\u0041" },
        { "unicode è ñ ã 🂡", "Menù principale 😀 — ½" },
        { " leading and trailing blanks ", "  " },
        { "control\u0001\u001f", "\u0000\u0007" },
        { "lone surrogate \ud83d", "x\udc00y" },
        { "empty value", "" },
    };

    [Theory]
    [MemberData(nameof(AwkwardTexts))]
    public void Any_text_survives_a_restart_as_key_and_as_value(string key, string value)
    {
        var store = SettingsStore.Open(FilePath);
        store.SetString(key, value);

        var reopened = SettingsStore.Open(FilePath);
        Assert.Equal(value, reopened.GetString(key, "missing"));
        // The value could also be right after a repair; this makes sure that the file needed none.
        Assert.Null(reopened.SetAsidePath);
    }

    [Fact]
    public void Integers_floats_and_texts_survive_a_restart_with_their_types()
    {
        var store = SettingsStore.Open(FilePath);
        store.SetInt("monete", -7);
        store.SetInt("max", int.MaxValue);
        store.SetFloat("volume", 0.1f);
        // The smallest positive float, exact comparison included, shows that the text form loses
        // no digits.
        store.SetFloat("tiny", float.Epsilon);
        store.SetString("PlayerName", "Mario");
        store.SetFloat("nan", float.NaN);
        store.SetFloat("inf", float.NegativeInfinity);

        var reopened = SettingsStore.Open(FilePath);
        Assert.True(float.IsNaN(reopened.GetFloat("nan")));
        Assert.Equal(float.NegativeInfinity, reopened.GetFloat("inf"));
        Assert.Equal(-7, reopened.GetInt("monete"));
        Assert.Equal(int.MaxValue, reopened.GetInt("max"));
        Assert.Equal(0.1f, reopened.GetFloat("volume"));
        Assert.Equal(float.Epsilon, reopened.GetFloat("tiny"));
        Assert.Equal("Mario", reopened.GetString("PlayerName"));
        // A value is typed: reading it as another type answers the default.
        Assert.Equal(42, reopened.GetInt("PlayerName", 42));
        Assert.Equal("none", reopened.GetString("monete", "none"));
        // An int is not converted to a float on reading, even though -7 would fit.
        Assert.False(reopened.TryGetFloat("monete", out _));
    }

    [Fact]
    public void A_file_whose_line_ends_became_crlf_still_reads()
    {
        var store = SettingsStore.Open(FilePath);
        store.SetString("multi", "a\r\nb");
        store.SetInt("monete", 30);
        // Line breaks inside values are escaped, so only the real line ends change. Were they
        // stored raw, "a\r\nb" would come back with a second "\r".
        File.WriteAllText(FilePath, File.ReadAllText(FilePath).Replace("\n", "\r\n"));

        var reopened = SettingsStore.Open(FilePath);
        Assert.Null(reopened.SetAsidePath);
        Assert.Equal("a\r\nb", reopened.GetString("multi"));
        Assert.Equal(30, reopened.GetInt("monete"));
    }

    [Fact]
    public void Delete_and_replace_survive_a_restart()
    {
        var store = SettingsStore.Open(FilePath);
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        // A key holds one value of one type: the text takes the place of the integer, which is why
        // GetInt answers 0 further down.
        store.SetString("a", "now a text");
        Assert.True(store.Delete("b"));
        // Delete returns whether there was something to remove.
        Assert.False(store.Delete("b"));

        var reopened = SettingsStore.Open(FilePath);
        Assert.False(reopened.Has("b"));
        Assert.Equal("now a text", reopened.GetString("a"));
        Assert.Equal(0, reopened.GetInt("a"));

        reopened.DeleteAll();
        Assert.Empty(SettingsStore.Open(FilePath).Keys);
    }

    [Fact]
    public void Without_autosave_changes_wait_for_save()
    {
        var store = SettingsStore.Open(FilePath);
        store.AutoSave = false;
        store.SetInt("monete", 30);
        Assert.True(store.IsDirty);
        // A separate store reads the disk, where the change has not arrived yet.
        Assert.False(SettingsStore.Open(FilePath).Has("monete"));

        Assert.True(store.Save());
        Assert.False(store.IsDirty);
        Assert.Equal(30, SettingsStore.Open(FilePath).GetInt("monete"));
    }

    /// <summary>
    /// Each file breaks one rule. The trailer must be there, end with a line break and give the
    /// right count, and each entry must parse: 99999999999 does not fit an int, and 0xC3 0x28 is
    /// not valid UTF-8.
    /// </summary>
    public static TheoryData<string, byte[]> CorruptFiles => new()
    {
        { "garbage", "not a settings file\n"u8.ToArray() },
        { "cut off before the trailer", "scopa-settings 1\ni\tmonete\t30\n"u8.ToArray() },
        { "cut off inside the last line", "scopa-settings 1\ni\tmonete\t30\nend\t1"u8.ToArray() },
        { "wrong entry count", "scopa-settings 1\ni\tmonete\t30\nend\t2\n"u8.ToArray() },
        { "number out of range", "scopa-settings 1\ni\tmonete\t99999999999\nend\t1\n"u8.ToArray() },
        { "bad escape", "scopa-settings 1\ns\tk\t\\q\nend\t1\n"u8.ToArray() },
        { "invalid utf-8", [.. "scopa-settings 1\ns\tk\t"u8, 0xC3, 0x28, .. "\nend\t1\n"u8] },
        { "empty", [] },
    };

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void A_corrupt_file_is_kept_aside_whole_and_repaired_in_place(string what, byte[] content)
    {
        _ = what;
        File.WriteAllBytes(FilePath, content);
        // A fixed time makes the name of the set-aside file predictable, and lets the second
        // corruption below fall in the same second.
        var clock = new FixedClock(new DateTimeOffset(2026, 12, 23, 13, 46, 5, TimeSpan.Zero));

        var store = SettingsStore.Open(FilePath, time: clock);

        Assert.NotNull(store.SetAsidePath);
        // The name carries the clock's time: 2026-12-23 13:46:05 becomes 20261223-134605.
        Assert.Equal(_dir.File("settings.corrupt-20261223-134605.txt"), store.SetAsidePath);
        Assert.Equal(content, File.ReadAllBytes(store.SetAsidePath!));
        Assert.NotNull(store.Recovery);
        // The repaired settings are written at once: the next start reads a whole file and sets nothing aside.
        var clean = SettingsStore.Open(FilePath, time: clock);
        Assert.Null(clean.SetAsidePath);
        // The repair wrote out the entries that could be read, so both stores know the same keys.
        Assert.Equal(store.Keys.Order(), clean.Keys.Order());

        // The store works and a second corrupt file at the same second does not overwrite the first copy.
        store.SetInt("monete", 50);
        Assert.Equal(50, SettingsStore.Open(FilePath).GetInt("monete"));
        File.WriteAllBytes(FilePath, content);
        var again = SettingsStore.Open(FilePath, time: clock);
        // The timestamps are equal, so the second file needs another name; the first one must keep
        // its content.
        Assert.NotEqual(store.SetAsidePath, again.SetAsidePath);
        Assert.Equal(content, File.ReadAllBytes(store.SetAsidePath!));
    }

    [Fact]
    public void A_crash_between_write_and_rename_leaves_the_old_file_intact()
    {
        var store = SettingsStore.Open(FilePath);
        store.SetInt("monete", 30);
        store.SetString("PlayerName", "Mario");
        byte[] before = File.ReadAllBytes(FilePath);

        // The hook runs when the temporary file is written but has not yet taken the real file's
        // place, so throwing here stops the save at its most delicate moment.
        store.BeforeRename = () => throw new SimulatedCrash();
        Assert.Throws<SimulatedCrash>(() => store.SetInt("monete", 10));

        Assert.Equal(before, File.ReadAllBytes(FilePath));
        // The temporary file stays behind, as it would after a real crash.
        Assert.True(File.Exists(FilePath + AtomicFile.TempSuffix));
        var reopened = SettingsStore.Open(FilePath);
        Assert.Equal(30, reopened.GetInt("monete"));
        Assert.Equal("Mario", reopened.GetString("PlayerName"));
        Assert.Null(reopened.SetAsidePath);
        // Opening ignores the leftover and clears it away, so the half-finished change to 10 does
        // not appear.
        Assert.False(File.Exists(FilePath + AtomicFile.TempSuffix));
    }

    [Fact]
    public void A_failed_write_keeps_the_change_and_the_next_save_retries()
    {
        var store = SettingsStore.Open(FilePath);
        store.SetInt("monete", 30);
        // A folder where the temporary file should go makes the write fail with an IOException.
        Directory.CreateDirectory(FilePath + AtomicFile.TempSuffix);
        // The failure does not reach the caller: the new value stays in memory and the store is
        // marked dirty.
        store.SetInt("monete", 10);
        Assert.True(store.IsDirty);
        Assert.Equal(10, store.GetInt("monete"));
        Assert.Equal(30, SettingsStore.Open(FilePath).GetInt("monete"));

        Directory.Delete(FilePath + AtomicFile.TempSuffix);
        // Nothing was set again in between, so Save has to write the pending 10 by itself.
        Assert.True(store.Save());
        Assert.Equal(10, SettingsStore.Open(FilePath).GetInt("monete"));
    }

    [Fact]
    public void Changed_reports_each_key_that_changed_and_not_a_rewrite_of_the_same_value()
    {
        var store = SettingsStore.Open(FilePath);
        var seen = new List<string?>();
        store.Changed += seen.Add;
        store.SetInt("a", 1);
        store.SetInt("a", 1);
        store.SetFloat("a", 1);
        store.Delete("a");
        store.SetString("b", "x");
        store.DeleteAll();
        // Three reports for "a": set, changed from int 1 to float 1, deleted. The repeated SetInt
        // is silent, and DeleteAll gives one null instead of a report for each key.
        Assert.Equal(["a", "a", "a", "b", null], seen);
    }

    [Fact]
    public void Opening_through_app_folders_keeps_the_file_in_the_data_folder()
    {
        var folders = AppFolders.Create(_dir.Path);
        SettingsStore.Open(folders).SetInt("x", 1);
        Assert.True(File.Exists(Path.Combine(folders.DataDir, SettingsStore.DefaultFileName)));
        Assert.Equal(1, SettingsStore.Open(folders).GetInt("x"));
    }

    /// <summary>
    /// Derives straight from Exception, so the store's handling of failed writes, which absorbs an
    /// IOException, lets it through to the test.
    /// </summary>
    private sealed class SimulatedCrash : Exception;

    /// <summary>
    /// Stands still at the given moment, so that two opens see the same second.
    /// </summary>
    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }
}

/// <summary>
/// Lets threads share one store whose changes are each written through to the same file and the
/// same temporary name.
/// </summary>
public sealed class SettingsStoreConcurrencyTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Changes_from_several_threads_all_reach_the_file_whole()
    {
        string path = _dir.File("settings.txt");
        var logs = new ListLoggerProvider();
        var store = SettingsStore.Open(path, logs.CreateLogger("settings"));
        Parallel.For(0, 8, t =>
        {
            // Each thread index has its own key and counts up from 0 to 9, so the last value is
            // known whatever the order of the threads.
            for (int i = 0; i < 10; i++) store.SetInt($"t{t}", i);
        });
        // Every write-through succeeded: none collided with another on the temporary file.
        Assert.Empty(logs.Lines);
        Assert.False(store.IsDirty);

        var reopened = SettingsStore.Open(path);
        // A torn or mixed write would have broken the format and caused the file to be set aside.
        Assert.Null(reopened.SetAsidePath);
        for (int t = 0; t < 8; t++) Assert.Equal(9, reopened.GetInt($"t{t}"));
    }
}
