/*
 * Checks the shadows put together from atlas pieces: that the pieces tile the shadow, that its
 * strength fades with distance, and when its middle may be left out. The first test samples a grid
 * of points and compares two independent answers: StrengthAt reads the pieces' texels from Band,
 * while Beyond works out the distance from plain geometry for ShadowFalloff. The last test hands
 * pairs of a shadow and the command after it to RaylibRenderer.HidesShadowMiddle.
 */
using System.Numerics;
using Scopa.Desktop.Rendering;
using Scopa.Engine.Rendering;

namespace Scopa.Desktop.Tests;

public class ShadowTests
{
    /// <summary>
    /// Four bytes a pixel in rows of AtlasSize pixels, with the strength in the fourth byte. It is
    /// built once, as the tests only read it.
    /// </summary>
    private static readonly byte[] Band = ShapeAtlas.BuildBand();

    /// <summary>The strength the atlas gives at a point of a shadow drawn from the pieces (nearest texel).</summary>
    private static float StrengthAt(ShapePiece[] pieces, int n, float x, float y)
    {
        for (int i = 0; i < n; i++)
        {
            var p = pieces[i];
            // The lower bounds belong to a piece and the upper ones do not, so a point on a shared
            // edge falls in one piece only.
            if (x < p.X0 || x >= p.X1 || y < p.Y0 || y >= p.Y1) continue;
            // The point's place within the piece, from 0 to 1, is carried over to the piece's
            // texture coordinates; this also holds for a mirrored piece whose U1 is below U0.
            float fu = (x - p.X0) / (p.X1 - p.X0), fv = (y - p.Y0) / (p.Y1 - p.Y0);
            float u = p.Uv.U0 + (p.Uv.U1 - p.Uv.U0) * fu, v = p.Uv.V0 + (p.Uv.V1 - p.Uv.V0) * fv;
            int tx = (int)(u * ShapeAtlas.AtlasSize), ty = (int)(v * ShapeAtlas.AtlasSize);
            return Band[(ty * ShapeAtlas.AtlasSize + tx) * 4 + 3] / 255f;
        }
        return 0;
    }

    /// <summary>How far a point lies outside a w × h rectangle with rounded corners (negative inside).</summary>
    private static float Beyond(float x, float y, float w, float h, float r)
    {
        // Takes the nearest point of the rectangle shrunk by r on each side. With w = 120, h = 180
        // and r = 8, the point (-4, 90) is 12 from (8, 90), so it lies 4 outside. Math.Clamp
        // throws if r is more than half a side.
        float cx = Math.Clamp(x, r, w - r), cy = Math.Clamp(y, r, h - r);
        float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
        return d - r;
    }

    /// <summary>
    /// Nine pieces are four corners, four sides and the middle; a hollow shadow drops the middle.
    /// The pill keeps its corners and the strips above and below.
    /// </summary>
    [Theory]
    [InlineData(120f, 180f, 8f, 8f, false, 9)]
    [InlineData(120f, 180f, 8f, 8f, true, 8)]
    [InlineData(200f, 60f, 0f, 10f, false, 9)]
    [InlineData(60f, 60f, 30f, 12f, false, 4)]   // a round button: four corners only
    [InlineData(300f, 40f, 20f, 6f, false, 6)]   // pill: no side strips, no middle
    public void ShadowPiecesCoverTheShadowOnceAndFadeWithTheDistanceFromTheEdge(float w, float h, float r, float s, bool hollow, int expected)
    {
        var pieces = new ShapePiece[ShapeAtlas.MaxPieces];
        int n = ShapeAtlas.Shadow(w, h, r, s, pieces, hollow);
        Assert.Equal(expected, n);
        // Kept to half the shorter side, as Beyond needs; the round button and the pill sit
        // exactly on that limit.
        float rr = MathF.Min(r, MathF.Min(w, h) / 2);
        float middle = hollow ? (w - 2 * rr) * (h - 2 * rr) : 0;
        float area = 0;
        for (int i = 0; i < n; i++) area += (pieces[i].X1 - pieces[i].X0) * (pieces[i].Y1 - pieces[i].Y0);
        // For 120 × 180 with a spread of 8 this is 136 × 196 = 26656, or 9600 once the hollow 104
        // × 164 is taken off. A gap and an overlap could cancel out here, so the hits are also
        // counted point by point.
        Assert.Equal((w + 2 * s) * (h + 2 * s) - middle, area, 1);
        for (float y = -s + 0.3f; y < h + s; y += (h + 2 * s) / 23)
        for (float x = -s + 0.3f; x < w + s; x += (w + 2 * s) / 29)
        {
            int hits = pieces.Take(n).Count(p => x >= p.X0 && x < p.X1 && y >= p.Y0 && y < p.Y1);
            bool inMiddle = x >= rr && x < w - rr && y >= rr && y < h - rr;
            Assert.Equal(hollow && inMiddle ? 0 : 1, hits);
            if (hollow && inMiddle) continue;
            float expectedStrength = ShapeAtlas.ShadowFalloff(Beyond(x, y, w, h, rr) / s);
            // One texel of the 64-texel corner tile is the most the nearest texel can be off by.
            float texel = (rr + s) / (ShapeAtlas.ShadowTile - 1);
            // The tile made for the nearest share of radius in radius plus spread moves the fade by at most that much.
            float share = Math.Abs(ShapeAtlas.ShadowShare(ShapeAtlas.ShadowLevelFor(rr, s)) - rr / (rr + s));
            // Dividing by s turns pixels into shares of the spread. The factor 2 allows for a fade
            // steeper than a straight line, and 0.02 is more than the 1/255 step of a byte. With
            // rr = s = 8 and a 64-texel tile, texel is about 0.25 and the slack about 0.08 before
            // the share is added.
            float slack = 2 * (texel + share * (rr + s)) / s + 0.02f;
            Assert.InRange(StrengthAt(pieces, n, x, y), expectedStrength - slack, expectedStrength + slack);
        }
    }

    [Fact]
    public void TheStrengthFallsFromFullAtTheEdgeToNothingOneSpreadOut()
    {
        // The argument is the distance as a share of the spread, negative inside. Halfway out the
        // strength is a quarter and not a half, so the fade is not linear.
        Assert.Equal(1f, ShapeAtlas.ShadowFalloff(-3));
        Assert.Equal(1f, ShapeAtlas.ShadowFalloff(0));
        Assert.Equal(0.25f, ShapeAtlas.ShadowFalloff(0.5f), 4);
        Assert.Equal(0f, ShapeAtlas.ShadowFalloff(1));
        Assert.Equal(0f, ShapeAtlas.ShadowFalloff(7));
    }

    /// <summary>
    /// Has the same size and corner radius as the panel from Fill, so a row differs only in what it
    /// sets itself.
    /// </summary>
    private static DrawCommand ShadowOf(Vector2 position, float rotation) =>
        new() { Op = DrawOp.Shadow, Position = position, Size = new(120, 180), CornerRadius = 10, Spread = 9, Rotation = rotation, Color = new Color(0, 0, 0, 90) };

    private static DrawCommand Fill(Vector2 position, float rotation, byte alpha = 255, DrawOp op = DrawOp.FillRect, float radius = 10) =>
        new() { Op = op, Position = position, Size = new(120, 180), CornerRadius = radius, Rotation = rotation, Color = new Color(250, 245, 230, alpha), Text = "x", FontSize = 20 };

    public static TheoryData<string, DrawCommand, DrawCommand, bool> MiddleCases()
    {
        var below = new Vector2(100, 104);
        var panel = new Vector2(100, 100);
        // Turned by 30°: the shadow four pixels below the panel in the panel's own frame.
        float a = MathF.PI / 6;
        // Rotation is in degrees, MathF in radians. The vector is the panel's own downward
        // direction after the turn, so the shadow moves by about (-2, 3.46) instead of (0, 4).
        var turnedBelow = panel + new Vector2(-MathF.Sin(a), MathF.Cos(a)) * 4;
        return new()
        {
            { "an opaque panel just above its shadow", ShadowOf(below, 0), Fill(panel, 0), true },
            { "a translucent panel", ShadowOf(below, 0), Fill(panel, 0, alpha: 200), false },
            { "a panel turned another way", ShadowOf(below, 0), Fill(panel, 15), false },
            { "a shadow thrown far from its panel", ShadowOf(panel + new Vector2(0, 40), 0), Fill(panel, 0), false },
            { "text after the shadow", ShadowOf(below, 0), Fill(panel, 0, op: DrawOp.Text), false },
            { "a panel and shadow turned together", ShadowOf(turnedBelow, 30), Fill(panel, 30), true },
            { "a round-cornered panel whose corners leave the middle's corners bare", ShadowOf(below, 0), Fill(panel, 0, radius: 60), false },
        };
    }

    /// <summary>
    /// The middle may go only if the very next command hides all of it; a wrong true would leave a
    /// visible hole in the shadow.
    /// </summary>
    [Theory]
    [MemberData(nameof(MiddleCases))]
    public void AShadowsMiddleIsLeftOutOnlyUnderAnOpaquePanelThatCoversIt(string what, DrawCommand shadow, DrawCommand next, bool hidden) =>
        Assert.True(RaylibRenderer.HidesShadowMiddle(in shadow, in next) == hidden, what);
}
