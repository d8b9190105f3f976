/*
 * Checks the conversation view against the files under it: the balloons it builds, the marks it
 * clears, its refresh, and its clear and send buttons. Open writes the conversation and the marks
 * to disk, starts the menu with Anna as the player's name, and has the view read the partner
 * Bruno, whose id 17 names the file. The tests then change the file or click a button, let frames
 * or time pass, and compare balloons and files.
 */
using Scopa.Engine.Widgets;
using Scopa.Game.Social;
using Scopa.Game.Tests.Menu;

namespace Scopa.Game.Tests.Social;

public class ConversationViewTests : IDisposable
{
    private readonly MenuFixture _menu = new();
    private string Messages => Path.Combine(_menu.Dir, "data", "messages");

    public void Dispose() => _menu.Dispose();

    private content_messages_script Open(string conversation, string marks = "")
    {
        Directory.CreateDirectory(Messages);
        File.WriteAllText(Path.Combine(Messages, "17.txt"), conversation);
        File.WriteAllText(Path.Combine(Messages, "to_read.txt"), marks);
        // The player's name is stored before the view reads, so that entries by Anna count as the
        // player's own.
        _menu.Settings.SetString(SocialIdentity.KeyName, "Anna");
        _menu.Start();
        _menu.Node("Message_panel").SetActive(true);
        _menu.Host.AdvanceFrames(2);
        var view = _menu.Host.FindComponent<content_messages_script>()!;
        view.startReading(new Partner("Bruno", "p0123456789abcdef0123", "17"));
        _menu.Host.AdvanceFrames(10);
        return view;
    }

    /// <summary>
    /// Gives the balloons in the order of the panel's children, which is the order of the entries.
    /// Each child must carry an Image_script_message, for the ! only silences the compiler and a
    /// null would surface later.
    /// </summary>
    private List<Image_script_message> Balloons(content_messages_script view) =>
        [.. view.contentPanel!.Children.Select(c => c.GetComponent<Image_script_message>()!)];

    [Fact]
    public void The_partners_entry_is_a_light_blue_balloon_and_the_players_own_a_green_one_showing_only_the_text()
    {
        var view = Open("##Bruno:\nciao: come va?##Anna:\nbene!", marks: "17,112,17,");
        var balloons = Balloons(view);
        Assert.Equal(2, balloons.Count);
        Assert.False(balloons[0].Own);
        Assert.Equal(Image_script_message.PartnerColour, balloons[0].imaging!.Color);
        Assert.Equal("ciao: come va?", balloons[0]._message!.Text);
        Assert.True(balloons[1].Own);
        Assert.Equal(Image_script_message.OwnColour, balloons[1].imaging!.Color);
        Assert.Equal("bene!", balloons[1]._message!.Text);
        // Read through: the partner's marks are gone, another player's stay.
        Assert.Equal("112,", File.ReadAllText(Path.Combine(Messages, "to_read.txt")));
    }

    [Fact]
    public void A_refresh_that_finds_the_same_text_changes_nothing_and_a_new_entry_is_shown_at_the_next()
    {
        var view = Open("##Bruno:\nuno");
        var first = view.contentPanel!.GetChild(0);
        // Enough time for a refresh to fall due. Comparing the node itself, not its text, shows
        // that the balloon was left standing and not built anew with the same words.
        _menu.Host.Advance(2.1);
        Assert.Same(first, view.contentPanel.GetChild(0));
        // Written straight to the file, past the view, so that only a refresh can bring it in.
        File.AppendAllText(Path.Combine(Messages, "17.txt"), "##Bruno:\ndue");
        _menu.Host.Advance(2.1);
        Assert.Equal(["uno", "due"], Balloons(view).Select(b => b._message!.Text));
    }

    [Fact]
    public void The_clear_button_empties_the_file_and_the_view()
    {
        var view = Open("##Bruno:\nuno##Anna:\ndue");
        _menu.Host.Click(_menu.Node("btn_cancella"));
        _menu.Host.AdvanceFrames(2);
        Assert.Equal(0, view.BalloonCount);
        // The file is emptied, not deleted: ReadAllText would throw if it were gone.
        Assert.Equal("", File.ReadAllText(Path.Combine(Messages, "17.txt")));
    }

    [Fact]
    public void An_entry_of_blanks_sends_nothing_and_an_unregistered_player_is_told_so()
    {
        var view = Open("");
        view.inputfield!.Text = "   ";
        _menu.Host.Click(_menu.Node("send_button"));
        _menu.Host.AdvanceFrames(5);
        // No warning for blanks, though this player is not registered either: an empty entry is
        // dropped before registration comes into it.
        Assert.Equal("", view.warning!.Text);
        view.inputfield.Text = "ciao";
        _menu.Host.Click(_menu.Node("send_button"));
        _menu.Host.AdvanceFrames(5);
        Assert.Equal("Register in your profile to send messages", view.warning.Text);
        // A message that could not be sent must not show up in the stored conversation.
        Assert.Equal("", File.ReadAllText(Path.Combine(Messages, "17.txt")));
    }
}
