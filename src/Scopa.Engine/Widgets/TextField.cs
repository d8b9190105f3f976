using System.Numerics;
using System.Text;
using Scopa.Engine.Input;
using Scopa.Engine.Rendering;
using Scopa.Engine.Scene;
using Scopa.Engine.Text;

namespace Scopa.Engine.Widgets;

public enum TextContentType { Standard, IntegerNumber, Password }

/// <summary>
/// A one-line (or multi-line) text entry. A press gives it keyboard focus and places the caret; typed text goes in
/// through <see cref="CharacterFilter"/> and <see cref="CharacterLimit"/>. Keys: arrows and Home/End move the caret
/// (with Shift they select), Backspace/Delete, Ctrl+A selects all, Ctrl+C/X/V use the system clipboard, Ctrl+Z undoes
/// and Ctrl+Y (or Ctrl+Shift+Z) redoes typing, Enter submits
/// (a new line in multi-line fields, where Up/Down move between lines and Ctrl+Enter submits), Escape ends editing. <see cref="OnValueChanged"/>
/// hears every change of <see cref="Text"/>, <see cref="OnSubmit"/> the Enter, <see cref="OnEndEdit"/> the loss of focus.
/// The node gets a rounded background, a clipped text area, a text label and a placeholder label when added.
/// </summary>
public class TextField : Selectable, IFocusable, IOverlayDrawable
{
    private string _text = "";
    private int _caret, _anchor;
    private double _blinkStart;
    private float _scroll;
    private Node _area = null!;

    public UiEvent<string> OnValueChanged { get; } = new();
    public UiEvent<string> OnSubmit { get; } = new();
    public UiEvent<string> OnEndEdit { get; } = new();

    public Label TextLabel { get; private set; } = null!;
    public Label PlaceholderLabel { get; private set; } = null!;
    public Image Background { get; private set; } = null!;

    /// <summary>
    /// Decides each typed or pasted character: gets the text so far, the insertion index and the character; returns the
    /// character to insert, or null to reject it.
    /// </summary>
    public Func<string, int, char, char?>? CharacterFilter { get; set; }
    /// <summary>Most characters the text may hold (0: up to <see cref="MaxLength"/>).</summary>
    public int CharacterLimit { get; set; }
    /// <summary>Hard cap on the text's length whatever the limit says, so a huge paste cannot stall the frame.</summary>
    public const int MaxLength = 10_000;
    public TextContentType ContentType { get; set; }
    public bool MultiLine { get; set; }
    public bool ReadOnly { get; set; }
    public Color CaretColor { get; set; } = new(40, 36, 30);
    public Color SelectionColor { get; set; } = new(120, 170, 255, 110);
    public bool IsFocused { get; private set; }

    /// <summary>The text; setting it from code also forgets the undo steps.</summary>
    public string Text
    {
        get => _text;
        set { _undo.Clear(); _redo.Clear(); SetText(value, notify: true); }
    }

    public void SetTextWithoutNotify(string value) { _undo.Clear(); _redo.Clear(); SetText(value, notify: false); }

    public string Placeholder
    {
        get => PlaceholderLabel.Text;
        set => PlaceholderLabel.Text = value;
    }

    public float FontSize
    {
        get => TextLabel.FontSize;
        set { TextLabel.FontSize = value; PlaceholderLabel.FontSize = value; }
    }

    public int CaretPosition { get => _caret; set { _caret = _anchor = Math.Clamp(value, 0, _text.Length); _blinkStart = Now; } }
    public int SelectionStart => Math.Min(_caret, _anchor);
    public int SelectionEnd => Math.Max(_caret, _anchor);
    public string SelectedText => _text.Substring(SelectionStart, SelectionEnd - SelectionStart);

    private double Now => Node.Host?.Clock.Time ?? 0;

    protected internal override void OnAttached()
    {
        Background = Node.GetComponent<Image>() ?? Node.AddComponent(new Image { Color = Color.White, CornerRadius = 8 });
        _area = new Node("Text Area", Node).Stretch();
        _area.OffsetMin = new Vector2(12, 4);
        _area.OffsetMax = new Vector2(-12, -4);
        _area.AddComponent<RectMask>();
        var ph = new Node("Placeholder", _area).Stretch();
        PlaceholderLabel = ph.AddComponent(new Label { FontSize = 22, Color = new Color(40, 36, 30, 110), VerticalAlign = VerticalAlign.Middle, WordWrap = false, RichText = false });
        var t = new Node("Text", _area).Stretch();
        TextLabel = t.AddComponent(new Label { FontSize = 22, Color = new Color(30, 28, 24), VerticalAlign = VerticalAlign.Middle, WordWrap = false, RichText = false });
    }

    private void SetText(string value, bool notify)
    {
        value ??= "";
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
        if (!MultiLine) value = value.Replace("\r", "").Replace("\n", " ");
        if (value == _text) return;
        _text = value;
        _caret = Math.Min(_caret, _text.Length);
        _anchor = Math.Min(_anchor, _text.Length);
        Refresh();
        if (notify) OnValueChanged.Invoke(_text);
    }

    private string Shown => ContentType == TextContentType.Password ? new string('•', _text.Length) : _text;

    private void Refresh()
    {
        if (TextLabel is null) return;
        TextLabel.Text = Shown;
        TextLabel.WordWrap = MultiLine;
        TextLabel.VerticalAlign = MultiLine ? VerticalAlign.Top : VerticalAlign.Middle;
        PlaceholderLabel.VerticalAlign = TextLabel.VerticalAlign;
        PlaceholderLabel.Node.SetActive(_text.Length == 0);
    }

    protected internal override void OnEnable() => Refresh();

    // ---------------------------------------------------------------- focus and keys

    /// <summary>Border colour of the background while the field has focus (transparent: no change).</summary>
    public Color FocusBorderColor { get; set; } = new(200, 70, 45);
    private Color _restBorder;
    private float _restBorderWidth;

    public void OnFocus()
    {
        IsFocused = true;
        _blinkStart = Now;
        if (FocusBorderColor.A > 0 && Background is { } bg)
        {
            _restBorder = bg.BorderColor;
            _restBorderWidth = bg.BorderWidth;
            bg.BorderColor = FocusBorderColor;
            bg.BorderWidth = MathF.Max(2, bg.BorderWidth);
        }
    }

    public void OnBlur()
    {
        if (!IsFocused) return;
        IsFocused = false;
        if (FocusBorderColor.A > 0 && Background is { } bg)
        {
            bg.BorderColor = _restBorder;
            bg.BorderWidth = _restBorderWidth;
        }
        _anchor = _caret;
        OnEndEdit.Invoke(_text);
    }

    /// <summary>Takes keyboard focus.</summary>
    public void Focus() { if (Node.Host is { } h) h.Input.Focus(this); }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (!IsInteractable) return;
        CaretPosition = IndexAt(e.Position);
        if ((e.Modifiers & KeyModifiers.Shift) == 0) _anchor = _caret;
    }

    /// <summary>The character index nearest a screen point.</summary>
    private int IndexAt(Vector2 screen)
    {
        var local = TextLabel.Node.ScreenToLocal(screen);
        var r = TextLabel.Node.LocalRect;
        var (starts, ends) = LineSpans();
        int line = 0;
        if (MultiLine)
        {
            float lineH = TextLabel.Layout.LineHeight;
            line = Math.Clamp((int)MathF.Floor((r.YMax - local.Y) / lineH), 0, starts.Length - 1);
        }
        return IndexInLine(starts[line], ends[line], local.X - r.X);
    }

    /// <summary>The index within [start, end] whose caret x lies nearest <paramref name="x"/>.</summary>
    private int IndexInLine(int start, int end, float x)
    {
        var m = Host.TextMeasurer;
        var shown = Shown;
        float size = TextLabel.UsedFontSize;
        float prev = 0;
        for (int i = start + 1; i <= end; i++)
        {
            float w = m.MeasureWidth(shown.AsSpan(start, i - start), size, TextLabel.Bold);
            if (x < (prev + w) / 2) return i - 1;
            prev = w;
        }
        return end;
    }

    /// <summary>
    /// Where each shown line starts and ends in the text: one line for a one-line field, the label's wrapped lines
    /// for a multi-line one (the spaces where a line wrapped and the line breaks belong to no line).
    /// </summary>
    private (int[] Starts, int[] Ends) LineSpans()
    {
        var shown = Shown;
        if (!MultiLine) return (new[] { 0 }, new[] { shown.Length });
        var lines = TextLabel.Layout.Lines;
        var starts = new int[Math.Max(1, lines.Count)];
        var ends = new int[starts.Length];
        int p = 0;
        for (int i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            int at = l.Length == 0 ? p : shown.IndexOf(l, p, StringComparison.Ordinal);
            if (at < 0) at = p;
            starts[i] = at;
            ends[i] = Math.Min(shown.Length, at + l.Length);
            p = ends[i];
            while (p < shown.Length && shown[p] == ' ') p++;
            if (p < shown.Length && shown[p] == '\n') p++;
        }
        return (starts, ends);
    }

    /// <summary>The line holding the caret index (the last line that starts at or before it).</summary>
    private static int LineOf(int[] starts, int index)
    {
        int line = 0;
        for (int i = 0; i < starts.Length; i++) if (starts[i] <= index) line = i;
        return line;
    }

    private float CaretX(int[] starts, int[] ends, int index, out int line)
    {
        line = LineOf(starts, index);
        int to = Math.Clamp(index, starts[line], ends[line]);
        return Host.TextMeasurer.MeasureWidth(Shown.AsSpan(starts[line], to - starts[line]), TextLabel.UsedFontSize, TextLabel.Bold);
    }

    private void MoveLine(int step, bool select)
    {
        if (!MultiLine) { Move(step < 0 ? 0 : _text.Length, select); return; }
        var (starts, ends) = LineSpans();
        float x = CaretX(starts, ends, _caret, out int line);
        int target = line + step;
        if (target < 0) { Move(0, select); return; }
        if (target >= starts.Length) { Move(_text.Length, select); return; }
        Move(IndexInLine(starts[target], ends[target], x), select);
    }

    public bool OnKey(in InputEvent e)
    {
        if (!IsInteractable) return false;
        bool shift = (e.Modifiers & KeyModifiers.Shift) != 0, ctrl = (e.Modifiers & KeyModifiers.Control) != 0;
        _blinkStart = Now;
        switch (e.Key)
        {
            case Key.Left:
                if (!shift && _caret != _anchor) Collapse(SelectionStart); else Move(ctrl ? WordLeft() : _caret - 1, shift);
                break;
            case Key.Right:
                if (!shift && _caret != _anchor) Collapse(SelectionEnd); else Move(ctrl ? WordRight() : _caret + 1, shift);
                break;
            case Key.Up: MoveLine(-1, shift); break;
            case Key.Down: MoveLine(1, shift); break;
            case Key.Home: Move(0, shift); break;
            case Key.End: Move(_text.Length, shift); break;
            case Key.Backspace:
                if (ReadOnly) break;
                if (_caret != _anchor) DeleteSelection();
                else if (_caret > 0)
                {
                    int from = ctrl ? WordLeft() : _caret - (_caret >= 2 && char.IsLowSurrogate(_text[_caret - 1]) ? 2 : 1);
                    Edit(from, _caret - from, "");
                }
                break;
            case Key.Delete:
                if (ReadOnly) break;
                if (_caret != _anchor) DeleteSelection();
                else if (_caret < _text.Length) Edit(_caret, char.IsHighSurrogate(_text[_caret]) && _caret + 1 < _text.Length ? 2 : 1, "");
                break;
            case Key.A when ctrl: _anchor = 0; _caret = _text.Length; break;
            case Key.C when ctrl:
                if (_caret != _anchor && ContentType != TextContentType.Password) Host.Platform.SetClipboardText(SelectedText);
                break;
            case Key.X when ctrl:
                if (_caret != _anchor && ContentType != TextContentType.Password && !ReadOnly) { Host.Platform.SetClipboardText(SelectedText); DeleteSelection(); }
                break;
            case Key.V when ctrl:
                if (!ReadOnly) Insert(Host.Platform.GetClipboardText() ?? "");
                break;
            case Key.Z when ctrl && !shift:
                if (!ReadOnly) Restore(_undo, _redo);
                break;
            case Key.Y when ctrl:
            case Key.Z when ctrl && shift:
                if (!ReadOnly) Restore(_redo, _undo);
                break;
            case Key.Enter:
                if (MultiLine && !ctrl) { if (!ReadOnly) Insert("\n"); }
                else OnSubmit.Invoke(_text);
                break;
            case Key.Escape:
                Host.Input.Focus(null);
                break;
            case Key.Tab:
                // Where a keyboard navigator works this field's screen, Tab is its (on to buttons and toggles too).
                if (Host.Input.Navigates(this)) return false;
                FocusNeighbour(shift ? -1 : 1);
                break;
            case Key.A or Key.C or Key.X or Key.V or Key.Z or Key.Y or Key.Space or (>= Key.D1 and <= Key.D9):
                break; // typing keys: the text arrives as text events
            default:
                return false; // function keys and the like are the screen's
        }
        return true;
    }

    /// <summary>Moves the focus to the next (or previous) interactable text field in tree order.</summary>
    private void FocusNeighbour(int step)
    {
        var fields = Host.Root.GetComponentsInChildren<TextField>().Where(f => f == this || (f.IsActiveAndEnabled && f.IsInteractable)).ToList();
        int i = fields.IndexOf(this);
        if (fields.Count < 2 || i < 0) return;
        var next = fields[(i + step + fields.Count) % fields.Count];
        Host.Input.Focus(next);
        next.CaretPosition = next.Text.Length;
        next._anchor = 0; // select the whole text, ready to be typed over
    }

    public void OnText(int codepoint)
    {
        if (!IsInteractable || ReadOnly) return;
        Insert(char.ConvertFromUtf32(codepoint));
    }

    /// <summary>Takes the last state from <paramref name="from"/> (undo or redo), keeping the current one in <paramref name="to"/>.</summary>
    private void Restore(List<(string Text, int Caret)> from, List<(string Text, int Caret)> to)
    {
        if (from.Count == 0) return;
        var (text, caret) = from[^1];
        from.RemoveAt(from.Count - 1);
        to.Add((_text, _caret));
        SetText(text, notify: true);
        _caret = _anchor = Math.Min(caret, _text.Length);
    }

    private void Move(int to, bool select)
    {
        _caret = Math.Clamp(to, 0, _text.Length);
        if (!select) _anchor = _caret;
    }

    private void Collapse(int at) { _caret = _anchor = at; }

    private int WordLeft()
    {
        int i = _caret;
        while (i > 0 && _text[i - 1] == ' ') i--;
        while (i > 0 && _text[i - 1] != ' ') i--;
        return i;
    }

    private int WordRight()
    {
        int i = _caret;
        while (i < _text.Length && _text[i] != ' ') i++;
        while (i < _text.Length && _text[i] == ' ') i++;
        return i;
    }

    private void DeleteSelection() => Edit(SelectionStart, SelectionEnd - SelectionStart, "");

    /// <summary>Inserts text at the caret (replacing the selection), character by character through the filter and limit.</summary>
    public void Insert(string s)
    {
        int start = SelectionStart, len = SelectionEnd - SelectionStart;
        var kept = new StringBuilder();
        string before = _text.Remove(start, len);
        int room = Math.Min(CharacterLimit > 0 ? CharacterLimit : MaxLength, MaxLength) - before.Length;
        if (s.Length > MaxLength) s = s[..MaxLength];
        foreach (var raw in s.Replace("\r", ""))
        {
            char ch = raw;
            if (ch == '\n' && !MultiLine) ch = ' ';
            if (char.IsControl(ch) && ch != '\n') continue;
            if (ContentType == TextContentType.IntegerNumber && !(char.IsAsciiDigit(ch) || (ch == '-' && start + kept.Length == 0))) continue;
            if (CharacterFilter is { } f)
            {
                var current = before.Insert(start, kept.ToString());
                var r = f(current, start + kept.Length, ch);
                if (r is null) continue;
                ch = r.Value;
            }
            if (kept.Length >= room) break;
            kept.Append(ch);
        }
        if (kept.Length == 0 && len == 0) return;
        Edit(start, len, kept.ToString());
    }

    private readonly List<(string Text, int Caret)> _undo = new(), _redo = new();
    private const int UndoDepth = 100;

    private void Edit(int start, int length, string insert)
    {
        _undo.Add((_text, _caret));
        if (_undo.Count > UndoDepth) _undo.RemoveAt(0);
        _redo.Clear();
        var t = _text.Remove(start, length).Insert(start, insert);
        _caret = _anchor = start + insert.Length;
        SetText(t, notify: true);
        _caret = _anchor = Math.Min(start + insert.Length, _text.Length);
    }

    // ---------------------------------------------------------------- drawing the caret and selection

    protected internal override void LateUpdate()
    {
        base.LateUpdate();
        if (TextLabel is null) return;
        var tn = TextLabel.Node;
        if (MultiLine)
        {
            // Keep the caret's line inside the visible area by sliding the text up.
            var (starts, ends) = LineSpans();
            CaretX(starts, ends, _caret, out int line);
            float lineH = TextLabel.Layout.LineHeight;
            float height = _area.Size.Y;
            float top = line * lineH, bottom = top + lineH;
            if (bottom - _scroll > height) _scroll = bottom - height;
            if (top - _scroll < 0) _scroll = top;
            _scroll = Math.Clamp(_scroll, 0, MathF.Max(0, starts.Length * lineH - height));
            tn.OffsetMin = new Vector2(0, _scroll);
            tn.OffsetMax = new Vector2(0, _scroll);
            return;
        }
        // Keep the caret inside the visible area by sliding the text.
        var m = Host.TextMeasurer;
        float size = TextLabel.UsedFontSize;
        float caretX = m.MeasureWidth(Shown.AsSpan(0, Math.Min(_caret, Shown.Length)), size, TextLabel.Bold);
        float width = _area.Size.X;
        if (caretX - _scroll > width - 2) _scroll = caretX - width + 2;
        if (caretX - _scroll < 0) _scroll = caretX;
        float total = m.MeasureWidth(Shown, size, TextLabel.Bold);
        _scroll = Math.Clamp(_scroll, 0, MathF.Max(0, total - width + 2));
        tn.OffsetMin = new Vector2(-_scroll, 0);
        tn.OffsetMax = new Vector2(MathF.Max(0, total + 4 - width), 0) + new Vector2(-_scroll, 0);
    }

    public void DrawOverlay(DrawContext ctx)
    {
        if (!IsFocused || TextLabel is null) return;
        var m = Host.TextMeasurer;
        float size = TextLabel.UsedFontSize;
        var tn = TextLabel.Node;
        var r = tn.LocalRect;
        var layout = TextLabel.Layout;
        float lineH = layout.LineHeight;
        // Top of line i in the label's local space (y up).
        float LineTop(int i) => MultiLine ? r.YMax - i * lineH : r.Y + (r.Height + m.LineHeight(size)) / 2;
        var (starts, ends) = LineSpans();
        var clip = _area.ScreenRect;
        ctx.List.PushClip(ctx.Clip is { } outer ? outer.Intersect(clip) : clip);
        try { DrawSelectionAndCaret(ctx, starts, ends, size, tn, lineH, LineTop); }
        finally { ctx.List.PopClip(); }
    }

    private void DrawSelectionAndCaret(DrawContext ctx, int[] starts, int[] ends, float size, Node tn, float lineH, Func<int, float> LineTop)
    {
        var r = tn.LocalRect;
        float Xof(int index, out int line) => r.X + CaretX(starts, ends, index, out line);
        if (_caret != _anchor)
        {
            int first = LineOf(starts, SelectionStart), last = LineOf(starts, SelectionEnd);
            for (int line = first; line <= last; line++)
            {
                int from = Math.Max(SelectionStart, starts[line]), to = Math.Min(SelectionEnd, ends[line]);
                float a = Xof(from, out _), b = Xof(Math.Max(from, to), out _);
                if (line < last) b += size / 3; // the wrapped space or line break is selected too
                var (p, s, rot) = ctx.Quad(tn, new Rect(a, LineTop(line) - lineH, MathF.Max(0, b - a), lineH));
                ctx.List.FillRect(p, s, ctx.Fade(SelectionColor), rot);
            }
        }
        bool on = ((Now - _blinkStart) % 1.0) < 0.55;
        if (on)
        {
            float x = Xof(_caret, out int line);
            var (p, s, rot) = ctx.Quad(tn, new Rect(x, LineTop(line) - lineH, MathF.Max(2, size / 12), lineH));
            ctx.List.FillRect(p, s, ctx.Fade(CaretColor), rot);
        }
    }
}
