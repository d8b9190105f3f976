/*
 * Checks the arithmetic behind drawing without opening a window: rotated rectangles, texture
 * coordinates, premultiplied colour, clipping, rounded shapes and atlas packing. The functions of
 * QuadMath and ShapeAtlas are compared with values worked out by hand. ClipStack and ShelfPacker
 * keep state between calls, so their tests depend on the order of the steps. RoundedRect cuts a
 * shape into pieces that sample the discs painted by BuildBand, so a change to the disc layout
 * concerns both groups of tests.
 */
using System.Numerics;
using Scopa.Desktop.Rendering;
using Scopa.Engine.Rendering;

namespace Scopa.Desktop.Tests;

public class DrawMathTests
{
    /// <summary>
    /// Sine and cosine leave small errors in single precision, so points may lie up to a thousandth
    /// of a unit apart.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Theory]
    // rotation, then where the top-right and bottom-left corners of a 100 × 40 rectangle at (10, 20) land
    [InlineData(0f, 110f, 20f, 10f, 60f)]
    [InlineData(90f, 10f, 120f, -30f, 20f)]   // clockwise on a y-down screen: the top edge now points down
    [InlineData(180f, -90f, 20f, 10f, -20f)]
    [InlineData(-90f, 10f, -80f, 50f, 20f)]
    public void RotationTurnsClockwiseAboutTheTopLeftCorner(float degrees, float trX, float trY, float blX, float blY)
    {
        // A point turns by x cos - y sin and x sin + y cos, then moves by the corner. At 90
        // degrees (100, 0) becomes (0, 100) and lands on (10, 120).
        var p = new PlacedRect(new Vector2(10, 20), degrees);
        Near(new Vector2(10, 20), p.ToScreen(0, 0));
        Near(new Vector2(trX, trY), p.ToScreen(100, 0));
        Near(new Vector2(blX, blY), p.ToScreen(0, 40));
    }

    [Fact]
    public void BoundsOfARotatedRectangleHoldAllItsCorners()
    {
        var b = QuadMath.Bounds(new PlacedRect(new Vector2(0, 0), 45), new Vector2(10, 10));
        // Turned by 45 degrees about its top-left corner, the square reaches d = 7.07 to the left
        // and to the right and 2d = 14.14 down, while its top stays at 0.
        float d = 10 / MathF.Sqrt(2);
        Assert.Equal(-d, b.X, 3);
        Assert.Equal(0, b.Y, 3);
        Assert.Equal(2 * d, b.Width, 3);
        Assert.Equal(2 * d, b.Height, 3);
    }

    /// <summary>
    /// The picture is 200 × 100, and an empty region means all of it. A region of negative width
    /// starts at its X and runs left: X 100 with width -100 goes from 100 / 200 = 0.5 back to 0.
    /// </summary>
    public static TheoryData<Rect, bool, float[]> Sources => new()
    {
        { default, true, new[] { 0f, 0f, 1f, 1f } },
        { new Rect(0, 0, 200, 100), true, new[] { 0f, 0f, 1f, 1f } },
        { new Rect(50, 25, 100, 50), true, new[] { 0.25f, 0.25f, 0.75f, 0.75f } },
        // past the picture's edge: cut to the picture
        { new Rect(150, -50, 100, 100), true, new[] { 0.75f, 0f, 1f, 0.5f } },
        // negative width mirrors the region
        { new Rect(100, 0, -100, 100), true, new[] { 0.5f, 0f, 0f, 1f } },
        // wholly outside: nothing to draw
        { new Rect(300, 0, 50, 50), false, new float[0] },
    };

    [Theory]
    [MemberData(nameof(Sources))]
    public void SourceRegionsBecomeTextureCoordinates(Rect source, bool drawable, float[] expected)
    {
        Assert.Equal(drawable, QuadMath.TryResolveSource(source, 200, 100, out var uv));
        if (drawable) Assert.Equal(expected, new[] { uv.U0, uv.V0, uv.U1, uv.V1 });
    }

    /// <summary>
    /// The result is the smaller of the two ratios between drawn and source size, signs ignored. A
    /// source size of 0 stands for the whole 100 × 170 picture, so 50 / 100 = 0.5 and 170 / 170 = 1
    /// give 0.5.
    /// </summary>
    [Theory]
    [InlineData(100f, 170f, 0f, 0f, 1f)]          // a card drawn at its size
    [InlineData(50f, 170f, 0f, 0f, 0.5f)]         // squeezed on one axis: the smaller scale counts
    [InlineData(300f, 510f, 0f, 0f, 3f)]
    [InlineData(-100f, 170f, 0f, 0f, 1f)]         // mirrored
    [InlineData(25f, 25f, 50f, 50f, 0.5f)]        // a 50 × 50 region of a sprite sheet
    public void DrawnScaleComparesTheQuadWithThePicturesPixels(float w, float h, float srcW, float srcH, float expected) =>
        Assert.Equal(expected, QuadMath.DrawnScale(new Vector2(w, h), new Rect(0, 0, srcW, srcH), 100, 170), 4);

    /// <summary>
    /// Alpha comes first in the rows but last in Color and in the pixel bytes. Each channel is
    /// multiplied by alpha / 255: 100 × 128 / 255 is 50.2, stored as 50. Alpha 0 clears the colour
    /// too.
    /// </summary>
    [Theory]
    [InlineData(255, 10, 20, 30, 255, 10, 20, 30)]
    [InlineData(0, 200, 100, 50, 0, 0, 0, 0)]
    [InlineData(128, 255, 100, 0, 128, 128, 50, 0)]
    public void PremultiplyScalesColourByAlpha(byte a, byte r, byte g, byte b, byte ea, byte er, byte eg, byte eb)
    {
        Assert.Equal(new Color(er, eg, eb, ea), QuadMath.Premultiply(new Color(r, g, b, a)));
        var into = new byte[4];
        QuadMath.PremultiplyPixels(new[] { r, g, b, a }, into);
        Assert.Equal(new[] { er, eg, eb, ea }, into);
    }

    /// <summary>
    /// Upright text is rounded to the nearest pixel on both axes; turned text keeps its fractions.
    /// </summary>
    [Theory]
    [InlineData(10.4f, 20.6f, 0f, 10f, 21f)]
    [InlineData(10.4f, 20.6f, 30f, 10.4f, 20.6f)]
    public void UnrotatedTextLandsOnWholePixels(float x, float y, float rotation, float ex, float ey) =>
        Assert.Equal(new Vector2(ex, ey), QuadMath.SnapForText(new Vector2(x, y), rotation));

    [Fact]
    public void NestedClipsIntersectAndPopBackToTheOuterClip()
    {
        var s = new ClipStack();
        Assert.Equal(new Rect(0, 0, 100, 100), s.Push(new Rect(0, 0, 100, 100)));
        Assert.Equal(new Rect(50, 60, 50, 40), s.Push(new Rect(50, 60, 200, 200)));
        // A clip with nothing left still takes its place on the stack and needs its own Pop.
        Assert.Equal(0, s.Push(new Rect(300, 300, 10, 10)).Width);
        // Pop tells whether an outer clip remains: true with two left and with one left, false
        // once the last is gone.
        Assert.True(s.Pop());
        Assert.Equal(new Rect(50, 60, 50, 40), s.Current);
        Assert.True(s.Pop());
        Assert.False(s.Pop());
        Assert.False(s.Pop()); // an extra pop leaves no clip rather than failing
        Assert.False(s.IsClipping);
    }

    /// <summary>
    /// Edges are rounded and held within the 1920 × 1080 target, and the size follows from them:
    /// 1900 to 2000 is cut at 1920, leaving 20. A rectangle wholly to the right ends up at 1920
    /// with width 0.
    /// </summary>
    [Theory]
    [InlineData(10.4f, 10.6f, 20f, 20f, 10, 11, 20, 20)]
    [InlineData(-50f, -50f, 100f, 100f, 0, 0, 50, 50)]
    [InlineData(1900f, 1000f, 100f, 200f, 1900, 1000, 20, 80)]
    [InlineData(3000f, 0f, 10f, 10f, 1920, 0, 0, 10)]
    public void ScissorsAreWholePixelsWithinTheTarget(float x, float y, float w, float h, int ex, int ey, int ew, int eh) =>
        Assert.Equal(new PixelRect(ex, ey, ew, eh), ClipStack.ToScissor(new Rect(x, y, w, h), 1920, 1080));

    /// <summary>
    /// Nine pieces are four corners, four edge strips and a middle. A radius of 500 is held to 20,
    /// half the height, which uses up the sides and leaves four corners with a top and a bottom
    /// strip, 6 in all. An upright shape with a radius of 0.5 or less stays one plain piece.
    /// </summary>
    [Theory]
    [InlineData(100f, 40f, 0f, false, 1)]
    [InlineData(100f, 40f, 0.5f, false, 1)]
    [InlineData(100f, 40f, 0f, true, 9)]      // turned: a tiny radius gives the edges a soft rim
    [InlineData(100f, 40f, 8f, false, 9)]
    [InlineData(100f, 40f, 500f, false, 6)]   // radius held to half the height: no side strips, no middle
    [InlineData(40f, 40f, 20f, false, 4)]     // a circle: four quarters only
    [InlineData(-100f, 40f, 8f, false, 9)]    // mirrored
    [InlineData(1f, 1f, 0f, true, 4)]
    public void RoundedRectanglePiecesCoverTheRectangleOnce(float w, float h, float radius, bool turned, int expectedPieces)
    {
        var pieces = new ShapePiece[ShapeAtlas.MaxPieces];
        int n = ShapeAtlas.RoundedRect(w, h, radius, pieces, turned);
        Assert.Equal(expectedPieces, n);
        float area = 0;
        // The area sum alone would let an overlap make up for a gap, so the sampling below is
        // needed as well.
        for (int i = 0; i < n; i++) area += MathF.Abs((pieces[i].X1 - pieces[i].X0) * (pieces[i].Y1 - pieces[i].Y0));
        Assert.Equal(MathF.Abs(w * h), area, 2);
        // Every sample point of the rectangle lies in exactly one piece.
        for (float fy = 0.05f; fy < MathF.Abs(h); fy += MathF.Min(3.7f, MathF.Abs(h) / 5))
        for (float fx = 0.05f; fx < MathF.Abs(w); fx += MathF.Min(3.3f, MathF.Abs(w) / 5))
        {
            // A negative width puts the pieces at negative x, so the samples are mirrored too.
            // Steps are at most a fifth of a side, which gives even the 1 × 1 shape several
            // samples on each axis.
            float px = w < 0 ? -fx : fx;
            int hits = 0;
            for (int i = 0; i < n; i++)
            {
                var p = pieces[i];
                // The ranges include the lower edge and exclude the upper, so a point on a shared
                // edge belongs to one piece only.
                if (px >= MathF.Min(p.X0, p.X1) && px < MathF.Max(p.X0, p.X1) && fy >= MathF.Min(p.Y0, p.Y1) && fy < MathF.Max(p.Y0, p.Y1)) hits++;
            }
            Assert.Equal(1, hits);
        }
    }

    [Fact]
    public void EdgeStripsCarryTheDiscRimOutward()
    {
        var pieces = new ShapePiece[ShapeAtlas.MaxPieces];
        int n = ShapeAtlas.RoundedRect(100, 40, 8, pieces);
        // This relies on the top-left corner being the first piece. Single, used for the strips,
        // also fails if two pieces start at the same place.
        var topLeft = pieces[0];
        var top = pieces.Take(n).Single(p => p.Y0 == 0 && p.X0 == 8);
        // The strip samples one column of the disc, from its rim (the corner's outer edge) to its centre line.
        Assert.Equal(top.Uv.U0, top.Uv.U1);
        Assert.Equal(topLeft.Uv.U1, top.Uv.U0);
        Assert.Equal((topLeft.Uv.V0, topLeft.Uv.V1), (top.Uv.V0, top.Uv.V1));
        var left = pieces.Take(n).Single(p => p.X0 == 0 && p.Y0 == 8);
        Assert.Equal((topLeft.Uv.U0, topLeft.Uv.U1), (left.Uv.U0, left.Uv.U1));
        Assert.Equal(left.Uv.V0, left.Uv.V1);
    }

    /// <summary>
    /// The drawn size must equal the picture's and the corner must lie on whole pixels; a negative
    /// corner such as -40 still qualifies.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1920f, 1080f, true)]
    [InlineData(-40f, 12f, 1920f, 1080f, true)]
    [InlineData(0.5f, 0f, 1920f, 1080f, false)]   // between pixels: every pixel mixes two texels
    [InlineData(0f, 0f, 1921f, 1080f, false)]     // stretched
    [InlineData(0f, 0f, 960f, 540f, false)]       // shrunk
    public void OnlyAPictureAtItsOwnSizeOnWholePixelsIsTexelForPixel(float x, float y, float w, float h, bool exact) =>
        Assert.Equal(exact, QuadMath.IsPixelExact(new Vector2(x, y), new Vector2(w, h), 1920, 1080));

    [Theory]
    [InlineData(1f, 0)]
    [InlineData(2f, 0)]
    [InlineData(2.5f, 1)]
    [InlineData(8f, 2)]
    [InlineData(12f, 3)]
    [InlineData(128f, 6)]
    [InlineData(400f, 6)]
    public void ACornerUsesTheSmallestDiscAtLeastItsSize(float radius, int disc)
    {
        // Disc numbers grow with size, and a corner beyond the largest disc gets the largest, as
        // 400 gets disc 6. Radius 12 gets disc 3, whose own radius may then be at most 24.
        Assert.Equal(disc, ShapeAtlas.DiscFor(radius));
        // Never shrunk more than twice, so filtering alone keeps the rim smooth.
        if (radius <= ShapeAtlas.LargestRadius) Assert.True(ShapeAtlas.DiscRadius(disc) <= Math.Max(2, 2 * radius));
    }

    [Fact]
    public void ShapesBandHasAWhiteSpotAndSoftEdgedDiscsThatDoNotTouch()
    {
        var px = ShapeAtlas.BuildBand();
        // Texels are four bytes with alpha last, in rows of AtlasSize texels.
        byte Alpha(int x, int y) => px[(y * ShapeAtlas.AtlasSize + x) * 4 + 3];
        byte AlphaUv(float u, float v) => Alpha((int)(u * ShapeAtlas.AtlasSize), (int)(v * ShapeAtlas.AtlasSize));
        Assert.Equal(255, AlphaUv(ShapeAtlas.White.U0, ShapeAtlas.White.V0));
        for (int d = 0; d < ShapeAtlas.DiscCount; d++)
        {
            // Discs start at row 2 and disc d covers 2r columns from x0, so x0 - 1 and x0 + 2r are
            // the nearest columns outside it.
            int r = ShapeAtlas.DiscRadius(d), x0 = ShapeAtlas.DiscX(d), top = 2;
            Assert.Equal(255, Alpha(x0 + r, top + r));            // centre
            if (r >= 4) Assert.Equal(0, Alpha(x0, top));          // outside, in the corner
            Assert.Equal(0, Alpha(x0 - 1, top + r));              // the gap before the disc is clear
            Assert.Equal(0, Alpha(x0 + 2 * r, top + r));          // and after it
            // Halfway between its top and its centre a disc's left rim crosses the row at a slant,
            // so a smooth edge must show some alpha strictly between 0 and 255 there.
            bool partial = false;
            for (int x = x0; x < x0 + r; x++)
                if (Alpha(x, top + r / 2) is > 0 and < 255) partial = true;
            Assert.True(partial, $"disc {d} has a hard rim");
        }
        // DiscX is asked for one past the last disc, the column where another would begin.
        Assert.True(ShapeAtlas.DiscX(ShapeAtlas.DiscCount) < 540, "the discs run into the white block");
    }

    [Fact]
    public void ShelvesPackRunsWithoutOverlapUntilFull()
    {
        // The region is 100 wide and runs from row 10 to row 60, so it is 50 rows high.
        var packer = new ShelfPacker(100, 10, 60);
        var placed = new List<(int X, int Y, int W, int H)>();
        var rng = new Random(3);
        // Next excludes its upper bound, so widths are 5 to 39 and heights 8 to 13, repeatable
        // through the fixed seed. The first refusal ends the loop.
        while (true)
        {
            int w = rng.Next(5, 40), h = rng.Next(8, 14);
            if (!packer.TryAllocate(w, h, out int x, out int y)) break;
            placed.Add((x, y, w, h));
        }
        Assert.True(placed.Count >= 8);
        foreach (var a in placed)
        {
            Assert.True(a.X >= 0 && a.X + a.W <= 100 && a.Y >= 10 && a.Y + a.H <= 60, $"{a} leaves the region");
            foreach (var b in placed)
                if (a != b) Assert.False(a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H, $"{a} overlaps {b}");
        }
        // 101 is one more than the region's width, and 51 on the next line is one more than its
        // height.
        Assert.False(packer.TryAllocate(101, 5, out _, out _));
        Assert.False(packer.TryAllocate(5, 51, out _, out _));
        packer.Reset();
        // A run as large as the whole region fits only if Reset has freed all of it.
        Assert.True(packer.TryAllocate(100, 50, out var rx, out var ry));
        Assert.Equal((0, 10), (rx, ry));
    }

    /// <summary>
    /// The last two numbers of PaddedQuad are the far corner, 200 + 8 and 100 + 8, not a width and
    /// height.
    /// </summary>
    [Fact]
    public void PicturesKeepATransparentMarginThatTheQuadCovers()
    {
        // A 100 × 50 picture with a 4-texel margin drawn over 200 × 100 pixels: the margin is 8 pixels wide.
        Assert.Equal((-8f, -8f, 208f, 108f), QuadMath.PaddedQuad(new Vector2(200, 100), 100, 50, 4));
        // With 4 texels on every side the texture measures 108 × 58, and the picture lies between
        // 4 and 104 across.
        var uv = QuadMath.InsideMargin(UvRect.Full, 100, 50, 4);
        Assert.Equal(4f / 108, uv.U0, 5);
        Assert.Equal(104f / 108, uv.U1, 5);
        Assert.Equal(4f / 58, uv.V0, 5);

        byte[] rgba = [10, 20, 30, 255, 200, 100, 50, 0];   // 2 × 1: opaque, then fully transparent
        var into = new byte[4 * 4 * 3];                     // with a margin of 1: 4 × 3
        QuadMath.PremultiplyWithMargin(rgba, 2, 1, 1, into);
        // The padded texture is 4 texels wide, so row 1, column 1 starts at byte (1 × 4 + 1) × 4 =
        // 20.
        Assert.Equal(new byte[] { 10, 20, 30, 255 }, into[20..24]);   // row 1, column 1
        Assert.Equal(new byte[] { 0, 0, 0, 0 }, into[24..28]);        // premultiplied away
        // The four are 10, 20, 30 and 255 of the opaque texel, so the whole margin must be zero.
        Assert.Equal(4, into.Count(b => b != 0));                    // nothing else is drawn
    }
}
