namespace Scopa.Desktop.Rendering;

/// <summary>
/// Places rectangles in a region in shelves (rows as high as the tallest rectangle that opened them), left to right.
/// Nothing is ever freed one by one: when a rectangle no longer fits, the owner starts over with <see cref="Reset"/>.
/// </summary>
internal sealed class ShelfPacker
{
    private readonly int _width, _top, _bottom;
    private readonly List<(int Y, int Height, int X)> _shelves = new();
    private int _nextY;

    public ShelfPacker(int width, int top, int bottom)
    {
        _width = width;
        _top = top;
        _bottom = bottom;
        _nextY = top;
    }

    public int ShelfCount => _shelves.Count;

    /// <summary>A spot for a w × h rectangle; false when the region is full.</summary>
    public bool TryAllocate(int w, int h, out int x, out int y)
    {
        x = y = 0;
        if (w <= 0 || h <= 0 || w > _width || h > _bottom - _top) return false;
        // A shelf of about the right height with room left (never one much taller: it would waste its height).
        for (int i = 0; i < _shelves.Count; i++)
        {
            var s = _shelves[i];
            if (h <= s.Height && h * 4 >= s.Height * 3 - 4 && s.X + w <= _width)
            {
                x = s.X;
                y = s.Y;
                _shelves[i] = s with { X = s.X + w };
                return true;
            }
        }
        if (_nextY + h > _bottom) return false;
        x = 0;
        y = _nextY;
        _shelves.Add((_nextY, h, w));
        _nextY += h;
        return true;
    }

    public void Reset()
    {
        _shelves.Clear();
        _nextY = _top;
    }
}
