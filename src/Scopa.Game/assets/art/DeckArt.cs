using System.Collections.Concurrent;
using Scopa.Engine.Rendering;
using SkiaSharp;

namespace Scopa.Game.Assets.Art;

/// <summary>
/// One deck art: 40 faces in deck order and a back, drawn on demand for the size asked and kept per size.
/// Safe to call from any thread.
/// </summary>
public sealed class DeckArt
{
    /// <summary>The cache key of the back (faces use 0..39).</summary>
    private const int BackKey = CardKey.DeckSize;
    /// <summary>Sizes kept at once: a window that is resized again and again does not pile up pictures.</summary>
    public const int SizesKept = 4;
    private readonly ConcurrentDictionary<(int Card, int W, int H), Picture> _cache = new();
    private readonly SizeLru _sizes = new(SizesKept);

    internal DeckArt(int index, DeckStyle style)
    {
        Index = index;
        Style = style;
    }

    /// <summary>The art's index as the menu stores it ("0".."8" as a number).</summary>
    public int Index { get; }
    public string Name => Style.Name;
    internal DeckStyle Style { get; }

    /// <summary>The face of the card at a deck-order index (0 = 01_basto … 39 = 10_spade).</summary>
    public Picture Face(int deckOrderIndex, int width, int height)
    {
        if (deckOrderIndex is < 0 or >= CardKey.DeckSize)
            throw new ArgumentOutOfRangeException(nameof(deckOrderIndex), deckOrderIndex, "deck-order indices run from 0 to 39");
        CheckSize(width, height);
        Touch(width, height);
        return _cache.GetOrAdd((deckOrderIndex, width, height), k => Render(k.Card, k.W, k.H));
    }

    /// <summary>The face of a card given by its code ("07_denar").</summary>
    public Picture Face(string cardCode, int width, int height) =>
        CardKey.TryParse(cardCode, out int index)
            ? Face(index, width, height)
            : throw new ArgumentException($"not a card code: '{cardCode}'", nameof(cardCode));

    public Picture Back(int width, int height)
    {
        CheckSize(width, height);
        Touch(width, height);
        return _cache.GetOrAdd((BackKey, width, height), k => Render(k.Card, k.W, k.H));
    }

    /// <summary>The picture the menu shows for this art: its king of coins.</summary>
    public Picture Sample(int width, int height) => Face(CardKey.IndexOf(10, Suit.Denar), width, height);

    /// <summary>
    /// All 40 faces at one size, in deck order. Faces not drawn yet are drawn now, spread over the machine's cores
    /// (each face has a canvas of its own), so a whole art is ready in a few milliseconds.
    /// </summary>
    public IReadOnlyList<Picture> Faces(int width, int height)
    {
        CheckSize(width, height);
        var faces = new Picture[CardKey.DeckSize];
        Parallel.For(0, CardKey.DeckSize, i => faces[i] = Face(i, width, height));
        return faces;
    }

    /// <summary>
    /// Starts drawing all 40 faces and the back at one size in the background, so that a match that is about to
    /// start finds them ready; the faces are the same ones <see cref="Face(int, int, int)"/> returns.
    /// </summary>
    public Task WarmUp(int width, int height)
    {
        CheckSize(width, height);
        return Task.Run(() =>
        {
            Faces(width, height);
            Back(width, height);
        });
    }

    /// <summary>Forgets every drawn picture (for instance when the card size changes for good).</summary>
    public void ClearCache()
    {
        _cache.Clear();
        _sizes.Clear();
    }

    private void Touch(int width, int height)
    {
        if (_sizes.Use((width, height)) is { } dropped)
            foreach (var key in _cache.Keys)
                if ((key.W, key.H) == dropped) _cache.TryRemove(key, out _);
    }

    /// <summary>Number of pictures held and the bytes of their pixels.</summary>
    public (int Pictures, long Bytes) CacheSize()
    {
        long bytes = 0;
        int n = 0;
        foreach (var p in _cache.Values) { n++; bytes += p.Pixels.LongLength; }
        return (n, bytes);
    }

    private Picture Render(int card, int width, int height)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(width / CardPainter.W, height / CardPainter.H);
            if (card == BackKey) CardPainter.Back(canvas, Style);
            else CardPainter.Face(canvas, Style, CardKey.ValueAt(card), CardKey.SuitAt(card));
        }
        var picture = Picture.FromSkBitmap(bitmap);
        picture.Name = card == BackKey ? $"{Name} back" : $"{Name} {CardKey.CodeAt(card)}";
        return picture;
    }

    private static void CheckSize(int width, int height)
    {
        if (width is < 8 or > 2048 || height is < 8 or > 2048)
            throw new ArgumentOutOfRangeException(nameof(width), $"{width} × {height}", "card pictures are 8 to 2048 pixels a side");
    }
}

/// <summary>The most recently used picture sizes, up to a limit; using a new one beyond it gives back the oldest.</summary>
internal sealed class SizeLru(int limit)
{
    private readonly LinkedList<(int W, int H)> _order = new();

    /// <summary>Marks a size as used; returns the size that fell out, if one did.</summary>
    public (int W, int H)? Use((int W, int H) size)
    {
        lock (_order)
        {
            if (_order.First is { } first && first.Value == size) return null;
            var node = _order.Find(size);
            if (node is not null) _order.Remove(node);
            _order.AddFirst(size);
            if (_order.Count <= limit) return null;
            var last = _order.Last!.Value;
            _order.RemoveLast();
            return last;
        }
    }

    public void Clear()
    {
        lock (_order) _order.Clear();
    }
}

/// <summary>The nine deck arts, by the index the menu stores.</summary>
public static class DeckArts
{
    private static readonly Lazy<DeckArt>[] Arts = DeckStyles.All
        .Select((style, i) => new Lazy<DeckArt>(() => new DeckArt(i, style)))
        .ToArray();

    /// <summary>The names shown in the menu, index 0 to 8.</summary>
    public static IReadOnlyList<string> Names { get; } = DeckStyles.All.Select(s => s.Name).ToArray();

    public static int Count => Arts.Length;

    public static DeckArt Get(int index) =>
        index >= 0 && index < Arts.Length
            ? Arts[index].Value
            : throw new ArgumentOutOfRangeException(nameof(index), index, "deck arts are numbered 0 to 8");

    /// <summary>The art for a stored choice ("0".."8"); anything else gives art 0.</summary>
    public static DeckArt FromSetting(string? choice) =>
        int.TryParse(choice, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int i) && i < Arts.Length
            ? Get(i)
            : Get(0);
}
