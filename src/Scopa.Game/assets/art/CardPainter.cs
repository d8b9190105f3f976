/*
 * Draws a card's face or back on an SKCanvas that the caller has already scaled to 100 × 170
 * units, as DeckArt does. Face stacks paper, frame, picture and corner index inside a rounded
 * clip, and adds the rim once the clip is lifted; Back follows the same plan with a pattern and a
 * medallion. Pip cards take their positions from Layouts and pass each sign to Pips, except where
 * Groups draws the whole arrangement. The only state kept here is the index typeface, loaded on
 * first use and then shared.
 */
using System.Reflection;
using SkiaSharp;

namespace Scopa.Game.Assets.Art;

/// <summary>
/// Paints one card in a design space of 100 × 170 units; the caller scales the canvas to the pixel size, so every
/// size is drawn from vectors and stays crisp.
/// </summary>
internal static class CardPainter
{
    /// <summary>
    /// DeckArt divides the pixel size by W and H, so a 200 × 340 picture is drawn at scale 2. Many
    /// coordinates below, and all those in Layouts, are plain numbers in this space and do not
    /// follow a change of W or H.
    /// </summary>
    public const float W = 100, H = 170, Radius = 6.5f;
    public static readonly SKRect Bounds = new(0, 0, W, H);

    /// <summary>
    /// Lazy runs the load once even when DeckArt.Faces paints cards on several threads at the same
    /// time.
    /// </summary>
    private static readonly Lazy<SKTypeface> Bold = new(() => LoadTypeface("NotoSans-Bold.ttf"));

    /// <summary>
    /// One shared instance serves all cards, so a caller must not dispose it.
    /// </summary>
    public static SKTypeface IndexTypeface => Bold.Value;

    internal static SKTypeface LoadTypeface(string file)
    {
        var asm = typeof(CardPainter).Assembly;
        // Resource names carry a prefix before the file name, hence the match on the ending; it is
        // case-sensitive and takes the first hit.
        var name = asm.GetManifestResourceNames().FirstOrDefault(n => n.EndsWith(file, StringComparison.Ordinal));
        using var stream = name is null ? null : asm.GetManifestResourceStream(name);
        // A missing resource or an unreadable font ends in the default typeface rather than an
        // exception, so the index is still drawn, only in other letter shapes.
        return (stream is null ? null : SKTypeface.FromStream(stream)) ?? SKTypeface.Default;
    }

    public static void Face(SKCanvas c, DeckStyle s, int value, Suit suit)
    {
        using var card = new SKRoundRect(Bounds, Radius);
        c.Save();
        // DeckArt clears the bitmap to transparent first, so whatever this clip cuts off at the
        // corners stays see-through.
        c.ClipRoundRect(card, SKClipOperation.Intersect, antialias: true);
        Paper(c, s);
        Frame(c, s, suit);
        // 1 is an ace, 2 to 7 are pip cards, and 8 to 10 are figures; CardKey.ValueAt yields no
        // other values.
        if (value == 1) Aces.Draw(c, s, suit);
        else if (value <= 7) PipCard(c, s, value, suit);
        else Figures.Draw(c, s, value, suit);
        // Painted after the picture so that the index stays on top; figure cards also ask for a
        // backing, because their drawing can reach into the corners.
        Index(c, s, value, suit, value >= 8);
        c.Restore();
        // Runs after Restore so that the clip does not shave the rim's antialiased outer side.
        Edge(c, s);
    }

    public static void Paper(SKCanvas c, DeckStyle s)
    {
        // The light falls slightly aslant, from (0, 0) to (30, 170): lighter at the top, the plain
        // paper colour halfway, a touch darker at the foot. The fill is a full rectangle, so the
        // rounded corners depend on the caller's clip.
        using var shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(W * 0.3f, H),
            [Ink.Light(s.Paper, 0.3f), s.Paper, Ink.Dark(s.Paper, 0.04f)], [0, 0.5f, 1], SKShaderTileMode.Clamp);
        using var p = new SKPaint { Shader = shader, IsAntialias = true };
        c.DrawRect(Bounds, p);
    }

    /// <summary>A thin darker rim and a faint inner line: the soft edge of the card.</summary>
    public static void Edge(SKCanvas c, DeckStyle s)
    {
        using var outer = Ink.Line(Ink.Alpha(Ink.Dark(s.Paper, 0.55f), 150), 1.1f);
        // The inset of 0.55 is half the 1.1 line width, which puts the outer side of the stroke
        // exactly on the card's bounds.
        c.DrawRoundRect(new SKRect(0.55f, 0.55f, W - 0.55f, H - 0.55f), Radius - 0.5f, Radius - 0.5f, outer);
        using var inner = Ink.Line(SKColors.White.WithAlpha(110), 0.7f);
        c.DrawRoundRect(new SKRect(1.6f, 1.6f, W - 1.6f, H - 1.6f), Radius - 1.5f, Radius - 1.5f, inner);
    }

    /// <summary>
    /// FrameKind.None matches no case and leaves the paper bare.
    /// </summary>
    public static void Frame(SKCanvas c, DeckStyle s, Suit suit)
    {
        var fc = s.FrameColor;
        switch (s.Frame)
        {
            case FrameKind.Line:
                using (var p = Ink.Line(fc, 0.8f)) c.DrawRoundRect(new SKRect(3.5f, 3.5f, W - 3.5f, H - 3.5f), 4, 4, p);
                break;
            case FrameKind.Double:
                using (var p = Ink.Line(fc, 1.1f)) c.DrawRoundRect(new SKRect(3, 3, W - 3, H - 3), 4.5f, 4.5f, p);
                using (var p = Ink.Line(fc, 0.5f)) c.DrawRoundRect(new SKRect(5, 5, W - 5, H - 5), 3, 3, p);
                break;
            case FrameKind.Band:
                using (var p = Ink.Line(fc, 2.4f)) c.DrawRoundRect(new SKRect(3.4f, 3.4f, W - 3.4f, H - 3.4f), 4, 4, p);
                // Same path as the line before, but thinner: 0.7 of gold over 2.4 leaves 0.85 of
                // the frame colour showing on either side.
                using (var p = Ink.Line(s.Gold, 0.7f)) c.DrawRoundRect(new SKRect(3.4f, 3.4f, W - 3.4f, H - 3.4f), 4, 4, p);
                break;
            case FrameKind.Gapped:
            {
                // the frame line is broken by gaps that tell the suit: none, one, two or three
                int gaps = suit switch { Suit.Denar => 0, Suit.Coppe => 1, Suit.Spade => 2, _ => 3 };
                const float l = 4f, t = 4f, r = W - 4f, b = H - 4f;
                using var p = Ink.Line(fc, 1.0f);
                // Butt caps end each piece exactly at its span; other caps would run into the gaps
                // and narrow them.
                p.StrokeCap = SKStrokeCap.Butt;
                c.DrawLine(l, t, l, b, p);
                c.DrawLine(r, t, r, b, p);
                foreach (float y in new[] { t, b })
                {
                    // The gaps are taken off the width of 92 and the rest is shared equally. Two
                    // gaps give (92 − 10) / 3 ≈ 27.3 units a piece; no gap gives one unbroken line
                    // of 92.
                    float x = l, gap = 5f, span = (r - l - gaps * gap) / (gaps + 1);
                    for (int i = 0; i <= gaps; i++)
                    {
                        c.DrawLine(x, y, x + span, y, p);
                        x += span + gap;
                    }
                }
                break;
            }
        }
    }

    /// <summary>The value and a small suit sign in the upper-left corner, and the same turned in the lower-right.</summary>
    public static void Index(SKCanvas c, DeckStyle s, int value, Suit suit, bool backed)
    {
        for (int corner = 0; corner < 2; corner++)
        {
            c.Save();
            // Half a turn about the card's centre lets the same coordinates serve the lower-right
            // corner.
            if (corner == 1) c.RotateDegrees(180, W / 2, H / 2);
            var box = new SKRect(2.6f, 3f, 17f, 31.5f);
            // A style's own box wins over the backing, so a figure card never gets both.
            if (s.BoxedIndex) Ink.Box(c, box, Ink.Light(s.Paper, 0.4f), s.FrameColor, 0.7f, 2.5f);
            else if (backed) Ink.Box(c, box, Ink.Alpha(s.Paper, 235), s.Ink, 0, 2.5f);
            var color = s.Family == SuitFamily.French ? s.FrenchColor(suit) : s.IndexColor;
            using var font = new SKFont(IndexTypeface, value == 10 ? 12.5f : 14.5f) { Edging = SKFontEdging.Antialias, Subpixel = true };
            // Two digits have to fit the box of 14.4 units, so 10 is set smaller and also
            // squeezed. This must come before MeasureText, or the text would be centred by its
            // unsqueezed width.
            if (value == 10) font.ScaleX = 0.82f;
            font.Hinting = SKFontHinting.None;
            // the digits go in as outlines, so that both corners come out alike whatever the hinting
            string text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
            float width = font.MeasureText(text);
            // 9.8 is the middle of the box (2.6 to 17), so half the measured width is taken off to
            // centre the digits; 16.5 is their baseline.
            using var digits = font.GetTextPath(text, new SKPoint(9.8f - width / 2, 16.5f));
            using var paint = Ink.Fill(color);
            c.DrawPath(digits, paint);
            // Swords and batons are drawn larger than the other signs here, but not in French
            // packs, where the same suit values stand for spades and clubs.
            Pips.Draw(c, s, suit, 9.8f, 24.6f, suit is Suit.Spade or Suit.Basto && s.Family != SuitFamily.French ? 11.5f : 9.6f);
            c.Restore();
        }
    }

    public static void PipCard(SKCanvas c, DeckStyle s, int n, Suit suit)
    {
        if (s.Family == SuitFamily.NorthItalian && suit == Suit.Spade)
        {
            Groups.NorthSwords(c, s, n);
        }
        else if (s.Family == SuitFamily.NorthItalian && suit == Suit.Basto)
        {
            Groups.NorthBatons(c, s, n);
        }
        else
        {
            bool french = s.Family == SuitFamily.French;
            // The pattern "Spade or Basto" is tested as a whole, so French packs never take the
            // long layout.
            bool longSign = !french && suit is Suit.Spade or Suit.Basto;
            var spots = longSign ? Layouts.Long(n) : Layouts.Round(n, french);
            // Tied to the style's Name, so renaming that deck would lose this arrangement without
            // an error.
            bool spaced = s.Name == "Napoletane" && n == 3 && suit == Suit.Basto;
            if (spaced) spots = [new(24, 90, 92, -10), new(76, 90, 92, 10), new(50, 56, 62, 0)];
            foreach (var p in spots)
            {
                // Cups are enlarged by 12 percent outside French packs: on the two, 34 becomes
                // about 38.
                float size = p.Size * (suit == Suit.Coppe && !french ? 1.12f : 1f);
                // French signs below the middle stand on their heads. The limit is 86, so the
                // middle row at 85 stays upright while the row at 125 is turned.
                float deg = p.Degrees + (french && p.Y > H / 2 + 1 ? 180 : 0);
                Pips.Draw(c, s, suit, p.X, p.Y, size, deg);
            }
            if (spaced) Groups.Mask(c, s, 50, 122);
        }
        Groups.Extras(c, s, n, suit);
    }

    public static void Back(SKCanvas c, DeckStyle s)
    {
        using var card = new SKRoundRect(Bounds, Radius);
        c.Save();
        c.ClipRoundRect(card, SKClipOperation.Intersect, antialias: true);
        using (var f = Ink.Fill(Ink.Light(s.Paper, 0.2f))) c.DrawRect(Bounds, f);
        var inner = new SKRect(5, 5, W - 5, H - 5);
        Ink.Box(c, inner, s.BackMain, s.BackMain, 0, 3.5f);
        // A second Save nested in the card's clip: the pattern loops overshoot on purpose and are
        // cut to the inner panel, then only this level is undone before the borders are drawn.
        c.Save();
        c.ClipRect(inner);
        var line = Ink.Light(s.BackMain, 0.28f);
        var dark = Ink.Dark(s.BackMain, 0.25f);
        switch (s.Back)
        {
            case BackPattern.Lattice:
                // Each line moves sideways by H over the card's height, so the first must start at
                // −H to reach the lower-left corner.
                for (float d = -H; d < W + H; d += 9)
                {
                    Ink.Stroke(c, d, 0, d + H, H, line, 1.1f);
                    Ink.Stroke(c, d, H, d + H, 0, line, 1.1f);
                }
                break;
            case BackPattern.Stripes:
                for (float y = 8; y < H; y += 6) Ink.Stroke(c, 0, y, W, y, line, 2f);
                // Dark lines fall midway in every other gap: 11 lies between 8 and 14, 23 between
                // 20 and 26.
                for (float y = 11; y < H; y += 12) Ink.Stroke(c, 0, y, W, y, dark, 0.7f);
                break;
            case BackPattern.Dots:
                for (int row = 0; row * 8 < H; row++)
                    for (float x = row % 2 == 0 ? 6 : 10; x < W; x += 8)
                        Ink.Circle(c, x, 7 + row * 8, 1.8f, line, line, 0);
                break;
            case BackPattern.Checks:
                for (int row = 0; row * 10 < H; row++)
                    for (int col = (row % 2); col * 10 < W; col += 2)
                        Ink.Box(c, new SKRect(5 + col * 10, 5 + row * 10, 15 + col * 10, 15 + row * 10), dark, dark, 0);
                break;
            default: // Waves
                for (float y = 2; y < H + 8; y += 7)
                {
                    using var wave = new SKPath();
                    wave.MoveTo(0, y);
                    for (float x = 0; x < W; x += 10) wave.QuadTo(x + 5, y - 4, x + 10, y);
                    Ink.PathStroke(c, wave, line, 1.2f);
                }
                break;
        }
        c.Restore();
        using (var p = Ink.Line(s.BackAccent, 1.4f)) c.DrawRoundRect(new SKRect(7.5f, 7.5f, W - 7.5f, H - 7.5f), 3, 3, p);
        using (var p = Ink.Line(s.BackAccent, 0.6f)) c.DrawRoundRect(new SKRect(10, 10, W - 10, H - 10), 2, 2, p);
        // central medallion
        Ink.Oval(c, W / 2, H / 2, 27, 38, s.BackMain, s.BackAccent, 1.6f);
        Ink.Oval(c, W / 2, H / 2, 22, 33, Ink.Dark(s.BackMain, 0.15f), s.BackAccent, 0.7f);
        for (int i = 0; i < 4; i++)
        {
            c.Save();
            // The leaves point along the diagonals, which leaves the upright and level directions
            // free for the French signs.
            c.RotateDegrees(i * 90 + 45, W / 2, H / 2);
            using var leaf = new SKPath();
            leaf.MoveTo(W / 2, H / 2 - 3);
            leaf.QuadTo(W / 2 + 7, H / 2 - 14, W / 2, H / 2 - 22);
            leaf.QuadTo(W / 2 - 7, H / 2 - 14, W / 2, H / 2 - 3);
            Ink.Shape(c, leaf, s.BackAccent, Ink.Dark(s.BackAccent, 0.4f), 0.5f);
            c.Restore();
        }
        if (s.Family == SuitFamily.French)
        {
            // the four French signs in a cross, in the accent colour
            for (int i = 0; i < 4; i++)
            {
                c.Save();
                c.RotateDegrees(i * 90, W / 2, H / 2);
                c.Translate(W / 2, H / 2 - 13);
                // The scale also applies to the outline, so the 0.05 passed below comes out 0.5
                // units wide.
                c.Scale(10);
                using var sign = Pips.FrenchPath((Suit)i);
                Ink.Shape(c, sign, s.BackAccent, Ink.Dark(s.BackAccent, 0.4f), 0.05f);
                c.Restore();
            }
            Ink.Circle(c, W / 2, H / 2, 3.5f, s.BackMain, s.BackAccent, 0.8f);
        }
        else
        {
            // the pack's own coin at the heart of the medallion
            Pips.Draw(c, s, Suit.Denar, W / 2, H / 2, 24);
        }
        c.Restore();
        Edge(c, s);
    }
}

/// <summary>Where the signs of the pip cards go, as real packs lay them out.</summary>
internal static class Layouts
{
    /// <summary>
    /// The order in the array is the painting order, so a later sign covers an earlier one where
    /// they overlap.
    /// </summary>
    public readonly record struct Spot(float X, float Y, float Size, float Degrees = 0);

    /// <summary>Coins, cups and French signs.</summary>
    public static Spot[] Round(int n, bool french)
    {
        const float L = 32, R = 68, C = 50;
        float s = french ? 26 : 30;
        // Signs shrink as they grow in number: a French two uses 30, a six 23 and a seven 22. The
        // last arm serves 7 but also catches any other number.
        return n switch
        {
            1 => [new(C, 85, 60)],
            2 => [new(C, 45, s + 4), new(C, 125, s + 4)],
            3 => french
                ? [new(C, 40, s), new(C, 85, s), new(C, 130, s)]
                : [new(C, 40, s), new(L, 125, s), new(R, 125, s)],
            4 => [new(L, 48, s), new(R, 48, s), new(L, 122, s), new(R, 122, s)],
            5 => [new(L, 45, s - 2), new(R, 45, s - 2), new(C, 85, s - 2), new(L, 125, s - 2), new(R, 125, s - 2)],
            6 => [new(L, 40, s - 3), new(R, 40, s - 3), new(L, 85, s - 3), new(R, 85, s - 3), new(L, 130, s - 3), new(R, 130, s - 3)],
            _ => [new(L, 40, s - 4), new(R, 40, s - 4), new(C, 62, s - 4), new(L, 85, s - 4), new(R, 85, s - 4), new(L, 130, s - 4), new(R, 130, s - 4)],
        };
    }

    /// <summary>Short swords and cudgels, standing apart.</summary>
    public static Spot[] Long(int n) => n switch
    {
        1 => [new(50, 85, 120)],
        2 => [new(32, 85, 96, -4), new(68, 85, 96, 4)],
        3 => [new(25, 92, 88, -4), new(50, 78, 88), new(75, 92, 88, 4)],
        4 => [new(36, 54, 56, -4), new(64, 54, 56, 4), new(36, 116, 56, -4), new(64, 116, 56, 4)],
        5 => [new(27, 54, 54), new(73, 54, 54), new(50, 85, 58), new(27, 116, 54), new(73, 116, 54)],
        6 => [new(27, 54, 54), new(50, 54, 54), new(73, 54, 54), new(27, 116, 54), new(50, 116, 54), new(73, 116, 54)],
        _ => [new(26, 58, 52), new(74, 58, 52), new(26, 116, 52), new(74, 116, 52), new(50, 40, 42), new(50, 86, 42), new(50, 132, 42)],
    };
}
