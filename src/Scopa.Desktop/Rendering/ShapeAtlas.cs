namespace Scopa.Desktop.Rendering;

/// <summary>One piece of a filled shape: a rectangle in the shape's own pixels and the atlas region drawn on it.</summary>
internal readonly record struct ShapePiece(float X0, float Y0, float X1, float Y1, UvRect Uv);

/// <summary>
/// The shapes band of the interface atlas (the texture that text runs share, so panels and labels batch into one
/// draw call): a white block for plain fills and anti-aliased discs of radius 2, 4, … 128 pixels whose quarters
/// round the corners. A corner takes the smallest disc at least its size, so it is never shrunk more than twice and
/// needs no mipmaps to keep a one-pixel soft rim.
/// </summary>
internal static class ShapeAtlas
{
    /// <summary>Side of the whole interface atlas, in texels.</summary>
    public const int AtlasSize = 2048;
    /// <summary>Rows at the top of the atlas that hold the shapes; text runs are placed below.</summary>
    public const int BandHeight = 264;
    public const int DiscCount = 7;
    public const int LargestRadius = 2 << (DiscCount - 1);
    /// <summary>Corners below this radius are drawn square.</summary>
    public const float MinRadius = 0.75f;
    /// <summary>Corner radius given to a square rectangle drawn turned, so its edges come out smooth.</summary>
    public const float TurnedEdgeRadius = 1.25f;
    /// <summary>The most pieces <see cref="RoundedRect"/> writes.</summary>
    public const int MaxPieces = 9;

    private const int Top = 2, Gap = 2;
    private const int WhiteX = 540, WhiteSize = 16;

    /// <summary>
    /// Soft-shadow corner tiles, one for each share of the corner radius in the whole corner (radius plus spread):
    /// level i is drawn for a share near i / <see cref="ShadowLevels"/>.
    /// </summary>
    public const int ShadowLevels = 32;
    /// <summary>Side of a shadow corner tile, texels; the shadow's falloff is smooth, so bilinear filtering enlarges it well.</summary>
    public const int ShadowTile = 64;
    private const int ShadowX = WhiteX + WhiteSize + 4;

    private const int ShadowTilesInRow = 16;

    /// <summary>Left edge in texels of shadow tile <paramref name="level"/> (two rows of tiles right of the discs).</summary>
    public static int ShadowTileX(int level) => ShadowX + level % ShadowTilesInRow * (ShadowTile + Gap);

    /// <summary>Top edge in texels of shadow tile <paramref name="level"/>.</summary>
    public static int ShadowTileY(int level) => Top + level / ShadowTilesInRow * (ShadowTile + Gap);

    /// <summary>
    /// How strong a shadow is at <paramref name="beyond"/> spreads outside its rectangle's edge: full inside, then
    /// falling with the square of the distance to nothing at one spread.
    /// </summary>
    public static float ShadowFalloff(float beyond)
    {
        float t = 1 - Math.Clamp(beyond, 0, 1);
        return t * t;
    }

    /// <summary>A texture coordinate deep inside the white block: a quad with it everywhere is a plain fill.</summary>
    public static readonly UvRect White = new(U(WhiteX + WhiteSize / 2), U(Top + WhiteSize / 2), U(WhiteX + WhiteSize / 2), U(Top + WhiteSize / 2));

    private static float U(float texel) => texel / AtlasSize;

    /// <summary>Radius in texels of disc <paramref name="i"/>.</summary>
    public static int DiscRadius(int i) => 2 << i;

    /// <summary>Left edge in texels of disc <paramref name="i"/> (discs sit in a row at the top of the atlas).</summary>
    public static int DiscX(int i)
    {
        int x = Gap;
        for (int k = 0; k < i; k++) x += 2 * DiscRadius(k) + Gap;
        return x;
    }

    /// <summary>The smallest disc at least as large as the radius (the largest for anything bigger).</summary>
    public static int DiscFor(float radius)
    {
        for (int i = 0; i < DiscCount; i++)
            if (DiscRadius(i) >= radius) return i;
        return DiscCount - 1;
    }

    /// <summary>Premultiplied RGBA pixels of the shapes band (<see cref="AtlasSize"/> × <see cref="BandHeight"/>).</summary>
    public static byte[] BuildBand()
    {
        var px = new byte[AtlasSize * BandHeight * 4];
        for (int d = 0; d < DiscCount; d++)
        {
            int r = DiscRadius(d), x0 = DiscX(d);
            // Coverage of each texel from the distance of its centre to the rim, worked out on a 4 × 4 grid near
            // the rim, where small discs bend within one texel.
            for (int y = 0; y < 2 * r; y++)
            for (int x = 0; x < 2 * r; x++)
            {
                float cx = x + 0.5f - r, cy = y + 0.5f - r;
                float dist = MathF.Sqrt(cx * cx + cy * cy);
                float cover;
                if (dist < r - 1) cover = 1;
                else if (dist > r + 1) cover = 0;
                else
                {
                    int inside = 0;
                    for (int sy = 0; sy < 4; sy++)
                    for (int sx = 0; sx < 4; sx++)
                    {
                        float fx = x + (sx + 0.5f) / 4 - r, fy = y + (sy + 0.5f) / 4 - r;
                        if (fx * fx + fy * fy <= r * r) inside++;
                    }
                    cover = inside / 16f;
                }
                byte a = (byte)MathF.Round(cover * 255);
                int i = ((Top + y) * AtlasSize + x0 + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = px[i + 3] = a;
            }
        }
        for (int y = Top; y < Top + WhiteSize; y++)
        for (int x = WhiteX; x < WhiteX + WhiteSize; x++)
        {
            int i = (y * AtlasSize + x) * 4;
            px[i] = px[i + 1] = px[i + 2] = px[i + 3] = 255;
        }
        for (int level = 0; level < ShadowLevels; level++)
        {
            // Texel (0, 0) is the centre of the corner's circle, the far texel the shadow's outer corner; a texel's
            // strength follows its distance beyond the corner's arc, in spreads.
            float k = ShadowShare(level);
            int x0 = ShadowTileX(level), y0 = ShadowTileY(level);
            for (int y = 0; y < ShadowTile; y++)
            for (int x = 0; x < ShadowTile; x++)
            {
                float fx = x / (ShadowTile - 1f), fy = y / (ShadowTile - 1f);
                float beyond = (MathF.Sqrt(fx * fx + fy * fy) - k) / (1 - k);
                byte a = (byte)MathF.Round(ShadowFalloff(beyond) * 255);
                int i = ((y0 + y) * AtlasSize + x0 + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = px[i + 3] = a;
            }
        }
        return px;
    }

    /// <summary>Atlas regions of one disc: its four quarters and its four edge lines.</summary>
    private readonly record struct DiscUv(UvRect TopLeft, UvRect TopRight, UvRect BottomLeft, UvRect BottomRight,
        UvRect EdgeTop, UvRect EdgeBottom, UvRect EdgeLeft, UvRect EdgeRight);

    private static readonly DiscUv[] Discs = Enumerable.Range(0, DiscCount).Select(MakeDiscUv).ToArray();

    private static DiscUv MakeDiscUv(int i)
    {
        int r = DiscRadius(i);
        float x0 = U(DiscX(i)), xm = U(DiscX(i) + r), x1 = U(DiscX(i) + 2 * r);
        float y0 = U(Top), ym = U(Top + r), y1 = U(Top + 2 * r);
        // The disc's centre lines: stretched along an edge they give that edge the same soft rim as the corners.
        return new DiscUv(
            new UvRect(x0, y0, xm, ym), new UvRect(xm, y0, x1, ym), new UvRect(x0, ym, xm, y1), new UvRect(xm, ym, x1, y1),
            new UvRect(xm, y0, xm, ym), new UvRect(xm, ym, xm, y1), new UvRect(x0, ym, xm, ym), new UvRect(xm, ym, x1, ym));
    }

    /// <summary>
    /// Pieces that cover a w × h rectangle with corners of the given radius, each point once. An upright square
    /// rectangle is one piece. Otherwise it is nine: four corner quarters of a disc, four edge strips that carry the
    /// disc's soft rim along the edges, and the middle (strips and middle of no size are left out). A turned square
    /// rectangle gets a tiny radius for that soft rim. The radius is held to half the shorter side.
    /// </summary>
    public static int RoundedRect(float w, float h, float radius, Span<ShapePiece> into, bool turned = false)
    {
        float aw = MathF.Abs(w), ah = MathF.Abs(h);
        float r = radius;
        if (!(r >= MinRadius))
        {
            if (!turned)
            {
                into[0] = new ShapePiece(0, 0, w, h, White);
                return 1;
            }
            r = TurnedEdgeRadius;
        }
        r = MathF.Min(r, MathF.Min(aw, ah) / 2);
        if (!(r > 0))
        {
            into[0] = new ShapePiece(0, 0, w, h, White);
            return 1;
        }
        var d = Discs[DiscFor(r)];
        // Work on the positive rectangle and mirror back, so a negative size flips the shape like the others.
        float sx = w < 0 ? -1 : 1, sy = h < 0 ? -1 : 1;
        bool midX = aw - 2 * r > 0, midY = ah - 2 * r > 0;
        int n = 0;
        into[n++] = Piece(0, 0, r, r, d.TopLeft, sx, sy);
        into[n++] = Piece(aw - r, 0, aw, r, d.TopRight, sx, sy);
        into[n++] = Piece(0, ah - r, r, ah, d.BottomLeft, sx, sy);
        into[n++] = Piece(aw - r, ah - r, aw, ah, d.BottomRight, sx, sy);
        if (midX)
        {
            into[n++] = Piece(r, 0, aw - r, r, d.EdgeTop, sx, sy);
            into[n++] = Piece(r, ah - r, aw - r, ah, d.EdgeBottom, sx, sy);
        }
        if (midY)
        {
            into[n++] = Piece(0, r, r, ah - r, d.EdgeLeft, sx, sy);
            into[n++] = Piece(aw - r, r, aw, ah - r, d.EdgeRight, sx, sy);
        }
        if (midX && midY) into[n++] = Piece(r, r, aw - r, ah - r, White, sx, sy);
        return n;
    }

    /// <summary>The share of the corner radius in the whole shadow corner that tile <paramref name="level"/> is made for.</summary>
    public static float ShadowShare(int level) => level / (float)ShadowLevels;

    /// <summary>The tile whose share is nearest to the corner radius's share of radius plus spread.</summary>
    public static int ShadowLevelFor(float radius, float spread) =>
        Math.Clamp((int)MathF.Round(radius / (radius + spread) * ShadowLevels), 0, ShadowLevels - 1);

    /// <summary>
    /// Pieces of a soft shadow of a w × h rectangle with corners of the given radius, fading out over
    /// <paramref name="spread"/> beyond its edges: four corner tiles, four edge strips that carry the tile's falloff
    /// along the edges and the solid middle, each point once. <paramref name="hollow"/> leaves the middle out (for a
    /// shadow whose middle lies under an opaque fill). Sizes must be positive.
    /// </summary>
    public static int Shadow(float w, float h, float radius, float spread, Span<ShapePiece> into, bool hollow = false)
    {
        float r = Math.Clamp(radius, 0, MathF.Min(w, h) / 2), s = spread;
        int level = ShadowLevelFor(r, s);
        int x0 = ShadowTileX(level), y0 = ShadowTileY(level);
        // Texel centres: the corner's centre and the shadow's outer corner.
        float inX = U(x0 + 0.5f), outX = U(x0 + ShadowTile - 0.5f);
        float inY = U(y0 + 0.5f), outY = U(y0 + ShadowTile - 0.5f);
        int n = 0;
        into[n++] = new ShapePiece(-s, -s, r, r, new UvRect(outX, outY, inX, inY));
        into[n++] = new ShapePiece(w - r, -s, w + s, r, new UvRect(inX, outY, outX, inY));
        into[n++] = new ShapePiece(-s, h - r, r, h + s, new UvRect(outX, inY, inX, outY));
        into[n++] = new ShapePiece(w - r, h - r, w + s, h + s, new UvRect(inX, inY, outX, outY));
        bool midX = w - 2 * r > 0, midY = h - 2 * r > 0;
        if (midX)
        {
            into[n++] = new ShapePiece(r, -s, w - r, r, new UvRect(inX, outY, inX, inY));
            into[n++] = new ShapePiece(r, h - r, w - r, h + s, new UvRect(inX, inY, inX, outY));
        }
        if (midY)
        {
            into[n++] = new ShapePiece(-s, r, r, h - r, new UvRect(outX, inY, inX, inY));
            into[n++] = new ShapePiece(w - r, r, w + s, h - r, new UvRect(inX, inY, outX, inY));
        }
        if (midX && midY && !hollow) into[n++] = new ShapePiece(r, r, w - r, h - r, White);
        return n;
    }

    private static ShapePiece Piece(float x0, float y0, float x1, float y1, UvRect uv, float sx, float sy) =>
        new(x0 * sx, y0 * sy, x1 * sx, y1 * sy, uv);
}
