/*
 * Drives the interactive widgets as a user would, with simulated clicks, keys, wheel turns and
 * drags on a headless host, then checks their values, events and screen rectangles. Small builders
 * set up a screen, a long drop-down, a text field or a scrolling list, and tests find nodes by the
 * names given there. Geometry has to be laid out before it is read, which is why many cases step a
 * frame or run the layout first. A memory clipboard and a recording sound backend stand in for the
 * platform, so their effects can be inspected.
 */
using System.Numerics;
using Scopa.Engine.Hosting;
using Scopa.Engine.Input;
using Scopa.Engine.Platform;
using Scopa.Engine.Scene;
using Scopa.Engine.Widgets;

namespace Scopa.Engine.Tests;

public class WidgetTests
{
    /// <summary>A node at a screen rectangle (pixels, y down).</summary>
    private static Node At(Node parent, string name, float x, float y, float w, float h) => ScreenNodes.At(parent, name, x, y, w, h);

    /// <summary>
    /// The stretched node "can" fills the screen, so positions given to At below it are screen
    /// pixels. Tests also look it up by name to add more widgets.
    /// </summary>
    private static (HeadlessHost, Node) Screen()
    {
        var host = new HeadlessHost(1280, 720);
        return (host, new Node("can", host.Root).Stretch());
    }

    [Fact]
    public void TogglesInAGroupAreExclusive()
    {
        var (host, can) = Screen();
        var group = can.AddComponent<ToggleGroup>();
        var toggles = Enumerable.Range(0, 3).Select(i =>
        {
            var n = At(can, "t" + i, 10 + i * 100, 10, 80, 40);
            n.AddComponent<Image>();
            var check = new Node("check", n).Stretch().AddComponent<Image>();
            var t = n.AddComponent(new Toggle { Checkmark = check });
            t.Group = group;
            return t;
        }).ToArray();
        var changes = new List<string>();
        // The copy k is needed because the listeners share the loop variable i, which would read 3
        // by the time they run.
        for (int i = 0; i < 3; i++) { int k = i; toggles[i].OnValueChanged.AddListener(v => changes.Add($"{k}={v}")); }

        host.Click("t0");
        host.Click("t2");
        Assert.Equal(new[] { false, false, true }, toggles.Select(t => t.IsOn));
        // The group switches the old toggle off before the new one reports itself on, so listeners
        // see "0=False" ahead of "2=True".
        Assert.Equal(new[] { "0=True", "0=False", "2=True" }, changes);
        Assert.False(toggles[0].Checkmark!.Node.ActiveSelf);
        Assert.True(toggles[2].Checkmark!.Node.ActiveSelf);
        host.Click("t2"); // the last one on stays on
        Assert.True(toggles[2].IsOn);
        group.AllowSwitchOff = true;
        host.Click("t2");
        Assert.False(toggles[2].IsOn);
        toggles[1].SetIsOnWithoutNotify(true);
        // Setting toggle 1 silently adds no entry, so the last change is still the one from toggle
        // 2.
        Assert.Equal("2=False", changes[^1]);
    }

    /// <summary>
    /// Builds a list far longer than its window, with captions from "Country 000" to "Country 240".
    /// The initial choice is set without notifying, and tests add their listeners afterwards.
    /// </summary>
    private static (HeadlessHost host, Dropdown dd) Countries(int selected)
    {
        var (host, can) = Screen();
        var n = At(can, "paese", 100, 100, 300, 48);
        var dd = n.AddComponent<Dropdown>();
        dd.AddOptions(Enumerable.Range(0, 241).Select(i => $"Country {i:000}"));
        dd.SetValueWithoutNotify(selected);
        return (host, dd);
    }

    /// <summary>
    /// First, middle and last choice: at both ends the list cannot centre the row, yet the row must
    /// still lie fully inside the window.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(120)]
    [InlineData(240)]
    public void ADropDownOf241OptionsOpensScrolledToTheChoice(int selected)
    {
        var (host, dd) = Countries(selected);
        Assert.Equal($"Country {selected:000}", dd.CaptionLabel.Text);
        host.Click("paese");
        Assert.True(dd.IsOpen);
        // One frame lets the opened list settle before its rectangles are read.
        host.AdvanceFrames(1);
        var item = host.Get("Item " + selected);
        var view = dd.ListScroll!.Viewport.ScreenRect;
        var r = item.ScreenRect;
        Assert.True(r.Y >= view.Y - 0.5f && r.YMax <= view.YMax + 0.5f, $"item {r} outside {view}");
        // Items far away are clipped, not hit.
        Assert.NotSame(host.Get("Item " + (selected < 120 ? 200 : 10)), host.Input.HitTest(view.Center));
    }

    [Theory]
    [InlineData(1f, 100f)]     // room below: opens downward
    [InlineData(1.5f, 100f)]
    [InlineData(0.75f, 100f)]
    [InlineData(1.5f, 380f)]   // too little room below at this scale: opens upward
    public void TheListOpensAtTheDropDownsScaleInsideAScaledCanvas(float scale, float y)
    {
        var (host, can) = Screen();
        var canvas = new Node("canvas", can);
        canvas.SetAnchors(new(0, 1), new(0, 1));
        canvas.Pivot = new(0, 1);
        // Dividing by the scale makes the canvas cover the screen again once scaled: at 1.5 it is
        // about 853 × 480 units, shown as 1280 × 720 px.
        canvas.SizeDelta = new(1280 / scale, 720 / scale);
        canvas.Scale = new(scale, scale);
        var dd = At(canvas, "paese", 100, y, 300, 48).AddComponent<Dropdown>();
        dd.AddOptions(Enumerable.Range(0, 241).Select(i => $"Country {i:000}"));
        host.Click("paese");
        host.AdvanceFrames(1);
        var me = host.Get("paese").ScreenRect;
        var list = dd.ListNode!.ScreenRect;
        Assert.Equal(me.Width, list.Width, 2);
        Assert.Equal(me.X, list.X, 2);
        // Sizes are set in canvas units and compared in pixels, so the scale must be applied
        // exactly once. The 12 units are what the list adds to its rows.
        Assert.Equal((dd.VisibleItems * dd.ItemHeight + 12) * scale, list.Height, 2);
        Assert.Equal(dd.ItemHeight * scale, host.Get("Item 0").ScreenRect.Height, 2);
        bool down = list.Y >= me.YMax;
        // The y values of the cases stand for the expected direction. At y = 380 and scale 1.5 the
        // box ends at 428 × 1.5 = 642 px, leaving 78 px below it.
        Assert.Equal(y < 300, down);
        // The gap is 4 units on whichever side the list opens, so 6 px at scale 1.5.
        Assert.Equal(4 * scale, down ? list.Y - me.YMax : me.Y - list.YMax, 2);
        // The rows take the clicks where they are drawn.
        host.ClickAt(host.Get("Item 2").ScreenRect.Center);
        Assert.Equal(2, dd.Value);
        Assert.False(dd.IsOpen);
    }

    [Fact]
    public void ChoosingAnOptionSetsTheValueAndCloses()
    {
        var (host, dd) = Countries(120);
        var chosen = new List<int>();
        dd.OnValueChanged.AddListener(chosen.Add);
        host.Click("paese");
        // Row 122 can be clicked without scrolling because the list opens near the current choice,
        // 120.
        host.Click("Item 122");
        Assert.False(dd.IsOpen);
        Assert.Equal(122, dd.Value);
        Assert.Equal("Country 122", dd.CaptionLabel.Text);
        Assert.Equal(new[] { 122 }, chosen);
        // Closing takes the list out of the node tree, not just out of sight.
        Assert.Null(host.Find("Dropdown List"));

        // A click outside closes without a change.
        host.Click("paese");
        host.ClickAt(new Vector2(1200, 700));
        Assert.False(dd.IsOpen);
        Assert.Equal(new[] { 122 }, chosen);
    }

    [Fact]
    public void TheKeyboardMovesThroughTheOptions()
    {
        var (host, dd) = Countries(238);
        var chosen = new List<int>();
        dd.OnValueChanged.AddListener(chosen.Add);
        host.Click("paese"); // opens and takes focus
        host.Key(Key.Down);
        host.Key(Key.Down);
        host.Key(Key.Down); // stops at the last option
        Assert.Equal(240, dd.Highlighted);
        // While the list is open the arrows move the highlight alone; Value and its event wait for
        // Enter.
        Assert.Empty(chosen);
        var view = dd.ListScroll!.Viewport.ScreenRect;
        Assert.True(host.Get("Item 240").ScreenRect.YMax <= view.YMax + 0.5f);
        host.Key(Key.Enter);
        Assert.False(dd.IsOpen);
        Assert.Equal(240, dd.Value);
        host.Key(Key.Up); // closed: the value itself moves
        Assert.Equal(239, dd.Value);
        host.Key(Key.Home);
        Assert.Equal(0, dd.Value);
        var screenKeys = new List<Key>();
        // Attached late, so the keys pressed before are not recorded. Of those that follow, Space
        // and the first Escape are used up by the drop-down and do not arrive here.
        host.Input.KeyDown += e => screenKeys.Add(e.Key);
        host.Key(Key.Space);
        Assert.True(dd.IsOpen);
        host.Key(Key.Escape); // closes the list
        Assert.False(dd.IsOpen);
        host.Key(Key.Escape); // nothing left to close: the screen hears it (to go back)
        Assert.Equal(new[] { Key.Escape }, screenKeys);
        // Each committed change is reported once: Enter gives 240, then Up and Home on the closed
        // box give 239 and 0.
        Assert.Equal(new[] { 240, 239, 0 }, chosen);
    }

    [Fact]
    public void TheOpenListScrollsWithTheWheel()
    {
        var (host, dd) = Countries(0);
        host.Click("paese");
        var scroll = dd.ListScroll!;
        // The normalized position runs from 1 at the top to 0 at the bottom.
        Assert.Equal(1, scroll.VerticalNormalizedPosition, 3);
        host.Wheel(scroll.Viewport.ScreenCenter, -3);
        Assert.True(scroll.VerticalNormalizedPosition < 1);
        // Far more turns than the rows need, so the position has to be held at 0 instead of
        // running past the end.
        for (int i = 0; i < 200; i++) host.Wheel(scroll.Viewport.ScreenCenter, -3);
        Assert.Equal(0, scroll.VerticalNormalizedPosition, 3);
        host.Click("Item 240");
        Assert.Equal(240, dd.Value);
    }

    [Fact]
    public void TheScrollbarThumbFollowsAndDragsTheList()
    {
        var (host, dd) = Countries(0);
        host.Click("paese");
        var scroll = dd.ListScroll!;
        var thumb = scroll.ScrollbarThumb!;
        var view = scroll.Viewport.ScreenRect;
        Assert.Equal(view.Y, thumb.ScreenRect.Y, 1);
        Assert.True(thumb.Size.Y < view.Height / 5); // 8 of 241 rows: a short thumb
        // The thumb is pulled by the whole window height, more than its track allows, so it must
        // stop at the bottom end.
        host.Drag(thumb, thumb.ScreenCenter + new Vector2(0, view.Height), steps: 8);
        Assert.Equal(0, scroll.VerticalNormalizedPosition, 3);
        host.AdvanceFrames(1);
        Assert.Equal(view.YMax, thumb.ScreenRect.YMax, 1);
        Assert.True(dd.IsOpen); // dragging the thumb is no click outside
    }

    /// <summary>
    /// Keeps the clipboard in a public field, so a test can read what a field copied or plant what
    /// it will paste. The remaining services do nothing or report failure.
    /// </summary>
    private sealed class Clipboard : IPlatformServices
    {
        public string Text = "";
        public bool OpenUrl(string url) => false;
        public string GetClipboardText() => Text;
        public void SetClipboardText(string text) => Text = text;
        public string SystemLanguage => "it";
        public bool SaveScreenshot(string path) => false;
        public void Quit() { }
    }

    /// <summary>
    /// The clipboard is returned with the field because the host passes that same object to the
    /// widgets; writing to its Text is what a later paste sees.
    /// </summary>
    private static (HeadlessHost, TextField, Clipboard) Field()
    {
        var clip = new Clipboard();
        var host = new HeadlessHost(1280, 720, platform: clip);
        var can = new Node("can", host.Root).Stretch();
        var f = At(can, "nome", 100, 100, 400, 50).AddComponent<TextField>();
        return (host, f, clip);
    }

    [Fact]
    public void TypingEditsAtTheCaret()
    {
        var (host, f, _) = Field();
        var changes = new List<string>();
        f.OnValueChanged.AddListener(changes.Add);
        host.Click("nome");
        Assert.True(f.IsFocused);
        host.Type("Mario");
        host.Key(Key.Left);
        host.Key(Key.Left);
        // The caret stands at 3 after two steps left, so X gives "MarXio" and moves it to 4.
        // Backspace then removes the X and Delete the "i" behind the caret.
        host.Type("X");
        Assert.Equal("MarXio", f.Text);
        host.Key(Key.Backspace);
        host.Key(Key.Delete);
        Assert.Equal("Maro", f.Text);
        host.Key(Key.Home);
        host.Key(Key.Right, KeyModifiers.Shift);
        host.Key(Key.Right, KeyModifiers.Shift);
        Assert.Equal("Ma", f.SelectedText);
        // The first letter replaces the selected "Ma" and the second goes in after it, leaving the
        // caret at 2.
        host.Type("Dà");
        Assert.Equal("Dàro", f.Text);
        Assert.Equal(2, f.CaretPosition);
        Assert.Equal("Dàro", changes[^1]);
        Assert.False(f.PlaceholderLabel.Node.ActiveSelf);
        Assert.Equal("Dàro", f.TextLabel.Text);
    }

    [Fact]
    public void ClipboardSelectAllSubmitAndFocusLoss()
    {
        var (host, f, clip) = Field();
        string? submitted = null, ended = null;
        f.OnSubmit.AddListener(t => submitted = t);
        f.OnEndEdit.AddListener(t => ended = t);
        host.Click("nome");
        host.Type("ciao mondo");
        host.Key(Key.A, KeyModifiers.Control);
        host.Key(Key.C, KeyModifiers.Control);
        Assert.Equal("ciao mondo", clip.Text);
        host.Key(Key.X, KeyModifiers.Control);
        Assert.Equal("", f.Text);
        // Replaces what the cut left on the clipboard, so the paste below brings a line break into
        // a one-line field.
        clip.Text = "riga1\nriga2";
        host.Key(Key.V, KeyModifiers.Control);
        Assert.Equal("riga1 riga2", f.Text); // one-line field: breaks become spaces
        host.Key(Key.Enter);
        Assert.Equal("riga1 riga2", submitted);
        // Enter submits but keeps the focus. The end of editing is reported when the field loses
        // it, here through the click on empty screen.
        Assert.Null(ended);
        Assert.Equal(f.FocusBorderColor, f.Background.BorderColor); // focus shows as a border
        host.ClickAt(new Vector2(1000, 600));
        Assert.False(f.IsFocused);
        Assert.Equal(0, f.Background.BorderWidth);
        Assert.Equal("riga1 riga2", ended);
        host.Type("zzz"); // no focus: ignored
        Assert.Equal("riga1 riga2", f.Text);
    }

    [Fact]
    public void UndoAndRedoStepThroughEdits()
    {
        var (host, f, _) = Field();
        host.Click("nome");
        // Typed letters are separate undo steps, so with the Backspace there are three: undoing
        // gives "ab", then "a", then the empty text.
        host.Type("ab");
        host.Key(Key.Backspace);
        Assert.Equal("a", f.Text);
        host.Key(Key.Z, KeyModifiers.Control);
        Assert.Equal("ab", f.Text);
        host.Key(Key.Z, KeyModifiers.Control);
        host.Key(Key.Z, KeyModifiers.Control);
        Assert.Equal("", f.Text);
        host.Key(Key.Z, KeyModifiers.Control); // nothing more to undo
        Assert.Equal("", f.Text);
        host.Key(Key.Y, KeyModifiers.Control);
        Assert.Equal("a", f.Text);
        Assert.Equal(1, f.CaretPosition);
        host.Type("z"); // a new edit drops the redo steps
        host.Key(Key.Y, KeyModifiers.Control);
        Assert.Equal("az", f.Text);
    }

    [Fact]
    public void FilterAndLimitDecideWhatGoesIn()
    {
        var (host, f, clip) = Field();
        f.CharacterLimit = 5;
        // Returning null refuses a character, and another value replaces it. Refused characters do
        // not count towards the limit: the two '#' vanish, "ABCDE" fills the five places, and "f"
        // and "g" are turned away.
        f.CharacterFilter = (text, index, c) => c == '#' ? null : char.ToUpperInvariant(c);
        host.Click("nome");
        host.Type("a#b#cdefg");
        Assert.Equal("ABCDE", f.Text);
        f.Text = "";
        f.ContentType = TextContentType.IntegerNumber;
        f.CharacterFilter = null;
        clip.Text = "-12a3";
        host.Key(Key.V, KeyModifiers.Control);
        // A paste is filtered character by character, so the letter drops out and the rest stays
        // instead of the whole paste being refused.
        Assert.Equal("-123", f.Text);
        f.ContentType = TextContentType.Password;
        f.Text = "abc";
        // The mask exists in the label alone; Text keeps the real characters.
        Assert.Equal("•••", f.TextLabel.Text);
        host.Key(Key.A, KeyModifiers.Control);
        host.Key(Key.C, KeyModifiers.Control);
        Assert.Equal("-12a3", clip.Text); // a password is never copied
    }

    [Fact]
    public void TabMovesTheFocusBetweenFields()
    {
        var (host, first, _) = Field();
        var second = At(host.Get("can"), "eta", 100, 200, 400, 50).AddComponent<TextField>();
        second.Text = "42";
        host.Click("nome");
        host.Key(Key.Tab);
        Assert.True(second.IsFocused);
        Assert.False(first.IsFocused);
        // Arriving by Tab selects the whole content, which is why the typed "7" replaces "42"
        // instead of being added to it.
        Assert.Equal("42", second.SelectedText);
        host.Type("7");
        Assert.Equal("7", second.Text);
        host.Key(Key.Tab, KeyModifiers.Shift);
        Assert.True(first.IsFocused);
    }

    [Fact]
    public void AHugePasteIsCappedAndTheFieldStaysUsable()
    {
        var (host, f, clip) = Field();
        clip.Text = new string('x', 1_000_000);
        host.Click("nome");
        host.Key(Key.V, KeyModifiers.Control);
        // The excess is cut off instead of the paste being refused, and the full field can still
        // be edited by deleting.
        Assert.Equal(TextField.MaxLength, f.Text.Length);
        host.Type("y"); // full: nothing more goes in
        Assert.Equal(TextField.MaxLength, f.Text.Length);
        host.Key(Key.Backspace);
        Assert.Equal(TextField.MaxLength - 1, f.Text.Length);
    }

    [Fact]
    public void MultiLineFieldsMoveBetweenWrappedLines()
    {
        var (host, _, _) = Field();
        // 11 px per character at 22 px: ten characters fit the 120 px text area.
        var f = At(host.Get("can"), "messaggio", 100, 300, 144, 120).AddComponent(new TextField { MultiLine = true });
        var sent = new List<string>();
        f.OnSubmit.AddListener(sent.Add);
        host.Click("messaggio");
        host.Type("uno due tre");
        host.Key(Key.Enter);
        host.Type("quattro");
        Assert.Equal("uno due tre\nquattro", f.Text);
        // "uno due tre" would need 121 px, one more than the area has, so "tre" wraps. The third
        // line comes from the typed break: in a multi-line field Enter inserts one and Ctrl+Enter
        // submits.
        Assert.Equal(new[] { "uno due", "tre", "quattro" }, f.TextLabel.Layout.Lines);
        host.Key(Key.Up); // from the end of "quattro" (x = 77) to the end of "tre"
        Assert.Equal(11, f.CaretPosition);
        host.Key(Key.Up); // to "uno due" at x = 33: after "uno"
        // The x of the last landing counts, not the one where the upward moves began: 77 px would
        // have led to the end of "uno due", position 7.
        Assert.Equal(3, f.CaretPosition);
        host.Key(Key.Down, KeyModifiers.Shift);
        Assert.Equal(" due tre", f.SelectedText); // down to the same x on "tre": its end
        host.Key(Key.Enter, KeyModifiers.Control);
        Assert.Equal(new[] { "uno due tre\nquattro" }, sent);
        // A click on the third line, after "qua".
        host.RunLayout();
        var label = f.TextLabel.Node.ScreenRect;
        var lineH = f.TextLabel.Layout.LineHeight;
        host.ClickAt(new Vector2(label.X + 33 + 2, label.Y + lineH * 2.5f));
        // The third line starts at index 12, after eleven characters and the break, and 35 px is
        // nearest to the edge behind its third letter: 12 + 3 = 15.
        Assert.Equal(15, f.CaretPosition);
    }

    [Fact]
    public void AFocusedFieldKeepsEditingKeysAndPassesTheRestOn()
    {
        var (host, f, _) = Field();
        var screenKeys = new List<Key>();
        host.Input.KeyDown += e => screenKeys.Add(e.Key);
        host.Click("nome");
        // The field is empty, so Left and Backspace change nothing, but it still keeps them from
        // the screen. Otherwise a screen could react to them while the user is typing.
        host.Key(Key.Left);
        host.Key(Key.Backspace);
        host.Key(Key.F5);
        host.Key(Key.Escape); // leaves the field
        Assert.False(f.IsFocused);
        host.Key(Key.Escape); // now the screen's
        Assert.Equal(new[] { Key.F5, Key.Escape }, screenKeys);
    }

    [Fact]
    public void ClickingPlacesTheCaret()
    {
        var (host, f, _) = Field();
        f.Text = "abcdefgh"; // fixed width: 11 px per character at 22 px
        // The label needs its rectangle before the click position can be derived from it.
        host.RunLayout();
        var left = f.TextLabel.Node.ScreenRect.X;
        host.ClickAt(new Vector2(left + 11 * 3 + 2, f.Node.ScreenCenter.Y));
        // The click lies at 35 px, closer to the edge at 33 px than to the next at 44.
        Assert.Equal(3, f.CaretPosition);
    }

    /// <summary>
    /// Builds a 300 × 200 window at (100, 100) over a column of rows 50 px high. Inertia is off so
    /// that positions are exact right after a wheel turn or drag.
    /// </summary>
    private static (HeadlessHost host, ScrollView sv, Node content) List(int rows)
    {
        var (host, can) = Screen();
        var view = At(can, "view", 100, 100, 300, 200);
        view.AddComponent(new Image { Color = Rendering.Color.Transparent });
        var content = new Node("content", view);
        // Anchored along the top edge with the pivot there, the content grows downward. Its height
        // starts at 0 and comes from the column layout.
        content.SetAnchors(new(0, 1), new(1, 1));
        content.Pivot = new(0.5f, 1);
        content.SizeDelta = new(0, 0);
        var col = content.AddComponent(new Layout.ColumnLayout { FitContentMainAxis = true, ControlChildWidth = true, ChildForceExpandWidth = true });
        for (int i = 0; i < rows; i++) { var r = new Node("row" + i, content); r.SizeDelta = new(300, 50); r.AddComponent<Image>(); }
        var sv = view.AddComponent(new ScrollView { Content = content, Inertia = false });
        // The column gets its height from the rows in this frame; scroll ranges read earlier would
        // not include them.
        host.AdvanceFrames(1);
        return (host, sv, content);
    }

    [Fact]
    public void ScrollViewsMoveByWheelAndDragWithinBounds()
    {
        var (host, sv, content) = List(10); // 500 high in a 200 high view
        // The range is content minus window, 500 − 200 = 300, with nothing to scroll sideways.
        Assert.Equal(new Vector2(0, 300), sv.ScrollRange);
        Assert.Equal(1, sv.VerticalNormalizedPosition, 3);
        host.Wheel(new(250, 200), -1);
        // One wheel step moves 60 px, so the position drops by 60/300 to 0.8. Five steps back
        // would be 300 px, and the excess is cut at the top.
        Assert.Equal(1 - 60f / 300, sv.VerticalNormalizedPosition, 3);
        host.Wheel(new(250, 200), 5);
        Assert.Equal(1, sv.VerticalNormalizedPosition, 3);
        // Dragging a row up by 150 px scrolls half way.
        host.Drag(host.Get("row1"), host.Get("row1").ScreenCenter - new Vector2(0, 150), steps: 5);
        // 150 of 300 px is half the range. The pointer ends at y = 25, above the window, so the
        // drag must go on outside it.
        Assert.Equal(0.5f, sv.VerticalNormalizedPosition, 2);
        sv.VerticalNormalizedPosition = 0;
        host.AdvanceFrames(1);
        Assert.Equal(500 - 200, content.AnchoredPosition.Y, 2);
        // Scrolled to the end, the content starts at y = −200, which puts row 9 between 250 and
        // 300.
        Assert.Same(host.Get("row9"), host.Input.HitTest(new(250, 290)));
        sv.VerticalNormalizedPosition = 1;
        host.AdvanceFrames(1);
        Assert.Null(host.Input.HitTest(new(250, 310))); // row 4 lies there, clipped away
    }

    [Fact]
    public void AFlickCarriesOnAfterReleaseAndStopsInsideTheBounds()
    {
        var (host, sv, content) = List(40); // 2,000 high in a 200 high view
        sv.Inertia = true;
        var start = host.Get("row1").ScreenCenter;
        host.PointerDown(start);
        // Four quick moves of 20 px give the release a speed to carry on with; the pointer is let
        // go where the last move ended.
        for (int i = 1; i <= 4; i++) host.PointerMove(start - new Vector2(0, 20 * i));
        host.PointerUp(start - new Vector2(0, 80));
        float atRelease = content.AnchoredPosition.Y;
        host.Advance(0.5);
        float later = content.AnchoredPosition.Y;
        Assert.True(later > atRelease + 20, $"no glide: {atRelease} -> {later}");
        host.Advance(5);
        float settled = content.AnchoredPosition.Y;
        host.Advance(1);
        // Compared exactly: the glide must come to a full stop, not creep on by tiny amounts.
        Assert.Equal(settled, content.AnchoredPosition.Y);
        Assert.InRange(sv.VerticalNormalizedPosition, 0, 1);
    }

    [Fact]
    public void HorizontalScrollingKeepsTheContentInsideAndBringsItemsIntoView()
    {
        var (host, can) = Screen();
        var view = At(can, "strip", 100, 100, 300, 100);
        view.AddComponent(new Image { Color = Rendering.Color.Transparent });
        var content = new Node("content", view);
        // Anchored to the left edge and stretched in height, the strip keeps its width of 1000,
        // leaving 700 px beyond the 300 px window.
        content.SetAnchors(new(0, 0), new(0, 1));
        content.Pivot = new(0, 0.5f);
        content.SizeDelta = new(1000, 0);
        var items = Enumerable.Range(0, 10).Select(i => { var n = At(content, "slide" + i, i * 100, 0, 100, 100); n.AddComponent<Image>(); return n; }).ToArray();
        var sv = view.AddComponent(new ScrollView { Content = content, Horizontal = true, Vertical = false, Inertia = false });
        host.AdvanceFrames(1);
        Assert.Equal(0, sv.HorizontalNormalizedPosition, 3);
        // A positive x pushes the content to the right, showing what lies to its left.
        sv.ScrollBy(new Vector2(200, 0)); // past the left end: held at 0
        Assert.Equal(0, sv.HorizontalNormalizedPosition, 3);
        sv.ScrollIntoView(items[9]);
        // The last slide ends where the content ends, so bringing it into view means scrolling the
        // whole range.
        Assert.Equal(1, sv.HorizontalNormalizedPosition, 3);
        Assert.Equal(view.ScreenRect.XMax, items[9].ScreenRect.XMax, 1);
        sv.HorizontalNormalizedPosition = 0.5f;
        Assert.Equal(100 - 350, content.ScreenRect.X, 1); // half of the 700 units of excess
        host.Wheel(view.ScreenCenter, 1); // wheel up shows what lies to the left
        Assert.True(sv.HorizontalNormalizedPosition < 0.5f);
    }

    [Fact]
    public void ContentSmallerThanTheViewDoesNotScroll()
    {
        var (host, sv, content) = List(2);
        host.Wheel(new(250, 200), -3);
        // Two rows make 100 px in a 200 px window. With no range to divide by, the position still
        // reads as the top, 1.
        Assert.Equal(1, sv.VerticalNormalizedPosition);
        Assert.Equal(0, content.AnchoredPosition.Y, 2);
    }

    /// <summary>
    /// Writes the calls that change sound into a log and treats a handle as playing until it is
    /// stopped; a clip here does not end by itself. Handles count up from 1, so the log shows which
    /// sound was meant.
    /// </summary>
    private sealed class RecordingAudio : IAudioBackend
    {
        public readonly List<string> Log = new();
        private int _next;
        private readonly HashSet<int> _playing = new();
        public int Play(SoundClip clip, float volume, bool loop) { Log.Add($"play {clip.Name} {volume} {loop}"); _playing.Add(++_next); return _next; }
        public void Stop(int handle) { Log.Add($"stop {handle}"); _playing.Remove(handle); }
        public bool IsPlaying(int handle) => _playing.Contains(handle);
        public void SetVolume(int handle, float volume) => Log.Add($"volume {handle} {volume}");
    }

    [Fact]
    public void SoundPlayersPlayMuteAndStopWithTheirNode()
    {
        var audio = new RecordingAudio();
        var host = new HeadlessHost(audio: audio);
        var music = new SoundClip("music", new byte[4], ".ogg");
        var drop = new SoundClip("drop", new byte[4], ".wav");
        var node = new Node("music", host.Root);
        var p = node.AddComponent(new SoundPlayer { Clip = music, Loop = true, PlayOnEnable = true });
        Assert.True(p.IsPlaying);
        p.Mute = true;
        p.PlayOneShot(drop);
        p.Mute = false;
        p.Play(); // restarts
        node.SetActive(false);
        // The muted one-shot is still played, at volume 0, and takes handle 2. Restarting
        // therefore stops 1 and starts 3, the handle that is stopped when the node is switched
        // off.
        Assert.Equal(new[] { "play music 1 True", "volume 1 0", "play drop 0 False", "volume 1 1", "stop 1", "play music 1 True", "stop 3" }, audio.Log.Take(7));
        Assert.False(p.IsPlaying);
    }

    [Fact]
    public void AnimationStatesStartFromTheirBeginning()
    {
        var host = new HeadlessHost(frameStep: 0.1);
        var n = new Node("coin", host.Root);
        var anim = n.AddComponent<Animator>();
        anim.AddState(new AnimationClip("pop").Track(AnimatedProperty.Scale, new Keyframe(0, 0), new Keyframe(0.5f, 1.2f), new Keyframe(1, 1)));
        anim.AddState(new AnimationClip("spin") { Loop = true }.Track(AnimatedProperty.Rotation, new Keyframe(0, 0), new Keyframe(1, 360)));
        var finished = new List<string>();
        anim.OnFinished.AddListener(finished.Add);
        // An unknown state name is answered with false instead of an exception.
        Assert.False(anim.Play("missing"));
        anim.Play("pop");
        // The first keyframe is applied by Play itself, before time advances, so the node does not
        // show its old scale for a frame.
        Assert.Equal(Vector2.Zero, n.Scale);
        host.Advance(0.5);
        Assert.Equal(1.2f, n.Scale.X, 3);
        anim.Play("pop"); // again from the start
        Assert.Equal(0, n.Scale.X, 3);
        host.Advance(1.2);
        Assert.Equal(1, n.Scale.X, 3);
        // The run cut off by the second Play reports nothing; the one that reached its end reports
        // once.
        Assert.Equal(new[] { "pop" }, finished);
        anim.Play("spin");
        host.Advance(2.5);
        Assert.True(anim.IsPlaying);
        // A loop of 1 s after 2.5 s is half way through its third round, so 180 degrees.
        Assert.Equal(180, n.Rotation, 1);
    }
}
