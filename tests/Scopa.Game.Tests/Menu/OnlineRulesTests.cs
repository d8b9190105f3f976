using Scopa.Cards.Variants;
using Scopa.Engine.Widgets;
using Scopa.Game.Lobby;

namespace Scopa.Game.Tests.Menu;

/// <summary>The rules of the challenges sent and the tables opened, chosen on the challenge panel or in the lobby.</summary>
public sealed class OnlineRulesTests
{
    [Fact]
    public void The_rules_chosen_for_a_challenge_are_kept_and_shown_by_the_lobby_too_and_scopone_only_at_a_table()
    {
        using var f = new MenuFixture();
        f.Start();
        var variants = OnlineVariants.Of(f.Host);
        Assert.Equal(Variant.Standard, variants.Chosen(f.Settings, 2));
        // Both panels open, as the player sees them.
        f.Node("MultiPlayerPanel").SetActive(true);
        f.Node("confirmplay_panel").SetActive(true);
        f.Host.AdvanceFrames(2);
        string Shown(string row) => f.Node(row).FindDescendant("Middle")!.Find("Text")!.GetComponent<Label>()!.Text;
        void Step(string row, string arrow) { f.Node(row).FindDescendant(arrow)!.GetComponent<Button>()!.OnClick.Invoke(); f.Host.AdvanceFrames(1); }

        Step("online_rules", "select_right");
        Assert.Equal(Variant.Parse("tre-carte"), variants.Chosen(f.Settings, 2));
        Assert.Equal("Tre carte", Shown("online_rules"));
        Assert.Equal("Tre carte", Shown("new_table_rules"));
        // The two-player choice steps over scopone; the table's stops at it.
        Step("online_rules", "select_right");
        Assert.Equal("Standard + Asso piglia tutto", Shown("online_rules"));
        Step("new_table_rules", "select_left");
        Assert.Equal("Scopone", Shown("new_table_rules"));
        // A two-player match of scopone's choice is the standard deal.
        Assert.Equal(Variant.Standard, variants.Chosen(f.Settings, 2));
        Assert.Equal("Standard", Shown("online_rules"));
        Step("online_rules", "select_left");
        Assert.Equal("Tre carte + Asso piglia tutto", Shown("online_rules"));
        Assert.Equal(Variant.Parse("tre-carte,asso-piglia-tutto"), variants.Chosen(f.Settings, 4));
    }
}
