using Scopa.Engine.Hosting;
using Scopa.Engine.Input;
using Scopa.Engine.Scene;
using Scopa.Engine.Widgets;

namespace Scopa.Engine.Tests.Input;

/// <summary>A form worked from the keyboard: two text fields, a toggle and a button, in reading order.</summary>
public class KeyNavigationTests
{
    private static Node At(Node parent, string name, float x, float y, float w, float h) => ScreenNodes.Box(parent, name, x, y, w, h);

    private sealed record Form(HeadlessHost Host, KeyNavigation Nav, TextField Name, TextField Age, Toggle Agree, Button Send, Button Hidden);

    private static Form Build()
    {
        var host = new HeadlessHost(1280, 720);
        var can = new Node("can", host.Root).Stretch();
        var nav = can.AddComponent<KeyNavigation>();
        // Built out of reading order on purpose: the button first, the fields last.
        var send = At(can, "send", 100, 400, 200, 50).AddComponent<Button>();
        var agree = At(can, "agree", 100, 300, 50, 50).AddComponent<Toggle>();
        var hidden = At(can, "hidden", 400, 300, 200, 50).AddComponent<Button>();
        hidden.Node.SetActive(false);
        var age = At(can, "age", 100, 200, 400, 50).AddComponent<TextField>();
        var name = At(can, "name", 100, 100, 400, 50).AddComponent<TextField>();
        host.AdvanceFrames(1);
        return new Form(host, nav, name, age, agree, send, hidden);
    }

    [Fact]
    public void Tab_walks_the_usable_controls_in_reading_order_and_Shift_Tab_walks_back()
    {
        var f = Build();
        Assert.Equal(["name", "age", "agree", "send"], f.Nav.Controls().Select(c => c.Node.Name));

        f.Host.Key(Key.Tab);
        Assert.Same(f.Name, f.Nav.Current);
        Assert.Same(f.Name, f.Host.Input.Focused);

        // In a text field Tab is the field's own (to the next field); the ring follows the keys.
        f.Host.Key(Key.Tab);
        Assert.Same(f.Age, f.Host.Input.Focused);
        Assert.Same(f.Age, f.Nav.Current);

        // Escape leaves the field; Tab then goes on to the toggle, which takes no keys itself.
        f.Host.Key(Key.Escape);
        f.Host.Key(Key.Tab);
        Assert.Same(f.Agree, f.Nav.Current);
        Assert.Null(f.Host.Input.Focused);
        f.Host.Key(Key.Space);
        Assert.True(f.Agree.IsOn);

        int sent = 0;
        f.Send.OnClick.AddListener(() => sent++);
        f.Host.Key(Key.Tab);
        f.Host.Key(Key.Enter);
        Assert.Equal(1, sent);

        // Past the last control Tab wraps to the first; Shift+Tab goes back to the last.
        f.Host.Key(Key.Tab);
        Assert.Same(f.Name, f.Nav.Current);
        f.Host.Key(Key.Escape);
        f.Host.Key(Key.Tab, KeyModifiers.Shift);
        Assert.Same(f.Send, f.Nav.Current);
    }

    [Fact]
    public void Tab_from_the_last_text_field_reaches_the_forms_toggle_and_button_and_Shift_Tab_comes_back()
    {
        var f = Build();
        // The keys given to the last field by a click, not by the navigator.
        f.Age.Focus();
        f.Host.Key(Key.Tab);
        Assert.Same(f.Agree, f.Nav.Current);
        Assert.Null(f.Host.Input.Focused);
        f.Host.Key(Key.Tab);
        Assert.Same(f.Send, f.Nav.Current);
        int sent = 0;
        f.Send.OnClick.AddListener(() => sent++);
        f.Host.Key(Key.Enter);
        Assert.Equal(1, sent);

        f.Host.Key(Key.Tab, KeyModifiers.Shift);
        f.Host.Key(Key.Tab, KeyModifiers.Shift);
        Assert.Same(f.Age, f.Host.Input.Focused);
        // Typed keys stay the field's: a space is text, not a click.
        f.Host.Key(Key.Space);
        Assert.Equal(1, sent);
        f.Host.Key(Key.Tab, KeyModifiers.Shift);
        Assert.Same(f.Name, f.Host.Input.Focused);
    }

    [Fact]
    public void Without_a_navigator_Tab_in_a_text_field_still_goes_to_the_next_field()
    {
        var f = Build();
        f.Nav.Enabled = false;
        f.Host.AdvanceFrames(1);
        f.Name.Focus();
        f.Host.Key(Key.Tab);
        Assert.Same(f.Age, f.Host.Input.Focused);
        f.Host.Key(Key.Tab);
        Assert.Same(f.Name, f.Host.Input.Focused);
    }

    [Fact]
    public void A_control_that_goes_away_or_is_disabled_is_not_reached()
    {
        var f = Build();
        f.Send.Interactable = false;
        f.Hidden.Node.SetActive(true);
        f.Host.AdvanceFrames(1);
        Assert.Equal(["name", "age", "agree", "hidden"], f.Nav.Controls().Select(c => c.Node.Name));

        f.Host.Key(Key.Tab, KeyModifiers.Shift);
        Assert.Same(f.Hidden, f.Nav.Current);
        f.Hidden.Node.SetActive(false);
        f.Host.AdvanceFrames(1);
        Assert.Null(f.Nav.Current);
        // Enter with nothing in focus does nothing.
        int sent = 0;
        f.Hidden.OnClick.AddListener(() => sent++);
        f.Host.Key(Key.Enter);
        Assert.Equal(0, sent);
    }
}
