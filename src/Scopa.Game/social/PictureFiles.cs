using Scopa.Engine.Rendering;
using SkiaSharp;

namespace Scopa.Game.Social;

/// <summary>Why a picture was refused.</summary>
public enum PictureProblem { None, Missing, TooLarge, NotAPicture, Broken }

/// <summary>The outcome of reading a picture: the picture, or the reason it was refused.</summary>
public readonly record struct PictureRead(Picture? Picture, PictureProblem Problem, string Detail)
{
    public bool Ok => Picture is not null;

    public static PictureRead Fail(PictureProblem problem, string detail) => new(null, problem, detail);
}

/// <summary>
/// Every picture the social screens read from the disk or the server goes through here: the file size, the
/// declared size in pixels and the format are checked before any pixel is decoded, and a big photo is decoded
/// already scaled down, so a broken or enormous file is refused with a reason and never takes the memory or the
/// time of a frame. The work is meant for a worker thread (<see cref="LoadAsync"/>).
/// </summary>
public static class PictureFiles
{
    /// <summary>Largest file read at all: 20 MiB (a camera photo fits; a hostile file does not get far).</summary>
    public const long MaxFileBytes = 20L * 1024 * 1024;
    /// <summary>Largest declared size accepted: 12,000 pixels a side.</summary>
    public const int MaxDeclaredSide = 12_000;
    /// <summary>Most pixels decoded at once: 24 million (96 MiB), after the decoder's own scaling of a JPEG.</summary>
    public const long MaxDecodedPixels = 24_000_000;

    /// <summary>Reads and decodes a file, its longer side scaled to at most <paramref name="maxSide"/>.</summary>
    public static PictureRead Load(string path, int maxSide)
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return PictureRead.Fail(PictureProblem.Missing, "no such file");
            if (info.Length > MaxFileBytes) return PictureRead.Fail(PictureProblem.TooLarge, $"{info.Length} bytes");
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return PictureRead.Fail(PictureProblem.Missing, e.Message);
        }
        return Decode(bytes, maxSide);
    }

    /// <summary><see cref="Load"/> on the thread pool.</summary>
    public static Task<PictureRead> LoadAsync(string path, int maxSide) => Task.Run(() => Load(path, maxSide));

    /// <summary>Decodes PNG or JPEG bytes, the longer side scaled to at most <paramref name="maxSide"/>.</summary>
    public static PictureRead Decode(ReadOnlySpan<byte> data, int maxSide)
    {
        if (data.IsEmpty) return PictureRead.Fail(PictureProblem.NotAPicture, "empty");
        if (data.Length > MaxFileBytes) return PictureRead.Fail(PictureProblem.TooLarge, $"{data.Length} bytes");
        try
        {
            using var skData = SKData.CreateCopy(data);
            using var codec = SKCodec.Create(skData);
            if (codec is null || codec.EncodedFormat is not (SKEncodedImageFormat.Png or SKEncodedImageFormat.Jpeg))
                return PictureRead.Fail(PictureProblem.NotAPicture, "not a PNG or JPEG picture");
            int w = codec.Info.Width, h = codec.Info.Height;
            if (w <= 0 || h <= 0) return PictureRead.Fail(PictureProblem.Broken, "no size");
            if (w > MaxDeclaredSide || h > MaxDeclaredSide)
                return PictureRead.Fail(PictureProblem.TooLarge, $"{w} x {h} pixels");
            var (tw, th) = Fit(w, h, maxSide);
            // JPEG decoders scale by 1/2, 1/4, 1/8 while decoding: ask for the smallest that is still large enough.
            var scaled = codec.GetScaledDimensions(MathF.Max((float)tw / w, (float)th / h));
            if (scaled.Width < tw || scaled.Height < th) scaled = new SKSizeI(w, h);
            // What is decoded whole (a PNG cannot be scaled while decoding) is bounded in memory.
            if ((long)scaled.Width * scaled.Height > MaxDecodedPixels)
                return PictureRead.Fail(PictureProblem.TooLarge, $"{w} x {h} pixels");
            var info = new SKImageInfo(scaled.Width, scaled.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            using var bmp = new SKBitmap(info);
            var result = codec.GetPixels(info, bmp.GetPixels());
            // An incomplete file decodes what it holds; that is a broken picture, not a picture.
            if (result != SKCodecResult.Success) return PictureRead.Fail(PictureProblem.Broken, result.ToString());
            var (fw, fh) = Fit(bmp.Width, bmp.Height, maxSide);
            Picture picture;
            if (fw == bmp.Width && fh == bmp.Height) picture = Picture.FromSkBitmap(bmp);
            else
            {
                using var resized = bmp.Resize(new SKImageInfo(fw, fh, SKColorType.Rgba8888, SKAlphaType.Unpremul),
                    new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
                if (resized is null) return PictureRead.Fail(PictureProblem.Broken, "could not scale");
                picture = Picture.FromSkBitmap(resized);
            }
            if (codec.EncodedOrigin is not (SKEncodedOrigin.TopLeft or SKEncodedOrigin.Default))
                picture = Picture.Oriented(picture, codec.EncodedOrigin);
            return new PictureRead(picture, PictureProblem.None, "");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return PictureRead.Fail(PictureProblem.Broken, e.Message);
        }
    }

    /// <summary>The size that fits <paramref name="w"/> × <paramref name="h"/> within <paramref name="maxSide"/>.</summary>
    public static (int W, int H) Fit(int w, int h, int maxSide)
    {
        int longest = Math.Max(w, h);
        if (maxSide <= 0 || longest <= maxSide) return (w, h);
        double k = (double)maxSide / longest;
        return (Math.Max(1, (int)Math.Round(w * k)), Math.Max(1, (int)Math.Round(h * k)));
    }
}
