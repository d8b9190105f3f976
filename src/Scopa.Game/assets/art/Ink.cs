/*
 * Wraps SkiaSharp drawing calls so that painters pass plain colours and widths instead of handling
 * paints. Fill and Line build the paints, and the drawing methods create, use and dispose them
 * within the call, fill first and outline second. Whoever calls Fill, Line or Poly directly owns
 * the result and must dispose it. Nothing is stored between calls, and all measures are in the
 * canvas's current units, so they scale with its transform.
 */
using SkiaSharp;

namespace Scopa.Game.Assets.Art;

/// <summary>Small drawing helpers shared by the painters: filled and outlined shapes, colour mixing.</summary>
internal static class Ink
{
    public static SKPaint Fill(SKColor c) => new() { Color = c, IsAntialias = true, Style = SKPaintStyle.Fill };

    /// <summary>
    /// Round caps reach half the width past each end of an open line, so a stroke looks longer than
    /// its end points say.
    /// </summary>
    public static SKPaint Line(SKColor c, float width) => new()
    {
        Color = c, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width,
        StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round,
    };

    /// <summary>
    /// The outline is centred on the edge, half inside and half outside, and covers the rim of the
    /// fill.
    /// </summary>
    public static void Shape(SKCanvas c, SKPath p, SKColor fill, SKColor line, float width)
    {
        using (var f = Fill(fill)) c.DrawPath(p, f);
        // Width 0 must skip the stroke, because Skia draws a zero-width stroke as a hairline.
        // Callers pass 0 to get a bare fill.
        if (width > 0) using (var s = Line(line, width)) c.DrawPath(p, s);
    }

    public static void Circle(SKCanvas c, float x, float y, float r, SKColor fill, SKColor line, float width)
    {
        using (var f = Fill(fill)) c.DrawCircle(x, y, r, f);
        if (width > 0) using (var s = Line(line, width)) c.DrawCircle(x, y, r, s);
    }

    public static void Oval(SKCanvas c, float x, float y, float rx, float ry, SKColor fill, SKColor line, float width)
    {
        var r = new SKRect(x - rx, y - ry, x + rx, y + ry);
        using (var f = Fill(fill)) c.DrawOval(r, f);
        if (width > 0) using (var s = Line(line, width)) c.DrawOval(r, s);
    }

    public static void Box(SKCanvas c, SKRect r, SKColor fill, SKColor line, float width, float radius = 0)
    {
        using (var f = Fill(fill)) c.DrawRoundRect(r, radius, radius, f);
        if (width > 0) using (var s = Line(line, width)) c.DrawRoundRect(r, radius, radius, s);
    }

    public static void Stroke(SKCanvas c, float x0, float y0, float x1, float y1, SKColor color, float width)
    {
        using var s = Line(color, width);
        c.DrawLine(x0, y0, x1, y1, s);
    }

    /// <summary>A thick rod with an outline: the outline colour a little wider underneath.</summary>
    public static void Rod(SKCanvas c, float x0, float y0, float x1, float y1, SKColor fill, SKColor line, float width, float outline)
    {
        // Width 2.2 with outline 0.6 lays a 3.4 line underneath; thanks to the round caps the
        // border also runs round the ends.
        Stroke(c, x0, y0, x1, y1, line, width + 2 * outline);
        Stroke(c, x0, y0, x1, y1, fill, width);
    }

    public static void PathStroke(SKCanvas c, SKPath p, SKColor color, float width)
    {
        using var s = Line(color, width);
        c.DrawPath(p, s);
    }

    /// <summary>
    /// Takes x and y in turn and closes the shape, so six numbers make a triangle. At least one
    /// pair is needed, and a single number left over at the end is ignored.
    /// </summary>
    public static SKPath Poly(params float[] xy)
    {
        var p = new SKPath();
        p.MoveTo(xy[0], xy[1]);
        for (int i = 2; i + 1 < xy.Length; i += 2) p.LineTo(xy[i], xy[i + 1]);
        p.Close();
        return p;
    }

    /// <summary>
    /// Moves each channel, alpha included, from a towards b; t should stay within 0 to 1. Fractions
    /// are cut off: 100 towards 255 at 0.35 is 154.25, stored as 154.
    /// </summary>
    public static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)(a.Red + (b.Red - a.Red) * t), (byte)(a.Green + (b.Green - a.Green) * t),
        (byte)(a.Blue + (b.Blue - a.Blue) * t), (byte)(a.Alpha + (b.Alpha - a.Alpha) * t));

    /// <summary>
    /// White is opaque, so a translucent colour also becomes more opaque here, as it does in Dark.
    /// </summary>
    public static SKColor Light(SKColor c, float t = 0.35f) => Mix(c, SKColors.White, t);
    public static SKColor Dark(SKColor c, float t = 0.3f) => Mix(c, SKColors.Black, t);
    public static SKColor Alpha(SKColor c, byte a) => c.WithAlpha(a);
}
