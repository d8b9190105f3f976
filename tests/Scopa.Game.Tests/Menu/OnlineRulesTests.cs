using Scopa.Cards.Variants;
using Scopa.Engine.Widgets;
using Scopa.Game.Lobby;

namespace Scopa.Game.Tests.Menu;

/// <summary>The rules of the challenges sent and the tables opened, chosen on the challenge panel or in the lobby.</summary>
public sealed class OnlineRulesTests
{
    /// <summary>The menu with both panels open, as the player sees them.</summary>
    static MenuFixture Open(string? stored = null)
    {
        var f = new MenuFixture();
        if (stored is not null) f.Settings.SetString(OnlineVariants.KeyChosen, stored);
        f.Start();
        f.Node("MultiPlayerPanel").SetActive(true);
        f.Node("confirmplay_panel").SetActive(true);
        f.Host.AdvanceFrames(2);
        return f;
    }

    static string Shown(MenuFixture f, string selector) => f.Node(selector).Find("Middle")!.Find("Text")!.GetComponent<Label>()!.Text;

    static (string Deal, string Extras) Rows(MenuFixture f, string rows) => (Shown(f, rows + "_deal"), Shown(f, rows + "_extras"));

    static void Step(MenuFixture f, string selector, string arrow = "select_right")
    {
        f.Node(selector).Find(arrow)!.GetComponent<Button>()!.OnClick.Invoke();
        f.Host.AdvanceFrames(1);
    }

    [Theory]
    [InlineData("new_table_rules", 4, 3)]
    [InlineData("online_rules", 2, 2)]
    public void The_two_rows_offer_every_deal_the_table_allows_with_every_house_rule(string rows, int players, int deals)
    {
        using var f = Open();
        var variants = OnlineVariants.Of(f.Host);
        var seen = new HashSet<Variant>();
        for (int d = 0; d < deals; d++)
        {
            for (int e = 0; e < 8; e++)
            {
                var chosen = variants.Chosen(f.Settings, players);
                Assert.True(seen.Add(chosen), $"{chosen} offered twice");
                Assert.Equal(chosen, variants.Stored(f.Settings));
                Step(f, rows + "_extras");
            }
            Step(f, rows + "_deal");
        }
        // Round again to the standard game: every combination of the allowed deals, each once.
        Assert.Equal(Variant.Standard, variants.Chosen(f.Settings, players));
        Assert.Equal(deals * 8, seen.Count);
        Assert.All(seen, v => Assert.True(v.Allows(players)));
        Assert.Contains(Variant.Parse(players == 4 ? "scopone,asso-piglia-tutto,re-bello,napola" : "tre-carte,re-bello,napola"), seen);
    }

    [Fact]
    public void Both_panels_show_one_choice_and_a_two_player_challenge_plays_scopone_house_rules_on_the_standard_deal()
    {
        using var f = Open();
        var variants = OnlineVariants.Of(f.Host);
        Assert.Equal((("Standard", "None")), Rows(f, "online_rules"));

        Step(f, "online_rules_deal");
        Step(f, "online_rules_extras");
        Assert.Equal(Variant.Parse("tre-carte,asso-piglia-tutto"), variants.Chosen(f.Settings, 2));
        Assert.Equal(("Tre carte", "Asso piglia tutto"), Rows(f, "new_table_rules"));

        // The table's deal steps on to scopone, which the challenge shows as the standard deal.
        Step(f, "new_table_rules_deal");
        Assert.Equal(("Scopone", "Asso piglia tutto"), Rows(f, "new_table_rules"));
        Assert.Equal(("Standard", "Asso piglia tutto"), Rows(f, "online_rules"));
        Assert.Equal(Variant.Parse("asso-piglia-tutto"), variants.Chosen(f.Settings, 2));

        // A step of the challenge's house rules keeps the table's scopone; a step of its deal leaves it.
        Step(f, "online_rules_extras");
        Assert.Equal(Variant.Parse("scopone,re-bello"), variants.Chosen(f.Settings, 4));
        Step(f, "online_rules_deal", "select_left");
        Assert.Equal(("Tre carte", "Re bello"), Rows(f, "online_rules"));
        Assert.Equal(("Tre carte", "Re bello"), Rows(f, "new_table_rules"));
        Assert.Equal("tre-carte,re-bello", f.Settings.GetString(OnlineVariants.KeyChosen));
    }

    [Theory]
    // Sets the curated choice of earlier versions offered, as they were stored.
    [InlineData("tre-carte,re-bello,napola", "Tre carte", "Re bello + napola", "Tre carte", "Re bello + napola")]
    [InlineData("scopone", "Standard", "None", "Scopone", "None")]
    [InlineData("asso-piglia-tutto", "Standard", "Asso piglia tutto", "Standard", "Asso piglia tutto")]
    [InlineData("briscola", "Standard", "None", "Standard", "None")]
    public void A_stored_choice_reads_in_both_panels_and_an_unknown_one_as_the_standard_game(
        string stored, string challengeDeal, string challengeExtras, string tableDeal, string tableExtras)
    {
        using var f = Open(stored);
        Assert.Equal((challengeDeal, challengeExtras), Rows(f, "online_rules"));
        Assert.Equal((tableDeal, tableExtras), Rows(f, "new_table_rules"));
    }
}
