/*
 * Paints the centre sign of an ace onto the caller's canvas, in card units where the large signs
 * sit around x 50, y 85. Draw is the entry: the French family goes straight to French, and
 * otherwise the suit picks the branch, with the style's family, name and AceOfCoins choosing the
 * decoration. The other methods are motifs built from Ink, Pips and Groups. Nothing is kept
 * between calls, and later shapes cover earlier ones, so the order of calls is the layering.
 */
using SkiaSharp;

namespace Scopa.Game.Assets.Art;

/// <summary>The aces: one large, decorated sign each, in the manner of the pack.</summary>
internal static class Aces
{
    /// <summary>
    /// The family test comes first because a French deck uses one layout whatever the suit, so the
    /// switch serves the remaining families. A few packs are told apart by their exact,
    /// case-sensitive Name, so renaming a style changes its ace without any error.
    /// </summary>
    public static void Draw(SKCanvas c, DeckStyle s, Suit suit)
    {
        if (s.Family == SuitFamily.French)
        {
            French(c, s, suit);
            return;
        }
        switch (suit)
        {
            case Suit.Denar: Coins(c, s); break;
            case Suit.Coppe:
                bool cupid = s.Family == SuitFamily.NorthItalian;
                // With Cupid the cup moves down from 90 to 104 and its size drops from 96 to 84,
                // which frees the top of the card for the figure at y 36, whose bow reaches down
                // to y 54. The leaves go first so that the cup lies over them.
                Leaves(c, s, 50, cupid ? 104 : 92, 40, 62);
                Pips.Draw(c, s, Suit.Coppe, 50, cupid ? 104 : 90, cupid ? 84 : 96);
                if (cupid) Cupid(c, s, 50, 36);
                break;
            case Suit.Spade:
                Pips.Draw(c, s, Suit.Spade, 50, 80, 136, s.Family == SuitFamily.NorthItalian ? -4 : 0);
                if (s.Name is "Piacentine" or "Romagnole" or "Sarde") Groups.Cherub(c, s, 50, 136, 8);
                else Scroll(c, s, 50, 128);
                break;
            default:
                if (s.Name == "Bergamasche")
                {
                    Pips.Draw(c, s, Suit.Basto, 50, 78, 132, 0);
                    // Drawn after the sign so that the fist lies in front of it.
                    Hand(c, s, 50, 104);
                    Scroll(c, s, 50, 132);
                }
                else
                {
                    Pips.Draw(c, s, Suit.Basto, 50, 82, 134, -6);
                    if (s.Name == "Sarde") Groups.Cherub(c, s, 50, 138, 8);
                    else if (s.Family == SuitFamily.Spanish) Leaves(c, s, 50, 150, 30, 8);
                }
                break;
        }
    }

    /// <summary>
    /// AceOfCoins alone picks the design; a value without its own case, Wreath among them, gets the
    /// plain coin over leaves.
    /// </summary>
    private static void Coins(SKCanvas c, DeckStyle s)
    {
        switch (s.AceOfCoins)
        {
            case AceCoin.CrownedEagle:
                Pips.Draw(c, s, Suit.Denar, 50, 94, 66);
                Eagle(c, s, 50, 94, 52, heads: 1);
                Groups.SmallCrown(c, s, 50, 54, 11);
                break;
            case AceCoin.DoubleEagle:
                Leaves(c, s, 50, 85, 40, 44);
                Pips.Draw(c, s, Suit.Denar, 50, 85, 68);
                Eagle(c, s, 50, 86, 56, heads: 2);
                break;
            case AceCoin.Ring:
                Leaves(c, s, 50, 85, 40, 44);
                // Pips.Coin takes no position or size, so the canvas is moved and scaled for it:
                // one unit becomes 70 card units around (50, 85). Without the Restore, whatever is
                // drawn next would be moved and enlarged too.
                c.Save();
                c.Translate(50, 85);
                c.Scale(70);
                Pips.Coin(c, s, CoinKind.Rings);
                c.Restore();
                break;
            case AceCoin.Sun:
                // Sixteen rays at 22.5 degrees close the full circle, and the even count keeps
                // gold and red alternating across the join. Each is the same triangle turned about
                // (50, 85), its base 27 units and its tip 45 units from that centre.
                for (int i = 0; i < 16; i++)
                {
                    c.Save();
                    c.RotateDegrees(i * 22.5f, 50, 85);
                    using var ray = Ink.Poly(46, 58, 50, 40, 54, 58);
                    Ink.Shape(c, ray, i % 2 == 0 ? s.Gold : s.Red, s.Ink, 0.6f);
                    c.Restore();
                }
                c.Save();
                c.Translate(50, 85);
                c.Scale(58);
                Pips.Coin(c, s, CoinKind.Sun);
                c.Restore();
                break;
            case AceCoin.Portrait:
                Leaves(c, s, 50, 85, 40, 44);
                Ink.Circle(c, 50, 85, 33, s.Gold, s.Ink, 1.3f);
                Ink.Circle(c, 50, 85, 27, s.Paper, s.Ink, 0.8f);
                // The bust is not clipped: its lower corners lie about 30 units from the coin's
                // centre, beyond the paper disc's 27 but within the gold one's 33.
                Portrait(c, s, 50, 86);
                break;
            case AceCoin.OrnamentFrame:
            {
                var r = new SKRect(20, 48, 80, 122);
                Ink.Box(c, r, Ink.Light(s.Paper, 0.3f), s.Ink, 1.2f, 10);
                // Negative amounts make Inflate return a smaller rectangle, here 24, 52, 76, 118,
                // while r still gives the outer corners for the rosettes.
                Ink.Box(c, SKRect.Inflate(r, -4, -4), Ink.Alpha(s.Red, 40), s.Red, 0.8f, 7);
                foreach (var (x, y) in new[] { (r.Left, r.Top), (r.Right, r.Top), (r.Left, r.Bottom), (r.Right, r.Bottom) })
                    Groups.Rosette(c, s, x, y, 6);
                Pips.Draw(c, s, Suit.Denar, 50, 85, 38);
                Leaves(c, s, 50, 85, 14, 28);
                break;
            }
            default:
                Leaves(c, s, 50, 85, 40, 44);
                Pips.Draw(c, s, Suit.Denar, 50, 85, 66);
                break;
        }
    }

    private static void French(SKCanvas c, DeckStyle s, Suit suit)
    {
        if (s.AceOfCoins == AceCoin.Wreath)
        {
            // an oval laurel wreath around the sign
            for (int i = 0; i < 28; i++)
            {
                float a = i * MathF.PI * 2 / 28;
                float x = 50 + 30 * MathF.Cos(a), y = 85 + 44 * MathF.Sin(a);
                c.Save();
                // The angle plus 90 points the upright oval outwards, and the alternating 25
                // degrees splays neighbours: leaf 0, at (80, 85), is turned by 115 degrees and
                // leaf 1 by about 78.
                c.RotateDegrees(a * 180 / MathF.PI + 90 + (i % 2 == 0 ? 25 : -25), x, y);
                Ink.Oval(c, x, y, 2.3f, 5.2f, s.Green, Ink.Dark(s.Green, 0.4f), 0.4f);
                c.Restore();
            }
            Ink.Oval(c, 50, 85, 30, 44, SKColors.Transparent, Ink.Dark(s.Green, 0.3f), 0.7f);
            Pips.Draw(c, s, suit, 50, 85, 44);
            Ink.Circle(c, 50, 132, 3, s.Red, s.Ink, 0.5f);
        }
        else
        {
            Pips.Draw(c, s, suit, 50, 85, 54);
            using var p = Ink.Line(s.FrenchColor(suit), 0.7f);
            c.DrawOval(new SKRect(18, 44, 82, 126), p);
            Groups.Rosette(c, s, 50, 38, 4);
            Groups.Rosette(c, s, 50, 132, 4);
        }
    }

    /// <summary>Two sprays of leaves framing a sign from below.</summary>
    private static void Leaves(SKCanvas c, DeckStyle s, float x, float y, float spread, float drop)
    {
        // Each leaf sits 4 units further out, 7 higher and 12 degrees more tilted than the one
        // before, and side mirrors both offset and angle. With spread 40 and drop 44 at (50, 85),
        // the right spray runs from (72, 111.4) to (84, 90.4). Spread and drop only shift the
        // sprays; the spacing of the leaves stays the same.
        for (int side = -1; side <= 1; side += 2)
            for (int i = 0; i < 4; i++)
            {
                float lx = x + side * (spread * 0.55f + i * 4), ly = y + drop * 0.6f - i * 7;
                c.Save();
                c.RotateDegrees(side * (30 + i * 12), lx, ly);
                Ink.Oval(c, lx, ly, 2.6f, 6, s.Green, Ink.Dark(s.Green, 0.4f), 0.5f);
                c.Restore();
            }
    }

    /// <summary>
    /// Works in a space scaled by size, so coordinates and line widths are fractions of it: at size
    /// 52 the 0.015 outline becomes 0.78 and the wing tips lie about 25 units to each side. Any
    /// heads value other than 1 gives two heads and no crown.
    /// </summary>
    private static void Eagle(SKCanvas c, DeckStyle s, float x, float y, float size, int heads)
    {
        c.Save();
        c.Translate(x, y);
        c.Scale(size);
        var ink = s.Ink;
        var body = new SKColor(0x24, 0x1C, 0x18);
        for (int side = -1; side <= 1; side += 2)
        {
            using var wing = Ink.Poly(side * 0.06f, -0.1f, side * 0.44f, -0.36f, side * 0.4f, -0.24f, side * 0.48f, -0.18f,
                side * 0.4f, -0.08f, side * 0.46f, -0.01f, side * 0.36f, 0.05f, side * 0.06f, 0.12f);
            Ink.Shape(c, wing, body, ink, 0.015f);
        }
        using (var tail = Ink.Poly(-0.08f, 0.18f, 0.08f, 0.18f, 0.16f, 0.4f, 0, 0.34f, -0.16f, 0.4f)) Ink.Shape(c, tail, body, ink, 0.015f);
        Ink.Oval(c, 0, 0.04f, 0.1f, 0.19f, body, ink, 0.015f);
        Ink.Stroke(c, -0.05f, 0.2f, -0.1f, 0.28f, s.Gold, 0.03f);
        Ink.Stroke(c, 0.05f, 0.2f, 0.1f, 0.28f, s.Gold, 0.03f);
        float[] hx = heads == 1 ? [0f] : [-0.1f, 0.1f];
        foreach (float h in hx)
        {
            // The single head at 0 takes the second branch and looks right; a pair looks outwards.
            int dir = h < 0 ? -1 : 1;
            Ink.Circle(c, h, -0.2f, 0.07f, body, ink, 0.015f);
            using (var beak = Ink.Poly(h + dir * 0.05f, -0.23f, h + dir * 0.14f, -0.19f, h + dir * 0.05f, -0.17f)) Ink.Shape(c, beak, s.Gold, ink, 0.01f);
            Ink.Circle(c, h + dir * 0.02f, -0.215f, 0.012f, s.Gold, ink, 0);
        }
        if (heads == 1)
        {
            using var crown = Ink.Poly(-0.06f, -0.26f, -0.07f, -0.33f, -0.03f, -0.29f, 0, -0.35f, 0.03f, -0.29f, 0.07f, -0.33f, 0.06f, -0.26f);
            Ink.Shape(c, crown, s.Gold, ink, 0.01f);
        }
        c.Restore();
    }

    /// <summary>
    /// Painted from back to front: hair and bun, face, then the dress, whose neckline starts at y +
    /// 11, where the face ends.
    /// </summary>
    private static void Portrait(SKCanvas c, DeckStyle s, float x, float y)
    {
        Ink.Oval(c, x, y - 2, 13, 15, s.Hair, s.Ink, 0.8f);
        Ink.Circle(c, x + 6, y - 14, 5, s.Hair, s.Ink, 0.6f);
        Ink.Oval(c, x - 1, y, 9, 11, s.Skin, s.Ink, 0.8f);
        using (var dress = new SKPath())
        {
            dress.MoveTo(x - 16, y + 25);
            dress.QuadTo(x - 12, y + 11, x, y + 11);
            dress.QuadTo(x + 12, y + 11, x + 16, y + 25);
            dress.Close();
            Ink.Shape(c, dress, s.Red, s.Ink, 0.8f);
        }
        Ink.Circle(c, x - 4, y - 1, 1, s.Ink, s.Ink, 0);
        Ink.Circle(c, x + 3, y - 1, 1, s.Ink, s.Ink, 0);
        Ink.Stroke(c, x - 2, y + 5, x + 1.5f, y + 5, new SKColor(0xB0, 0x30, 0x30), 1f);
        for (int i = 0; i < 5; i++) Ink.Circle(c, x - 8 + i * 4, y + 13, 1, SKColors.White, s.Ink, 0.3f);
    }

    private static void Cupid(SKCanvas c, DeckStyle s, float x, float y)
    {
        // a small winged Cupid drawing his bow above the cup
        Groups.Cherub(c, s, x, y, 8);
        using var bow = new SKPath();
        bow.MoveTo(x + 16, y - 10);
        // The control point at x + 26 pulls the curve only halfway, to x + 21, so the arrow's tip
        // at x + 24 stands just past the wood.
        bow.QuadTo(x + 26, y + 4, x + 16, y + 18);
        Ink.PathStroke(c, bow, s.Wood, 1.4f);
        Ink.Stroke(c, x + 16, y - 10, x + 16, y + 18, s.Ink, 0.4f);
        Ink.Stroke(c, x + 6, y + 4, x + 24, y + 4, s.Ink, 0.7f);
        using var head = Ink.Poly(x + 24, y + 4, x + 21, y + 2, x + 21, y + 6);
        Ink.Shape(c, head, s.Steel, s.Ink, 0.3f);
    }

    private static void Hand(SKCanvas c, DeckStyle s, float x, float y)
    {
        Ink.Box(c, new SKRect(x - 9, y - 7, x + 9, y + 7), s.Skin, s.Ink, 0.8f, 4);
        for (int i = 0; i < 3; i++) Ink.Stroke(c, x - 9, y - 3 + i * 3.2f, x - 2, y - 3 + i * 3.2f, Ink.Dark(s.Skin, 0.35f), 0.6f);
        Ink.Box(c, new SKRect(x - 8, y + 7, x + 8, y + 16), s.Red, s.Ink, 0.8f, 1);
        // The cuff comes last because it hides the seam at y + 7, where the hand meets the sleeve.
        Ink.Box(c, new SKRect(x - 9, y + 6, x + 9, y + 9), s.Paper, s.Ink, 0.6f, 1);
    }

    /// <summary>A ribbon scroll with a line of tiny lettering.</summary>
    private static void Scroll(SKCanvas c, DeckStyle s, float x, float y)
    {
        // Both long edges follow the same curve 9 units apart, so the band keeps an even depth.
        // The tails drawn after it share its short edges at x - 30 and x + 30.
        using var band = new SKPath();
        band.MoveTo(x - 30, y - 4);
        band.QuadTo(x, y - 10, x + 30, y - 4);
        band.LineTo(x + 30, y + 5);
        band.QuadTo(x, y - 1, x - 30, y + 5);
        band.Close();
        Ink.Shape(c, band, Ink.Light(s.Paper, 0.4f), s.Ink, 0.7f);
        using (var endL = Ink.Poly(x - 30, y - 4, x - 37, y - 1, x - 33, y + 2, x - 37, y + 6, x - 30, y + 5)) Ink.Shape(c, endL, Ink.Dark(s.Paper, 0.1f), s.Ink, 0.6f);
        using (var endR = Ink.Poly(x + 30, y - 4, x + 37, y - 1, x + 33, y + 2, x + 37, y + 6, x + 30, y + 5)) Ink.Shape(c, endR, Ink.Dark(s.Paper, 0.1f), s.Ink, 0.6f);
        using var font = new SKFont(CardPainter.IndexTypeface, 5.2f);
        using var paint = Ink.Fill(s.Red);
        c.DrawText("VINCERAI", x, y + 2.3f, SKTextAlign.Center, font, paint);
    }
}
