using System.Numerics;
using Scopa.Engine.Input;
using Scopa.Engine.Rendering;
using Scopa.Engine.Scene;

namespace Scopa.Engine.Widgets;

/// <summary>
/// Scrolls <see cref="Content"/> (a child of <see cref="Viewport"/>) with the mouse wheel and by dragging, clipped
/// to the viewport, and kept inside its bounds. <see cref="VerticalNormalizedPosition"/> is 1 at the top and 0 at the
/// bottom; <see cref="HorizontalNormalizedPosition"/> 0 at the left. With <see cref="Inertia"/> a drag's speed carries
/// on after release and dies out. Content is expected unrotated and unscaled; anchor it at the top for vertical lists.
/// </summary>
public sealed class ScrollView : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Node? _viewport;
    private Vector2 _velocity;
    private bool _dragging;
    private Vector2 _lastNormalized = new(-1, -1);

    /// <summary>The scrolled node.</summary>
    public Node? Content { get; set; }
    /// <summary>The clipping window; the scroll view's own node when not set.</summary>
    public Node Viewport { get => _viewport ?? Node; set => _viewport = value; }
    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;
    /// <summary>Layout units per wheel step.</summary>
    public float WheelStep { get; set; } = 60;
    public bool Inertia { get; set; } = true;
    /// <summary>Fraction of the speed kept after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    /// <summary>Shows a thin vertical bar on the right whose thumb tells (and drags) the position.</summary>
    public bool ShowScrollbar { get; set; }
    public Color ScrollbarColor { get; set; } = new(60, 50, 40, 120);
    public float ScrollbarWidth { get; set; } = 6;
    /// <summary>The scrollbar's thumb while <see cref="ShowScrollbar"/> is on.</summary>
    public Node? ScrollbarThumb { get; private set; }
    /// <summary>Raised when the normalised position changes.</summary>
    public UiEvent<Vector2> OnValueChanged { get; } = new();

    protected internal override void OnEnable()
    {
        if (!Viewport.ClipsChildren) Viewport.AddComponent<RectMask>();
        if (ShowScrollbar && ScrollbarThumb is null)
        {
            var thumb = new Node("Scrollbar Thumb", Node);
            thumb.SetAnchors(new Vector2(1, 1), new Vector2(1, 1));
            thumb.Pivot = new Vector2(1, 1);
            thumb.IgnoreLayout = true;
            thumb.AddComponent(new Image { Color = ScrollbarColor, CornerRadius = ScrollbarWidth / 2 });
            thumb.AddComponent(new ThumbDrag { Owner = this });
            ScrollbarThumb = thumb;
        }
    }

    private void UpdateScrollbar()
    {
        if (ScrollbarThumb is null || Content is null) return;
        var (c, v) = Bounds();
        bool needed = c.Height > v.Height + 0.5f;
        if (ScrollbarThumb.ActiveSelf != needed) ScrollbarThumb.SetActive(needed);
        if (!needed) return;
        // The track is the viewport's height, measured in the scroll view's own space.
        var vpWorld = Viewport.WorldRect;
        var own = Node.WorldRect;
        float top = own.YMax - vpWorld.YMax, track = vpWorld.Height;
        float thumbH = MathF.Max(24, track * v.Height / c.Height);
        float travel = track - thumbH;
        float y = top + (1 - VerticalNormalizedPosition) * travel;
        ScrollbarThumb.SizeDelta = new Vector2(ScrollbarWidth, thumbH);
        ScrollbarThumb.AnchoredPosition = new Vector2(-3, -y);
    }

    /// <summary>Drags the thumb: moves the content in proportion.</summary>
    private sealed class ThumbDrag : Component, IDragHandler, IBeginDragHandler
    {
        public ScrollView Owner = null!;
        public void OnBeginDrag(PointerEventData e) { }
        public void OnDrag(PointerEventData e)
        {
            if (Owner.Content is null) return;
            var (c, v) = Owner.Bounds();
            float track = Owner.Viewport.WorldRect.Height;
            float thumbH = Node.Size.Y;
            float travel = track - thumbH;
            if (travel <= 0 || c.Height <= v.Height) return;
            // Thumb down by d means content up by d × (content excess / travel).
            Owner.ScrollBy(new Vector2(0, -e.LayoutDelta.Y * (c.Height - v.Height) / travel));
        }
    }

    /// <summary>Content's rectangle in the viewport's local space.</summary>
    private (Rect content, Rect view) Bounds()
    {
        var c = Content!;
        var view = Viewport.LocalRect;
        var pos = c.Parent == Viewport ? c.LocalPosition : Vector2.Transform(c.Position, Viewport.WorldToLocal);
        var r = c.LocalRect;
        return (new Rect(pos.X + r.X, pos.Y + r.Y, r.Width, r.Height), view);
    }

    /// <summary>How far content can move: (horizontal, vertical) excess over the viewport, never negative.</summary>
    public Vector2 ScrollRange
    {
        get
        {
            if (Content is null) return Vector2.Zero;
            var (c, v) = Bounds();
            return new Vector2(MathF.Max(0, c.Width - v.Width), MathF.Max(0, c.Height - v.Height));
        }
    }

    public float VerticalNormalizedPosition
    {
        get
        {
            if (Content is null) return 1;
            var (c, v) = Bounds();
            float range = c.Height - v.Height;
            if (range <= 0.001f) return 1;
            float top = c.YMax - v.YMax; // how far the content's top is above the viewport's top
            return Math.Clamp(1 - top / range, 0, 1);
        }
        set
        {
            if (Content is null) return;
            var (c, v) = Bounds();
            float range = MathF.Max(0, c.Height - v.Height);
            float wantTop = (1 - Math.Clamp(value, 0, 1)) * range;
            float top = c.YMax - v.YMax;
            Content.AnchoredPosition += new Vector2(0, wantTop - top);
            _velocity = Vector2.Zero;
            Notify();
        }
    }

    public float HorizontalNormalizedPosition
    {
        get
        {
            if (Content is null) return 0;
            var (c, v) = Bounds();
            float range = c.Width - v.Width;
            if (range <= 0.001f) return 0;
            return Math.Clamp((v.X - c.X) / range, 0, 1);
        }
        set
        {
            if (Content is null) return;
            var (c, v) = Bounds();
            float range = MathF.Max(0, c.Width - v.Width);
            float want = Math.Clamp(value, 0, 1) * range;
            Content.AnchoredPosition += new Vector2(-(want - (v.X - c.X)), 0);
            _velocity = Vector2.Zero;
            Notify();
        }
    }

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set { HorizontalNormalizedPosition = value.X; VerticalNormalizedPosition = value.Y; }
    }

    /// <summary>Moves content by a layout-space delta (y up: positive moves content up), kept inside its bounds.</summary>
    public void ScrollBy(Vector2 delta)
    {
        if (Content is null) return;
        if (!Horizontal) delta.X = 0;
        if (!Vertical) delta.Y = 0;
        if (delta == Vector2.Zero) return;
        Content.AnchoredPosition += delta;
        Clamp();
    }

    /// <summary>Scrolls so that <paramref name="item"/> (a node inside the content) is fully visible, centred when asked.</summary>
    public void ScrollIntoView(Node item, bool center = false)
    {
        if (Content is null) return;
        Host.RunLayout();
        var w = item.WorldRect;
        var vpInv = Viewport.WorldToLocal;
        var lo = Vector2.Transform(w.Min, vpInv);
        var hi = Vector2.Transform(w.Max, vpInv);
        var v = Viewport.LocalRect;
        float dy = 0, dx = 0;
        if (Vertical)
        {
            if (center) dy = (v.Y + v.YMax) / 2 - (lo.Y + hi.Y) / 2;
            else if (hi.Y > v.YMax) dy = v.YMax - hi.Y;
            else if (lo.Y < v.Y) dy = v.Y - lo.Y;
        }
        if (Horizontal)
        {
            if (center) dx = (v.X + v.XMax) / 2 - (lo.X + hi.X) / 2;
            else if (lo.X < v.X) dx = v.X - lo.X;
            else if (hi.X > v.XMax) dx = v.XMax - hi.X;
        }
        Content.AnchoredPosition += new Vector2(dx, dy);
        _velocity = Vector2.Zero;
        Clamp();
    }

    private void Clamp()
    {
        if (Content is null) return;
        var (c, v) = Bounds();
        float dx = 0, dy = 0;
        // Vertical: the content's top may not drop below the viewport's top, nor its bottom rise above the bottom.
        float top = c.YMax - v.YMax, rangeY = MathF.Max(0, c.Height - v.Height);
        if (top < 0) dy = -top; else if (top > rangeY) dy = rangeY - top;
        float left = v.X - c.X, rangeX = MathF.Max(0, c.Width - v.Width);
        if (left < 0) dx = left; else if (left > rangeX) dx = left - rangeX;
        if (dx != 0 || dy != 0)
        {
            Content.AnchoredPosition += new Vector2(dx, dy);
            if (dy != 0) _velocity.Y = 0;
            if (dx != 0) _velocity.X = 0;
        }
        Notify();
    }

    private void Notify()
    {
        var n = NormalizedPosition;
        if (Vector2.DistanceSquared(n, _lastNormalized) < 1e-8f) return;
        _lastNormalized = n;
        OnValueChanged.Invoke(n);
    }

    public void OnScroll(PointerEventData e)
    {
        // Wheel up (positive) shows what is above: content moves down.
        var d = new Vector2(0, -e.WheelDelta * WheelStep);
        if (!Vertical && Horizontal) d = new Vector2(e.WheelDelta * WheelStep, 0);
        _velocity = Vector2.Zero;
        ScrollBy(d);
        e.Used = true;
    }

    public void OnBeginDrag(PointerEventData e) { _dragging = true; _velocity = Vector2.Zero; }

    public void OnDrag(PointerEventData e)
    {
        var d = e.LayoutDelta;
        ScrollBy(d);
        float dt = MathF.Max(1e-3f, Time.Delta);
        var v = new Vector2(Horizontal ? d.X : 0, Vertical ? d.Y : 0) / dt;
        _velocity = Vector2.Lerp(_velocity, v, 0.6f);
    }

    public void OnEndDrag(PointerEventData e) { _dragging = false; if (!Inertia) _velocity = Vector2.Zero; }

    protected internal override void LateUpdate()
    {
        if (Content is null) return;
        if (!_dragging && Inertia && _velocity.LengthSquared() > 1)
        {
            float dt = Time.Delta;
            ScrollBy(_velocity * dt);
            _velocity *= MathF.Pow(DecelerationRate, dt);
            if (_velocity.LengthSquared() < 25) _velocity = Vector2.Zero;
        }
        else Clamp();
        UpdateScrollbar();
    }
}
