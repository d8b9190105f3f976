/*
 * These tests drive the game's menu through a fixture that sends pad buttons, keys and clicks to a
 * headless host, then compare what the menu shows with what the settings hold. Each test starts
 * the menu, opens the settings panel and runs some frames so that the panel is up before it is
 * used. They cover narration of the focused row, giving keys to table commands, text size and high
 * contrast. Rows that may be scrolled out of reach are pressed through their button's OnClick.
 */
using Scopa.Engine.Headless;
using Scopa.Engine.Input;
using Scopa.Engine.Platform;
using Scopa.Engine.Widgets;
using Scopa.Game.Access;
using Scopa.Game.Tests.Menu;

namespace Scopa.Game.Tests.Access;

/// <summary>The menu walked with a gamepad and read aloud, and the accessibility settings kept with the others.</summary>
public sealed class AccessSettingsTests
{
    /// <summary>
    /// Looked up on the menu scene's node, so it can be used only after the fixture has started.
    /// </summary>
    private static KeyNavigation Nav(MenuFixture f) => f.Node(ScopaApp.MenuScene).GetComponent<KeyNavigation>()!;

    /// <summary>
    /// Presses Down until the named node has the focus, as a player would. The limit of 80 presses
    /// turns a missing or unreachable name into a failed check instead of an endless loop.
    /// </summary>
    private static void PadTo(MenuFixture f, string name)
    {
        var nav = Nav(f);
        for (int i = 0; i < 80 && nav.Current?.Node.Name != name; i++) f.Host.Pad(PadButton.Down);
        Assert.Equal(name, nav.Current?.Node.Name);
    }

    [Fact]
    public void The_pad_opens_the_settings_turns_narration_on_and_the_focus_is_read_from_then_on()
    {
        using var f = new MenuFixture();
        var speech = new RecordingSpeech();
        // The recorder goes in before the start, so anything said on the way to the settings would
        // be caught.
        f.Host.Services.Set<ISpeech>(speech);
        f.Start();
        PadTo(f, "btn_impostazioni");
        f.Host.Pad(PadButton.A);
        f.Host.AdvanceFrames(20);
        Assert.True(f.Visible("panelsetting"));
        // Off by default: nothing was read on the way.
        Assert.Empty(speech.Said);
        Assert.False(AccessOptions.Narration(f.Settings));

        PadTo(f, "narration_Toggle");
        f.Host.Pad(PadButton.A);
        Assert.True(AccessOptions.Narration(f.Settings));
        // Going down and up again leaves the row and comes back, so the row is read afresh with
        // its new state.
        f.Host.Pad(PadButton.Down);
        f.Host.Pad(PadButton.Up);
        Assert.Equal("Narration on", speech.Said[^1].Text);
        f.Host.Pad(PadButton.Down);
        Assert.Equal("Reduced motion off", speech.Said[^1].Text);

        // B goes back: the panel closes.
        f.Host.Pad(PadButton.B);
        f.Host.AdvanceFrames(20);
        Assert.False(f.Visible("panelsetting"));
    }

    [Fact]
    public void A_table_key_is_given_on_the_settings_panel_and_kept()
    {
        using var f = new MenuFixture();
        f.Start();
        f.Host.Click("btn_impostazioni");
        f.Host.AdvanceFrames(20);
        var button = f.Node("key_Play");
        // Reads the label anew at each call, because its text changes while a key is being waited
        // for.
        string Shown() => button.Find("Text")!.GetComponent<Label>()!.Text;
        Assert.Equal("Enter", Shown());
        // The rows lie down the options' scrolling column: pressed as Enter on them would press them.
        void Press(string name) { f.Node(name).GetComponent<Button>()!.OnClick.Invoke(); f.Host.AdvanceFrames(1); }
        Press("key_Play");
        // From this press on the row is listening, and the next key is taken as the command's new
        // key instead of acting on the menu.
        Assert.Equal("Press a key", Shown());
        f.Host.Key(Key.P);
        Assert.Equal("P", Shown());
        // Loading the keys again from the settings shows that the choice was stored, not only
        // drawn.
        Assert.Equal(Key.P, TableKeys.Load(f.Settings).KeyOf(TableCommand.Play));
        // A key another command has swaps the two, on the panel too.
        Press("key_Play");
        // Space belongs to SelectTableCard and Play now has P, so Play gets Space and
        // SelectTableCard gets P. No command is left without a key.
        f.Host.Key(Key.Space);
        Assert.Equal("Space", Shown());
        Assert.Equal("P", f.Node("key_SelectTableCard").Find("Text")!.GetComponent<Label>()!.Text);
        Press("keys_reset");
        Assert.Equal("Enter", Shown());
        Assert.Equal(Key.Enter, TableKeys.Load(f.Settings).KeyOf(TableCommand.Play));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Escape_or_the_pads_B_while_a_key_is_heard_cancels_that_alone_and_the_panel_stays(bool pad)
    {
        using var f = new MenuFixture();
        f.Start();
        f.Host.Click("btn_impostazioni");
        f.Host.AdvanceFrames(20);
        var button = f.Node("key_HearHand");
        string Shown() => button.Find("Text")!.GetComponent<Label>()!.Text;
        button.GetComponent<Button>()!.OnClick.Invoke();
        f.Host.AdvanceFrames(1);
        Assert.Equal("Press a key", Shown());
        // Both buttons also close the panel in the ordinary way, so while a key is awaited the
        // press must be used up by the cancelling.
        if (pad) f.Host.Pad(PadButton.B); else f.Host.Key(Key.Escape);
        // These frames give the panel time to close, so that a press that leaked through would
        // show in the next check.
        f.Host.AdvanceFrames(20);
        Assert.True(f.Visible("panelsetting"), "the panel closed");
        Assert.Equal("H", Shown());
        Assert.Equal(Key.H, TableKeys.Load(f.Settings).KeyOf(TableCommand.HearHand));
        // Heard no more, the next Escape closes the panel as ever.
        f.Host.Key(Key.Escape);
        f.Host.AdvanceFrames(20);
        Assert.False(f.Visible("panelsetting"));
    }

    [Fact]
    public void Each_key_row_shows_its_gamepad_button_and_the_text_size_row_keeps_the_choice()
    {
        using var f = new MenuFixture();
        f.Start();
        f.Host.Click("btn_impostazioni");
        f.Host.AdvanceFrames(20);
        // The row's name is built from the command's enum name, such as "key_Play_row"; renaming a
        // command would break this lookup.
        string Glyph(TableCommand c) => f.Node("key_" + c + "_row").Find("Pad")!.Find("Text")!.GetComponent<Label>()!.Text;
        Assert.Equal("(A)", Glyph(TableCommand.Play));
        Assert.Equal("(B)", Glyph(TableCommand.ClearSelection));
        Assert.Equal("RB", Glyph(TableCommand.NextTableCard));
        // A command with no gamepad button keeps its label, with an empty text.
        Assert.Equal("", Glyph(TableCommand.HearScore));

        Assert.Equal(100, AccessOptions.TextSize(f.Settings));
        var row = f.Node("text_size_selector_row");
        // The steps go 100, right to 125, left to 100, then left again round to 200, so 100 is the
        // smallest size.
        row.Find("Holder")!.Find("text_size_selector")!.Find("select_right")!.GetComponent<Button>()!.OnClick.Invoke();
        f.Host.AdvanceFrames(2);
        Assert.Equal(125, AccessOptions.TextSize(f.Settings));
        // Back from the smallest it comes round to the largest.
        row.Find("Holder")!.Find("text_size_selector")!.Find("select_left")!.GetComponent<Button>()!.OnClick.Invoke();
        row.Find("Holder")!.Find("text_size_selector")!.Find("select_left")!.GetComponent<Button>()!.OnClick.Invoke();
        f.Host.AdvanceFrames(2);
        Assert.Equal(200, AccessOptions.TextSize(f.Settings));
    }

    [Fact]
    public void High_contrast_turns_the_menus_panels_white_and_black_and_gives_their_colours_back()
    {
        using var f = new MenuFixture();
        f.Start();
        f.Host.Click("btn_impostazioni");
        f.Host.AdvanceFrames(20);
        // The same components are checked before, during and after, so the look must recolour the
        // nodes in place and not build new ones.
        var surface = f.Node("panelsetting").Find("Card")!.Find("Surface")!.GetComponent<Image>()!;
        var label = f.Node("narration_Toggle_row").Find("Label")!.Find("Text")!.GetComponent<Label>()!;
        // The ordinary colour is checked first, so the white and black seen later must come from
        // the toggle.
        Assert.Equal(Scopa.Game.UI.Theme.Panel, surface.Color);
        f.Node("high_contrast_Toggle").GetComponent<Button>()!.OnClick.Invoke();
        Assert.True(AccessOptions.HighContrast(f.Settings));
        f.Host.Advance(0.5);
        Assert.Equal(HighContrastLook.Surface, surface.Color);
        Assert.Equal(HighContrastLook.Edge, surface.BorderColor);
        Assert.Equal(HighContrastLook.Ink, label.Color);
        // A panel not shown yet has the look too when it opens.
        Assert.Equal(HighContrastLook.Surface, f.Node("panel_news").Find("Card")!.Find("Surface")!.GetComponent<Image>()!.Color);
        // The second press must bring back the theme's own colours, so the look may not leave its
        // colours behind on the nodes.
        f.Node("high_contrast_Toggle").GetComponent<Button>()!.OnClick.Invoke();
        f.Host.Advance(0.5);
        Assert.Equal(Scopa.Game.UI.Theme.Panel, surface.Color);
        Assert.Equal(Scopa.Game.UI.Theme.Ink, label.Color);
    }
}
