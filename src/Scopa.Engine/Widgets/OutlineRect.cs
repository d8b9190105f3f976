using System.Numerics;
using Scopa.Engine.Rendering;

namespace Scopa.Engine.Widgets;

/// <summary>
/// The outline of the node's rectangle, <see cref="Thickness"/> pixels wide, in <see cref="Graphic.Color"/>: a frame
/// that leaves what lies inside it visible (a focus ring). Never takes pointer hits.
/// </summary>
public sealed class OutlineRect : Graphic
{
    public float Thickness { get; set; } = 3;

    public OutlineRect() => BlocksHits = false;

    public override void Draw(DrawContext ctx)
    {
        var rect = Node.LocalRect;
        if (rect.Width <= 0 || rect.Height <= 0 || Thickness <= 0) return;
        var (pos, size, rot) = ctx.Quad(Node, rect);
        var col = Effective(ctx, Color);
        if (col.A == 0) return;
        float t = MathF.Min(Thickness * (size.X / rect.Width), MathF.Min(size.X, size.Y) / 2);
        var rad = MathF.PI / 180 * rot;
        var dir = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        var perp = new Vector2(-dir.Y, dir.X);
        // Four bars in the node's turned frame: top and bottom whole, the sides between them.
        ctx.List.FillRect(pos, new Vector2(size.X, t), col, rot, t / 2);
        ctx.List.FillRect(pos + perp * (size.Y - t), new Vector2(size.X, t), col, rot, t / 2);
        ctx.List.FillRect(pos + perp * t, new Vector2(t, size.Y - 2 * t), col, rot);
        ctx.List.FillRect(pos + dir * (size.X - t) + perp * t, new Vector2(t, size.Y - 2 * t), col, rot);
    }
}
