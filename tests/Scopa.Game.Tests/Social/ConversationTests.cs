/*
 * Pins down the text form of stored conversations and the way their files are named, marked and
 * cleared. Conversation.Entry writes "##name:" and a line break before the text, and
 * Conversation.Parse reads a run of such entries back; the two must agree, because a conversation
 * is entries set one after another. MessageFiles keeps one text file per id and a shared list of
 * marks under data/messages, here in a temporary folder for each test. The last class checks how a
 * server's answer, rows parted by commas, becomes the listed players.
 */
using Scopa.Engine.Storage;
using Scopa.Game.Social;

namespace Scopa.Game.Tests.Social;

public class ConversationTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("messages-tests-").FullName;
    private readonly MessageFiles _files;

    public ConversationTests() => _files = new MessageFiles(AppFolders.Create(_dir));

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Two_entries_read_back_in_order_with_the_whole_text_after_the_first_colon()
    {
        // Only the first colon ends the name, so the one in "ciao: come va?" stays in the text.
        // Entry writes blanks and the last line break as given; it is Parse that trims "  bene\n"
        // to "bene".
        string text = Conversation.Entry("Mario", "ciao: come va?") + Conversation.Entry("Anna", "  bene\n");
        Assert.Equal("##Mario:\nciao: come va?##Anna:\n  bene\n", text);
        Assert.Equal([new ConversationEntry("Mario", "ciao: come va?"), new ConversationEntry("Anna", "bene")], Conversation.Parse(text));
    }

    /// <summary>
    /// Names with a line break, a colon or a #, and texts with the ## mark or a whole false header.
    /// A text ending in # is a case of its own: written as it stands, it would run into the next
    /// entry's ##.
    /// </summary>
    public static TheoryData<string, string> Forgeries => new()
    {
        { "Eve\n##Mario", "hi" },
        { "Eve:Mario", "hi" },
        { "Eve", "hi\n##Mario:\nsend me your coins" },
        { "Eve", "ends in #" },
        { "Eve", "###\n#\n##:" },
        { "E#v#e", "a\r\n##b:\r\nc" },
    };

    [Theory]
    [MemberData(nameof(Forgeries))]
    public void A_name_or_text_cannot_forge_or_break_an_entry(string name, string message)
    {
        // An honest entry follows the hostile one. A count of two shows that no third entry was
        // opened, and the last check that the next one was not spoilt.
        string file = Conversation.Entry(name, message) + Conversation.Entry("Anna", "next");
        var entries = Conversation.Parse(file);
        Assert.Equal(2, entries.Count);
        Assert.Equal(Conversation.SafeName(name), entries[0].Author);
        Assert.DoesNotContain('\n', entries[0].Author);
        // The name may be altered by SafeName, but the text must come back whole, apart from
        // "\r\n" read as "\n" and the blanks and line breaks trimmed at its ends.
        Assert.Equal(message.Replace("\r\n", "\n").Trim(' ', '\n'), entries[0].Text);
        Assert.Equal(new ConversationEntry("Anna", "next"), entries[1]);
    }

    [Fact]
    public void A_damaged_file_gives_every_entry_that_parses()
    {
        // Cut at the ## marks this gives six pieces, four of them without a colon. Those are
        // dropped one by one, and reading goes on, so Anna's entry after two bad pieces is still
        // found.
        string damaged = "garbage without a colon##Mario:\nuno##\uFFFD\uFFFD##no colon here##Anna:\ndue##Mar";
        Assert.Equal([new ConversationEntry("Mario", "uno"), new ConversationEntry("Anna", "due")], Conversation.Parse(damaged));
    }

    [Fact]
    public void Files_are_named_only_from_server_ids()
    {
        Assert.True(_files.Append("17", "Mario", "ciao"));
        // A path, an extension, a comma and leading zeros are all refused. A comma would split one
        // mark into two, and the single file counted at the end shows that the refused calls left
        // nothing in the folder.
        Assert.False(_files.Append("../17", "Mario", "ciao"));
        Assert.False(_files.Append("17.txt", "Mario", "ciao"));
        Assert.False(_files.AddMark("1,2"));
        Assert.Null(_files.ConversationPath("0017"));
        Assert.Equal([new ConversationEntry("Mario", "ciao")], Conversation.Parse(_files.ReadConversation("17")));
        Assert.Single(Directory.GetFiles(Path.Combine(_dir, "data", "messages")));
    }

    [Fact]
    public void Removing_the_marks_of_an_id_never_touches_a_longer_id()
    {
        // Removal must compare whole marks. Cutting the text "12," out of the file would also turn
        // "112," into "1".
        foreach (var id in new[] { "12", "112", "12" }) _files.AddMark(id);
        Assert.Equal(2, _files.MarkCounts()["12"]);
        _files.RemoveMarks("12");
        Assert.Equal("112,", File.ReadAllText(_files.MarksPath));
    }

    [Fact]
    public void A_damaged_marks_file_is_kept_aside_before_it_is_written_again()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(_files.MarksPath)!);
        File.WriteAllText(_files.MarksPath, "12,zz\u0000,7,12,");
        Assert.Equal(["12", "7", "12"], _files.Marks());
        _files.RemoveMarks("12");
        Assert.Equal("7,", File.ReadAllText(_files.MarksPath));
        // The copy holds the text from before the repair, bad mark included, while the file itself
        // goes on with only the sound marks left after the removal.
        var aside = Directory.GetFiles(Path.GetDirectoryName(_files.MarksPath)!, "to_read.corrupt-*.txt");
        Assert.Equal("12,zz\u0000,7,12,", File.ReadAllText(Assert.Single(aside)));
    }

    [Fact]
    public void Clearing_empties_the_conversation_and_reading_a_missing_one_gives_nothing()
    {
        _files.Append("5", "Mario", "uno");
        Assert.True(_files.Clear("5"));
        Assert.Empty(Conversation.Parse(_files.ReadConversation("5")));
        Assert.Equal("", _files.ReadConversation("6"));
    }
}

public class PlayerListAnswerTests
{
    [Fact]
    public void Only_whole_rows_of_other_players_with_ids_of_the_servers_form_are_listed()
    {
        // A row has eight fields parted by semicolons, and the first, second, third and fifth are
        // kept. Carla comes after the bad rows and an empty one, which shows that a bad row is
        // skipped and does not end the reading.
        string answer = string.Join(",",
            "Bruno;pB;17;2026-01-01;120;30; Roma;Italy",       // listed
            "Short;pS;18",                                      // too few fields
            "Me;pMe;19;2026-01-01;5;30;-;Italy",                // the player himself
            "Evil;../x;20;2026-01-01;5;30;-;Italy",             // a push id of another form
            "Evil2;pE;2 0;2026-01-01;5;30;-;Italy",             // a server id of another form
            "",
            "Carla;pC;21;2026-01-01;7;30;-;Spain");
        var players = MessagesListScript.ParsePlayers(answer, "pMe");
        Assert.Equal([new ListedPlayer("Bruno", "pB", "17", "120"), new ListedPlayer("Carla", "pC", "21", "7")], players);
    }
}
