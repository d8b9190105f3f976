using System.Numerics;
using Scopa.Desktop.Rendering;
using Scopa.Engine.Rendering;

namespace Scopa.Desktop.Tests;

public class DrawMathTests
{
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
        var p = new PlacedRect(new Vector2(10, 20), degrees);
        Near(new Vector2(10, 20), p.ToScreen(0, 0));
        Near(new Vector2(trX, trY), p.ToScreen(100, 0));
        Near(new Vector2(blX, blY), p.ToScreen(0, 40));
    }

    [Fact]
    public void BoundsOfARotatedRectangleHoldAllItsCorners()
    {
        var b = QuadMath.Bounds(new PlacedRect(new Vector2(0, 0), 45), new Vector2(10, 10));
        float d = 10 / MathF.Sqrt(2);
        Assert.Equal(-d, b.X, 3);
        Assert.Equal(0, b.Y, 3);
        Assert.Equal(2 * d, b.Width, 3);
        Assert.Equal(2 * d, b.Height, 3);
    }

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
        Assert.Equal(0, s.Push(new Rect(300, 300, 10, 10)).Width);
        Assert.True(s.Pop());
        Assert.Equal(new Rect(50, 60, 50, 40), s.Current);
        Assert.True(s.Pop());
        Assert.False(s.Pop());
        Assert.False(s.Pop()); // an extra pop leaves no clip rather than failing
        Assert.False(s.IsClipping);
    }

    [Theory]
    [InlineData(10.4f, 10.6f, 20f, 20f, 10, 11, 20, 20)]
    [InlineData(-50f, -50f, 100f, 100f, 0, 0, 50, 50)]
    [InlineData(1900f, 1000f, 100f, 200f, 1900, 1000, 20, 80)]
    [InlineData(3000f, 0f, 10f, 10f, 1920, 0, 0, 10)]
    public void ScissorsAreWholePixelsWithinTheTarget(float x, float y, float w, float h, int ex, int ey, int ew, int eh) =>
        Assert.Equal(new PixelRect(ex, ey, ew, eh), ClipStack.ToScissor(new Rect(x, y, w, h), 1920, 1080));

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
        for (int i = 0; i < n; i++) area += MathF.Abs((pieces[i].X1 - pieces[i].X0) * (pieces[i].Y1 - pieces[i].Y0));
        Assert.Equal(MathF.Abs(w * h), area, 2);
        // Every sample point of the rectangle lies in exactly one piece.
        for (float fy = 0.05f; fy < MathF.Abs(h); fy += MathF.Min(3.7f, MathF.Abs(h) / 5))
        for (float fx = 0.05f; fx < MathF.Abs(w); fx += MathF.Min(3.3f, MathF.Abs(w) / 5))
        {
            float px = w < 0 ? -fx : fx;
            int hits = 0;
            for (int i = 0; i < n; i++)
            {
                var p = pieces[i];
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
        var top = pieces.Take(n).Single(p => p.Y0 == 0 && p.X0 == 8);
        // The strip's outer edge samples the disc's rim (v = 0), its inner edge the disc's centre (v = 0.5).
        Assert.Equal((0f, 0.5f), (top.Uv.V0, top.Uv.V1));
        Assert.Equal(top.Uv.U0, top.Uv.U1);
        var left = pieces.Take(n).Single(p => p.X0 == 0 && p.Y0 == 8);
        Assert.Equal((0f, 0.25f), (left.Uv.U0, left.Uv.U1));
    }

    [Fact]
    public void PicturesKeepATransparentMarginThatTheQuadCovers()
    {
        // A 100 × 50 picture with a 4-texel margin drawn over 200 × 100 pixels: the margin is 8 pixels wide.
        Assert.Equal((-8f, -8f, 208f, 108f), QuadMath.PaddedQuad(new Vector2(200, 100), 100, 50, 4));
        var uv = QuadMath.InsideMargin(UvRect.Full, 100, 50, 4);
        Assert.Equal(4f / 108, uv.U0, 5);
        Assert.Equal(104f / 108, uv.U1, 5);
        Assert.Equal(4f / 58, uv.V0, 5);

        byte[] rgba = [10, 20, 30, 255, 200, 100, 50, 0];   // 2 × 1: opaque, then fully transparent
        var into = new byte[4 * 4 * 3];                     // with a margin of 1: 4 × 3
        QuadMath.PremultiplyWithMargin(rgba, 2, 1, 1, into);
        Assert.Equal(new byte[] { 10, 20, 30, 255 }, into[20..24]);   // row 1, column 1
        Assert.Equal(new byte[] { 0, 0, 0, 0 }, into[24..28]);        // premultiplied away
        Assert.Equal(4, into.Count(b => b != 0));                    // nothing else is drawn
    }

    [Fact]
    public void ShapeAtlasHasAWhiteFillSpotAndASoftEdgedDisc()
    {
        var px = ShapeAtlas.BuildPixels();
        byte Alpha(float u, float v) => px[((int)(v * ShapeAtlas.Height) * ShapeAtlas.Width + (int)(u * ShapeAtlas.Width)) * 4 + 3];
        Assert.Equal(255, Alpha(ShapeAtlas.White.U0, ShapeAtlas.White.V0));
        Assert.Equal(255, Alpha(0.25f, 0.5f));      // the disc's centre
        Assert.Equal(0, Alpha(0f, 0f));             // outside the disc, in the corner quarter's far corner
        // somewhere along the rim coverage is partial: the edge is anti-aliased
        bool partial = false;
        for (int x = 0; x < ShapeAtlas.DiscRadius; x++)
        {
            byte a = px[(ShapeAtlas.DiscRadius / 4 * ShapeAtlas.Width + x) * 4 + 3];
            if (a is > 0 and < 255) partial = true;
        }
        Assert.True(partial);
    }
}
