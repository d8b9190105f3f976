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

    private static ShapePiece Piece(float x0, float y0, float x1, float y1, UvRect uv, float sx, float sy) =>
        new(x0 * sx, y0 * sy, x1 * sx, y1 * sy, uv);
}
