/*
 * Renders and serves the avatar creator's layer pictures. The first request for a folder, through
 * Folder or a property that calls it, draws its pictures by way of Layer, which gives Body, Hair,
 * Face or Kit a canvas on a 100-unit grid; later requests get the same cached array. Compose
 * stacks one picture from each folder into a portrait. The painters rely on one shared geometry,
 * with the head centred at (50, 44), so moving a feature in one means checking the others.
 */
using Scopa.Engine.Rendering;
using SkiaSharp;

namespace Scopa.Game.Assets.Art;

/// <summary>
/// The avatar creator's four layer folders: "Bodies", "Hairs", "Faces" and "Kits". Every layer is a transparent
/// picture of <see cref="Size"/> × <see cref="Size"/>; stacked body, hair, kit, face they make a portrait.
/// </summary>
public static class AvatarLayers
{
    public const int Size = 256;

    /// <summary>
    /// The position of a name here selects the entry in Folders, so the two must keep the same
    /// order.
    /// </summary>
    public static IReadOnlyList<string> FolderNames { get; } = ["Bodies", "Hairs", "Faces", "Kits"];

    private static readonly SKColor[] Skins =
    [
        new(0xF9, 0xDC, 0xC4), new(0xF1, 0xC2, 0x9A), new(0xE0, 0xA8, 0x7C),
        new(0xC6, 0x8A, 0x5E), new(0x9C, 0x64, 0x40), new(0x6E, 0x44, 0x2A),
    ];

    /// <summary>
    /// Each factory runs at the first access to its folder, and the Lazy then keeps the array, or
    /// the exception if drawing throws. Running that late also lets the painters use Line, a static
    /// field initialised further down.
    /// </summary>
    private static readonly Lazy<Picture[]>[] Folders =
    [
        new(() => Skins.Select((s, i) => Layer($"body{i}", c => Body(c, s))).ToArray()),
        new(() => Enumerable.Range(0, HairCount).Select(i => Layer($"hair{i}", c => Hair(c, i))).ToArray()),
        new(() => Enumerable.Range(0, FaceCount).Select(i => Layer($"face{i}", c => Face(c, i))).ToArray()),
        new(() => Enumerable.Range(0, KitCount).Select(i => Layer($"kit{i}", c => Kit(c, i))).ToArray()),
    ];

    /// <summary>The pictures of one folder in order; <see cref="KeyNotFoundException"/> for another name.</summary>
    public static IReadOnlyList<Picture> Folder(string name)
    {
        // The comparison is exact, so "bodies" in lower case gives -1 and ends in the exception.
        // The list returned is the cached array itself, shared between callers.
        int i = FolderNames.ToList().IndexOf(name);
        return i >= 0 ? Folders[i].Value : throw new KeyNotFoundException($"no avatar folder named '{name}'");
    }

    public static IReadOnlyList<Picture> Bodies => Folder("Bodies");
    public static IReadOnlyList<Picture> Hairs => Folder("Hairs");
    public static IReadOnlyList<Picture> Faces => Folder("Faces");
    public static IReadOnlyList<Picture> Kits => Folder("Kits");

    /// <summary>A finished portrait (body, then hair, then kit, then face), for previews.</summary>
    public static Picture Compose(int body, int hair, int kit, int face)
    {
        // An index outside 0 to 5 for the body, or 0 to 6 for the others, throws here, before the
        // portrait is started. The first call also renders whichever folders have not been used
        // yet.
        Picture[] layers = [Bodies[body], Hairs[hair], Kits[kit], Faces[face]];
        return GamePictures.Render($"avatar {body}{hair}{kit}{face}", Size, Size, c =>
        {
            foreach (var layer in layers)
            {
                // The layers are already Size pixels square, so they go down at the origin
                // unscaled, and the array's order decides what covers what.
                using var bmp = layer.ToSkBitmap();
                c.DrawBitmap(bmp, 0, 0);
            }
        });
    }

    /// <summary>
    /// Each count must match its painter's variants. Hair and Kit index a seven-entry colour array
    /// with i, so a larger count throws there, while Face would send the extra index to its default
    /// and repeat the freckled face.
    /// </summary>
    private const int HairCount = 7, FaceCount = 7, KitCount = 7;
    private static readonly SKColor Line = new(0x3A, 0x2A, 0x22);

    /// <summary>
    /// Scales by 256 / 100 = 2.56 before drawing, so the painters' visible range is 0 to 100.
    /// Shapes that end at y 101 land at about 258.6 pixels, which keeps their bottom outline out of
    /// the picture.
    /// </summary>
    private static Picture Layer(string name, Action<SKCanvas> draw) =>
        GamePictures.Render(name, Size, Size, c =>
        {
            c.Scale(Size / 100f);
            draw(c);
        });

    /// <summary>
    /// Painted from back to front: the neck covers the shoulder line, then the head, 28 to 72 wide,
    /// covers the inner part of each ear and the top of the neck.
    /// </summary>
    private static void Body(SKCanvas c, SKColor skin)
    {
        var shade = Ink.Dark(skin, 0.12f);
        using (var shoulders = new SKPath())
        {
            shoulders.MoveTo(8, 101);
            shoulders.CubicTo(10, 84, 24, 78, 40, 76);
            shoulders.LineTo(60, 76);
            shoulders.CubicTo(76, 78, 90, 84, 92, 101);
            shoulders.Close();
            Ink.Shape(c, shoulders, skin, Line, 1.2f);
        }
        Ink.Box(c, new SKRect(41, 56, 59, 80), shade, Line, 1.2f, 6);
        Ink.Oval(c, 27.5f, 47, 4.5f, 6.5f, skin, Line, 1.2f);
        Ink.Oval(c, 72.5f, 47, 4.5f, 6.5f, skin, Line, 1.2f);
        Ink.Oval(c, 50, 44, 22, 26, skin, Line, 1.4f);
        using var chin = Ink.Fill(shade.WithAlpha(90));
        c.DrawOval(new SKRect(40, 66, 60, 71), chin);
    }

    /// <summary>
    /// The index picks both cut and colour, so each cut comes in one colour. Hair lies over the
    /// body, whose head begins at y 18, so the cap-like outlines run round the outside of the head
    /// and return along an inner edge that leaves the face bare.
    /// </summary>
    private static void Hair(SKCanvas c, int i)
    {
        SKColor[] colours = [new(0x2E, 0x22, 0x1C), new(0x7A, 0x4A, 0x26), new(0xC0, 0x5A, 0x2A), new(0xE8, 0xC4, 0x6A), new(0xA8, 0xA4, 0x9E), new(0x1A, 0x16, 0x14), new(0x5A, 0x36, 0x1E)];
        var h = colours[i];
        var o = Ink.Dark(h, 0.35f);
        switch (i)
        {
            case 0: // short, parted
                using (var p = new SKPath())
                {
                    p.MoveTo(27, 46);
                    p.CubicTo(24, 16, 44, 12, 52, 14);
                    p.CubicTo(70, 14, 78, 26, 73, 46);
                    p.CubicTo(70, 36, 66, 30, 60, 28);
                    p.QuadTo(44, 34, 32, 30);
                    p.QuadTo(29, 36, 27, 46);
                    p.Close();
                    Ink.Shape(c, p, h, o, 1.2f);
                }
                break;
            case 1: // long, falling to the shoulders
                using (var p = new SKPath())
                {
                    p.MoveTo(24, 80);
                    p.CubicTo(18, 50, 22, 14, 50, 14);
                    p.CubicTo(78, 14, 82, 50, 76, 80);
                    p.LineTo(68, 80);
                    p.CubicTo(72, 60, 72, 40, 66, 30);
                    p.QuadTo(50, 36, 36, 28);
                    p.CubicTo(28, 40, 28, 60, 32, 80);
                    p.Close();
                    Ink.Shape(c, p, h, o, 1.2f);
                }
                break;
            case 2: // curls
                // Eleven curls step by 0.11 pi, or 19.8 degrees, along a circle of radius 23, from
                // 0.95 pi to 2.05 pi. As y grows downwards the arc passes over the top of the
                // head: k = 5 gives 1.5 pi and the point (50, 17).
                for (int k = 0; k < 11; k++)
                {
                    float a = MathF.PI * (0.95f + k * 0.11f);
                    Ink.Circle(c, 50 + 23 * MathF.Cos(a), 40 + 23 * MathF.Sin(a), 8, h, o, 1);
                }
                Ink.Circle(c, 50, 22, 10, h, o, 1);
                break;
            case 3: // bob with a fringe
                using (var p = new SKPath())
                {
                    p.MoveTo(25, 62);
                    p.CubicTo(20, 30, 30, 14, 50, 14);
                    p.CubicTo(70, 14, 80, 30, 75, 62);
                    p.LineTo(70, 62);
                    p.CubicTo(72, 48, 71, 36, 68, 32);
                    // This straight edge at y 32 is the fringe; the highest brows in Face, lifted
                    // by 3, reach y 33 and stay below it.
                    p.LineTo(32, 32);
                    p.CubicTo(29, 36, 28, 48, 30, 62);
                    p.Close();
                    Ink.Shape(c, p, h, o, 1.2f);
                }
                break;
            case 4: // grey at the sides, thin on top
                using (var l = Ink.Poly(26, 50, 27, 34, 33, 30, 32, 44)) Ink.Shape(c, l, h, o, 1);
                using (var r = Ink.Poly(74, 50, 73, 34, 67, 30, 68, 44)) Ink.Shape(c, r, h, o, 1);
                using (var t = new SKPath())
                {
                    t.MoveTo(38, 22);
                    t.QuadTo(50, 15, 62, 22);
                    t.QuadTo(50, 19, 38, 22);
                    Ink.Shape(c, t, h, o, 1);
                }
                break;
            case 5: // top knot
                // The knot goes first because the cap, whose top is at y 16, covers the knot's
                // lower rim at y 20.
                Ink.Circle(c, 50, 12, 8, h, o, 1.2f);
                using (var p = new SKPath())
                {
                    p.MoveTo(27, 44);
                    p.CubicTo(25, 18, 40, 16, 50, 16);
                    p.CubicTo(60, 16, 75, 18, 73, 44);
                    p.CubicTo(70, 30, 60, 26, 50, 26);
                    p.CubicTo(40, 26, 30, 30, 27, 44);
                    p.Close();
                    Ink.Shape(c, p, h, o, 1.2f);
                }
                break;
            default: // a quiff
                using (var p = new SKPath())
                {
                    p.MoveTo(27, 44);
                    p.CubicTo(24, 24, 34, 8, 56, 8);
                    p.CubicTo(64, 8, 70, 12, 66, 18);
                    p.CubicTo(76, 22, 76, 34, 73, 44);
                    p.CubicTo(70, 34, 64, 28, 56, 28);
                    p.QuadTo(40, 26, 27, 44);
                    p.Close();
                    Ink.Shape(c, p, h, o, 1.2f);
                }
                break;
        }
    }

    /// <summary>
    /// Cheeks and nose are common to the variants; the local functions hold features that several
    /// share, and a variant calls them or draws its own. No background is painted, so the body
    /// layer's skin shows between the features.
    /// </summary>
    private static void Face(SKCanvas c, int i)
    {
        var eye = new SKColor(0x2A, 0x1E, 0x18);
        var lip = new SKColor(0xB8, 0x40, 0x40);
        // A positive lift raises the brows, since y grows downwards: 3 moves their inner ends from
        // y 36 to 33.
        void Brows(float lift)
        {
            Ink.Stroke(c, 36, 37 - lift, 45, 36 - lift, eye, 1.8f);
            Ink.Stroke(c, 55, 36 - lift, 64, 37 - lift, eye, 1.8f);
        }
        void Eyes(float r = 2.8f)
        {
            Ink.Circle(c, 41, 44, r, eye, eye, 0);
            Ink.Circle(c, 59, 44, r, eye, eye, 0);
            Ink.Circle(c, 42, 43, r * 0.35f, SKColors.White, eye, 0);
            Ink.Circle(c, 60, 43, r * 0.35f, SKColors.White, eye, 0);
        }
        // The middle of the curve sinks by half of depth, as a quadratic passes halfway to its
        // control point: Smile(7, 6) runs from x 43 to 57 and reaches y 59.
        void Smile(float width, float depth)
        {
            using var m = new SKPath();
            m.MoveTo(50 - width, 56);
            m.QuadTo(50, 56 + depth, 50 + width, 56);
            Ink.PathStroke(c, m, lip, 2f);
        }
        using (var cheeks = Ink.Fill(new SKColor(0xF0, 0x80, 0x80, 70)))
        {
            c.DrawCircle(35, 53, 4.5f, cheeks);
            c.DrawCircle(65, 53, 4.5f, cheeks);
        }
        Ink.Stroke(c, 50, 46, 48.5f, 51, Ink.Alpha(eye, 90), 1.2f);
        switch (i)
        {
            case 0:
                Brows(0); Eyes(); Smile(7, 6);
                break;
            case 1: // laughing
                Brows(1.5f);
                foreach (float x in new[] { 41f, 59f })
                    using (var a = new SKPath()) { a.MoveTo(x - 4, 45); a.QuadTo(x, 40, x + 4, 45); Ink.PathStroke(c, a, eye, 2f); }
                using (var m = new SKPath())
                {
                    m.MoveTo(41, 55);
                    m.QuadTo(50, 67, 59, 55);
                    m.Close();
                    Ink.Shape(c, m, new SKColor(0x8A, 0x24, 0x24), lip, 1.2f);
                }
                // Painted after the mouth to lie on it; the mouth reaches y 61, so a dark strip
                // stays below the teeth's edge at 58.
                using (var teeth = Ink.Poly(42.5f, 55.6f, 57.5f, 55.6f, 56, 58, 44, 58)) Ink.Shape(c, teeth, SKColors.White, lip, 0);
                break;
            case 2: // wink
                Brows(0);
                // The open eye repeats the default numbers of Eyes by hand, because Eyes would
                // open both.
                Ink.Circle(c, 41, 44, 2.8f, eye, eye, 0);
                Ink.Circle(c, 42, 43, 1, SKColors.White, eye, 0);
                using (var a = new SKPath()) { a.MoveTo(55, 44); a.QuadTo(59, 47, 63, 44); Ink.PathStroke(c, a, eye, 2f); }
                using (var m = new SKPath()) { m.MoveTo(44, 57); m.QuadTo(52, 61, 58, 54); Ink.PathStroke(c, m, lip, 2f); }
                break;
            case 3: // surprised
                Brows(3);
                Ink.Circle(c, 41, 44, 4, SKColors.White, eye, 1.2f);
                Ink.Circle(c, 59, 44, 4, SKColors.White, eye, 1.2f);
                Ink.Circle(c, 41, 44, 2, eye, eye, 0);
                Ink.Circle(c, 59, 44, 2, eye, eye, 0);
                Ink.Oval(c, 50, 58, 3.2f, 4, new SKColor(0x8A, 0x24, 0x24), lip, 1.2f);
                break;
            case 4: // glasses
                Brows(1); Eyes(2.4f); Smile(6, 5);
                // The lenses come after the eyes and are filled at alpha 50 of 255, so the eyes
                // show through. Lens edges at 41 + 7 and 59 - 7 give the bridge its ends, 48 and
                // 52, and the side arms run from 34 and 66 to the head's edges at 28 and 72.
                Ink.Circle(c, 41, 44, 7, SKColors.White.WithAlpha(50), new SKColor(0x30, 0x30, 0x38), 1.8f);
                Ink.Circle(c, 59, 44, 7, SKColors.White.WithAlpha(50), new SKColor(0x30, 0x30, 0x38), 1.8f);
                Ink.Stroke(c, 48, 43, 52, 43, new SKColor(0x30, 0x30, 0x38), 1.6f);
                Ink.Stroke(c, 34, 43, 28, 41, new SKColor(0x30, 0x30, 0x38), 1.6f);
                Ink.Stroke(c, 66, 43, 72, 41, new SKColor(0x30, 0x30, 0x38), 1.6f);
                break;
            case 5: // moustache
                Brows(0); Eyes(); Smile(5, 4);
                // The moustache's tips end at y 55, one unit above the line of the smile, so the
                // mouth stays visible.
                using (var m = new SKPath())
                {
                    m.MoveTo(40, 55);
                    m.QuadTo(44, 49, 50, 52);
                    m.QuadTo(56, 49, 60, 55);
                    m.QuadTo(55, 53, 50, 54.5f);
                    m.QuadTo(45, 53, 40, 55);
                    m.Close();
                    Ink.Shape(c, m, new SKColor(0x4A, 0x30, 0x20), new SKColor(0x2A, 0x1A, 0x10), 0.8f);
                }
                break;
            default: // freckles and a gentle smile
                Brows(0.5f); Eyes(2.6f); Smile(5, 3.5f);
                using (var f = Ink.Fill(new SKColor(0xA0, 0x60, 0x40, 150)))
                    foreach (var (x, y) in new[] { (35f, 50f), (38f, 52f), (34f, 53f), (65f, 50f), (62f, 52f), (66f, 53f) })
                        c.DrawCircle(x, y, 0.8f, f);
                break;
        }
    }

    /// <summary>
    /// Fills the shirt, draws the details clipped to it, then draws the outline once more. Details
    /// may therefore overrun the shirt in their own coordinates, as the pocket ending at y 104
    /// does.
    /// </summary>
    private static void Kit(SKCanvas c, int i)
    {
        SKColor[] colours = [new(0xD8, 0x3A, 0x3A), new(0x2E, 0x62, 0xC0), new(0x3A, 0x9A, 0x5A), new(0x1E, 0x2E, 0x5E), new(0xF2, 0xC6, 0x2A), new(0x22, 0x22, 0x28), new(0x7A, 0x4A, 0xB0)];
        var col = colours[i];
        var o = Ink.Dark(col, 0.4f);
        using var shirt = new SKPath();
        shirt.MoveTo(6, 101);
        shirt.CubicTo(8, 86, 20, 80, 36, 77);
        // Variant 6 has the deeper neckline: control height 92 puts its lowest point at y 84.5,
        // against 81.5 for 86.
        shirt.QuadTo(50, i == 6 ? 92 : 86, 64, 77);
        shirt.CubicTo(80, 80, 92, 86, 94, 101);
        shirt.Close();
        Ink.Shape(c, shirt, col, o, 1.2f);
        c.Save();
        // The clip lasts until the Restore after the switch, so a variant must leave by break; an
        // early return would keep the canvas clipped.
        c.ClipPath(shirt, antialias: true);
        switch (i)
        {
            case 1: // polo collar
                using (var l = Ink.Poly(36, 77, 50, 88, 42, 92, 33, 80)) Ink.Shape(c, l, SKColors.White, o, 1);
                using (var r = Ink.Poly(64, 77, 50, 88, 58, 92, 67, 80)) Ink.Shape(c, r, SKColors.White, o, 1);
                break;
            case 2: // hoodie strings and pocket
                Ink.Stroke(c, 45, 84, 44, 96, SKColors.White, 1.4f);
                Ink.Stroke(c, 55, 84, 56, 96, SKColors.White, 1.4f);
                Ink.Box(c, new SKRect(36, 94, 64, 104), Ink.Dark(col, 0.1f), o, 1, 3);
                break;
            case 3: // sailor stripes
                // The stripes start at y 82, 88, 94 and 100, each 3 high with a gap of 3; the last
                // begins on the picture's bottom edge and does not show. They span the full width
                // and the clip trims them to the shirt.
                using (var w = Ink.Fill(SKColors.White))
                    for (float y = 82; y < 102; y += 6) c.DrawRect(new SKRect(0, y, 100, y + 3), w);
                break;
            case 4: // football jersey
                using (var v = Ink.Poly(38, 77, 50, 89, 62, 77, 58, 77, 50, 85, 42, 77)) Ink.Shape(c, v, new SKColor(0x1E, 0x8A, 0x4A), o, 0.8f);
                Ink.Box(c, new SKRect(14, 90, 22, 101), new SKColor(0x1E, 0x8A, 0x4A), o, 0);
                Ink.Box(c, new SKRect(78, 90, 86, 101), new SKColor(0x1E, 0x8A, 0x4A), o, 0);
                break;
            case 5: // jacket, shirt and tie
                // The order builds the layers: tie over the white panel, then lapels, whose inner
                // edges end at x 46 and 54 and so cover the panel's sides, which end at 44 and 56.
                using (var s = Ink.Poly(38, 77, 62, 77, 56, 101, 44, 101)) Ink.Shape(c, s, SKColors.White, o, 1);
                using (var t = Ink.Poly(48, 80, 52, 80, 54, 96, 50, 100, 46, 96)) Ink.Shape(c, t, new SKColor(0xC8, 0x2A, 0x2A), o, 0.8f);
                using (var l = Ink.Poly(38, 77, 46, 101, 30, 101)) Ink.Shape(c, l, Ink.Light(col, 0.1f), o, 1);
                using (var r = Ink.Poly(62, 77, 54, 101, 70, 101)) Ink.Shape(c, r, Ink.Light(col, 0.1f), o, 1);
                break;
            case 6: // sweater with a V and a band of knitting
                // The point at (50, 92) lies well below the neckline's lowest point, so the V
                // shows as a trim on the sweater.
                using (var v = new SKPath()) { v.MoveTo(36, 77); v.LineTo(50, 92); v.LineTo(64, 77); Ink.PathStroke(c, v, Ink.Light(col, 0.35f), 2.5f); }
                break;
            default: // plain tee
                // Traces the neckline exactly, so the clip hides the upper half of the 2.5 stroke
                // and about 1.25 remains as a collar band.
                using (var n = new SKPath()) { n.MoveTo(36, 77); n.QuadTo(50, 86, 64, 77); Ink.PathStroke(c, n, Ink.Light(col, 0.35f), 2.5f); }
                break;
        }
        c.Restore();
        // Details may have covered the inner half of the first outline; drawn after Restore has
        // lifted the clip, this one shows at full width.
        using var st = Ink.Line(o, 1.2f);
        c.DrawPath(shirt, st);
    }
}
