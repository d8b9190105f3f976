/*
 * Gives MessageFiles and PictureStore damaged bytes or places that refuse writes, then checks
 * three things: what they return, what lies on the disk, and which notices were left in the shared
 * StorageNotices. A second call of Files() plays a restart, because a new instance knows only what
 * reached the disk. TakeAll empties the notices, so an empty result later on shows that nothing
 * was told twice. RefuseWrites holds only until its result is disposed, and the tests flush after
 * that to see the kept changes stored.
 */
using System.Text;
using Microsoft.Extensions.Logging.Abstractions;
using Scopa.Engine.Storage;
using Scopa.Game.Social;

namespace Scopa.Game.Tests.Social;

/// <summary>
/// The conversations, the unread marks and the pictures when their files are damaged or the disk refuses writes:
/// what can be read is read, the damaged bytes are kept aside whole, the player is told once, nothing is lost.
/// </summary>
public sealed class MessageFilesDamageTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("message-damage-").FullName;
    private readonly AppFolders _folders;
    private readonly StorageNotices _notices = new();

    public MessageFilesDamageTests() => _folders = AppFolders.Create(_dir);

    public void Dispose()
    {
        // A folder without write permission cannot be emptied, so the owner's rights are given
        // back before the delete. Prepend adds the root, which GetDirectories leaves out.
        foreach (var d in Directory.GetDirectories(_dir, "*", SearchOption.AllDirectories).Prepend(_dir))
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(d, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Directory.Delete(_dir, recursive: true);
    }

    private string Messages => Path.Combine(_dir, "data", MessageFiles.Folder);

    /// <summary>
    /// Shares the folders and the notices with earlier instances but none of their memory, so it
    /// sees just what they managed to store.
    /// </summary>
    private MessageFiles Files() => new(_folders, NullLogger.Instance, _notices);

    private static readonly Encoding Latin1 = Encoding.Latin1;

    /// <summary>
    /// Finds the copies kept aside for a file, given its name without the extension. The messages
    /// folder must exist, or GetFiles throws.
    /// </summary>
    private string[] Aside(string stem) => Directory.GetFiles(Messages, stem + ".corrupt-*");

    /// <summary>A file's bytes written as given (each char one byte, so bad UTF-8 can be written).</summary>
    private void Put(string name, string bytes)
    {
        Directory.CreateDirectory(Messages);
        File.WriteAllBytes(Path.Combine(Messages, name), Latin1.GetBytes(bytes));
    }

    /// <summary>
    /// Only the piece that is broken is lost. A bad byte inside a text costs one char, read as
    /// U+FFFD, and the entry stays, but the file still counts as damaged. A line break inside a
    /// name loses that entry. An empty file or a line break at the end is no damage.
    /// </summary>
    public static TheoryData<string, string[], bool> DamagedConversations => new()
    {
        // file bytes, the entries that must survive ("author|text"), whether it is damage
        { "##Mario:\nuno##Anna:\ndue\n", ["Mario|uno", "Anna|due"], false },
        { "", [], false },
        { "garbage before the first entry##Mario:\nuno", ["Mario|uno"], true },
        { "##Mario:\nuno##\u00ff\u00fe\u0000\u0001##Anna:\ndue", ["Mario|uno", "Anna|due"], true },
        { "##Mario:\nci\u00ffao##Anna:\ndue", ["Mario|ci\uFFFDao", "Anna|due"], true },
        { "##Mario:\nuno##no colon here##Anna:\ndue", ["Mario|uno", "Anna|due"], true },
        { "##Ma\nrio:\nforged##Anna:\ndue", ["Anna|due"], true },
        { "##Mario:\nuno##Mar", ["Mario|uno"], true },
        { "\u0000\u0000\u0000\u0000", [], true },
    };

    [Theory]
    [MemberData(nameof(DamagedConversations))]
    public void A_damaged_conversation_keeps_every_entry_and_its_bytes_aside_and_takes_new_ones(string bytes, string[] survive, bool damaged)
    {
        Put("5.txt", bytes);
        var files = Files();
        // Reading is what finds the damage and repairs it, so it has to come before the search for
        // copies.
        Assert.Equal(survive, Entries(files.ReadConversation("5")));

        var aside = Aside("5");
        Assert.Equal(damaged ? 1 : 0, aside.Length);
        if (damaged)
        {
            // Compared as bytes, because a comparison of decoded text would not notice an FF that
            // had been replaced.
            Assert.Equal(Latin1.GetBytes(bytes), File.ReadAllBytes(aside[0]));
            var notice = Assert.Single(_notices.TakeAll());
            Assert.Equal((StorageNoticeKind.Repaired, "5.txt", aside[0]), (notice.Kind, notice.File, notice.Path));
        }
        Assert.Empty(_notices.TakeAll());

        // The repaired file takes a new entry after every surviving one, and a restart finds it whole.
        Assert.True(files.Append("5", "Bea", "tre"));
        var again = Files();
        Assert.Equal([.. survive, "Bea|tre"], Entries(again.ReadConversation("5")));
        // No further copy after the restart: the repaired file was read as sound, so one case of
        // damage leaves one copy.
        Assert.Equal(aside.Length, Aside("5").Length);
        Assert.Empty(_notices.TakeAll());
    }

    /// <summary>
    /// A missing last comma and empty places between commas are let pass. Anything else that is not
    /// an id makes the file damaged, but the ids around it are kept, repeats included, since their
    /// number matters.
    /// </summary>
    public static TheoryData<string, string[], bool> DamagedMarks => new()
    {
        { "12,7,12,", ["12", "7", "12"], false },
        { "12,7", ["12", "7"], false },
        { "12,zz\u0000,7,12,", ["12", "7", "12"], true },
        { "\u00ff\u00fe,12,", ["12"], true },
        { "<html>not marks</html>", [], true },
        { "12,,,7,", ["12", "7"], false },
    };

    [Theory]
    [MemberData(nameof(DamagedMarks))]
    public void A_damaged_marks_file_keeps_every_mark_and_its_bytes_aside(string bytes, string[] survive, bool damaged)
    {
        Put(MessageFiles.MarksFile, bytes);
        var files = Files();
        Assert.Equal(survive, files.Marks());
        var aside = Aside("to_read");
        Assert.Equal(damaged ? 1 : 0, aside.Length);
        if (damaged) Assert.Equal(Latin1.GetBytes(bytes), File.ReadAllBytes(aside[0]));
        Assert.Equal(damaged ? 1 : 0, _notices.TakeAll().Count);

        Assert.True(files.AddMark("9"));
        Assert.Equal([.. survive, "9"], Files().Marks());
        // Adding a mark writes the whole list in its regular form, a comma after each. Both "12,7"
        // and "12,,,7," become "12,7,9,".
        Assert.Equal(string.Concat(survive.Append("9").Select(m => m + ",")), File.ReadAllText(files.MarksPath));
        Assert.Equal(aside.Length, Aside("to_read").Length);
    }

    [Fact]
    public void A_conversation_that_cannot_be_read_is_never_written_over()
    {
        // A folder in the place of the file: it exists, yet no read gets its bytes.
        Directory.CreateDirectory(Path.Combine(Messages, "5.txt"));
        var files = Files();
        Assert.Empty(Entries(files.ReadConversation("5")));
        // Append answers true although the disk took nothing: the entry is held in memory, and the
        // next read returns it. What stands in the file's place must be left as it is, since its
        // content is not known.
        Assert.True(files.Append("5", "Bea", "tre"));
        Assert.True(Directory.Exists(Path.Combine(Messages, "5.txt")));
        Assert.Equal(["Bea|tre"], Entries(files.ReadConversation("5")));
        Assert.Equal(StorageNoticeKind.WriteFailed, Assert.Single(_notices.TakeAll()).Kind);
    }

    /// <summary>
    /// A messages folder that refuses writes: read-only for a normal user and, since the superuser writes anywhere,
    /// folders in the places of the temporary files, which no write-then-rename gets past.
    /// </summary>
    private IDisposable RefuseWrites(params string[] names)
    {
        Directory.CreateDirectory(Messages);
        // Each blocker takes the very name that the temporary file of a write would get, so the
        // write fails before it can be renamed over the real file.
        var blockers = names.Select(n => Path.Combine(Messages, n + AtomicFile.TempSuffix)).ToArray();
        foreach (var b in blockers) Directory.CreateDirectory(b);
        // The blockers have to exist before the folder turns read-only, or they could not be
        // created. The undo runs the other way for the same reason: rights first, then the
        // blockers are deleted.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(Messages, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        return new Undo(() =>
        {
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(Messages, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            foreach (var b in blockers) Directory.Delete(b);
        });
    }

    /// <summary>
    /// Lets RefuseWrites stand in a using block, so that the folder is opened again even when a
    /// check inside fails.
    /// </summary>
    private sealed class Undo(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }

    [Fact]
    public void A_read_only_messages_folder_keeps_messages_and_marks_in_memory_tells_once_and_stores_them_later()
    {
        Put("5.txt", "##Mario:\nuno");
        Put(MessageFiles.MarksFile, "5,");
        var files = Files();
        using (RefuseWrites("5.txt", MessageFiles.MarksFile))
        {
            foreach (var text in new[] { "due", "tre" })
            {
                // True means that the message is kept, not that it is on the disk; FlushUnwritten
                // still answers false below.
                Assert.True(files.Append("5", "Mario", text));
                Assert.True(files.AddMark("5"));
            }
            // The entry from the file and the two held in memory read as one conversation, in
            // order.
            Assert.Equal(["Mario|uno", "Mario|due", "Mario|tre"], Entries(files.ReadConversation("5")));
            Assert.Equal(["5", "5", "5"], files.Marks());
            Assert.True(files.HasUnwritten);
            Assert.False(files.FlushUnwritten());
            // On the disk: the last whole files, untouched.
            Assert.Equal("##Mario:\nuno", File.ReadAllText(Path.Combine(Messages, "5.txt")));
            Assert.Equal("5,", File.ReadAllText(files.MarksPath));
            var told = _notices.TakeAll();
            // Four refused changes, two to each file, and a failed flush make just two notices,
            // one per file. They are sorted by name so that the check does not hang on which was
            // told first.
            Assert.Equal(["5.txt", MessageFiles.MarksFile], told.Select(n => n.File).Order());
            Assert.All(told, n => Assert.Equal(StorageNoticeKind.WriteFailed, n.Kind));

            // Reading the conversation through clears its marks in memory too.
            files.RemoveMarks("5");
            Assert.Empty(files.Marks());
        }
        // The same instance must do the flush, for the unwritten changes live only in its memory.
        // One call stores both files.
        Assert.True(files.FlushUnwritten());
        Assert.False(files.HasUnwritten);
        Assert.Equal(["Mario|uno", "Mario|due", "Mario|tre"], Entries(Files().ReadConversation("5")));
        // The removal made while writes were refused arrives too: the old "5," is gone and the
        // file is empty.
        Assert.Equal("", File.ReadAllText(files.MarksPath));
        Assert.Empty(_notices.TakeAll());
        Assert.Empty(Aside("5"));
    }

    [Fact]
    public void A_clear_the_disk_refused_shows_empty_and_reaches_the_disk_later_with_what_came_after()
    {
        Put("5.txt", "##Mario:\nuno");
        var files = Files();
        using (RefuseWrites("5.txt"))
        {
            // Unlike Append, Clear answers false when the disk refuses it. The conversation reads
            // as empty all the same, though the old entry is still in the file.
            Assert.False(files.Clear("5"));
            Assert.Equal("", files.ReadConversation("5"));
            // Added on top of the refused clear. The later flush must write this entry alone;
            // building on the file's old content would bring "uno" back.
            files.Append("5", "Anna", "dopo");
        }
        Assert.True(files.FlushUnwritten());
        Assert.Equal(["Anna|dopo"], Entries(Files().ReadConversation("5")));
    }

    [Fact]
    public void A_damaged_profile_picture_is_moved_aside_whole_and_told_once()
    {
        var store = new PictureStore(NullLogger.Instance, _notices);
        string path = ProfilePicture.PathIn(_folders);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Begins as a PNG does and then breaks off, so it is taken for a picture but cannot be
        // decoded.
        byte[] cut = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13];
        File.WriteAllBytes(path, cut);

        Assert.False(store.Load(path, 64, tell: true).Ok);
        // The damaged file is moved, not copied. Its place is then empty, which is why the second
        // load below reports Missing and has nothing to tell.
        Assert.False(File.Exists(path));
        var aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!, "AvatarPhoto.corrupt-*.png"));
        Assert.Equal(cut, File.ReadAllBytes(aside));
        var notice = Assert.Single(_notices.TakeAll());
        Assert.Equal((StorageNoticeKind.Repaired, ProfilePicture.FileName, aside), (notice.Kind, notice.File, notice.Path));

        Assert.Equal(PictureProblem.Missing, store.Load(path, 64, tell: true).Problem);
        Assert.Empty(_notices.TakeAll());
    }

    [Fact]
    public void Cached_pictures_the_disk_refuses_are_told_once_for_their_folder_until_one_is_written()
    {
        var store = new PictureStore(NullLogger.Instance, _notices);
        string folder = Path.Combine(_dir, "data", PlayerPictures.Folder);
        string[] blockers = [Path.Combine(folder, "pA.png" + AtomicFile.TempSuffix), Path.Combine(folder, "pB.png" + AtomicFile.TempSuffix)];
        foreach (var b in blockers) Directory.CreateDirectory(b);
        // Three failures on two pictures give one notice, and it names the folder, not a picture,
        // so that a full set of cached pictures does not flood the player.
        foreach (var id in new[] { "pA", "pB", "pA" }) Assert.False(store.Write(Path.Combine(folder, id + ".png"), [1, 2, 3], cache: true));
        var notice = Assert.Single(_notices.TakeAll());
        Assert.Equal((StorageNoticeKind.WriteFailed, PlayerPictures.Folder), (notice.Kind, notice.File));

        foreach (var b in blockers) Directory.Delete(b);
        // A write that succeeds ends the silence, so the next failure, with pB blocked again, is
        // told as a new one.
        Assert.True(store.Write(Path.Combine(folder, "pA.png"), [1, 2, 3], cache: true));
        Directory.CreateDirectory(blockers[1]);
        Assert.False(store.Write(Path.Combine(folder, "pB.png"), [1, 2, 3], cache: true));
        Assert.Single(_notices.TakeAll());
    }

    /// <summary>
    /// Joins author and text into one string, so that a whole conversation can be compared with a
    /// plain array.
    /// </summary>
    private static string[] Entries(string? text) => [.. Conversation.Parse(text).Select(e => e.Author + "|" + e.Text)];
}
