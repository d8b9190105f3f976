/*
 * Checks the table chat at two levels. The first tests call ChatText directly for the length limit
 * on emoji, the tags a bubble may render and the characters stripped from a kept line. The others
 * run a whole GameFixture, open the chat card through OpenChat and read the labels under a
 * player's bubble after moving the clock.
 */
using Scopa.Engine.Widgets;
using Scopa.Game.Social;
using Scopa.Game.Tests.Game;

namespace Scopa.Game.Tests.Social;

public class TableChatTests
{
    [Theory]
    [InlineData(90, true)]
    [InlineData(91, false)]
    [InlineData(0, true)]
    public void An_emoji_is_added_while_the_line_is_at_most_90_characters(int length, bool added)
    {
        // The limit looks at the line before the tag is added: 90 characters plus the 10 of
        // "<sprite=3>" give 100, while 91 come back unchanged.
        string line = new('a', length);
        Assert.Equal(added ? line + "<sprite=3>" : line, ChatText.AddEmoji(line, 3));
    }

    [Theory]
    [InlineData("ciao <sprite=2>", "ciao <sprite=2>")]
    [InlineData("<color=red>big</color>", "<noparse><</noparse>color=red>big<noparse><</noparse>/color>")]
    [InlineData("<sprite=42> <b>", "<noparse><</noparse>sprite=42> <noparse><</noparse>b>")]
    [InlineData("<sprite=7><sprite=0>", "<sprite=7><sprite=0>")]
    [InlineData("ok \U0001F642 \u2764\uFE0F!", "ok <sprite=0> <sprite=7>!")]
    public void A_bubble_shows_the_emoji_tags_there_are_and_every_other_tag_as_typed(string line, string rich) =>
        Assert.Equal(rich, ChatText.ForBubble(line, 8));

    [Fact]
    public void The_server_keeps_a_line_without_its_separators_and_line_breaks() =>
        Assert.Equal("a b c d", ChatText.AsKept("a#b*c\nd"));

    private static List<string> Bubbles(GameFixture f, string frame) =>
        [.. f.Host.Find(frame, includeInactive: true)!.Descendants(n => n.Name == "testo").Select(n => n.GetComponent<Label>()!.Text)];

    /// <summary>The chat button pressed once the cards are dealt: the typed-line card.</summary>
    private static chatpanel_script OpenChat(GameFixture f)
    {
        // The chat button is pressed only after the deal, and two frames pass before the panel is
        // looked up.
        f.WaitForDeal();
        f.Game.write_button_clicked();
        f.Host.AdvanceFrames(2);
        return f.Host.Find("chatpanel")!.GetComponent<chatpanel_script>()!;
    }

    [Fact]
    public void Against_the_computer_a_typed_line_shows_at_sud_two_seconds_later_and_goes_nowhere()
    {
        using var f = new GameFixture();
        var panel = OpenChat(f);
        // The leading blanks are trimmed, but the two trailing ones end up before the emoji tag
        // and so survive.
        panel.inputfield_tmp!.Text = "  bella!  ";
        panel.aggiungi_emojoi(1);
        f.Host.Click("send_button");
        Assert.False(f.Game.chat_panel!.ActiveSelf);
        f.Host.Advance(1.5);
        Assert.Empty(Bubbles(f, "fumetto_sud"));
        f.Host.Advance(1);
        Assert.Equal(["bella!  <sprite=1>"], Bubbles(f, "fumetto_sud"));
    }

    [Fact]
    public void An_entry_of_blanks_sends_nothing()
    {
        using var f = new GameFixture();
        var panel = OpenChat(f);
        panel.inputfield_tmp!.Text = "    ";
        f.Host.Click("send_button");
        f.Host.Advance(3);
        Assert.Empty(Bubbles(f, "fumetto_sud"));
    }
}
