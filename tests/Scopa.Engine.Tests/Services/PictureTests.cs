/*
 * Covers turning pictures into PNG bytes and back, refusing data that is no usable picture, and
 * converting from Skia bitmaps and tagged JPEG photos. Picture holds straight alpha, so colours
 * must survive even where a pixel is almost or fully transparent. TryDecode answers null for bad
 * input, and the tests build such input by hand with BigEndian and Crc32. TaggedJpeg makes photos
 * with a known layout, so that a wrong turn shows in two sampled pixels.
 */
using Scopa.Engine.Rendering;

namespace Scopa.Engine.Tests.Services;

public sealed class PictureTests
{
    /// <summary>Every alpha level with colours that premultiplying would round away.</summary>
    private static Picture AlphaRamp()
    {
        // Each row runs through alpha in its own way: rising from 0 to 255, falling from 255 to 0
        // under changing colours, and cycling through 0 to 4, where premultiplying to 8 bits would
        // lose most of the colour.
        var pic = new Picture(256, 3);
        for (int x = 0; x < 256; x++)
        {
            pic.SetPixel(x, 0, new Color(255, 128, 1, (byte)x));
            pic.SetPixel(x, 1, new Color((byte)(x * 7), (byte)(255 - x), (byte)(x * 13), (byte)(255 - x)));
            pic.SetPixel(x, 2, new Color(3, 250, 77, (byte)(x % 5)));
        }
        return pic;
    }

    [Fact]
    public void Png_round_trips_every_pixel_with_straight_alpha_exactly()
    {
        var original = AlphaRamp();
        var decoded = Picture.TryDecode(original.EncodePng());
        Assert.NotNull(decoded);
        Assert.Equal((original.Width, original.Height), (decoded!.Width, decoded.Height));
        Assert.Equal(original.Pixels, decoded.Pixels);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 5)]
    [InlineData(17, 2)]
    public void Odd_sizes_round_trip(int w, int h)
    {
        var pic = new Picture(w, h);
        // The bytes are filled directly, so alpha takes arbitrary values too. They start 7, 38,
        // 69, 100 and wrap past 255.
        for (int i = 0; i < pic.Pixels.Length; i++) pic.Pixels[i] = (byte)(i * 31 + 7);
        Assert.Equal(pic.Pixels, Picture.TryDecode(pic.EncodePng())!.Pixels);
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0x89, 0x50, 0x4E, 0x47 })]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 })]
    public void Bytes_that_are_not_a_picture_decode_to_null(byte[] data) => Assert.Null(Picture.TryDecode(data));

    [Fact]
    public void A_cut_off_png_decodes_to_null()
    {
        byte[] png = AlphaRamp().EncodePng();
        // The first half still has a valid signature and header, so the refusal has to come from
        // the missing image data.
        Assert.Null(Picture.TryDecode(png.AsSpan(0, png.Length / 2)));
    }

    [Fact]
    public void A_png_claiming_a_huge_size_is_refused_before_any_pixel_memory()
    {
        // Signature and a well-formed IHDR for 100000 x 100000 RGBA, with nothing after it.
        var ihdr = new List<byte>("IHDR"u8.ToArray());
        // At four bytes a pixel this size would need 40 GB.
        ihdr.AddRange(BigEndian(100_000)); ihdr.AddRange(BigEndian(100_000));
        // Eight bits per channel and colour type 6, which is RGBA, followed by the default
        // compression, filter and interlace bytes.
        ihdr.AddRange(new byte[] { 8, 6, 0, 0, 0 });
        var png = new List<byte> { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };
        // The length field counts only the 13 data bytes (4 + 4 + 5), while the checksum also
        // covers the four letters of the chunk type.
        png.AddRange(BigEndian(13)); png.AddRange(ihdr); png.AddRange(BigEndian(Crc32(ihdr.ToArray())));
        Assert.Null(Picture.TryDecode(png.ToArray()));
    }

    [Fact]
    public void A_premultiplied_bitmap_is_converted_to_straight_alpha()
    {
        using var bmp = new SkiaSharp.SKBitmap(new SkiaSharp.SKImageInfo(1, 1, SkiaSharp.SKColorType.Bgra8888, SkiaSharp.SKAlphaType.Premul));
        // With alpha 255 the premultiplied and straight colours are equal, so the exact comparison
        // below has no rounding to allow for.
        bmp.SetPixel(0, 0, new SkiaSharp.SKColor(200, 100, 50, 255));
        var pic = Picture.FromSkBitmap(bmp);
        Assert.Equal(new Color(200, 100, 50, 255), pic.GetPixel(0, 0));
    }

    /// <summary>A 16 x 8 JPEG, left half red and right half blue, tagged with the EXIF orientation given.</summary>
    private static byte[] TaggedJpeg(ushort orientation)
    {
        var pic = new Picture(16, 8);
        for (int y = 0; y < 8; y++)
            for (int x = 0; x < 16; x++)
                pic.SetPixel(x, y, x < 8 ? new Color(255, 0, 0, 255) : new Color(0, 0, 255, 255));
        using var bmp = pic.ToSkBitmap();
        using var image = SkiaSharp.SKImage.FromBitmap(bmp);
        // JPEG is lossy even at quality 100, so the test that uses this compares colours by
        // thresholds.
        byte[] jpeg = image.Encode(SkiaSharp.SKEncodedImageFormat.Jpeg, 100).ToArray();
        // A big-endian TIFF block with one directory entry: tag 0x0112 (orientation), type 3 (a
        // 16-bit number), count 1. The value fills the first two bytes of its four-byte field, and
        // the last four zeros say that no further directory follows.
        byte[] tiff = [(byte)'M', (byte)'M', 0, 0x2A, 0, 0, 0, 8, 0, 1, 0x01, 0x12, 0, 3, 0, 0, 0, 1,
            (byte)(orientation >> 8), (byte)orientation, 0, 0, 0, 0, 0, 0];
        // The segment length includes its own two bytes: 2 + 6 for the Exif mark + 26 for the TIFF
        // block = 34, which fits the low byte.
        byte[] app1 = [0xFF, 0xE1, 0, (byte)(2 + 6 + tiff.Length), .. "Exif\0\0"u8, .. tiff];
        // The segment goes straight after the two-byte start marker, where readers look for it.
        return [.. jpeg[..2], .. app1, .. jpeg[2..]];
    }

    [Theory]
    [InlineData(1, 16, 8, "red left")]
    [InlineData(2, 16, 8, "blue left")]
    [InlineData(3, 16, 8, "blue left")]
    [InlineData(6, 8, 16, "red top")]
    [InlineData(8, 8, 16, "blue top")]
    public void A_photo_is_turned_upright_by_its_orientation_tag(ushort orientation, int w, int h, string expected)
    {
        var pic = Picture.TryDecode(TaggedJpeg(orientation));
        Assert.NotNull(pic);
        Assert.Equal((w, h), (pic!.Width, pic.Height));
        // The two samples lie near opposite corners, well away from the edge between the colours.
        // After a quarter turn (6 or 8) the picture is 8 x 16 and the same points tell top from
        // bottom.
        var first = pic.GetPixel(1, 1);
        var last = pic.GetPixel(w - 2, h - 2);
        bool redFirst = first.R > 200 && first.B < 60 && last.B > 200 && last.R < 60;
        bool blueFirst = first.B > 200 && first.R < 60 && last.R > 200 && last.B < 60;
        Assert.True(expected.StartsWith("red") ? redFirst : blueFirst, $"{first} … {last}");
    }

    private static byte[] BigEndian(int v) => [(byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v];

    /// <summary>
    /// The CRC-32 that PNG uses, one bit at a time with the reflected polynomial. Without a correct
    /// checksum the huge header could be refused as damaged, before its size is looked at.
    /// </summary>
    private static int Crc32(byte[] data)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320 : crc >> 1;
        }
        return (int)~crc;
    }
}
