using System.Numerics;
using Scopa.Engine.Input;
using Scopa.Engine.Rendering;
using Scopa.Engine.Scene;
using Scopa.Engine.Text;

namespace Scopa.Engine.Widgets;

/// <summary>
/// A drop-down choice: shows the chosen option in <see cref="CaptionLabel"/>; a click opens a scrolling list of
/// <see cref="Options"/> above everything (scrolled so the chosen option is in view), a click on an option chooses it,
/// a click anywhere else closes the list. With the keyboard (after a click gave it focus) Up/Down move through the
/// options (the open list's highlight, or the value itself while closed), Enter or Space opens or chooses, Escape
/// closes. The node gets a rounded background, a caption and an arrow when added.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler, IFocusable
{
    private int _value;
    private Node? _blocker;

    public List<string> Options { get; } = new();
    public UiEvent<int> OnValueChanged { get; } = new();

    public Label CaptionLabel { get; private set; } = null!;
    public Image Arrow { get; private set; } = null!;
    public Image Background { get; private set; } = null!;

    /// <summary>Height of one row of the open list, layout units.</summary>
    public float ItemHeight { get; set; } = 40;
    /// <summary>Rows visible at once before the list scrolls.</summary>
    public int VisibleItems { get; set; } = 8;
    public float FontSize
    {
        get => _fontSize;
        set { _fontSize = value; if (CaptionLabel is not null) CaptionLabel.FontSize = value; }
    }
    private float _fontSize = 22;
    public Color TextColor
    {
        get => _textColor;
        set { _textColor = value; if (CaptionLabel is not null) CaptionLabel.Color = value; if (Arrow is not null) Arrow.Color = value; }
    }
    private Color _textColor = new(40, 36, 30);
    public Color ListColor { get; set; } = new(252, 248, 238);
    public Color ItemColor { get; set; } = new(252, 248, 238);
    public Color SelectedItemColor { get; set; } = new(226, 214, 186);
    /// <summary>Draw order of the open list among top-level nodes.</summary>
    public int ListSortOrder { get; set; } = 30000;

    private int _highlight;
    private readonly List<Image> _itemLooks = new();

    /// <summary>The option the keyboard points at in the open list.</summary>
    public int Highlighted => _highlight;

    /// <summary>The open list (its scroll view's node), or null while closed.</summary>
    public Node? ListNode { get; private set; }
    public ScrollView? ListScroll { get; private set; }
    public bool IsOpen => _blocker is not null && !_blocker.IsDestroyed;

    /// <summary>Index of the chosen option (0 when there are none).</summary>
    public int Value
    {
        get => _value;
        set => SetValue(value, true);
    }

    public void SetValueWithoutNotify(int value) => SetValue(value, false);

    /// <summary>The chosen option's text, or "" when there are no options.</summary>
    public string SelectedText => _value >= 0 && _value < Options.Count ? Options[_value] : "";

    private void SetValue(int v, bool notify)
    {
        v = Options.Count == 0 ? 0 : Math.Clamp(v, 0, Options.Count - 1);
        bool changed = v != _value;
        _value = v;
        RefreshShownValue();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    public void AddOptions(IEnumerable<string> options) { Options.AddRange(options); RefreshShownValue(); }
    public void ClearOptions() { Options.Clear(); _value = 0; RefreshShownValue(); }

    /// <summary>Shows the chosen option in the caption (after changing <see cref="Options"/> directly).</summary>
    public void RefreshShownValue()
    {
        if (CaptionLabel is not null) CaptionLabel.Text = SelectedText;
    }

    protected internal override void OnAttached()
    {
        Background = Node.GetComponent<Image>() ?? Node.AddComponent(new Image { Color = new Color(252, 248, 238), CornerRadius = 10 });
        var cap = new Node("Label", Node).Stretch();
        cap.OffsetMin = new Vector2(14, 0);
        cap.OffsetMax = new Vector2(-40, 0);
        CaptionLabel = cap.AddComponent(new Label { FontSize = FontSize, VerticalAlign = VerticalAlign.Middle, WordWrap = false, Color = TextColor, RichText = false, Ellipsis = true });
        var arrow = new Node("Arrow", Node);
        arrow.SetAnchors(new Vector2(1, 0.5f), new Vector2(1, 0.5f));
        arrow.SizeDelta = new Vector2(16, 10);
        arrow.AnchoredPosition = new Vector2(-22, 0);
        Arrow = arrow.AddComponent(new Image { Picture = MakeArrow(), Color = TextColor, BlocksHits = false });
        RefreshShownValue();
    }

    /// <summary>A small anti-aliased downward triangle.</summary>
    private static Picture MakeArrow()
    {
        const int w = 32, h = 20;
        var p = new Picture(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Inside when below the two slanted edges meeting at the bottom centre; 4×4 supersampling.
                int hits = 0;
                for (int sy = 0; sy < 4; sy++)
                    for (int sx = 0; sx < 4; sx++)
                    {
                        float fx = x + (sx + 0.5f) / 4, fy = y + (sy + 0.5f) / 4;
                        float half = (w / 2f) * (1 - fy / h);
                        if (MathF.Abs(fx - w / 2f) <= half) hits++;
                    }
                p.SetPixel(x, y, new Color(255, 255, 255, (byte)(hits * 255 / 16)));
            }
        return p;
    }

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable) return;
        if (IsOpen) Hide(); else Show();
    }

    /// <summary>Opens the list.</summary>
    public void Show()
    {
        if (IsOpen || Options.Count == 0) return;
        var root = Host.Root;
        _blocker = new Node("Dropdown Blocker", root) { SortOrder = ListSortOrder };
        _blocker.Stretch();
        _blocker.AddComponent(new Image { Color = Color.Transparent });
        _blocker.AddComponent<Button>().OnClick.AddListener(Hide);

        var me = Node.WorldRect;
        // The list lies over everything, at the screen's root, but at the drop-down's own scale: inside a scaled
        // canvas its rows, text and gaps grow with the canvas like the drop-down itself.
        var lossy = Node.LossyScale;
        float sx = MathF.Abs(lossy.X), sy = MathF.Abs(lossy.Y);
        if (!(sx > 1e-3f) || !float.IsFinite(sx)) sx = 1;
        if (!(sy > 1e-3f) || !float.IsFinite(sy)) sy = 1;
        int rows = Math.Min(Math.Max(1, VisibleItems), Options.Count);
        float pad = 6;
        float listH = rows * ItemHeight + pad * 2;
        float below = me.Y; // room under the drop-down, layout units from the screen's bottom
        bool up = below < listH * sy && Host.ScreenSize.Y - me.YMax > below;
        var list = new Node("Dropdown List", _blocker);
        list.SetAnchors(Vector2.Zero, Vector2.Zero);
        list.Pivot = up ? new Vector2(0, 0) : new Vector2(0, 1);
        list.SizeDelta = new Vector2(me.Width / sx, listH);
        list.Scale = new Vector2(sx, sy);
        list.AnchoredPosition = up ? new Vector2(me.X, me.YMax + 4 * sy) : new Vector2(me.X, me.Y - 4 * sy);
        list.AddComponent(new Image { Color = ListColor, CornerRadius = 10, ShadowColor = new Color(0, 0, 0, 90), ShadowSize = 8 });

        var viewport = new Node("Viewport", list).Stretch();
        viewport.OffsetMin = new Vector2(pad, pad);
        bool bar = Options.Count > rows;
        viewport.OffsetMax = new Vector2(bar ? -pad - 10 : -pad, -pad); // room for the scrollbar
        viewport.AddComponent(new Image { Color = Color.Transparent });
        var content = new Node("Content", viewport);
        content.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, Options.Count * ItemHeight);
        content.AnchoredPosition = Vector2.Zero;
        var scroll = list.AddComponent(new ScrollView { Content = content, Viewport = viewport, ShowScrollbar = bar });

        Node? chosen = null;
        for (int i = 0; i < Options.Count; i++)
        {
            var item = new Node("Item " + i, content);
            item.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
            item.OffsetMin = new Vector2(0, -(i + 1) * ItemHeight);
            item.OffsetMax = new Vector2(0, -i * ItemHeight);
            item.AddComponent(new Image { Color = i == _value ? SelectedItemColor : ItemColor, CornerRadius = 6 });
            int index = i;
            item.AddComponent<Button>().OnClick.AddListener(() => { SetValue(index, true); Hide(); });
            var text = new Node("Label", item).Stretch();
            text.OffsetMin = new Vector2(12, 0);
            text.OffsetMax = new Vector2(-8, 0);
            text.AddComponent(new Label
            {
                Text = Options[i], FontSize = FontSize, VerticalAlign = VerticalAlign.Middle, WordWrap = false,
                Color = TextColor, Bold = i == _value, RichText = false, Ellipsis = true,
            });
            if (i == _value) chosen = item;
            _itemLooks.Add(item.GetComponent<Image>()!);
        }
        ListNode = list;
        ListScroll = scroll;
        _highlight = _value;
        if (chosen is not null) scroll.ScrollIntoView(chosen, center: true);
    }

    /// <summary>Closes the list.</summary>
    public void Hide()
    {
        if (_blocker is { IsDestroyed: false } b) b.Destroy();
        _blocker = null;
        ListNode = null;
        ListScroll = null;
        _itemLooks.Clear();
    }

    // ---------------------------------------------------------------- keyboard

    public void OnFocus() { }
    public void OnBlur() { }
    public void OnText(int codepoint) { }

    public bool OnKey(in InputEvent e)
    {
        if (!IsInteractable || Options.Count == 0) return false;
        // A gamepad's d-pad walks on past a closed list (its A opens it, and the d-pad then moves in it).
        if (!IsOpen && Gamepad.IsPad(e) && e.Key is Key.Up or Key.Down or Key.Left or Key.Right) return false;
        int step = e.Key switch { Key.Up => -1, Key.Down => 1, Key.PageUp => -Math.Max(1, VisibleItems), Key.PageDown => Math.Max(1, VisibleItems), _ => 0 };
        if (e.Key == Key.Home) step = -Options.Count;
        if (e.Key == Key.End) step = Options.Count;
        if (step != 0)
        {
            if (IsOpen) Highlight(Math.Clamp(_highlight + step, 0, Options.Count - 1));
            else Value = Math.Clamp(_value + step, 0, Options.Count - 1);
            return true;
        }
        switch (e.Key)
        {
            case Key.Enter or Key.Space when IsOpen:
                SetValue(_highlight, true);
                Hide();
                return true;
            case Key.Enter or Key.Space:
                Show();
                return true;
            case Key.Escape when IsOpen:
                Hide();
                return true;
            default:
                return false; // Escape on a closed list and other keys are the screen's
        }
    }

    private void Highlight(int index)
    {
        if (index < 0 || index >= _itemLooks.Count) return;
        _itemLooks[_highlight].Color = _highlight == _value ? SelectedItemColor : ItemColor;
        _itemLooks[_highlight].StateLighten = 0;
        _highlight = index;
        _itemLooks[index].Color = SelectedItemColor;
        ListScroll?.ScrollIntoView(_itemLooks[index].Node);
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        Hide();
    }
}
