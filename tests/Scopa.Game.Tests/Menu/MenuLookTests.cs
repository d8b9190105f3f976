/*
 * Checks the menu's appearance and wording on a headless host: scrolling limits, minimum sizes,
 * the placing of notes, and phrases in each language. The layout tests start the menu at several
 * window sizes, walk the node tree below the menu's root and compare sizes or screen rectangles.
 * The phrase tests gather keys from the labels of the running menu, or read the phrase table
 * directly, so new texts are covered without editing a list here.
 */
using Scopa.Engine.Localization;
using Scopa.Engine.Widgets;
using Scopa.Game.Lobby;
using Scopa.Game.UI;

namespace Scopa.Game.Tests.Menu;

public class MenuLookTests
{
    [Fact]
    public void The_rules_scroll_with_the_wheel_and_stop_at_both_ends()
    {
        using var f = new MenuFixture(1280, 720);
        f.Start();
        f.Host.Click("btn_regole");
        f.Host.Advance(0.3);
        var area = f.Node("Text_android").GetComponent<ScrollArea>()!;
        Assert.True(area.MaxOffset > 0);

        var centre = area.Node.ScreenCenter;
        f.Host.Wheel(centre, -3);
        Assert.True(area.Offset > 0);
        // Far more turns than the text needs, so the offset must be held at MaxOffset; the same
        // number back must hold it at 0 and not go negative.
        for (int i = 0; i < 200; i++) f.Host.Wheel(centre, -3);
        Assert.Equal(area.MaxOffset, area.Offset, 1);
        for (int i = 0; i < 200; i++) f.Host.Wheel(centre, 3);
        Assert.Equal(0, area.Offset, 1);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1080, 1920)]
    [InlineData(3840, 2160)]
    public void Text_is_never_below_14_px_and_buttons_never_below_44_px(int width, int height)
    {
        using var f = new MenuFixture(width, height);
        f.Start();
        var root = f.Node(ScopaApp.MenuScene);
        foreach (var label in root.Descendants().Select(n => n.GetComponent<Label>()).OfType<Label>())
            Assert.True(label.FontSize >= Theme.MinTextSize, $"{label.Node.Path} at {label.FontSize}px");
        // Buttons are measured only while active, and nodes that also carry a Switch are exempt.
        // The 0.01 absorbs rounding: with a minimum of 44, a height of 43.995 passes and 43.9 does
        // not.
        foreach (var button in root.Descendants().Where(n => n.GetComponent<Button>() is not null && n.GetComponent<Switch>() is null && n.ActiveInHierarchy))
            Assert.True(button.Size.Y >= Theme.MinButtonHeight - 0.01f, $"{button.Path} is {button.Size.Y}px tall");
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1080, 1920)]
    [InlineData(1000, 1000)]
    public void A_note_covers_neither_the_coins_nor_a_button_or_the_title(int width, int height)
    {
        using var f = new MenuFixture(width, height);
        var menu = f.Start();
        menu.View.Toast(f.Services.Localizer.Get("menu_link_copied"));
        // The note has just been given its text, so its rectangle is not valid until layout has
        // run. No time is advanced, which keeps the note on screen.
        f.Host.RunLayout();
        var note = menu.View.toast!.Node.Parent!.ScreenRect;
        // Gathers the paths of whatever the note covers, so a failure names the culprits. Title
        // and Tagline are tested by the box of their text, not by that of their node.
        var covered = f.Node(ScopaApp.MenuScene).Descendants()
            .Where(n => n.ActiveInHierarchy && (n.Name is "monete_chip" || n.GetComponent<Button>() is not null))
            .Where(n => Overlap(note, n.ScreenRect))
            .Select(n => n.Path)
            .Concat(new[] { "Title", "Tagline" }.Where(t => Overlap(note, TextBox(f.Node("Header").Find(t)!.GetComponent<Label>()!))));
        Assert.Empty(covered);
    }

    // The ink of a one-line centred text: its width, and the height of its capitals (about 0.72 of the font size
    // for the shipped font) about the middle of the line.
    private static Scopa.Engine.Rendering.Rect TextBox(Label label)
    {
        // A used font size of 50 gives an ink height of 36, reaching 18 above and 18 below the
        // centre. The width comes from the laid-out text, so layout must have run.
        var c = label.Node.ScreenCenter;
        var r = label.Layout;
        float ink = label.UsedFontSize * 0.72f;
        return new(c.X - r.Width / 2, c.Y - ink / 2, r.Width, ink);
    }

    /// <summary>
    /// Strict comparisons mean that rectangles sharing just an edge do not overlap: one ending at X
    /// 100 and one starting there are apart.
    /// </summary>
    private static bool Overlap(Scopa.Engine.Rendering.Rect a, Scopa.Engine.Rendering.Rect b) =>
        a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    [Fact]
    public void The_table_name_follows_the_language()
    {
        using var f = new MenuFixture();
        f.Settings.SetInt(NetworkManager.KeyBackground, 6);
        var menu = f.Start();
        f.Host.Click("btn_impostazioni");
        f.Host.Advance(0.3);
        Assert.Equal("Wood 3", menu.View.sfondo_name!.Text);
        // The panel stays open and no frame is advanced, so the label has to change its text as
        // part of the language switch itself.
        f.Services.Localizer.CurrentLanguage = Languages.Italian;
        Assert.Equal("Legno 3", menu.View.sfondo_name.Text);
    }
}

public class MenuPhraseTests
{
    [Fact]
    public void Every_text_of_the_menu_has_a_phrase_in_all_four_languages()
    {
        using var f = new MenuFixture();
        f.Start();
        var localizer = f.Services.Localizer;
        var keys = f.Node(ScopaApp.MenuScene).Descendants()
            .Select(n => n.GetComponent<LocalizedLabel>()?.Key).OfType<string>().Distinct().ToList();
        // Guards against a search that finds few or no labels, in which case the loop below would
        // pass without checking much.
        Assert.True(keys.Count > 40);
        foreach (var key in keys)
        {
            Assert.True(localizer.Has(key), $"no phrase '{key}'");
            foreach (var language in Languages.All)
                Assert.False(string.IsNullOrWhiteSpace(localizer.Get(key, language)), $"'{key}' is empty in {language}");
        }
    }

    /// <summary>
    /// English texts of 12 characters or fewer are exempt, since short words can rightly be the
    /// same in several languages. A longer phrase is reported when all three translations equal the
    /// English; a single different one clears it.
    /// </summary>
    [Fact]
    public void The_menu_phrases_differ_from_English_where_a_language_has_its_own_words()
    {
        // A text left in English by mistake shows up as the same text in every language.
        var same = Scopa.Game.Assets.Phrases.MenuPhrases.All
            .Where(p => p.English.Length > 12 && p.English == p.Italian && p.English == p.Spanish && p.English == p.Portuguese)
            .Select(p => p.Key);
        Assert.Empty(same);
    }
}
