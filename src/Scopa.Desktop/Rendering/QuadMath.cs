using System.Numerics;
using Scopa.Engine.Rendering;

namespace Scopa.Desktop.Rendering;

/// <summary>Texture coordinates of a region, as fractions of the texture.</summary>
internal readonly record struct UvRect(float U0, float V0, float U1, float V1)
{
    public static readonly UvRect Full = new(0, 0, 1, 1);
}

/// <summary>
/// A rectangle of a draw command placed on screen: its top-left corner and its two edge vectors, which the
/// command's rotation (clockwise degrees, y down) turns about that corner.
/// </summary>
internal readonly struct PlacedRect
{
    public readonly Vector2 Origin;
    /// <summary>Unit vector along the rectangle's top edge.</summary>
    public readonly Vector2 AxisX;
    /// <summary>Unit vector along its left edge, pointing down the rectangle.</summary>
    public readonly Vector2 AxisY;

    public PlacedRect(Vector2 origin, float rotationDegrees)
    {
        Origin = origin;
        if (rotationDegrees == 0)
        {
            AxisX = Vector2.UnitX;
            AxisY = Vector2.UnitY;
        }
        else
        {
            float r = rotationDegrees * (MathF.PI / 180f);
            float c = MathF.Cos(r), s = MathF.Sin(r);
            AxisX = new Vector2(c, s);
            AxisY = new Vector2(-s, c);
        }
    }

    public bool IsAxisAligned => AxisX == Vector2.UnitX;

    /// <summary>Screen point of a point given in the rectangle's own pixels (origin at its top-left corner).</summary>
    public Vector2 ToScreen(float x, float y) => Origin + AxisX * x + AxisY * y;
}

internal static class QuadMath
{
    /// <summary>
    /// The picture region a command draws, as texture coordinates; an empty source means the whole picture.
    /// A region reaching outside the picture is cut to it. False when nothing of the picture is left.
    /// </summary>
    public static bool TryResolveSource(Rect source, int width, int height, out UvRect uv)
    {
        if (source.Width == 0 || source.Height == 0)
        {
            uv = UvRect.Full;
            return true;
        }
        float x0 = MathF.Min(source.X, source.XMax), x1 = MathF.Max(source.X, source.XMax);
        float y0 = MathF.Min(source.Y, source.YMax), y1 = MathF.Max(source.Y, source.YMax);
        x0 = Math.Clamp(x0, 0, width); x1 = Math.Clamp(x1, 0, width);
        y0 = Math.Clamp(y0, 0, height); y1 = Math.Clamp(y1, 0, height);
        if (x1 <= x0 || y1 <= y0)
        {
            uv = default;
            return false;
        }
        // A source given right-to-left or bottom-to-top mirrors the picture.
        bool flipX = source.Width < 0, flipY = source.Height < 0;
        float u0 = x0 / width, u1 = x1 / width, v0 = y0 / height, v1 = y1 / height;
        uv = new UvRect(flipX ? u1 : u0, flipY ? v1 : v0, flipX ? u0 : u1, flipY ? v0 : v1);
        return true;
    }

    /// <summary>
    /// The quad, in the command's own pixels, that a picture stored with a transparent margin of
    /// <paramref name="margin"/> texels on every side covers when its picture proper fills <paramref name="size"/>.
    /// </summary>
    public static (float X0, float Y0, float X1, float Y1) PaddedQuad(Vector2 size, int width, int height, int margin)
    {
        float mx = size.X / width * margin, my = size.Y / height * margin;
        return (-mx, -my, size.X + mx, size.Y + my);
    }

    /// <summary>Whether a picture of the given size lands texel for pixel: drawn at its own size on whole pixels.</summary>
    public static bool IsPixelExact(Vector2 position, Vector2 size, int width, int height) =>
        size.X == width && size.Y == height && position.X == MathF.Round(position.X) && position.Y == MathF.Round(position.Y);

    /// <summary>Texture coordinates of a region of the picture proper, in a texture stored with a margin.</summary>
    public static UvRect InsideMargin(UvRect uv, int width, int height, int margin)
    {
        float tw = width + 2f * margin, th = height + 2f * margin;
        return new UvRect((uv.U0 * width + margin) / tw, (uv.V0 * height + margin) / th,
            (uv.U1 * width + margin) / tw, (uv.V1 * height + margin) / th);
    }

    /// <summary>How large a picture (or its source region) is drawn against its own pixels, on the smaller axis.</summary>
    public static float DrawnScale(Vector2 size, Rect source, int width, int height)
    {
        float sw = source.Width == 0 || source.Height == 0 ? width : MathF.Abs(source.Width);
        float sh = source.Width == 0 || source.Height == 0 ? height : MathF.Abs(source.Height);
        if (sw <= 0 || sh <= 0) return 1;
        return MathF.Min(MathF.Abs(size.X) / sw, MathF.Abs(size.Y) / sh);
    }

    /// <summary>Axis-aligned bounds on screen of a command's (possibly rotated) rectangle.</summary>
    public static Rect Bounds(in PlacedRect placed, Vector2 size)
    {
        var a = placed.ToScreen(0, 0);
        var b = placed.ToScreen(size.X, 0);
        var c = placed.ToScreen(size.X, size.Y);
        var d = placed.ToScreen(0, size.Y);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return Rect.FromMinMax(min, max);
    }

    /// <summary>True when two rectangles share some area (touching edges do not count).</summary>
    public static bool Overlaps(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    /// <summary>Colour with its RGB scaled by its alpha, as premultiplied blending expects.</summary>
    public static Color Premultiply(Color c) =>
        c.A == 255 ? c : new Color((byte)((c.R * c.A + 127) / 255), (byte)((c.G * c.A + 127) / 255), (byte)((c.B * c.A + 127) / 255), c.A);

    /// <summary>
    /// Premultiplies a straight-alpha RGBA picture of the given width into <paramref name="into"/>, which holds the
    /// picture with a transparent margin of <paramref name="margin"/> pixels on every side.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public static void PremultiplyWithMargin(ReadOnlySpan<byte> rgba, int width, int height, int margin, Span<byte> into)
    {
        int outWidth = width + 2 * margin;
        into.Clear();
        for (int y = 0; y < height; y++)
            PremultiplyPixels(rgba.Slice(y * width * 4, width * 4), into.Slice(((y + margin) * outWidth + margin) * 4, width * 4));
    }

    /// <summary>Premultiplies a straight-alpha RGBA buffer into <paramref name="into"/>.</summary>
    /// <remarks>
    /// Runs over every pixel of every picture as it first appears, large backdrops among them, so it is compiled
    /// fully optimised from its first call and works a pixel at a time as one word.
    /// </remarks>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public static void PremultiplyPixels(ReadOnlySpan<byte> rgba, Span<byte> into)
    {
        int pixels = rgba.Length / 4;
        if (!BitConverter.IsLittleEndian)
        {
            for (int i = 0; i < pixels * 4; i += 4)
            {
                int a = rgba[i + 3];
                into[i] = (byte)((rgba[i] * a + 127) / 255);
                into[i + 1] = (byte)((rgba[i + 1] * a + 127) / 255);
                into[i + 2] = (byte)((rgba[i + 2] * a + 127) / 255);
                into[i + 3] = (byte)a;
            }
            return;
        }
        var src = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(rgba[..(pixels * 4)]);
        var dst = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(into[..(pixels * 4)]);
        for (int i = 0; i < src.Length; i++)
        {
            uint p = src[i];
            uint a = p >> 24;
            if (a == 255) dst[i] = p;
            else if (a == 0) dst[i] = 0;
            else
            {
                uint r = ((p & 0xFF) * a + 127) / 255;
                uint g = ((p >> 8 & 0xFF) * a + 127) / 255;
                uint b = ((p >> 16 & 0xFF) * a + 127) / 255;
                dst[i] = a << 24 | b << 16 | g << 8 | r;
            }
        }
    }

    /// <summary>
    /// Screen position where a text run's bitmap lands: an unrotated run is put on whole pixels so that its
    /// glyphs stay as sharp as they were rasterised.
    /// </summary>
    public static Vector2 SnapForText(Vector2 position, float rotation) =>
        rotation == 0 ? new Vector2(MathF.Round(position.X), MathF.Round(position.Y)) : position;
}
