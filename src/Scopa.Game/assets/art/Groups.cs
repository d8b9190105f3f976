/*
 * Draws whole groups of swords or batons and small decorations straight onto a card, in fixed card
 * coordinates centred on (50, 85). NorthSwords and NorthBatons work out the end points of each
 * piece from the count and pass them to CurvedBlade and Baton, then put Rosette ornaments around
 * them. Extras picks a decoration from the pack's name, the suit and the count. No state is kept
 * between calls, so the look depends on paint order alone: what is drawn later covers what was
 * drawn before.
 */
using SkiaSharp;

namespace Scopa.Game.Assets.Art;

/// <summary>Pip groups drawn as one composition (the north Italian swords and batons) and the small pictures some
/// packs put on their pip cards.</summary>
internal static class Groups
{
    /// <summary>Curved swords in pairs crossing into an oval; an odd count adds a straight sword down the middle.</summary>
    public static void NorthSwords(SKCanvas c, DeckStyle s, int n)
    {
        // Each pair is a left and a right blade, so 7 gives three pairs and one straight sword,
        // and 1 gives the straight sword alone.
        int pairs = n / 2;
        for (int k = 0; k < pairs; k++)
        {
            // Half-spread of the pair, shrinking inwards: 31, 21.5, 12, 2.5. A fifth pair would
            // get -7, which swaps its left and right blades.
            float a = 31 - k * 9.5f;
            // Alternate pairs are turned over, so the hilts of neighbouring pairs do not pile up
            // at the same end.
            bool hiltUp = k % 2 == 1;
            for (int side = -1; side <= 1; side += 2)
            {
                // Hilt and tip lie on opposite sides of x = 50, so the two blades of a pair cross
                // near both ends. The curve only goes halfway to the bend point: with a = 31 the
                // bend is at x = 115.1, but the blade is widest at about 82.6, still short of x =
                // 100.
                var hilt = new SKPoint(50 + side * a * 0.42f, hiltUp ? 28 : 146);
                var bend = new SKPoint(50 + side * a * 2.1f, 85);
                var tip = new SKPoint(50 - side * a * 0.42f, hiltUp ? 144 : 26);
                CurvedBlade(c, s, hilt, bend, tip);
            }
        }
        if (n % 2 == 1)
        {
            // the odd sword stands straight down the middle of the oval
            Pips.DrawStraightSword(c, s, 50, 85, 118);
        }
        // An even count has no middle sword, so 2 and 4 get a rosette in the empty centre; from 6
        // on it is left out.
        if (n % 2 == 0 && n < 6) Rosette(c, s, 50, 85, 7);
        if (n >= 4)
        {
            // The two end rosettes sit 68.5 above and below the centre at 85, so they stay
            // balanced when the card is turned round.
            Rosette(c, s, 50, 16.5f, 4.5f);
            Rosette(c, s, 50, 153.5f, 4.5f);
        }
    }

    /// <summary>
    /// Strokes one quadratic curve three times, from wide to narrow, then builds the hilt along the
    /// direction in which the blade leaves it. The hilt and bend points must differ, or the
    /// division by the length gives no direction; NorthSwords keeps them at least 57 apart in y.
    /// </summary>
    private static void CurvedBlade(SKCanvas c, DeckStyle s, SKPoint hilt, SKPoint bend, SKPoint tip)
    {
        using var p = new SKPath();
        p.MoveTo(hilt);
        p.QuadTo(bend, tip);
        // The 4.4 ink stroke under the 2.8 steel stroke leaves a 0.8 outline on either side.
        using (var o = Ink.Line(s.Ink, 4.4f)) c.DrawPath(p, o);
        using (var f = Ink.Line(s.Steel, 2.8f)) c.DrawPath(p, f);
        using (var hl = Ink.Line(Ink.Light(s.Steel, 0.6f), 0.8f)) c.DrawPath(p, hl);
        // A quadratic curve starts out towards its control point, so hilt to bend is the blade's
        // direction at the hilt. For the outermost right blade it is (52.08, -61), length about
        // 80.2, which gives the unit vector (0.65, -0.76).
        var d = new SKPoint(bend.X - hilt.X, bend.Y - hilt.Y);
        float len = MathF.Sqrt(d.X * d.X + d.Y * d.Y);
        var u = new SKPoint(d.X / len, d.Y / len);
        // The same vector turned by a right angle; the guard runs 5.5 along it to each side, so it
        // stays square to the blade at any slant.
        var nrm = new SKPoint(-u.Y, u.X);
        Ink.Rod(c, hilt.X - nrm.X * 5.5f, hilt.Y - nrm.Y * 5.5f, hilt.X + nrm.X * 5.5f, hilt.Y + nrm.Y * 5.5f, s.Gold, s.Ink, 2.2f, 0.6f);
        // The grip runs 7 backwards from the hilt point, away from the blade, and the pommel at
        // 8.5 covers its end.
        Ink.Rod(c, hilt.X, hilt.Y, hilt.X - u.X * 7, hilt.Y - u.Y * 7, s.Red, s.Ink, 2.4f, 0.6f);
        Ink.Circle(c, hilt.X - u.X * 8.5f, hilt.Y - u.Y * 8.5f, 2f, s.Gold, s.Ink, 0.6f);
    }

    /// <summary>Smooth batons crossing in a lattice; an odd count adds one standing upright.</summary>
    public static void NorthBatons(SKCanvas c, DeckStyle s, int n)
    {
        int pairs = n / 2;
        // Every offset yields two crossing batons, so the list needs one entry per pair: 4 takes
        // two offsets, and 7 takes three plus the upright baton.
        float[] offsets = pairs switch { 1 => [0f], 2 => [-11f, 11f], _ => [-16f, 0f, 16f] };
        // Half a baton is 63 long and leans 14 degrees, which gives dx about 15.2 and dy about
        // 61.1. The ends therefore fall near y = 24 and y = 146, level with the upright one.
        float dx = 63 * MathF.Sin(14 * MathF.PI / 180), dy = 63 * MathF.Cos(14 * MathF.PI / 180);
        // All batons leaning right go down before any that lean left, so the second set lies over
        // the first at every crossing. Joining the two loops would change which one is on top.
        foreach (float off in offsets) Baton(c, s, 50 + off - dx, 85 + dy, 50 + off + dx, 85 - dy);
        foreach (float off in offsets) Baton(c, s, 50 + off + dx, 85 + dy, 50 + off - dx, 85 - dy);
        if (n % 2 == 1) Baton(c, s, 50, 24, 50, 146);
        if (n >= 4)
        {
            Rosette(c, s, 50, 16.5f, 4.5f);
            Rosette(c, s, 50, 153.5f, 4.5f);
        }
    }

    private static void Baton(SKCanvas c, DeckStyle s, float x0, float y0, float x1, float y1)
    {
        Ink.Rod(c, x0, y0, x1, y1, s.ClubWood, s.Ink, 4.8f, 0.8f);
        // The light streak is moved 0.9 to the left, well inside the rod's half width of 2.4.
        Ink.Stroke(c, x0 - 0.9f, y0, x1 - 0.9f, y1, Ink.Light(s.ClubWood, 0.35f), 1f);
        // Radius 3.3 is just more than the rod's outlined half width of 3.2, so the caps hide its
        // round ends; they have to come last.
        Ink.Circle(c, x0, y0, 3.3f, s.Gold, s.Ink, 0.7f);
        Ink.Circle(c, x1, y1, 3.3f, s.Gold, s.Ink, 0.7f);
    }

    /// <summary>
    /// Petal centres lie 0.55 r out with radius 0.45 r, so the petals reach exactly r before the
    /// outline: for r = 7 that is 3.85 + 3.15. The gold centre goes on last and covers their inner
    /// ends.
    /// </summary>
    public static void Rosette(SKCanvas c, DeckStyle s, float x, float y, float r)
    {
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.PI / 2;
            Ink.Circle(c, x + r * 0.55f * MathF.Cos(a), y + r * 0.55f * MathF.Sin(a), r * 0.45f, s.Red, s.Ink, 0.5f);
        }
        Ink.Circle(c, x, y, r * 0.35f, s.Gold, s.Ink, 0.5f);
    }

    /// <summary>A moustached mask.</summary>
    public static void Mask(SKCanvas c, DeckStyle s, float x, float y)
    {
        Ink.Oval(c, x, y, 11, 13, s.Skin, s.Ink, 0.9f);
        using (var hat = new SKPath())
        {
            hat.MoveTo(x - 12, y - 6);
            // The curve rises only halfway to its control point, so the hat peaks at y - 16, a
            // little above the top of the face at y - 13. It is painted after the face to cover
            // the forehead.
            hat.QuadTo(x, y - 26, x + 12, y - 6);
            hat.Close();
            Ink.Shape(c, hat, s.Red, s.Ink, 0.9f);
        }
        Ink.Oval(c, x - 4.5f, y - 1, 2.6f, 1.8f, s.Ink, s.Ink, 0);
        Ink.Oval(c, x + 4.5f, y - 1, 2.6f, 1.8f, s.Ink, s.Ink, 0);
        using var m = new SKPath();
        m.MoveTo(x - 11, y + 2);
        m.QuadTo(x - 6, y + 9, x, y + 5);
        m.QuadTo(x + 6, y + 9, x + 11, y + 2);
        Ink.PathStroke(c, m, s.Ink, 2.2f);
        Ink.Stroke(c, x - 2, y + 10, x + 2, y + 10, new SKColor(0xB0, 0x30, 0x30), 1.2f);
    }

    /// <summary>The little pictures some packs add to their pip cards.</summary>
    public static void Extras(SKCanvas c, DeckStyle s, int n, Suit suit)
    {
        // Name, suit and count must all match; any other card leaves the canvas untouched.
        switch (s.Name)
        {
            case "Napoletane" when suit == Suit.Spade && n is 2 or 3:
                Ribbon(c, s, 100);
                break;
            case "Bergamasche" when suit == Suit.Spade && n == 3:
                SmallCrown(c, s, 50, 13, 9);
                break;
            case "Bergamasche" when suit == Suit.Spade && n == 4:
                // A disc in the paper colour first blanks the middle of the card, then hair, face
                // and dress go over it in that order, each covering part of the one before.
                Ink.Circle(c, 50, 85, 9.5f, s.Paper, s.Ink, 0.8f);
                Ink.Circle(c, 50, 82, 5.6f, s.Hair, s.Ink, 0.5f);
                Ink.Oval(c, 50, 84, 4.2f, 5f, s.Skin, s.Ink, 0.5f);
                using (var dress = Ink.Poly(44, 94, 56, 94, 53, 88, 47, 88)) Ink.Shape(c, dress, s.Red, s.Ink, 0.5f);
                break;
            case "Piacentine" when suit == Suit.Denar && n == 4:
                Shield(c, s, 50, 85);
                break;
        }
    }

    private static void Ribbon(SKCanvas c, DeckStyle s, float y)
    {
        // Both edges sag by 4 in the middle, so the band keeps its height of 4 and spans y + 4 to
        // y + 8 at x = 50. The bow and tails meet at y + 6, the middle of that span.
        using var band = new SKPath();
        band.MoveTo(18, y);
        band.QuadTo(50, y + 8, 82, y);
        band.LineTo(82, y + 4);
        band.QuadTo(50, y + 12, 18, y + 4);
        band.Close();
        Ink.Shape(c, band, s.Red, s.Ink, 0.6f);
        using var bow = Ink.Poly(50, y + 6, 42, y + 1, 42, y + 11);
        Ink.Shape(c, bow, s.Red, s.Ink, 0.6f);
        using var bow2 = Ink.Poly(50, y + 6, 58, y + 1, 58, y + 11);
        Ink.Shape(c, bow2, s.Red, s.Ink, 0.6f);
        using var tail = Ink.Poly(49, y + 6, 46, y + 18, 49, y + 16, 51, y + 6, 54, y + 18, 51, y + 16);
        Ink.Shape(c, tail, s.Red, s.Ink, 0.5f);
    }

    public static void SmallCrown(SKCanvas c, DeckStyle s, float x, float y, float w)
    {
        using var crown = Ink.Poly(x - w, y + 4, x - w - 1, y - 4, x - w / 2, y, x, y - 6, x + w / 2, y, x + w + 1, y - 4, x + w, y + 4);
        Ink.Shape(c, crown, s.Gold, s.Ink, 0.7f);
        Ink.Circle(c, x, y + 1.5f, 1.2f, s.Red, s.Ink, 0.3f);
    }

    private static void Shield(SKCanvas c, DeckStyle s, float x, float y)
    {
        using var shield = new SKPath();
        shield.MoveTo(x - 8, y - 9);
        shield.LineTo(x + 8, y - 9);
        shield.LineTo(x + 8, y + 1);
        shield.QuadTo(x + 7, y + 8, x, y + 11);
        shield.QuadTo(x - 7, y + 8, x - 8, y + 1);
        shield.Close();
        Ink.Shape(c, shield, SKColors.White, s.Ink, 0.8f);
        // The clip keeps the red half inside the shield and must be undone by Restore, or later
        // drawing on this canvas would be cut to the shield too.
        c.Save();
        c.ClipPath(shield, antialias: true);
        using (var red = Ink.Fill(s.Red)) c.DrawRect(new SKRect(x, y - 10, x + 9, y + 12), red);
        c.Restore();
        // The red covers the inner half of the outline on the right side, so the outline is drawn
        // once more.
        using (var o = Ink.Line(s.Ink, 0.8f)) c.DrawPath(shield, o);
    }

    /// <summary>A winged putto's head.</summary>
    public static void Cherub(SKCanvas c, DeckStyle s, float x, float y, float r)
    {
        // Both wings come before the head, whose disc hides their roots at 0.6 r.
        for (int side = -1; side <= 1; side += 2)
        {
            using var wing = new SKPath();
            wing.MoveTo(x + side * r * 0.6f, y);
            wing.QuadTo(x + side * r * 2.6f, y - r * 1.6f, x + side * r * 2.4f, y + r * 0.2f);
            wing.QuadTo(x + side * r * 1.8f, y + r * 0.9f, x + side * r * 0.6f, y + r * 0.5f);
            wing.Close();
            Ink.Shape(c, wing, Ink.Light(s.Paper, 0.5f), s.Ink, 0.6f);
            Ink.Stroke(c, x + side * r * 1.0f, y + r * 0.2f, x + side * r * 2.0f, y - r * 0.5f, Ink.Dark(s.Paper, 0.25f), 0.5f);
        }
        Ink.Circle(c, x, y, r, s.Skin, s.Ink, 0.7f);
        // Five curls from -0.8 r to 0.8 r in steps of 0.4 r; at radius 0.32 r they overlap into
        // one fringe.
        for (int i = 0; i < 5; i++)
            Ink.Circle(c, x - r * 0.8f + i * r * 0.4f, y - r * 0.85f, r * 0.32f, s.Gold, s.Ink, 0.4f);
        Ink.Circle(c, x - r * 0.35f, y, r * 0.12f, s.Ink, s.Ink, 0);
        Ink.Circle(c, x + r * 0.35f, y, r * 0.12f, s.Ink, s.Ink, 0);
        using var mouth = new SKPath();
        mouth.MoveTo(x - r * 0.25f, y + r * 0.4f);
        mouth.QuadTo(x, y + r * 0.6f, x + r * 0.25f, y + r * 0.4f);
        Ink.PathStroke(c, mouth, new SKColor(0xB0, 0x30, 0x30), 0.6f);
    }
}
