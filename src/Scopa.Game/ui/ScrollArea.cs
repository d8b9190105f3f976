using System.Numerics;
using Scopa.Engine.Input;
using Scopa.Engine.Scene;
using Scopa.Engine.Widgets;

namespace Scopa.Game.UI;

/// <summary>
/// A vertical scrolling area: its node clips a content node that may be taller than it; the mouse wheel and a drag
/// move the content. The content's height follows <see cref="ContentHeight"/> (by default the preferred height of
/// the content's label or column).
/// </summary>
public sealed class ScrollArea : Component, IScrollHandler, IBeginDragHandler, IDragHandler
{
    private float _offset;
    private Node? _bar;
    private Image? _barImage;

    /// <summary>The scrolled node: anchored at the top of the area, full width.</summary>
    public Node Content { get; private set; } = null!;

    /// <summary>Height of the content for the current width; null measures the content's label or column.</summary>
    public Func<float>? ContentHeight { get; set; }

    /// <summary>Pixels moved per wheel step.</summary>
    public float WheelStep { get; set; } = 60;

    public float Offset => _offset;

    /// <summary>For a column of rows of one height: the view shows whole rows only (its bottom trimmed to the last
    /// row that fits whole) and scrolls by whole rows, so no row is ever shown cut in half.</summary>
    public bool WholeRows { get; set; }

    public float MaxOffset => MathF.Max(0, MeasuredHeight() - Node.Size.Y);

    /// <summary>Builds the clipping area and its content node under <paramref name="parent"/>.</summary>
    public static ScrollArea Create(Node parent, string name)
    {
        var viewport = UiKit.Fill(parent, name);
        viewport.AddComponent<RectMask>();
        var hit = viewport.AddComponent<Image>();
        hit.Color = Scopa.Engine.Rendering.Color.Transparent;
        var area = viewport.AddComponent<ScrollArea>();
        var content = new Node("Content", viewport);
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0, 1);
        content.OffsetMin = Vector2.Zero;
        content.OffsetMax = Vector2.Zero;
        area.Content = content;
        var bar = new Node("Bar", viewport) { IgnoreLayout = true };
        bar.AnchorMin = bar.AnchorMax = new Vector2(1, 1);
        bar.Pivot = new Vector2(1, 1);
        var barImg = bar.AddComponent<Image>();
        barImg.Color = new Scopa.Engine.Rendering.Color(110, 94, 76, 110);
        barImg.BlocksHits = false;
        area._bar = bar;
        area._barImage = barImg;
        return area;
    }

    /// <summary>Back to the top.</summary>
    public void ScrollToTop() => SetOffset(0);

    public void SetOffset(float offset)
    {
        if (RowPitch() is float pitch and > 0 && offset < MaxOffset - 0.5f) offset = MathF.Round(offset / pitch) * pitch;
        _offset = Math.Clamp(offset, 0, MaxOffset);
        Content.AnchoredPosition = new Vector2(0, _offset);
    }

    public void OnScroll(PointerEventData e)
    {
        SetOffset(_offset - e.WheelDelta * WheelStep);
        e.Used = true;
    }

    public void OnBeginDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e) => SetOffset(_offset + e.LayoutDelta.Y);

    protected override void OnEnable() => ScrollToTop();

    protected override void LateUpdate()
    {
        TrimToWholeRows();
        float h = MeasuredHeight();
        // Room for the bar at the right when the content scrolls.
        float gutter = h > Node.Size.Y + 0.5f ? MathF.Max(12, Node.Size.Y * 0.024f) : 0;
        var want = new Vector2(-gutter, h);
        if (Vector2.DistanceSquared(Content.SizeDelta, want) > 0.25f) Content.SizeDelta = want;
        h = MeasuredHeight();
        if (_offset > MaxOffset) SetOffset(_offset);
        PlaceBar(h);
    }

    // A thin bar at the right edge shows that there is more to read, and where the view is.
    private void PlaceBar(float contentHeight)
    {
        if (_bar is null || _barImage is null) return;
        float view = Node.Size.Y;
        bool scrolls = contentHeight > view + 0.5f && view > 0;
        _bar.SetActive(scrolls);
        if (!scrolls) return;
        float w = MathF.Max(4, view * 0.008f);
        float length = MathF.Max(w * 4, view * view / contentHeight);
        float travel = view - length;
        float t = MaxOffset > 0 ? _offset / MaxOffset : 0;
        _bar.SizeDelta = new Vector2(w, length);
        _bar.AnchoredPosition = new Vector2(0, -travel * t);
        _barImage.CornerRadius = w / 2;
    }

    /// <summary>The height of one row and the gap after it, when <see cref="WholeRows"/> is set and the content is
    /// a column.</summary>
    private float? RowPitch()
    {
        if (!WholeRows || Content.GetComponent<Scopa.Engine.Layout.ColumnLayout>() is not { } column) return null;
        foreach (var row in Content.Children)
            if (row.ActiveSelf && !row.IgnoreLayout) return row.Size.Y + column.Spacing;
        return null;
    }

    private void TrimToWholeRows()
    {
        if (RowPitch() is not float pitch || pitch <= 0 || Node.Parent is not { } parent) return;
        float room = parent.Size.Y, gap = pitch - (Content.Children.FirstOrDefault(r => r.ActiveSelf && !r.IgnoreLayout)?.Size.Y ?? pitch);
        float content = MeasuredHeight();
        // All of it fits: no trimming. Otherwise as many whole rows as the room holds.
        float view = content <= room + 0.5f ? room : MathF.Max(pitch - gap, MathF.Floor((room + gap) / pitch) * pitch - gap);
        var min = new Vector2(0, room - view);
        if (Vector2.DistanceSquared(Node.OffsetMin, min) > 0.25f) Node.OffsetMin = min;
    }

    private float MeasuredHeight()
    {
        if (ContentHeight is not null) return ContentHeight();
        if (Content.GetComponent<Scopa.Engine.Layout.LayoutGroup>() is { } group) return group.PreferredMainSize();
        if (Content.GetComponentInChildren<Label>() is { } label) return label.PreferredHeight + 8;
        return Content.Size.Y;
    }
}
