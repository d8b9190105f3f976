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
        unsafe
        {
            fixed (byte* p = pic.Pixels)
            {
                // ReadPixels converts colour and alpha type and honours the source's row stride.
                using var source = bitmap.PeekPixels();
                if (source is null || !source.ReadPixels(info, (IntPtr)p, info.RowBytes, 0, 0))
                    throw new InvalidOperationException("could not convert the bitmap's pixels");
            }
        }
        return pic;
    }

    /// <summary>A Skia bitmap holding a copy of the pixels.</summary>
    public SKBitmap ToSkBitmap()
    {
        var info = new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var bmp = new SKBitmap(info);
        IntPtr dst = bmp.GetPixels();
        int rowBytes = bmp.RowBytes, stride = Width * 4;
        if (rowBytes == stride)
            System.Runtime.InteropServices.Marshal.Copy(Pixels, 0, dst, Pixels.Length);
        else
            for (int y = 0; y < Height; y++)
                System.Runtime.InteropServices.Marshal.Copy(Pixels, y * stride, dst + y * rowBytes, stride);
        return bmp;
    }

    /// <summary>Largest side accepted by <see cref="TryDecode"/>, which bounds the memory a hostile file can claim.</summary>
    public const int MaxDecodeSide = 16384;

    /// <summary>
    /// Decodes PNG (or any format Skia reads) straight to unpremultiplied RGBA, so colours under low alpha come back
    /// exactly; null when the bytes are not a whole picture or it is larger than <see cref="MaxDecodeSide"/>.
    /// </summary>
    public static Picture? TryDecode(ReadOnlySpan<byte> data)
    {
        if (data.IsEmpty) return null;
        using var skData = SKData.CreateCopy(data);
        using var codec = SKCodec.Create(skData);
        if (codec is null) return null;
        int w = codec.Info.Width, h = codec.Info.Height;
        if (w <= 0 || h <= 0 || w > MaxDecodeSide || h > MaxDecodeSide) return null;
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var pic = new Picture(w, h);
        SKCodecResult result;
        unsafe
        {
            fixed (byte* p = pic.Pixels) result = codec.GetPixels(info, (IntPtr)p);
        }
        if (result != SKCodecResult.Success) return null;
        return codec.EncodedOrigin is SKEncodedOrigin.TopLeft or SKEncodedOrigin.Default ? pic : Oriented(pic, codec.EncodedOrigin);
    }

    /// <summary>
    /// The picture turned upright as its file's orientation tag asks (photos from cameras and phones store their
    /// rows as the sensor saw them and say how to turn them).
    /// </summary>
    public static Picture Oriented(Picture src, SKEncodedOrigin origin)
    {
        int w = src.Width, h = src.Height;
        bool swaps = origin is SKEncodedOrigin.LeftTop or SKEncodedOrigin.RightTop or SKEncodedOrigin.RightBottom or SKEncodedOrigin.LeftBottom;
        var dst = new Picture(swaps ? h : w, swaps ? w : h);
        int dw = dst.Width;
        var from = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(src.Pixels.AsSpan());
        var to = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(dst.Pixels.AsSpan());
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                (int dx, int dy) = origin switch
                {
                    SKEncodedOrigin.TopRight => (w - 1 - x, y),
                    SKEncodedOrigin.BottomRight => (w - 1 - x, h - 1 - y),
                    SKEncodedOrigin.BottomLeft => (x, h - 1 - y),
                    SKEncodedOrigin.LeftTop => (y, x),
                    SKEncodedOrigin.RightTop => (h - 1 - y, x),
                    SKEncodedOrigin.RightBottom => (h - 1 - y, w - 1 - x),
                    SKEncodedOrigin.LeftBottom => (y, w - 1 - x),
                    _ => (x, y),
                };
                to[dy * dw + dx] = from[y * w + x];
            }
        }
        return dst;
    }

    public byte[] EncodePng()
    {
        using var bmp = ToSkBitmap();
        using var data = bmp.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }
}
