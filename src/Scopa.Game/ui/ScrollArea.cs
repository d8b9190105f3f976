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

    /// <summary>The scrolled node: anchored at the top of the area, full width.</summary>
    public Node Content { get; private set; } = null!;

    /// <summary>Height of the content for the current width; null measures the content's label or column.</summary>
    public Func<float>? ContentHeight { get; set; }

    /// <summary>Pixels moved per wheel step.</summary>
    public float WheelStep { get; set; } = 60;

    public float Offset => _offset;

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
        content.Pivot = new Vector2(0.5f, 1);
        content.OffsetMin = Vector2.Zero;
        content.OffsetMax = Vector2.Zero;
        area.Content = content;
        return area;
    }

    /// <summary>Back to the top.</summary>
    public void ScrollToTop() => SetOffset(0);

    public void SetOffset(float offset)
    {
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
        float h = MeasuredHeight();
        if (MathF.Abs(Content.SizeDelta.Y - h) > 0.5f) Content.SizeDelta = new Vector2(0, h);
        if (_offset > MaxOffset) SetOffset(_offset);
    }

    private float MeasuredHeight()
    {
        if (ContentHeight is not null) return ContentHeight();
        if (Content.GetComponent<Scopa.Engine.Layout.LayoutGroup>() is { } group) return group.PreferredMainSize();
        if (Content.GetComponentInChildren<Label>() is { } label) return label.PreferredHeight + 8;
        return Content.Size.Y;
    }
}
