using System.Numerics;
using Scopa.Engine.Input;
using Scopa.Engine.Rendering;
using Scopa.Engine.Scene;

namespace Scopa.Engine.Widgets;

/// <summary>A listener list, like a button's click event; listeners run in the order they were added.</summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = new();
    public void AddListener(Action a) => _listeners.Add(a);
    public void RemoveListener(Action a) => _listeners.Remove(a);
    public void RemoveAllListeners() => _listeners.Clear();
    public int ListenerCount => _listeners.Count;
    public void Invoke() { foreach (var l in _listeners.ToArray()) l(); }
}

/// <summary>A listener list with an argument (a toggle's new state, a text field's text).</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> _listeners = new();
    public void AddListener(Action<T> a) => _listeners.Add(a);
    public void RemoveListener(Action<T> a) => _listeners.Remove(a);
    public void RemoveAllListeners() => _listeners.Clear();
    public int ListenerCount => _listeners.Count;
    public void Invoke(T value) { foreach (var l in _listeners.ToArray()) l(value); }
}

/// <summary>
/// Base of everything that draws: a colour and whether the node takes pointer hits. Buttons change the look through
/// <see cref="StateMultiply"/> and <see cref="StateLighten"/> without touching <see cref="Color"/>.
/// </summary>
public abstract class Graphic : Component, IDrawable, IHitTarget
{
    /// <summary>Fill colour, picture tint or text colour.</summary>
    public Color Color { get; set; } = Color.White;
    /// <summary>Takes pointer hits (true by default; false lets presses reach what lies below).</summary>
    public bool BlocksHits { get; set; } = true;

    /// <summary>Colour multiplier set by a button's state (white = none).</summary>
    public Color StateMultiply { get; set; } = Color.White;
    /// <summary>Fraction (0..1) toward white set by a button's hover state.</summary>
    public float StateLighten { get; set; }

    /// <summary>The colour as drawn: state look and the subtree's alpha applied.</summary>
    protected Color Effective(DrawContext ctx, Color c)
    {
        if (StateMultiply != Color.White) c = c.Multiply(StateMultiply);
        if (StateLighten > 0) c = Color.Lerp(c, Color.White with { A = c.A }, StateLighten);
        return ctx.Fade(c);
    }

    public abstract void Draw(DrawContext ctx);
}

/// <summary>
/// A picture stretched over the node's rectangle (or fitted with <see cref="PreserveAspect"/>), tinted by
/// <see cref="Graphic.Color"/>. With no picture it fills the rectangle with the colour, with optional rounded
/// corners and a soft shadow, so panels need no picture.
/// </summary>
public class Image : Graphic
{
    public Picture? Picture { get; set; }
    /// <summary>Region of the picture in its pixels; empty for the whole picture.</summary>
    public Rect Source { get; set; }
    /// <summary>Fit the picture inside the rectangle keeping its aspect ratio (centred).</summary>
    public bool PreserveAspect { get; set; }
    /// <summary>Corner radius of a plain fill, layout units.</summary>
    public float CornerRadius { get; set; }
    /// <summary>Colour of a border around a plain fill (transparent: none); meant for opaque fills.</summary>
    public Color BorderColor { get; set; } = Color.Transparent;
    /// <summary>Width of the border, layout units.</summary>
    public float BorderWidth { get; set; }
    /// <summary>Colour of a soft shadow under a plain fill (transparent: none).</summary>
    public Color ShadowColor { get; set; } = Color.Transparent;
    /// <summary>Shadow offset, layout units (y down on screen: positive Y is below).</summary>
    public Vector2 ShadowOffset { get; set; } = new(0, 4);
    /// <summary>How far the shadow spreads, layout units.</summary>
    public float ShadowSize { get; set; } = 10;

    /// <summary>The rectangle the picture fills, local units (pivot origin, y up).</summary>
    public Rect DrawRect
    {
        get
        {
            var r = Node.LocalRect;
            if (!PreserveAspect || Picture is null) return r;
            float pw = Source.Width > 0 ? Source.Width : Picture.Width;
            float ph = Source.Height > 0 ? Source.Height : Picture.Height;
            if (pw <= 0 || ph <= 0 || r.Width <= 0 || r.Height <= 0) return r;
            float s = MathF.Min(r.Width / pw, r.Height / ph);
            float w = pw * s, h = ph * s;
            return new Rect(r.X + (r.Width - w) / 2, r.Y + (r.Height - h) / 2, w, h);
        }
    }

    public override void Draw(DrawContext ctx)
    {
        var rect = DrawRect;
        if (rect.Width <= 0 || rect.Height <= 0) return;
        var (pos, size, rot) = ctx.Quad(Node, rect);
        float scale = rect.Width > 0 ? size.X / rect.Width : 1;
        var col = Effective(ctx, Color);
        if (col.A == 0) return;
        if (Picture is null)
        {
            if (ShadowColor.A > 0)
            {
                // A soft shadow of the panel's own shape, moved by the offset in the panel's turned frame.
                var off = ShadowOffset * scale;
                var rad = MathF.PI / 180 * rot;
                var dir = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
                var perp = new Vector2(-dir.Y, dir.X);
                var sc = ctx.Fade(ShadowColor);
                if (sc.A > 0)
                    ctx.List.Shadow(pos + dir * off.X + perp * off.Y, size, sc, MathF.Max(0, ShadowSize * scale), rot, CornerRadius * scale);
            }
            if (BorderWidth > 0 && BorderColor.A > 0)
            {
                // A border is the fill drawn over a slightly larger rectangle of the border colour.
                var bc = Effective(ctx, BorderColor);
                ctx.List.FillRect(pos, size, bc, rot, CornerRadius * scale);
                float b = BorderWidth * scale;
                var rad = MathF.PI / 180 * rot;
                var dir = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
                var perp = new Vector2(-dir.Y, dir.X);
                var inner = size - new Vector2(2 * b, 2 * b);
                if (inner.X > 0 && inner.Y > 0)
                    ctx.List.FillRect(pos + dir * b + perp * b, inner, col, rot, MathF.Max(0, CornerRadius * scale - b));
            }
            else
                ctx.List.FillRect(pos, size, col, rot, CornerRadius * scale);
        }
        else
            ctx.List.Image(Picture, pos, size, col, rot, Source);
    }
}

/// <summary>
/// Switches pointer hits for its subtree (<see cref="BlocksHits"/> false lets every hit pass through) and fades the
/// subtree by <see cref="Alpha"/>; <see cref="Interactable"/> false makes buttons and fields below inert.
/// </summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1;
    public bool BlocksHits { get; set; } = true;
    public bool Interactable { get; set; } = true;

    protected internal override void OnAttached() => Node.Group = this;
    protected internal override void OnDetached() { if (Node.Group == this) Node.Group = null; }

    /// <summary>False when this node or an ancestor has a group that is not interactable.</summary>
    public static bool AllowsInteraction(Node node)
    {
        for (var n = node; n is not null; n = n.Parent)
            if (n.Group is { Enabled: true, Interactable: false }) return false;
        return true;
    }
}

/// <summary>Clips the drawing and the pointer hits of the node's children to its rectangle.</summary>
public sealed class RectMask : Component
{
    protected internal override void OnAttached() => Node.ClipsChildren = true;
    protected internal override void OnDetached() => Node.ClipsChildren = false;
}
