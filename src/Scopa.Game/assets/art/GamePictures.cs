using System.Collections.Concurrent;
using Scopa.Engine.Rendering;
using SkiaSharp;

namespace Scopa.Game.Assets.Art;

/// <summary>
/// The game's pictures other than the cards: table backgrounds, the menu's backgrounds, players' placeholder
/// pictures, chairs, coin, hourglass, envelope, badge, music switch and win mark. Every picture is drawn from
/// vectors for the size asked and kept per size.
/// </summary>
public static class GamePictures
{
    /// <summary>The four plain table colours, table backgrounds 0 to 3.</summary>
    public static IReadOnlyList<Color> TableColours { get; } =
    [
        Rgba(0.0317f, 0.9622f, 0.2251f, 0.9843f),
        Rgba(1f, 0f, 0f, 1f),
        Rgba(0.1975f, 0.1975f, 0.3773f, 1f),
        Rgba(0.1145f, 0.6226f, 0.1145f, 1f),
    ];

    /// <summary>Number of table backgrounds: four colours then the eleven woods.</summary>
    public const int TableBackgroundCount = 15;

    /// <summary>
    /// The table background for a stored choice, filled to the size asked: 0..3 a plain colour, 4..14 a wood.
    /// Null for a choice outside 0..14.
    /// </summary>
    public static Picture? TableBackground(int choice, int width, int height)
    {
        if (width is < 1 or > 8192 || height is < 1 or > 8192)
            throw new ArgumentOutOfRangeException(nameof(width), $"{width} × {height}", "backgrounds are 1 to 8192 pixels a side");
        if (choice is >= 0 and < 4)
        {
            var pic = new Picture(width, height) { Name = $"table colour {choice}" };
            var c = TableColours[choice];
            for (int i = 0; i < pic.Pixels.Length; i += 4)
            {
                pic.Pixels[i] = c.R; pic.Pixels[i + 1] = c.G; pic.Pixels[i + 2] = c.B; pic.Pixels[i + 3] = c.A;
            }
            return pic;
        }
        return choice is >= 4 and < TableBackgroundCount ? Woods.Fill(choice - 4, width, height) : null;
    }

    /// <summary>The repeating wood tile for a background choice 4..14 (null otherwise), for tiling by the renderer.</summary>
    public static Picture? WoodTile(int choice) => choice is >= 4 and < TableBackgroundCount ? Woods.Tile(choice - 4) : null;

    // Lazy entries: two threads asking for the same picture at once draw it once.
    private static readonly ConcurrentDictionary<(string Name, int W, int H, int Variant), Lazy<Picture>> Cache = new();
    private static readonly ConcurrentDictionary<string, SizeLru> SizesByName = new();

    /// <summary>Sizes of one picture kept at once; an older size is drawn again if it is asked for again.</summary>
    public const int SizesKept = 3;

    public static Picture AnonymousUser(int size) => Square("anonymous_user", size, Icons.AnonymousUser);
    public static Picture Computer(int size) => Square("computer_image", size, Icons.Computer);
    public static Picture EmptyChair(int size) => Square("chair", size, c => Icons.Chair(c, false));
    public static Picture TakenChair(int size) => Square("chair_taken", size, c => Icons.Chair(c, true));
    public static Picture Coin(int size) => Square("coin", size, c => Icons.Coin(c, 0));

    /// <summary>
    /// Frames of the coin turning about its upright axis, from face-on through edge-on and back, for a spin
    /// animation; <paramref name="frames"/> frames cover half a turn (the coin looks the same from both sides).
    /// </summary>
    public static IReadOnlyList<Picture> CoinSpin(int size, int frames = 12)
    {
        if (frames is < 1 or > 120) throw new ArgumentOutOfRangeException(nameof(frames), frames, "1 to 120 frames");
        return Enumerable.Range(0, frames)
            .Select(i => Square("coin", size, c => Icons.Coin(c, MathF.PI * i / frames), i))
            .ToArray();
    }

    public static Picture Hourglass(int size) => Square("clessidra", size, Icons.Hourglass);
    public static Picture Envelope(int size) => Square("lettera", size, Icons.Envelope);
    public static Picture Badge(int size) => Square("badge", size, Icons.Badge);
    public static Picture MusicOn(int size) => Square("music_on", size, c => Icons.Music(c, true));
    public static Picture MusicOff(int size) => Square("music_off", size, c => Icons.Music(c, false));
    public static Picture WinMark(int size) => Square("win_mark", size, Icons.WinMark);

    /// <summary>
    /// A speech bubble: an ivory rounded box with its tail at the lower right (<paramref name="tailRight"/>, the
    /// sud and est bubbles) or lower left (the nord and ovest ones). The text area is the box above the tail, the
    /// picture's top 78 %.
    /// </summary>
    public static Picture SpeechBubble(bool tailRight, int width, int height) =>
        Cached(tailRight ? "fumetto_destro" : "fumetto_sinistro", width, height, 0, c => Icons.Bubble(c, width, height, tailRight));

    /// <summary>The menu's background: portrait for a screen taller than wide, landscape otherwise.</summary>
    public static Picture MenuBackground(bool portrait, int width, int height) =>
        Cached(portrait ? "scopone_vert" : "scopone_oriz", width, height, 0, c => MenuArt.Background(c, width, height, portrait));

    /// <summary>The bottom layer of the menu's background: the felt, opaque.</summary>
    public static Picture MenuFelt(int width, int height) =>
        Cached("menu_felt", width, height, 0, c => MenuArt.Felt(c, width, height));

    /// <summary>
    /// Pixels after which the menu's suit pattern for a background of <paramref name="width"/> ×
    /// <paramref name="height"/> repeats from top to bottom.
    /// </summary>
    public static int MenuPatternPeriod(int width, int height) => MenuArt.PatternPeriod(width, height);

    /// <summary>
    /// The middle layer of the menu's background: the faint suit pattern on a transparent picture as wide as the
    /// background and one <see cref="MenuPatternPeriod"/> taller, repeating exactly every period from top to
    /// bottom, so that a window of the background's size may slide over it and wrap without a seam.
    /// </summary>
    public static Picture MenuPattern(int width, int height)
    {
        int period = MenuArt.PatternPeriod(width, height);
        return Cached("menu_pattern", width, height + period, 0, c => MenuArt.Pattern(c, width, height + period, period));
    }

    /// <summary>The top layer of the menu's background: gold rules, the fans of cards and the darker edges, on a
    /// transparent picture.</summary>
    public static Picture MenuFans(bool portrait, int width, int height) =>
        Cached(portrait ? "menu_fans_vert" : "menu_fans_oriz", width, height, 0, c => MenuArt.Fans(c, width, height, portrait));

    private static Picture Square(string name, int size, Action<SKCanvas> draw, int variant = 0)
    {
        if (size is < 4 or > 1024) throw new ArgumentOutOfRangeException(nameof(size), size, "pictures are 4 to 1024 pixels a side");
        return Cached(name, size, size, variant, c =>
        {
            c.Scale(size / 100f);
            draw(c);
        });
    }

    private static Picture Cached(string name, int width, int height, int variant, Action<SKCanvas> draw)
    {
        if (width is < 1 or > 8192 || height is < 1 or > 8192) throw new ArgumentOutOfRangeException(nameof(width), $"{width} × {height}", "picture size out of range");
        if (SizesByName.GetOrAdd(name, _ => new SizeLru(SizesKept)).Use((width, height)) is { } dropped)
            foreach (var cached in Cache.Keys)
                if (cached.Name == name && (cached.W, cached.H) == dropped) Cache.TryRemove(cached, out _);
        var key = (name, width, height, variant);
        var entry = Cache.GetOrAdd(key, _ => new Lazy<Picture>(() => Render(name, width, height, draw)));
        try
        {
            return entry.Value;
        }
        catch
        {
            // A drawing that failed is not kept: the next request tries again.
            Cache.TryRemove(new KeyValuePair<(string, int, int, int), Lazy<Picture>>(key, entry));
            throw;
        }
    }

    internal static Picture Render(string name, int width, int height, Action<SKCanvas> draw)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            draw(canvas);
        }
        var pic = Picture.FromSkBitmap(bitmap);
        pic.Name = name;
        return pic;
    }

    private static Color Rgba(float r, float g, float b, float a) =>
        new((byte)MathF.Round(r * 255), (byte)MathF.Round(g * 255), (byte)MathF.Round(b * 255), (byte)MathF.Round(a * 255));
}

/// <summary>The small pictures, each in a 100 × 100 design space.</summary>
internal static class Icons
{
    private static readonly SKColor InkC = new(0x2A, 0x22, 0x1C);
    private static readonly SKColor Gold = new(0xF2, 0xC1, 0x3A);
    private static readonly SKColor GoldDark = new(0xB8, 0x86, 0x1E);
    private static readonly SKColor Red = new(0xD8, 0x30, 0x30);

    private static SKPaint Radial(SKPoint centre, float r, SKColor inner, SKColor outer) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateRadialGradient(centre, r, [inner, outer], SKShaderTileMode.Clamp),
    };

    private static void Shadow(SKCanvas c, float cx, float cy, float rx, float ry)
    {
        using var p = new SKPaint { IsAntialias = true, Color = SKColors.Black.WithAlpha(60), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2.5f) };
        c.DrawOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry), p);
    }

    public static void AnonymousUser(SKCanvas c)
    {
        using (var bg = Radial(new SKPoint(40, 35), 70, new SKColor(0xB8, 0xC6, 0xD6), new SKColor(0x6E, 0x80, 0x96))) c.DrawCircle(50, 50, 48, bg);
        c.Save();
        using (var clip = new SKPath()) { clip.AddCircle(50, 50, 48); c.ClipPath(clip, antialias: true); }
        using var fig = Ink.Fill(new SKColor(0xF4, 0xF6, 0xF8));
        c.DrawCircle(50, 40, 17, fig);
        c.DrawOval(new SKRect(18, 62, 82, 118), fig);
        c.Restore();
        using var ring = Ink.Line(SKColors.White.WithAlpha(200), 2.5f);
        c.DrawCircle(50, 50, 47, ring);
    }

    public static void Computer(SKCanvas c)
    {
        using (var bg = Radial(new SKPoint(40, 35), 70, new SKColor(0x7F, 0xD6, 0xC8), new SKColor(0x1F, 0x7A, 0x72))) c.DrawCircle(50, 50, 48, bg);
        var metal = new SKColor(0xE9, 0xEE, 0xF2);
        Ink.Stroke(c, 50, 22, 50, 12, InkC, 2.5f);
        Ink.Circle(c, 50, 11, 4.5f, Red, InkC, 1.5f);
        Ink.Box(c, new SKRect(18, 42, 26, 62), new SKColor(0xB0, 0xBC, 0xC6), InkC, 1.6f, 3);
        Ink.Box(c, new SKRect(74, 42, 82, 62), new SKColor(0xB0, 0xBC, 0xC6), InkC, 1.6f, 3);
        Ink.Box(c, new SKRect(24, 22, 76, 76), metal, InkC, 2.2f, 14);
        Ink.Box(c, new SKRect(30, 32, 70, 58), new SKColor(0x24, 0x33, 0x44), InkC, 1.5f, 9);
        Ink.Circle(c, 41, 44, 5.5f, new SKColor(0x6F, 0xF0, 0xE0), InkC, 0);
        Ink.Circle(c, 59, 44, 5.5f, new SKColor(0x6F, 0xF0, 0xE0), InkC, 0);
        Ink.Circle(c, 42.5f, 42.5f, 1.8f, SKColors.White, InkC, 0);
        Ink.Circle(c, 60.5f, 42.5f, 1.8f, SKColors.White, InkC, 0);
        using (var smile = new SKPath())
        {
            smile.MoveTo(40, 65);
            smile.QuadTo(50, 72, 60, 65);
            Ink.PathStroke(c, smile, InkC, 2.5f);
        }
        using (var cheek = Ink.Fill(new SKColor(0xF0, 0x90, 0x90, 150)))
        {
            c.DrawCircle(31, 66, 3.5f, cheek);
            c.DrawCircle(69, 66, 3.5f, cheek);
        }
        Ink.Box(c, new SKRect(40, 76, 60, 84), new SKColor(0xB0, 0xBC, 0xC6), InkC, 1.6f, 2);
    }

    public static void Chair(SKCanvas c, bool taken)
    {
        var wood = new SKColor(0xA8, 0x6A, 0x38);
        var woodDark = new SKColor(0x6E, 0x40, 0x1E);
        var seat = new SKColor(0xB8, 0x2E, 0x34);
        Shadow(c, 50, 93, 32, 4);
        // back legs, backrest, seat, front legs
        Ink.Box(c, new SKRect(24, 14, 31, 92), woodDark, InkC, 1.5f, 2);
        Ink.Box(c, new SKRect(69, 14, 76, 92), woodDark, InkC, 1.5f, 2);
        Ink.Box(c, new SKRect(24, 14, 76, 24), wood, InkC, 1.5f, 3);
        Ink.Box(c, new SKRect(31, 30, 69, 36), wood, InkC, 1.2f, 2);
        if (taken)
        {
            using var fig = Ink.Fill(new SKColor(0x4E, 0x6A, 0x8E));
            using var line = Ink.Line(InkC, 1.5f);
            c.DrawCircle(50, 22, 11, fig);
            c.DrawCircle(50, 22, 11, line);
            using var body = new SKPath();
            body.MoveTo(30, 58);
            body.CubicTo(30, 38, 70, 38, 70, 58);
            body.Close();
            c.DrawPath(body, fig);
            c.DrawPath(body, line);
        }
        using (var top = Ink.Poly(18, 56, 82, 56, 88, 66, 12, 66)) Ink.Shape(c, top, seat, InkC, 1.6f);
        Ink.Box(c, new SKRect(12, 64, 88, 70), wood, InkC, 1.5f, 2);
        Ink.Box(c, new SKRect(15, 68, 22, 95), wood, InkC, 1.5f, 2);
        Ink.Box(c, new SKRect(78, 68, 85, 95), wood, InkC, 1.5f, 2);
    }

    /// <summary>The gold coin, turned by <paramref name="angle"/> radians about its upright axis.</summary>
    public static void Coin(SKCanvas c, float angle)
    {
        float k = MathF.Cos(angle);
        float sx = MathF.Max(MathF.Abs(k), 0.08f);
        Shadow(c, 50, 94, 30 * MathF.Max(sx, 0.3f), 3.5f);
        float edge = 7 * MathF.Sqrt(1 - k * k); // the rim shows as the coin turns
        c.Save();
        c.Translate(50, 50);
        if (edge > 0.3f)
        {
            using var rim = Ink.Fill(GoldDark);
            c.DrawRoundRect(new SKRect(-44 * sx - edge / 2, -44, 44 * sx + edge / 2, 44), 44 * sx, 44, rim);
        }
        c.Translate(k >= 0 ? -edge / 2 : edge / 2, 0);
        c.Scale(sx, 1);
        using (var face = Radial(new SKPoint(-14, -16), 60, new SKColor(0xFF, 0xE6, 0x8A), Gold)) c.DrawCircle(0, 0, 44, face);
        Ink.Circle(c, 0, 0, 44, SKColors.Transparent, GoldDark, 3);
        Ink.Circle(c, 0, 0, 36, SKColors.Transparent, GoldDark, 1.5f);
        for (int i = 0; i < 24; i++)
        {
            float a = i * MathF.Tau / 24;
            Ink.Stroke(c, 39 * MathF.Cos(a), 39 * MathF.Sin(a), 42 * MathF.Cos(a), 42 * MathF.Sin(a), GoldDark, 1.2f);
        }
        using (var star = Pips.StarPath(5, 24, 10)) Ink.Shape(c, star, new SKColor(0xFF, 0xD8, 0x5A), GoldDark, 2);
        using (var hl = Ink.Fill(SKColors.White.WithAlpha(90))) c.DrawOval(new SKRect(-30, -36, 2, -18), hl);
        c.Restore();
    }

    public static void Hourglass(SKCanvas c)
    {
        var wood = new SKColor(0x8A, 0x55, 0x2A);
        var glass = new SKColor(0xDD, 0xEE, 0xF6, 200);
        var sand = new SKColor(0xE8, 0xB8, 0x5C);
        Shadow(c, 50, 94, 30, 3.5f);
        using var bulbs = new SKPath();
        bulbs.MoveTo(28, 16);
        bulbs.LineTo(72, 16);
        bulbs.CubicTo(72, 40, 54, 44, 53, 50);
        bulbs.CubicTo(54, 56, 72, 60, 72, 84);
        bulbs.LineTo(28, 84);
        bulbs.CubicTo(28, 60, 46, 56, 47, 50);
        bulbs.CubicTo(46, 44, 28, 40, 28, 16);
        bulbs.Close();
        using (var f = Ink.Fill(glass)) c.DrawPath(bulbs, f);
        c.Save();
        c.ClipPath(bulbs, antialias: true);
        using (var s = Ink.Fill(sand))
        {
            c.DrawRect(new SKRect(20, 30, 80, 44), s);
            using var heap = new SKPath();
            heap.MoveTo(26, 84);
            heap.QuadTo(50, 58, 74, 84);
            heap.Close();
            c.DrawPath(heap, s);
        }
        c.Restore();
        Ink.Stroke(c, 50, 48, 50, 78, sand, 1.6f);
        using (var o = Ink.Line(InkC, 1.8f)) c.DrawPath(bulbs, o);
        using (var hl = Ink.Line(SKColors.White.WithAlpha(170), 2.2f)) c.DrawLine(33, 20, 35, 34, hl);
        Ink.Box(c, new SKRect(18, 8, 82, 17), wood, InkC, 1.8f, 3);
        Ink.Box(c, new SKRect(18, 83, 82, 92), wood, InkC, 1.8f, 3);
        Ink.Box(c, new SKRect(21, 17, 25, 83), wood, InkC, 1.4f, 1.5f);
        Ink.Box(c, new SKRect(75, 17, 79, 83), wood, InkC, 1.4f, 1.5f);
    }

    public static void Envelope(SKCanvas c)
    {
        var paper = new SKColor(0xFB, 0xF4, 0xE2);
        var fold = new SKColor(0xE6, 0xD8, 0xB8);
        Shadow(c, 52, 84, 40, 4);
        var body = new SKRect(8, 24, 92, 80);
        Ink.Box(c, body, paper, InkC, 2, 5);
        using (var lower = Ink.Poly(10, 78, 50, 50, 90, 78)) Ink.Shape(c, lower, fold, InkC, 1.5f);
        using (var flap = Ink.Poly(9, 26, 50, 58, 91, 26)) Ink.Shape(c, flap, Ink.Light(fold, 0.3f), InkC, 1.8f);
        // a wax seal with a heart
        Ink.Circle(c, 50, 56, 9.5f, Red, Ink.Dark(Red, 0.3f), 1.5f);
        c.Save();
        c.Translate(50, 56);
        c.Scale(10);
        using (var heart = Pips.FrenchPath(Suit.Coppe)) Ink.Shape(c, heart, Ink.Light(Red, 0.35f), Ink.Dark(Red, 0.3f), 0.06f);
        c.Restore();
    }

    public static void Badge(SKCanvas c)
    {
        Shadow(c, 50, 56, 44, 44);
        using (var f = Radial(new SKPoint(38, 32), 60, new SKColor(0xFF, 0x6A, 0x5A), new SKColor(0xD0, 0x1E, 0x22))) c.DrawCircle(50, 50, 44, f);
        using (var ring = Ink.Line(SKColors.White, 6)) c.DrawCircle(50, 50, 43, ring);
        using (var hl = Ink.Fill(SKColors.White.WithAlpha(70))) c.DrawOval(new SKRect(24, 14, 66, 38), hl);
    }

    public static void Music(SKCanvas c, bool on)
    {
        using (var f = Radial(new SKPoint(40, 34), 62, new SKColor(0x4E, 0x5C, 0x7C), new SKColor(0x22, 0x2A, 0x40))) c.DrawCircle(50, 50, 46, f);
        using (var ring = Ink.Line(Gold, 3)) c.DrawCircle(50, 50, 44, ring);
        var note = on ? new SKColor(0xFF, 0xF4, 0xD8) : new SKColor(0xA8, 0xB0, 0xC0);
        using (var fill = Ink.Fill(note))
        {
            c.Save();
            c.RotateDegrees(-20, 38, 68);
            c.DrawOval(new SKRect(28, 62, 46, 74), fill);
            c.Restore();
            c.Save();
            c.RotateDegrees(-20, 64, 62);
            c.DrawOval(new SKRect(54, 56, 72, 68), fill);
            c.Restore();
            c.DrawRect(new SKRect(42, 28, 46.5f, 68), fill);
            c.DrawRect(new SKRect(68, 22, 72.5f, 62), fill);
            using var beam = Ink.Poly(42, 28, 72.5f, 22, 72.5f, 31, 42, 37);
            c.DrawPath(beam, fill);
        }
        if (!on)
        {
            Ink.Stroke(c, 24, 24, 76, 76, new SKColor(0x22, 0x2A, 0x40), 9);
            Ink.Stroke(c, 24, 24, 76, 76, Red, 5.5f);
        }
    }

    public static void Bubble(SKCanvas c, int w, int h, bool tailRight)
    {
        float m = MathF.Max(1.5f, MathF.Min(w, h) * 0.04f);
        float boxBottom = h * 0.78f;
        float r = MathF.Min(boxBottom - m, w - 2 * m) * 0.3f;
        using var path = new SKPath();
        path.AddRoundRect(new SKRect(m, m, w - m, boxBottom), r, r);
        float tx = tailRight ? w * 0.72f : w * 0.28f;
        float dir = tailRight ? 1 : -1;
        using (var tail = new SKPath())
        {
            tail.MoveTo(tx - dir * w * 0.08f, boxBottom - 1);
            tail.QuadTo(tx + dir * w * 0.02f, boxBottom + (h - boxBottom) * 0.5f, tx + dir * w * 0.12f, h - m);
            tail.QuadTo(tx + dir * w * 0.06f, boxBottom + (h - boxBottom) * 0.3f, tx + dir * w * 0.06f, boxBottom - 1);
            tail.Close();
            path.Op(tail, SKPathOp.Union, path);
        }
        using (var shadow = new SKPaint { IsAntialias = true, Color = SKColors.Black.WithAlpha(70), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, m * 0.6f) })
        {
            c.Save();
            c.Translate(0, m * 0.5f);
            c.DrawPath(path, shadow);
            c.Restore();
        }
        using (var fill = Ink.Fill(new SKColor(0xFD, 0xF8, 0xEC))) c.DrawPath(path, fill);
        using (var line = Ink.Line(new SKColor(0x5A, 0x48, 0x38), MathF.Max(1, m * 0.45f))) c.DrawPath(path, line);
    }

    public static void WinMark(SKCanvas c)
    {
        var ribbonA = new SKColor(0x2E, 0x5E, 0xC0);
        var ribbonB = new SKColor(0xD8, 0x30, 0x30);
        using (var tail = Ink.Poly(34, 52, 46, 56, 38, 96, 31, 86, 22, 90)) Ink.Shape(c, tail, ribbonA, InkC, 1.5f);
        using (var tail = Ink.Poly(66, 52, 54, 56, 62, 96, 69, 86, 78, 90)) Ink.Shape(c, tail, ribbonB, InkC, 1.5f);
        // laurel leaves round a gold medal with a star
        for (int side = -1; side <= 1; side += 2)
            for (int i = 0; i < 6; i++)
            {
                float a = (200 + i * 24) * MathF.PI / 180;
                float x = 50 + side * 38 * MathF.Cos(a), y = 42 - 38 * MathF.Sin(a);
                c.Save();
                c.RotateDegrees(side * (i * 24 - 30), x, y);
                Ink.Oval(c, x, y, 4, 8.5f, new SKColor(0x3F, 0x9A, 0x4A), new SKColor(0x1F, 0x5A, 0x28), 1);
                c.Restore();
            }
        using (var f = Radial(new SKPoint(42, 34), 40, new SKColor(0xFF, 0xE6, 0x8A), Gold)) c.DrawCircle(50, 42, 27, f);
        Ink.Circle(c, 50, 42, 27, SKColors.Transparent, GoldDark, 2.5f);
        Ink.Circle(c, 50, 42, 21, SKColors.Transparent, GoldDark, 1.2f);
        c.Save();
        c.Translate(50, 43);
        using (var star = Pips.StarPath(5, 16, 7)) Ink.Shape(c, star, new SKColor(0xFF, 0xF3, 0xC4), GoldDark, 1.5f);
        c.Restore();
    }
}
