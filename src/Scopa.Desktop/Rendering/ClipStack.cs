using Scopa.Engine.Rendering;

namespace Scopa.Desktop.Rendering;

/// <summary>Scissor rectangle in whole pixels, origin top-left.</summary>
internal readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public bool IsEmpty => Width <= 0 || Height <= 0;
}

/// <summary>Nested clip rectangles: each push intersects with what is already in force.</summary>
internal sealed class ClipStack
{
    private readonly List<Rect> _stack = new(16);

    public int Depth => _stack.Count;
    public bool IsClipping => _stack.Count > 0;
    /// <summary>The clip in force; meaningful only while <see cref="IsClipping"/>.</summary>
    public Rect Current => _stack.Count > 0 ? _stack[^1] : default;

    public Rect Push(Rect clip)
    {
        var r = Normalize(clip);
        if (_stack.Count > 0) r = _stack[^1].Intersect(r);
        _stack.Add(r);
        return r;
    }

    /// <summary>Ends the innermost clip; an unbalanced pop is ignored. True while an outer clip remains.</summary>
    public bool Pop()
    {
        if (_stack.Count > 0) _stack.RemoveAt(_stack.Count - 1);
        return _stack.Count > 0;
    }

    public void Clear() => _stack.Clear();

    /// <summary>Whole-pixel scissor of a clip, edges rounded to the nearest pixel line and kept within the target.</summary>
    public static PixelRect ToScissor(Rect clip, int targetWidth, int targetHeight)
    {
        int x0 = Math.Clamp((int)MathF.Round(clip.X), 0, targetWidth);
        int y0 = Math.Clamp((int)MathF.Round(clip.Y), 0, targetHeight);
        int x1 = Math.Clamp((int)MathF.Round(clip.XMax), 0, targetWidth);
        int y1 = Math.Clamp((int)MathF.Round(clip.YMax), 0, targetHeight);
        return new PixelRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private static Rect Normalize(Rect r) => new(
        MathF.Min(r.X, r.XMax), MathF.Min(r.Y, r.YMax), MathF.Abs(r.Width), MathF.Abs(r.Height));
}
