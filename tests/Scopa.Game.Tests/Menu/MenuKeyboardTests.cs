/*
 * Works the menu on a headless host by keyboard, wheel and right click, and checks focus, visible
 * panels and the loaded scene. Each test creates a MenuFixture, stores the settings it needs,
 * calls Start to load the menu, then sends input and advances frames so the screen can react
 * before it is inspected. Focus is read from the KeyNavigation component on the menu's root node,
 * and for text fields also from the host's input state.
 */
using System.Numerics;
using Scopa.Engine.Input;
using Scopa.Engine.Widgets;
using Scopa.Game.Lobby;

namespace Scopa.Game.Tests.Menu;

/// <summary>The menu worked with Tab, Enter and Escape, and popups closed by Escape or a right click.</summary>
public sealed class MenuKeyboardTests
{
    private static KeyNavigation Nav(MenuFixture f) => f.Node(Scopa.Game.ScopaApp.MenuScene).GetComponent<KeyNavigation>()!;

    private static void RightClick(MenuFixture f)
    {
        // The move comes first so that the press and release of button 1, the right one, happen at
        // this point near the corner. The three events are queued and then handled by the single
        // frame advanced below.
        var p = new Vector2(5, 5);
        f.Host.PushInput(InputEvent.Move(p));
        f.Host.PushInput(InputEvent.Down(p, button: 1));
        f.Host.PushInput(InputEvent.Up(p, button: 1));
        f.Host.AdvanceFrames(1);
    }

    /// <summary>Tabs until the control named <paramref name="name"/> is in focus.</summary>
    private static void TabTo(MenuFixture f, string name)
    {
        var nav = Nav(f);
        // The limit of 60 presses makes an unreachable control fail at the assert instead of
        // looping forever. If the control already has the focus, no key is sent.
        for (int i = 0; i < 60 && nav.Current?.Node.Name != name; i++) f.Host.Key(Key.Tab);
        Assert.Equal(name, nav.Current?.Node.Name);
    }

    [Fact]
    public void Escape_and_a_right_click_close_the_top_popup_and_nothing_else()
    {
        using var f = new MenuFixture();
        f.Start();
        f.Host.Click("btn_risultati");
        f.Host.AdvanceFrames(20);
        f.Host.Click(f.Node("scorepanel").Find("Card/Body/Buttons/btn_hs")!);
        f.Host.AdvanceFrames(20);
        Assert.True(f.Visible("HSpanel") && f.Visible("scorepanel"));

        f.Host.Key(Key.Escape);
        f.Host.AdvanceFrames(20);
        Assert.False(f.Visible("HSpanel"));
        Assert.True(f.Visible("scorepanel"));

        RightClick(f);
        f.Host.AdvanceFrames(20);
        Assert.False(f.Visible("scorepanel"));
        Assert.True(f.Visible("MainMenupanel"));

        // With no popup open, neither closes the menu nor anything on it.
        f.Host.Key(Key.Escape);
        RightClick(f);
        f.Host.AdvanceFrames(5);
        Assert.True(f.Visible("MainMenupanel"));
        Assert.False(f.Platform.QuitRequested);
    }

    [Fact]
    public void Tab_and_Enter_open_a_panel_whose_controls_alone_Tab_then_reaches()
    {
        using var f = new MenuFixture();
        f.Start();
        TabTo(f, "btn_impostazioni");
        f.Host.Key(Key.Enter);
        f.Host.AdvanceFrames(20);
        Assert.True(f.Visible("panelsetting"));

        var settings = f.Node("panelsetting");
        var nav = Nav(f);
        // Collects distinct controls, since 40 presses that stay on one control would pass the
        // check inside the loop but not the count after it.
        var seen = new HashSet<Selectable>();
        for (int i = 0; i < 40; i++)
        {
            f.Host.Key(Key.Tab);
            Assert.NotNull(nav.Current);
            Assert.True(nav.Current!.Node.IsDescendantOf(settings), $"{nav.Current.Node.Name} lies outside the open panel");
            seen.Add(nav.Current);
        }
        Assert.True(seen.Count >= 3, "Tab reached too few of the panel's controls");
        // The control in focus is drawn framed: the ring lies around it, over everything.
        f.Host.AdvanceFrames(1);
        var ring = f.Host.Find("key_focus_ring")!;
        Assert.True(ring.ActiveInHierarchy);
        var (r, c) = (ring.ScreenRect, nav.Current!.Node.ScreenRect);
        // The comparisons are strict on all four sides, so a ring lying exactly on the control's
        // edge fails.
        Assert.True(r.X < c.X && r.Y < c.Y && r.X + r.Width > c.X + c.Width && r.Y + r.Height > c.Y + c.Height, $"ring {r} does not frame {c}");
        // Drawn as four bars of the ring's colour, the last things of the frame: nothing covers it.
        var list = new Scopa.Engine.Rendering.DrawList();
        f.Host.Render(list);
        var tail = list.Commands.TakeLast(4).ToList();
        Assert.All(tail, cmd => Assert.Equal((Scopa.Engine.Rendering.DrawOp.FillRect, nav.RingColor), (cmd.Op, cmd.Color)));
        // Shift+Tab walks back to where Tab came from.
        var here = nav.Current;
        // The starting control was taken before this Tab, so the pair of keys must cancel out
        // wherever the 40 presses happened to stop.
        f.Host.Key(Key.Tab);
        f.Host.Key(Key.Tab, KeyModifiers.Shift);
        Assert.Same(here, nav.Current);

        // Enter on the close button closes the panel, as a click would.
        TabTo(f, "Close");
        f.Host.Key(Key.Enter);
        f.Host.AdvanceFrames(20);
        Assert.False(f.Visible("panelsetting"));
    }

    [Fact]
    public void A_match_starts_from_the_keyboard()
    {
        using var f = new MenuFixture();
        // Stored before Start, so the menu already finds this balance when it loads.
        f.Settings.SetInt("monete", 50);
        f.Start();
        TabTo(f, "btn_2_giocatori");
        f.Host.Key(Key.Space);
        f.Host.AdvanceFrames(3);
        // The fixture registers a bare scene under this name, so the scene's name is the whole
        // proof that the match was started.
        Assert.Equal(Scopa.Game.ScopaApp.GameScene, f.Host.Scenes.Current);
    }

    [Theory]
    [InlineData("English", "Keys")]
    [InlineData("Italian", "Tasti")]
    [InlineData("Spanish", "Teclas")]
    [InlineData("Portuguese", "Teclas")]
    public void The_rules_panel_lists_the_keys_in_the_players_language(string language, string heading)
    {
        using var f = new MenuFixture();
        f.Start();
        // Changed after the menu has loaded, so the rules text must follow a switch made while the
        // app runs, not just the language found at the start.
        f.Services.Localizer.CurrentLanguage = language;
        f.Host.Click("btn_regole");
        f.Host.AdvanceFrames(2);
        string text = Scopa.Engine.Hosting.HeadlessHost.ReadLabel(f.Node("panelrules").Find("Card/Body/Text_android")!.GetComponentInChildren<Label>(true)!.Node);
        Assert.Contains(heading, text);
        Assert.Contains("F11", text);
        // The rules themselves still come first.
        string rules = System.Text.RegularExpressions.Regex.Replace(f.Services.Localizer.Get("rules_text"), "<[^>]+>", "");
        Assert.StartsWith(rules, text);
    }

    [Fact]
    public void The_wheel_scrolls_a_long_list_under_the_pointer_even_over_its_rows()
    {
        using var f = new MenuFixture();
        // Builds 30 valid two-player records, enough to overflow the panel. The scores stay within
        // 0 to 11 and are never equal: i = 0 gives 0 against 5, i = 7 gives 7 against 0. The
        // minute is padded to two digits.
        f.Settings.SetString(LocalResults.Key, string.Concat(Enumerable.Range(0, 30).Select(i => $";{i % 12},{(i + 5) % 12},01/12/2026 10:{i:00},Utente435627")));
        f.Start();
        f.Host.Click("btn_risultati");
        f.Host.AdvanceFrames(20);
        var area = f.Node("scorepanel").GetComponentInChildren<Scopa.Game.UI.ScrollArea>()!;
        var row = f.Node("scorepanel").Descendants(n => n.Name == "Image_score").First();
        float before = area.Content.AnchoredPosition.Y;

        // The pointer is at the centre of a row, not on bare list, so the wheel has to reach the
        // scroll area through the row. A negative turn scrolls towards the end, which raises the
        // content's Y.
        f.Host.Wheel(row.ScreenCenter, -3);
        f.Host.AdvanceFrames(1);

        Assert.True(area.Content.AnchoredPosition.Y > before, "the wheel did not move the list");
    }

    [Theory]
    [InlineData("NamePlayerPanel")]
    [InlineData("SetNamePanel")]
    public void Tab_from_a_forms_last_text_field_reaches_its_buttons_and_Shift_Tab_comes_back(string form)
    {
        using var f = new MenuFixture();
        // The notifications question, which opens with the forms until answered, would cover them.
        f.Settings.SetInt("ToggleValueNotification", 0);
        f.Start();
        // Switched on directly instead of through the menu's own flow, so the same steps serve
        // both forms.
        f.Node(form).SetActive(true);
        f.Host.AdvanceFrames(15);
        var nav = Nav(f);
        var fields = nav.Controls().OfType<TextField>().ToList();
        Assert.NotEmpty(fields);
        var last = fields[^1];
        f.Host.Click(last.Node);
        Assert.Same(last, f.Host.Input.Focused);

        // On past the last field, through the form's other controls (a drop-down takes the keys while in focus),
        // to a button.
        var reached = new List<string>();
        // Stops at the first button or after 12 presses. Each press adds one entry, even when
        // nothing is in focus, so the length of the list is the number of Tabs to undo: one
        // drop-down and then a button make two entries, and two Shift+Tabs lead back.
        for (int i = 0; i < 12 && nav.Current is not Button; i++)
        {
            f.Host.Key(Key.Tab);
            Assert.NotSame(last, nav.Current);
            reached.Add(nav.Current?.Node.Name ?? "(none)");
        }
        Assert.True(nav.Current is Button, $"Tab from {last.Node.Name} reached {string.Join(", ", reached)}");
        Assert.True(nav.Current!.Node.IsDescendantOf(f.Node(form)), $"{nav.Current.Node.Name} is not on {form}");
        for (int i = 0; i < reached.Count; i++) f.Host.Key(Key.Tab, KeyModifiers.Shift);
        // Asks the input state and not the navigation, because the field must be receiving typed
        // text again, not merely be the current control.
        Assert.Same(last, f.Host.Input.Focused);
    }
}
