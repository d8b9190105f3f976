using SkiaSharp;

namespace Scopa.Engine.Rendering;

/// <summary>
/// A picture as RGBA pixels (8 bits each, straight alpha, rows top to bottom). Backends turn it into a texture on
/// demand and upload it again when <see cref="Version"/> changes.
/// </summary>
public sealed class Picture
{
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }
    /// <summary>Bumped by <see cref="MarkChanged"/>; a backend compares it with the version of its texture.</summary>
    public int Version { get; private set; }
    /// <summary>Optional name, for logs and galleries.</summary>
    public string Name { get; set; } = "";

    public Picture(int width, int height, byte[]? pixels = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a picture has a positive size");
        Width = width;
        Height = height;
        Pixels = pixels ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size", nameof(pixels));
    }

    public void MarkChanged() => Version++;

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return new Color(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        int i = (y * Width + x) * 4;
        Pixels[i] = c.R; Pixels[i + 1] = c.G; Pixels[i + 2] = c.B; Pixels[i + 3] = c.A;
    }

    /// <summary>Copies a Skia bitmap of any colour type into a new picture.</summary>
    public static Picture FromSkBitmap(SKBitmap bitmap)
    {
        var info = new SKImageInfo(bitmap.Width, bitmap.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var pic = new Picture(bitmap.Width, bitmap.Height);
        using var converted = bitmap.ColorType == SKColorType.Rgba8888 && bitmap.AlphaType == SKAlphaType.Unpremul
            ? null
            : new SKBitmap(info);
        var source = bitmap;
        if (converted is not null)
        {
            if (!bitmap.CopyTo(converted, SKColorType.Rgba8888) && !ConvertThroughCanvas(bitmap, converted))
                throw new InvalidOperationException("could not convert the bitmap's pixels");
            source = converted;
        }
        System.Runtime.InteropServices.Marshal.Copy(source.GetPixels(), pic.Pixels, 0, pic.Pixels.Length);
        return pic;
    }

    private static bool ConvertThroughCanvas(SKBitmap from, SKBitmap to)
    {
        using var pixmap = to.PeekPixels();
        return from.PeekPixels().ReadPixels(pixmap);
    }

    /// <summary>A Skia bitmap holding a copy of the pixels.</summary>
    public SKBitmap ToSkBitmap()
    {
        var info = new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var bmp = new SKBitmap(info);
        System.Runtime.InteropServices.Marshal.Copy(Pixels, 0, bmp.GetPixels(), Pixels.Length);
        return bmp;
    }

    /// <summary>Decodes PNG (or any format Skia reads); null when the bytes are not a picture.</summary>
    public static Picture? TryDecode(ReadOnlySpan<byte> data)
    {
        if (data.IsEmpty) return null;
        using var bmp = SKBitmap.Decode(data);
        return bmp is null || bmp.Width <= 0 || bmp.Height <= 0 ? null : FromSkBitmap(bmp);
    }

    public byte[] EncodePng()
    {
        using var bmp = ToSkBitmap();
        using var data = bmp.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }
}
