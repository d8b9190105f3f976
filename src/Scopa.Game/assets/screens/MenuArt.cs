/*
 * Draws the menu's raster art with Skia and keeps each finished picture for the life of the
 * process. A public method builds a string key from its arguments and calls Cached, which runs the
 * drawing lambda when that key has no entry yet; most lambdas go through Draw, which supplies a
 * cleared canvas and names the result. Background, Fan and Slide take card faces from DeckArts,
 * and the coin slide reuses Coin through the same cache. Random details use fixed seeds, so a
 * picture comes out the same in every run.
 */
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
public static class MenuArt
{
    /// <summary>
    /// Shared by all the picture methods, so each needs its own key prefix. Entries are never
    /// removed here, and callers asking for the same key receive the same Picture instance.
    /// </summary>
    private static readonly ConcurrentDictionary<string, Picture> Cache = new();

    /// <summary>
    /// GetOrAdd runs the factory outside its locks: two threads missing the same key may both draw,
    /// but both get the one that was stored. The factory must therefore be harmless to repeat. If
    /// it throws, nothing is stored and the next call draws again.
    /// </summary>
    private static Picture Cached(string key, Func<Picture> make) => Cache.GetOrAdd(key, _ => make());

    /// <summary>
    /// Runs paint exactly once, synchronously, on a transparent canvas of w by h pixels; whatever
    /// paint leaves uncovered stays transparent.
    /// </summary>
    private static Picture Draw(int w, int h, Action<SKCanvas> paint, string name)
    {
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bmp = new SKBitmap(info);
        // The canvas is disposed before the bitmap is read, so drawing has ended by the time the
        // Picture is made.
        using (var canvas = new SKCanvas(bmp))
        {
            canvas.Clear(SKColors.Transparent);
            paint(canvas);
        }
        var pic = Picture.FromSkBitmap(bmp);
        pic.Name = name;
        return pic;
    }

    /// <summary>
    /// Copies the four channels unchanged from the engine's colour to Skia's. In the drawing
    /// lambdas the lowercase c is the canvas.
    /// </summary>
    private static SKColor C(Color c) => new(c.R, c.G, c.B, c.A);

    // ------------------------------------------------------------------ backgrounds

    /// <summary>The menu's felt background with a few cards laid on it, for the portrait or landscape screen.</summary>
    public static Picture Background(bool portrait) => Cached(portrait ? "bg_v" : "bg_h", () =>
    {
        int w = portrait ? 720 : 1280, h = portrait ? 1280 : 720;
        return Draw(w, h, c =>
        {
            using var felt = new SKPaint
            {
                Shader = SKShader.CreateRadialGradient(new SKPoint(w * 0.5f, h * 0.42f), MathF.Max(w, h) * 0.75f,
                    [new SKColor(38, 128, 72), new SKColor(20, 88, 48), new SKColor(9, 44, 24)], [0, 0.55f, 1], SKShaderTileMode.Clamp),
            };
            c.DrawRect(0, 0, w, h, felt);
            // A fine weave so the felt does not look flat.
            var rng = new Random(11);
            using var fleck = new SKPaint { IsAntialias = false };
            // Both orientations have 921,600 pixels, which gives 10,240 flecks. The upper bound of
            // Next is exclusive, so alpha runs from 6 to 17.
            for (int i = 0; i < w * h / 90; i++)
            {
                byte a = (byte)rng.Next(6, 18);
                fleck.Color = rng.Next(2) == 0 ? new SKColor(255, 255, 255, a) : new SKColor(0, 0, 0, a);
                c.DrawRect(rng.Next(w), rng.Next(h), 1, 1, fleck);
            }
            // Cards fanned in the two lower corners, mostly off the screen.
            float cw = MathF.Min(w, h) * 0.19f, ch = cw * 1.7f;
            var art = DeckArts.Get(2);
            int[] left = [CardKey.IndexOf(7, Suit.Denar), CardKey.IndexOf(1, Suit.Coppe), CardKey.IndexOf(10, Suit.Spade)];
            int[] right = [CardKey.IndexOf(3, Suit.Basto), CardKey.IndexOf(8, Suit.Coppe), CardKey.IndexOf(1, Suit.Denar)];
            // The pivot lies about 28 pixels below the bottom edge. Positive angles turn
            // clockwise, so -5, 15 and 35 degrees spread this fan towards the middle.
            Fan(c, art, left, cw * 0.35f, h + ch * 0.12f, cw, ch, -5, 20);
            // Here the angles are -45, -25 and -5 degrees, which lean the right-hand fan back
            // towards the middle.
            Fan(c, art, right, w - cw * 0.35f, h + ch * 0.12f, cw, ch, -45, 20);
            // Painted last so it darkens the cards as well as the felt. The radius is about 922
            // pixels and the first 55 percent, about 507, stays clear; a corner, 734 pixels out,
            // gets a little over half of the full alpha of 110.
            using var vignette = new SKPaint
            {
                Shader = SKShader.CreateRadialGradient(new SKPoint(w * 0.5f, h * 0.5f), MathF.Max(w, h) * 0.72f,
                    [SKColors.Transparent, new SKColor(0, 0, 0, 110)], [0.55f, 1], SKShaderTileMode.Clamp),
            };
            c.DrawRect(0, 0, w, h, vignette);
        }, portrait ? "scopone_vert" : "scopone_oriz");
    });

    /// <summary>
    /// Draws the cards in array order, later ones on top, each turned about the point (x, y), which
    /// is the middle of its bottom edge.
    /// </summary>
    private static void Fan(SKCanvas c, DeckArt art, int[] cards, float x, float y, float cw, float ch, float startDeg, float stepDeg)
    {
        for (int i = 0; i < cards.Length; i++)
        {
            // The face is requested in whole pixels, 136 by 232 for the background, and then
            // stretched to the fractional rectangle below.
            using var face = art.Face(cards[i], (int)cw, (int)ch).ToSkBitmap();
            // Save and Restore keep one card's move and rotation from adding to the next one's.
            c.Save();
            c.Translate(x, y);
            c.RotateDegrees(startDeg + i * stepDeg);
            using var shadow = new SKPaint { Color = new SKColor(0, 0, 0, 80), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, cw * 0.05f), IsAntialias = true };
            // Drawn before the face so that only the offset, blurred edge shows. The offset is in
            // the card's rotated axes, so it turns with the card.
            c.DrawRoundRect(new SKRect(-cw / 2 + 3, -ch + 5, cw / 2 + 3, 5), cw * 0.06f, cw * 0.06f, shadow);
            c.DrawBitmap(face, new SKRect(-cw / 2, -ch, cw / 2, 0));
            c.Restore();
        }
    }

    // ------------------------------------------------------------------ coin and marks

    /// <summary>A gold coin of the given size in pixels.</summary>
    public static Picture Coin(int size) => Cached("coin" + size, () => Draw(size, size, c =>
    {
        // Every measure below is a fraction of r or size, so the design scales with the requested
        // pixels.
        float r = size / 2f;
        using var rim = new SKPaint { IsAntialias = true, Color = C(Theme.GoldDark) };
        c.DrawCircle(r, r, r * 0.98f, rim);
        using var face = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(size, size),
                [C(Theme.GoldLight), C(Theme.Gold), new SKColor(170, 120, 20)], [0, 0.5f, 1], SKShaderTileMode.Clamp),
        };
        c.DrawCircle(r, r, r * 0.86f, face);
        using var ring = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = size * 0.04f, Color = new SKColor(150, 104, 16, 200) };
        c.DrawCircle(r, r, r * 0.66f, ring);
        // An eight-petal rosette, as on the coins suit.
        using var petal = new SKPaint { IsAntialias = true, Color = new SKColor(160, 112, 18, 220) };
        for (int i = 0; i < 8; i++)
        {
            c.Save();
            c.Translate(r, r);
            c.RotateDegrees(i * 45);
            // Each petal spans 0.1r to 0.5r from the centre, inside the ring, whose stroke covers
            // 0.62r to 0.70r.
            c.DrawOval(new SKRect(-r * 0.09f, -r * 0.5f, r * 0.09f, -r * 0.1f), petal);
            c.Restore();
        }
        using var shine = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 90) };
        // The rotation has been restored, so these coordinates count from the canvas corner and
        // put the highlight up and left of the centre.
        c.DrawOval(new SKRect(r * 0.45f, r * 0.3f, r * 0.95f, r * 0.6f), shine);
    }, "coin"));

    /// <summary>The winner mark: a green disc with a tick.</summary>
    public static Picture WinMark() => Cached("win", () => Draw(96, 96, c =>
    {
        // The coordinates are absolute for the 96-pixel canvas; changing its size means changing
        // them too. The disc leaves a 4-pixel margin.
        using var disc = new SKPaint { IsAntialias = true, Color = C(Theme.Win) };
        c.DrawCircle(48, 48, 44, disc);
        using var tick = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 11, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round, Color = SKColors.White };
        using var path = new SKPath();
        path.MoveTo(27, 50); path.LineTo(42, 64); path.LineTo(69, 34);
        c.DrawPath(path, tick);
    }, "win_mark"));

    /// <summary>The time-out mark: an hourglass.</summary>
    public static Picture Hourglass() => Cached("hourglass", () => Draw(96, 96, c =>
    {
        using var frame = new SKPaint { IsAntialias = true, Color = new SKColor(110, 72, 40) };
        c.DrawRoundRect(new SKRect(22, 8, 74, 16), 3, 3, frame);
        c.DrawRoundRect(new SKRect(22, 80, 74, 88), 3, 3, frame);
        using var glass = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 5, Color = new SKColor(110, 72, 40) };
        using var outline = new SKPath();
        // The walls narrow to a 4-pixel neck, x 46 to 50, at mid-height.
        outline.MoveTo(28, 16); outline.LineTo(68, 16); outline.LineTo(50, 48); outline.LineTo(68, 80); outline.LineTo(28, 80); outline.LineTo(46, 48); outline.Close();
        using var sand = new SKPaint { IsAntialias = true, Color = C(Theme.Gold) };
        using var top = new SKPath();
        top.MoveTo(36, 26); top.LineTo(60, 26); top.LineTo(48, 44); top.Close();
        using var bottom = new SKPath();
        bottom.MoveTo(48, 60); bottom.LineTo(64, 78); bottom.LineTo(32, 78); bottom.Close();
        c.DrawPath(top, sand);
        c.DrawPath(bottom, sand);
        // The glass comes after the sand so its stroke lies over any sand it meets.
        c.DrawPath(outline, glass);
    }, "hourglass"));

    // ------------------------------------------------------------------ deck art and tables

    /// <summary>The sample card of a deck art: its ten of coins.</summary>
    public static Picture DeckSample(int index) => Cached("sample" + index, () =>
        DeckArts.Get(Math.Clamp(index, 0, DeckArts.Count - 1)).Sample(150, 255));

    /// <summary>The wood of table backgrounds 4 to 14, as a preview.</summary>
    public static Picture Wood(int index) => Cached("wood" + index, () =>
    {
        // Index 4 gives 0 and 14 gives 10; anything outside is clamped to the nearest end. The
        // cache key keeps the raw index, so 20 looks like 14 but is stored separately.
        int k = Math.Clamp(index - 4, 0, 10);
        // Seeding by k gives each wood its own repeatable grain.
        var rng = new Random(100 + k);
        var (br, bg, bb) = WoodTones[k];
        return Draw(256, 160, c =>
        {
            c.Clear(new SKColor(br, bg, bb));
            using var grain = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke };
            for (int i = 0; i < 46; i++)
            {
                float y = (float)rng.NextDouble() * 160;
                float amp = 2 + (float)rng.NextDouble() * 6;
                grain.StrokeWidth = 0.6f + (float)rng.NextDouble() * 2.2f;
                // About one line in three is light; the rest are dark, with alpha 30 to 69.
                grain.Color = rng.Next(3) == 0 ? new SKColor(255, 235, 200, 28) : new SKColor(40, 20, 5, (byte)rng.Next(30, 70));
                using var p = new SKPath();
                p.MoveTo(0, y);
                // Steps of 16 land exactly on the right edge at 256. The loop number shifts the
                // phase, so neighbouring lines do not wave in step.
                for (int x = 0; x <= 256; x += 16) p.LineTo(x, y + MathF.Sin(x * 0.03f + i) * amp);
                c.DrawPath(p, grain);
            }
        }, "sfondo_legnoso" + (k == 0 ? "" : k.ToString()));
    });

    /// <summary>
    /// Base colours indexed by k in Wood, whose clamp to 0..10 relies on there being 11 entries;
    /// change both together.
    /// </summary>
    private static readonly (byte, byte, byte)[] WoodTones =
    [
        (150, 98, 52), (120, 70, 36), (176, 124, 70), (96, 58, 34), (196, 152, 98), (132, 86, 56),
        (84, 48, 28), (164, 110, 62), (110, 78, 50), (188, 138, 80), (70, 42, 26),
    ];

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
            // Places a card by its centre, unlike Fan, which uses the bottom edge. Later calls
            // cover earlier ones.
            void Card(int value, Suit suit, float x, float y, float deg = 0)
            {
                using var face = art.Face(CardKey.IndexOf(value, suit), (int)cw, (int)ch).ToSkBitmap();
                c.Save();
                c.Translate(x, y);
                c.RotateDegrees(deg);
                c.DrawBitmap(face, new SKRect(-cw / 2, -ch / 2, cw / 2, ch / 2));
                c.Restore();
            }
            // Any index other than 0, 1 or 2 falls to the coin picture, cached under its own key.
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
                    // The head is at the first x, about 269, and the tail at about 317, so it
                    // points from the seven to the three and four, which add up to it.
                    Arrow(c, w * 0.56f, h / 2f, w * 0.66f);
                    Card(7, Suit.Spade, w * 0.8f, h / 2f);
                    break;
                case 2:
                    Card(6, Suit.Denar, w / 2f, h / 2f, -6);
                    using (var star = new SKPaint { IsAntialias = true, Color = C(Theme.GoldLight) })
                    {
                        // Positions are fractions of the slide, while the third number is a radius
                        // in pixels.
                        foreach (var (sx, sy, sr) in new[] { (0.26f, 0.3f, 14f), (0.74f, 0.28f, 18f), (0.3f, 0.76f, 11f), (0.72f, 0.74f, 13f), (0.16f, 0.55f, 8f), (0.86f, 0.52f, 9f) })
                            Sparkle(c, w * sx, h * sy, sr, star);
                    }
                    break;
                default:
                    using (var coin = Coin(120).ToSkBitmap())
                    {
                        c.DrawBitmap(coin, new SKRect(w / 2f - 150, h / 2f - 40, w / 2f - 30, h / 2f + 80));
                        // The middle coin sits 50 pixels higher and overlaps each neighbour's x
                        // range by 30 pixels: 90 to 210, 180 to 300, 270 to 390.
                        c.DrawBitmap(coin, new SKRect(w / 2f - 60, h / 2f - 90, w / 2f + 60, h / 2f + 30));
                        c.DrawBitmap(coin, new SKRect(w / 2f + 30, h / 2f - 40, w / 2f + 150, h / 2f + 80));
                    }
                    break;
            }
        }, "slide" + index);
    });

    /// <summary>
    /// A four-pointed star: tips at distance r on the axes, joined through inner corners 0.25r out
    /// on both axes, 4.5 pixels for r = 18. The caller owns the paint.
    /// </summary>
    private static void Sparkle(SKCanvas c, float x, float y, float r, SKPaint paint)
    {
        using var p = new SKPath();
        p.MoveTo(x, y - r); p.LineTo(x + r * 0.25f, y - r * 0.25f); p.LineTo(x + r, y); p.LineTo(x + r * 0.25f, y + r * 0.25f);
        p.LineTo(x, y + r); p.LineTo(x - r * 0.25f, y + r * 0.25f); p.LineTo(x - r, y); p.LineTo(x - r * 0.25f, y - r * 0.25f);
        p.Close();
        c.DrawPath(p, paint);
    }

    /// <summary>
    /// Draws the head at x0 with barbs running 16 pixels to the right, so it points left and
    /// expects x1 to be greater than x0.
    /// </summary>
    private static void Arrow(SKCanvas c, float x0, float y, float x1)
    {
        using var p = new SKPaint { IsAntialias = true, Color = C(Theme.GoldLight), StrokeWidth = 8, StrokeCap = SKStrokeCap.Round, Style = SKPaintStyle.Stroke };
        c.DrawLine(x1, y, x0, y, p);
        c.DrawLine(x0, y, x0 + 16, y - 14, p);
        c.DrawLine(x0, y, x0 + 16, y + 14, p);
    }
}
