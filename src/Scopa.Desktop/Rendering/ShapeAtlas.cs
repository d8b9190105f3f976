namespace Scopa.Desktop.Rendering;

/// <summary>One piece of a filled shape: a rectangle in the shape's own pixels and the atlas region drawn on it.</summary>
internal readonly record struct ShapePiece(float X0, float Y0, float X1, float Y1, UvRect Uv);

/// <summary>
/// A small texture that every filled rectangle draws from, so runs of panels batch into one draw call: a white
/// block for plain fills and an anti-aliased disc whose quarters round the corners (mipmapped, so small corners
/// keep a one-pixel soft edge).
/// </summary>
internal static class ShapeAtlas
{
    public const int Width = 512;
    public const int Height = 256;
    /// <summary>Radius of the disc in atlas pixels; the disc fills [0, 256) × [0, 256).</summary>
    public const int DiscRadius = 128;
    /// <summary>Corners below this radius are drawn square.</summary>
    public const float MinRadius = 0.75f;

    /// <summary>A texture coordinate deep inside the white block: a quad with it everywhere is a plain fill.</summary>
    public static readonly UvRect White = new(0.75f, 0.5f, 0.75f, 0.5f);

    private static readonly UvRect CornerTopLeft = new(0f, 0f, 0.25f, 0.5f);
    private static readonly UvRect CornerTopRight = new(0.25f, 0f, 0.5f, 0.5f);
    private static readonly UvRect CornerBottomLeft = new(0f, 0.5f, 0.25f, 1f);
    private static readonly UvRect CornerBottomRight = new(0.25f, 0.5f, 0.5f, 1f);

    /// <summary>Premultiplied RGBA pixels of the atlas.</summary>
    public static byte[] BuildPixels()
    {
        var px = new byte[Width * Height * 4];
        // Coverage of each pixel by the disc, from the distance of the pixel's centre to the rim (exact to a few
        // levels of 255 for a disc this large, where the rim is nearly straight across one pixel).
        for (int y = 0; y < 2 * DiscRadius; y++)
        for (int x = 0; x < 2 * DiscRadius; x++)
        {
            float fx = x + 0.5f - DiscRadius, fy = y + 0.5f - DiscRadius;
            float cover = Math.Clamp(DiscRadius - MathF.Sqrt(fx * fx + fy * fy) + 0.5f, 0f, 1f);
            byte a = (byte)MathF.Round(cover * 255);
            int i = (y * Width + x) * 4;
            px[i] = px[i + 1] = px[i + 2] = px[i + 3] = a;
        }
        for (int y = 64; y < 192; y++)
        for (int x = 320; x < 448; x++)
        {
            int i = (y * Width + x) * 4;
            px[i] = px[i + 1] = px[i + 2] = px[i + 3] = 255;
        }
        return px;
    }

    // The disc's centre lines: stretched along an edge they give that edge the same soft rim as the corners.
    private static readonly UvRect EdgeTop = new(0.25f, 0f, 0.25f, 0.5f);
    private static readonly UvRect EdgeBottom = new(0.25f, 0.5f, 0.25f, 1f);
    private static readonly UvRect EdgeLeft = new(0f, 0.5f, 0.25f, 0.5f);
    private static readonly UvRect EdgeRight = new(0.25f, 0.5f, 0.5f, 0.5f);

    /// <summary>Corner radius given to a square rectangle drawn turned, so its edges come out smooth.</summary>
    public const float TurnedEdgeRadius = 1.25f;

    /// <summary>
    /// Pieces that cover a w × h rectangle with corners of the given radius, each point once. An upright square
    /// rectangle is one piece. Otherwise it is nine: four corner quarters of the disc, four edge strips that carry the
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
        // Work on the positive rectangle and mirror back, so a negative size flips the shape like the others.
        float sx = w < 0 ? -1 : 1, sy = h < 0 ? -1 : 1;
        bool midX = aw - 2 * r > 0, midY = ah - 2 * r > 0;
        int n = 0;
        into[n++] = Piece(0, 0, r, r, CornerTopLeft, sx, sy);
        into[n++] = Piece(aw - r, 0, aw, r, CornerTopRight, sx, sy);
        into[n++] = Piece(0, ah - r, r, ah, CornerBottomLeft, sx, sy);
        into[n++] = Piece(aw - r, ah - r, aw, ah, CornerBottomRight, sx, sy);
        if (midX)
        {
            into[n++] = Piece(r, 0, aw - r, r, EdgeTop, sx, sy);
            into[n++] = Piece(r, ah - r, aw - r, ah, EdgeBottom, sx, sy);
        }
        if (midY)
        {
            into[n++] = Piece(0, r, r, ah - r, EdgeLeft, sx, sy);
            into[n++] = Piece(aw - r, r, aw, ah - r, EdgeRight, sx, sy);
        }
        if (midX && midY) into[n++] = Piece(r, r, aw - r, ah - r, White, sx, sy);
        return n;
    }

    private static ShapePiece Piece(float x0, float y0, float x1, float y1, UvRect uv, float sx, float sy) =>
        new(x0 * sx, y0 * sy, x1 * sx, y1 * sy, uv);

    /// <summary>The most pieces <see cref="RoundedRect"/> writes.</summary>
    public const int MaxPieces = 9;
}
