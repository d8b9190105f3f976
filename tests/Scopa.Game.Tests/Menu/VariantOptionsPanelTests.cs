/*
 * The settings panel has two selectors, one for the deal and one for the house rules, which
 * together make up a single stored variant. The tests open the panel from the menu, step the
 * selectors with their arrows and read the result back through ComputerOptions.Variant. They also
 * start from a stored text and check what the two selectors show.
 */
using Scopa.Cards.Variants;

namespace Scopa.Game.Tests.Menu;

/// <summary>The rules and house-rules choices of the settings panel.</summary>
public class VariantOptionsPanelTests
{
    static string Shown(MenuFixture f, string selector) => ComputerOptionsPanelTests.Shown(f, selector);

    static void ScrollTo(MenuFixture f, string row) => ComputerOptionsPanelTests.ScrollTo(f, row);

    [Fact]
    public void The_deal_and_the_house_rules_are_chosen_apart_and_stored_as_one_variant()
    {
        using var f = new MenuFixture();
        f.Start();
        f.Host.Click("btn_impostazioni");
        f.Host.Advance(0.3);
        Assert.Equal(("variant_standard", "variant_no_extras"), (Shown(f, "variant_selector"), Shown(f, "variant_extras_selector")));
        // Brings the rows into view, since the clicks below need the arrows to be reachable.
        ScrollTo(f, "variant_extras_selector_row");
        f.Host.Click(f.Node("variant_selector").Find("select_right")!);
        Assert.Equal(Variant.Parse("tre-carte"), ComputerOptions.Variant(f.Settings));
        f.Host.Click(f.Node("variant_extras_selector").Find("select_right")!);
        // The first step passes asso-piglia-tutto and the second lands on re-bello; the deal
        // chosen before must survive both.
        f.Host.Click(f.Node("variant_extras_selector").Find("select_right")!);
        Assert.Equal("variant_re_bello", Shown(f, "variant_extras_selector"));
        Assert.Equal(Variant.Parse("tre-carte,re-bello"), ComputerOptions.Variant(f.Settings));
        // left from the standard deal wraps round to scopone, the house rules kept
        f.Host.Click(f.Node("variant_selector").Find("select_left")!);
        // The first step left went from tre-carte back to standard; this one wraps.
        f.Host.Click(f.Node("variant_selector").Find("select_left")!);
        Assert.Equal(Variant.Parse("scopone,re-bello"), ComputerOptions.Variant(f.Settings));
    }

    /// <summary>
    /// One unknown name makes the whole text read as standard, so both selectors fall back and not
    /// the deal alone.
    /// </summary>
    [Theory]
    [InlineData("tre-carte,asso-piglia-tutto,napola", "variant_tre_carte", "variant_asso_napola")]
    [InlineData("briscola", "variant_standard", "variant_no_extras")]
    public void A_stored_variant_is_shown_and_an_unknown_one_reads_as_standard(string stored, string deal, string extras)
    {
        using var f = new MenuFixture();
        // Stored before Start, so the panel has it when it first opens.
        f.Settings.SetString(ComputerOptions.KeyVariant, stored);
        f.Start();
        f.Host.Click("btn_impostazioni");
        f.Host.Advance(0.3);
        Assert.Equal((deal, extras), (Shown(f, "variant_selector"), Shown(f, "variant_extras_selector")));
    }
}
