/*
 * Checks the computer's options in the settings panel from both sides: clicks must change the
 * stored value at once, and stored values must show in the selectors when the menu starts. Shown
 * reads what a selector displays, ComputerOptions reads what is stored, and ScrollTo brings a row
 * into view before it is clicked.
 */
using Scopa.Cards;
using Scopa.Engine.Localization;
using Scopa.Game.UI;

namespace Scopa.Game.Tests.Menu;

/// <summary>The level, hint and match-length choices of the settings panel.</summary>
public class ComputerOptionsPanelTests
{
    /// <summary>
    /// Returns the label's localisation key and not its translated text, so the tests hold in any
    /// language.
    /// </summary>
    internal static string Shown(MenuFixture f, string selector) =>
        f.Node(selector).Find("Middle")!.Find("Text")!.GetComponent<LocalizedLabel>()!.Key;

    /// <summary>Scrolls the options column until <paramref name="row"/> is in view.</summary>
    internal static void ScrollTo(MenuFixture f, string row)
    {
        var scroll = f.Node("OptionsScroll").GetComponent<ScrollArea>()!;
        var node = f.Node(row);
        var view = f.Node("OptionsScroll").ScreenRect;
        // Goes down in steps of 10 until the row's bottom edge is within a pixel of the view's. If
        // an offset of 10 moves the row 10 pixels, a row 35 below the edge stops at offset 40. The
        // layout runs after each step, as ScreenRect would otherwise still give the old place. A
        // row whose bottom edge is already in view leaves the offset alone.
        for (float at = 0; at <= scroll.MaxOffset && node.ScreenRect.YMax > view.YMax + 1; at += 10)
        {
            scroll.SetOffset(at);
            f.Host.RunLayout();
        }
    }

    /// <summary>
    /// Checks the label and the stored value together after most clicks, so a selector that changes
    /// its text without storing the choice fails.
    /// </summary>
    [Fact]
    public void The_choices_start_at_their_defaults_step_round_and_are_stored_at_once()
    {
        using var f = new MenuFixture();
        f.Start();
        f.Host.Click("btn_impostazioni");
        f.Host.Advance(0.3);
        Assert.Equal("level_normal", Shown(f, "level_selector"));
        Assert.Equal("length_one_hand", Shown(f, "match_length_selector"));
        Assert.Equal(PlayerLevel.Normal, ComputerOptions.Level(f.Settings));

        f.Host.Click(f.Node("level_selector").Find("select_right")!);
        Assert.Equal(("level_expert", PlayerLevel.Expert), (Shown(f, "level_selector"), ComputerOptions.Level(f.Settings)));
        f.Host.Click(f.Node("level_selector").Find("select_right")!);
        Assert.Equal(("level_master", PlayerLevel.Master), (Shown(f, "level_selector"), ComputerOptions.Level(f.Settings)));
        f.Host.Click(f.Node("level_selector").Find("select_right")!);
        // The third click to the right wraps round: normal, expert, master, normal.
        Assert.Equal(PlayerLevel.Normal, ComputerOptions.Level(f.Settings));

        // the hint shows Expert's play unless the player picks Master for it too
        Assert.Equal(("level_expert", PlayerLevel.Expert), (Shown(f, "hint_level_selector"), ComputerOptions.HintLevel(f.Settings)));
        f.Host.Click(f.Node("hint_level_selector").Find("select_right")!);
        Assert.Equal(("level_master", PlayerLevel.Master), (Shown(f, "hint_level_selector"), ComputerOptions.HintLevel(f.Settings)));
        // The hint has a level of its own, so stepping it must leave the opponent's level alone.
        Assert.Equal(PlayerLevel.Normal, ComputerOptions.Level(f.Settings));
        f.Host.Click(f.Node("hint_level_selector").Find("select_left")!);
        Assert.Equal(PlayerLevel.Expert, ComputerOptions.HintLevel(f.Settings));

        // the match length is the last row of the computer's choices, below the fold of this window: scrolled into view first
        ScrollTo(f, "match_length_selector_row");
        // one hand → to 21 (left wraps round) → one hand (right)
        f.Host.Click(f.Node("match_length_selector").Find("select_left")!);
        Assert.Equal(("length_to_21", 21), (Shown(f, "match_length_selector"), ComputerOptions.MatchTarget(f.Settings)));
        f.Host.Click(f.Node("match_length_selector").Find("select_right")!);
        // A target of 0 stands for a single hand; the other lengths are stored as the points to
        // reach.
        Assert.Equal(0, ComputerOptions.MatchTarget(f.Settings));

        Assert.False(ComputerOptions.Hint(f.Settings));
        f.Host.Click(f.Node("hint_Toggle"));
        Assert.True(ComputerOptions.Hint(f.Settings));
    }

    /// <summary>
    /// The two levels are numbered differently: 1 is expert for the opponent but master for the
    /// hint, whose 0 is expert. In the last row a hint value of 5 reads as off, so not every number
    /// other than 0 switches it on.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 11, 0, "level_expert", true, "length_to_11", "level_expert")]
    [InlineData(2, 0, 21, 1, "level_master", false, "length_to_21", "level_master")]
    [InlineData(7, 5, 15, -1, "level_normal", false, "length_one_hand", "level_expert")]   // values no choice has read as the defaults
    public void Stored_choices_are_shown_and_bad_ones_read_as_the_defaults(int level, int hint, int target, int hintLevel,
        string levelShown, bool hintOn, string lengthShown, string hintLevelShown)
    {
        using var f = new MenuFixture();
        // Stored before Start, so the selectors find these values when the menu is built.
        f.Settings.SetInt(ComputerOptions.KeyLevel, level);
        f.Settings.SetInt(ComputerOptions.KeyHint, hint);
        f.Settings.SetInt(ComputerOptions.KeyMatchTarget, target);
        f.Settings.SetInt(ComputerOptions.KeyHintLevel, hintLevel);
        f.Start();
        // The settings panel is never opened here: the fixture's Node also finds inactive nodes,
        // so the selectors can be read while hidden.
        Assert.Equal(levelShown, Shown(f, "level_selector"));
        Assert.Equal(hintLevelShown, Shown(f, "hint_level_selector"));
        Assert.Equal(lengthShown, Shown(f, "match_length_selector"));
        Assert.Equal(hintOn, f.Node("hint_Toggle").GetComponent<Switch>()!.IsOn);
    }

    [Fact]
    public void In_a_small_window_the_options_scroll_to_the_last_choice()
    {
        using var f = new MenuFixture(800, 480);
        f.Start();
        f.Host.Click("btn_impostazioni");
        f.Host.Advance(0.3);
        f.Host.RunLayout();
        var scroll = f.Node("OptionsScroll").GetComponent<ScrollArea>()!;
        // An offset above 0 means that the rows are taller than the view, without which the rest
        // would prove nothing.
        Assert.True(scroll.MaxOffset > 0);
        var view = f.Node("OptionsScroll").ScreenRect;
        // Hidden rows are passed over, since the last row the player can see is the one that must
        // be reachable.
        var last = f.Node("OptionsScroll").GetComponent<ScrollArea>()!.Content.Children.Last(c => c.ActiveSelf);
        Assert.True(last.ScreenRect.YMax > view.YMax, "the last row is not below the fold at first");
        scroll.SetOffset(scroll.MaxOffset);
        f.Host.RunLayout();
        // Both edges are checked with a pixel of slack for rounding, so scrolling too far fails as
        // well as stopping short.
        Assert.True(last.ScreenRect.YMax <= view.YMax + 1 && last.ScreenRect.Y >= view.Y - 1, "the last row cannot be scrolled into view");
    }
}
