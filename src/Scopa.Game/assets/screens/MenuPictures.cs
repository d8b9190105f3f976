using System.Collections.Concurrent;
using Scopa.Engine.Rendering;
using Scopa.Game.Assets.Art;
using Scopa.Game.UI;
using SkiaSharp;

namespace Scopa.Game.Assets.Screens;

/// <summary>
/// Pictures of the menu screen: the felt backgrounds, the coin, the result marks, the deck-art samples, the table
/// previews and the presentation slides. Drawn once per size and kept.
/// </summary>
public static class MenuPictures
{
    // A picture asked for from two threads at once is drawn once: the second caller waits for the first.
    private static readonly ConcurrentDictionary<string, Lazy<Picture>> Cache = new();

    private static Picture Cached(string key, Func<Picture> make)
    {
        var entry = Cache.GetOrAdd(key, _ => new Lazy<Picture>(make));
        try
        {
            return entry.Value;
        }
        catch
        {
            // A drawing that failed is not kept: the next caller tries again.
            Cache.TryRemove(new KeyValuePair<string, Lazy<Picture>>(key, entry));
            throw;
        }
    }

    /// <summary>
    /// Starts drawing, on worker threads, the pictures the menu shows first: the first presentation slide and the
    /// sample card of the chosen deck art.
    /// </summary>
    public static void Prepare(int deckArt)
    {
        Task.Run(() => Slide(0));
        Task.Run(() => DeckSample(deckArt));
    }

    private static Picture Draw(int w, int h, Action<SKCanvas> paint, string name)
    {
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bmp = new SKBitmap(info);
        using (var canvas = new SKCanvas(bmp))
        {
            canvas.Clear(SKColors.Transparent);
            paint(canvas);
        }
        var pic = Picture.FromSkBitmap(bmp);
        pic.Name = name;
        return pic;
    }

    private static SKColor C(Color c) => new(c.R, c.G, c.B, c.A);

    // ------------------------------------------------------------------ shared pictures

    /// <summary>A gold coin of the given size in pixels.</summary>
    public static Picture Coin(int size) => GamePictures.Coin(size);

    /// <summary>The winner mark of a result row.</summary>
    public static Picture WinMark() => GamePictures.WinMark(96);

    /// <summary>The time-out mark of a result row.</summary>
    public static Picture Hourglass() => GamePictures.Hourglass(96);

    // ------------------------------------------------------------------ deck art and tables

    /// <summary>The sample card of a deck art: its ten of coins.</summary>
    public static Picture DeckSample(int index) => Cached("sample" + index, () =>
        DeckArts.Get(Math.Clamp(index, 0, DeckArts.Count - 1)).Sample(150, 255));

    /// <summary>The wood of table backgrounds 4 to 14, as a preview.</summary>
    public static Picture? Wood(int index) => GamePictures.WoodTile(index);

    // ------------------------------------------------------------------ presentation slides

    /// <summary>The picture of a presentation slide (0 to 3).</summary>
    public static Picture Slide(int index) => Cached("slide" + index, () =>
    {
        var art = DeckArts.Get(0);
        const int w = 480, h = 300;
        return Draw(w, h, c =>
        {
            using var felt = new SKPaint { IsAntialias = true, Color = C(Theme.Felt) };
            c.DrawRoundRect(new SKRect(0, 0, w, h), 22, 22, felt);
            float cw = 96, ch = 163;
            void Card(int value, Suit suit, float x, float y, float deg = 0)
            {
                using var face = art.Face(CardKey.IndexOf(value, suit), (int)cw, (int)ch).ToSkBitmap();
                c.Save();
                c.Translate(x, y);
                c.RotateDegrees(deg);
                c.DrawBitmap(face, new SKRect(-cw / 2, -ch / 2, cw / 2, ch / 2));
                c.Restore();
            }
            switch (index)
            {
                case 0:
                    Card(1, Suit.Coppe, w / 2f - 80, h / 2f + 10, -14);
                    Card(7, Suit.Denar, w / 2f, h / 2f - 4);
                    Card(10, Suit.Spade, w / 2f + 80, h / 2f + 10, 14);
                    break;
                case 1:
                    Card(3, Suit.Basto, w * 0.22f, h / 2f);
                    Card(4, Suit.Coppe, w * 0.44f, h / 2f);
                    Arrow(c, w * 0.56f, h / 2f, w * 0.66f);
                    Card(7, Suit.Spade, w * 0.8f, h / 2f);
                    break;
                case 2:
                    Card(6, Suit.Denar, w / 2f, h / 2f, -6);
                    using (var star = new SKPaint { IsAntialias = true, Color = C(Theme.GoldLight) })
                    {
                        foreach (var (sx, sy, sr) in new[] { (0.26f, 0.3f, 14f), (0.74f, 0.28f, 18f), (0.3f, 0.76f, 11f), (0.72f, 0.74f, 13f), (0.16f, 0.55f, 8f), (0.86f, 0.52f, 9f) })
                            Sparkle(c, w * sx, h * sy, sr, star);
                    }
                    break;
                default:
                    using (var coin = Coin(120).ToSkBitmap())
                    {
                        c.DrawBitmap(coin, new SKRect(w / 2f - 150, h / 2f - 40, w / 2f - 30, h / 2f + 80));
                        c.DrawBitmap(coin, new SKRect(w / 2f - 60, h / 2f - 90, w / 2f + 60, h / 2f + 30));
                        c.DrawBitmap(coin, new SKRect(w / 2f + 30, h / 2f - 40, w / 2f + 150, h / 2f + 80));
                    }
                    break;
            }
        }, "slide" + index);
    });

    private static void Sparkle(SKCanvas c, float x, float y, float r, SKPaint paint)
    {
        using var p = new SKPath();
        p.MoveTo(x, y - r); p.LineTo(x + r * 0.25f, y - r * 0.25f); p.LineTo(x + r, y); p.LineTo(x + r * 0.25f, y + r * 0.25f);
        p.LineTo(x, y + r); p.LineTo(x - r * 0.25f, y + r * 0.25f); p.LineTo(x - r, y); p.LineTo(x - r * 0.25f, y - r * 0.25f);
        p.Close();
        c.DrawPath(p, paint);
    }

    private static void Arrow(SKCanvas c, float x0, float y, float x1)
    {
        using var p = new SKPaint { IsAntialias = true, Color = C(Theme.GoldLight), StrokeWidth = 8, StrokeCap = SKStrokeCap.Round, Style = SKPaintStyle.Stroke };
        c.DrawLine(x1, y, x0, y, p);
        c.DrawLine(x0, y, x0 + 16, y - 14, p);
        c.DrawLine(x0, y, x0 + 16, y + 14, p);
    }
}
