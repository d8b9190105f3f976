/*
 * These tests write a small file in a temporary folder, read it back through LineFile with one
 * shared parser, and compare the items and the damage report. A sound file is a header line, one
 * escaped name a line, and a trailer that counts the lines. The damage cases write raw text
 * straight to the path, so the reader meets bytes that Write would not produce. The last two tests
 * cover the backup copy and a folder standing where the file should be.
 */
using System.Text;
using Scopa.Engine.Storage;

namespace Scopa.Engine.Tests.Services;

/// <summary>The line file as other stores use it: a list of names, one escaped name a line.</summary>
public sealed class LineFileTests : IDisposable
{
    private readonly TempDir _dir = new();
    private string FilePath => _dir.File("friends.txt");

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// An empty name is refused even when it unescapes well, so a blank line counts as a line that
    /// does not parse.
    /// </summary>
    private static bool ParseName(string line, out string name) => LineText.TryUnescape(line, out name) && name.Length > 0;

    /// <summary>
    /// Each call builds a new LineFile on the same path, so a read after a write can only see what
    /// reached the disk.
    /// </summary>
    private LineFile File_(int maxLineBytes = 4 << 20, StorageNotices? notices = null) =>
        new(FilePath, "scopa-friends 1", notices: notices) { MaxLineBytes = maxLineBytes };

    [Fact]
    public void Names_round_trip_in_order_and_a_whole_file_is_not_damaged()
    {
        string[] names = ["Mario", "tab\there", "new\nline", "back\\slash", "è 🂡"];
        Assert.True(File_().Write(names.Select(LineText.Escape).ToArray()));

        var read = File_().Read<string>(ParseName);

        Assert.Equal(names, read.Items);
        Assert.False(read.Damaged);
        Assert.Null(read.SetAsidePath);
    }

    /// <summary>
    /// The trailer counts lines, not good items: "end 3" still fits A, a bad line and C, so nothing
    /// is cut off. Without a header the first line is read as a name, which is why "other 2" makes
    /// two lines against a trailer of 1.
    /// </summary>
    public static TheoryData<string, string, string[], bool> Damaged => new()
    {
        // name, file text, items still read, cut off
        { "bad escape in the middle", "scopa-friends 1\nA\nB\\q\nC\nend\t3\n", ["A", "C"], false },
        { "trailer missing", "scopa-friends 1\nA\nB\n", ["A", "B"], true },
        { "unterminated last line", "scopa-friends 1\nA\nB", ["A"], true },
        { "trailer counts more lines", "scopa-friends 1\nA\nend\t2\n", ["A"], true },
        { "trailer in the middle", "scopa-friends 1\nA\nend\t1\nB\n", ["A", "B"], true },
        { "no header", "A\nB\nend\t2\n", ["A", "B"], false },
        { "crlf line ends and a lost header", "other 2\r\nA\r\nend\t1\r\n", ["other 2", "A"], true },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_file_gives_every_line_that_parses_and_is_kept_aside(string what, string text, string[] items, bool cutOff)
    {
        _ = what;
        File.WriteAllText(FilePath, text);

        var read = File_().Read<string>(ParseName);

        Assert.Equal(items, read.Items);
        Assert.True(read.Damaged);
        Assert.Equal(cutOff, read.CutOff);
        Assert.Equal(text, File.ReadAllText(read.SetAsidePath!));
    }

    [Fact]
    public void A_line_over_the_limit_is_skipped_without_losing_its_neighbours()
    {
        // The long line is one of the three the trailer counts, so skipping it must not look like
        // a cut-off file.
        File.WriteAllText(FilePath, "scopa-friends 1\nA\n" + new string('x', 5000) + "\nB\nend\t3\n");

        var read = File_(maxLineBytes: 1000).Read<string>(ParseName);

        Assert.Equal(["A", "B"], read.Items);
        Assert.Equal(1, read.BadLineCount);
        Assert.False(read.CutOff);
    }

    [Fact]
    public void The_last_good_copy_is_read_when_asked_and_a_line_break_in_a_line_is_refused()
    {
        var file = File_();
        file.Write(["A", "B"]);
        // The copy has to be taken while the file is still good, before the next line ruins it.
        Assert.True(file.RefreshBackup());
        File.WriteAllBytes(FilePath, Encoding.UTF8.GetBytes("garbage"));

        // Nothing is read here because "garbage" has no line end, and an unterminated last line is
        // dropped.
        Assert.Empty(File_().Read<string>(ParseName).Items);
        Assert.Equal(["A", "B"], File_().ReadBackups<string>(ParseName).First().Items);
        Assert.Throws<ArgumentException>(() => file.Write(["two\nlines"]));
    }

    [Fact]
    public void A_folder_where_the_file_should_be_is_named_as_such_and_is_never_written_over()
    {
        Directory.CreateDirectory(FilePath);
        var notices = new StorageNotices();
        var file = File_(notices: notices);

        var read = file.Read<string>(ParseName);

        Assert.True(read.Exists);
        Assert.True(read.IsFolder);
        Assert.Equal("is a folder, not a file", LineFile.Describe(read));
        Assert.False(file.Write(["Mario"]));
        Assert.True(Directory.Exists(FilePath));
        // Exactly one notice means that the read of the folder adds none; only the refused write
        // does.
        Assert.Equal(StorageNoticeKind.WriteFailed, Assert.Single(notices.TakeAll()).Kind);
    }
}
