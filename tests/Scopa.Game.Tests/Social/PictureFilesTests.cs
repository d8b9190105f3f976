/*
 * Checks how PictureFiles turns bytes into a Picture or gives the reason for refusing them. Sound
 * PNGs come from the engine's own encoder and JPEGs from SkiaSharp, while bad input is made by
 * cutting a PNG short or rewriting its header. Decode is given a limit of 512, to which larger
 * pictures are scaled down; sizes far beyond it are refused.
 */
using System.Buffers.Binary;
using Scopa.Engine.Rendering;
using Scopa.Game.Social;
using SkiaSharp;

namespace Scopa.Game.Tests.Social;

public class PictureFilesTests
{
    private static byte[] Png(int w, int h)
    {
        var p = new Picture(w, h);
        // Sets red and alpha and leaves the rest 0, so each pixel is (200, 0, 0, 255).
        for (int i = 0; i < p.Pixels.Length; i += 4) { p.Pixels[i] = 200; p.Pixels[i + 3] = 255; }
        return p.EncodePng();
    }

    private static byte[] Jpeg(int w, int h)
    {
        using var bmp = new SKBitmap(w, h);
        bmp.Erase(new SKColor(30, 140, 60));
        using var data = bmp.Encode(SKEncodedImageFormat.Jpeg, 90);
        return data.ToArray();
    }

    /// <summary>A PNG whose header claims a size it does not carry (a "decompression bomb" shape).</summary>
    private static byte[] PngClaiming(int w, int h)
    {
        // In a PNG the first chunk holds the width at byte 16, the height at byte 20, both
        // big-endian, and its checksum at byte 29. The pixel data stay those of a 4 x 4 picture.
        var bytes = Png(4, 4);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), w);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), h);
        // The header's checksum over "IHDR" and its 13 bytes, so the decoder believes the size.
        uint crc = Crc32(bytes.AsSpan(12, 17));
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(29), crc);
        return bytes;
    }

    /// <summary>
    /// The checksum that PNG prescribes, worked out bit by bit: start from all ones, shift right,
    /// mix in the polynomial when a one falls out, and invert the end result. With a wrong value
    /// the decoder could refuse the header for its checksum, and the size would not be tested.
    /// </summary>
    private static uint Crc32(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }

    [Fact]
    public void A_sound_picture_is_decoded_and_a_large_one_scaled_to_the_limit()
    {
        var small = PictureFiles.Decode(Png(40, 20), 512);
        Assert.True(small.Ok);
        Assert.Equal((40, 20), (small.Picture!.Width, small.Picture.Height));
        Assert.Equal(new Color(200, 0, 0, 255), small.Picture.GetPixel(5, 5));
        var big = PictureFiles.Decode(Jpeg(2000, 1000), 512);
        Assert.True(big.Ok);
        // The longer side goes to the limit and the other follows: 512 / 2000 = 0.256, and 1000 x
        // 0.256 = 256.
        Assert.Equal((512, 256), (big.Picture!.Width, big.Picture.Height));
    }

    /// <summary>
    /// The first 60 bytes of a PNG are enough to know its kind, so the cut one is Broken and not
    /// NotAPicture. A GIF is refused by kind, since only PNG and JPEG are taken. The false sizes
    /// must be refused as TooLarge, not as Broken for their missing data.
    /// </summary>
    public static TheoryData<string, byte[], PictureProblem> Refused => new()
    {
        { "text", "just some words"u8.ToArray(), PictureProblem.NotAPicture },
        { "empty", [], PictureProblem.NotAPicture },
        { "cut in half", Png(64, 64)[..60], PictureProblem.Broken },
        { "claims 20000 x 20000", PngClaiming(20000, 20000), PictureProblem.TooLarge },
        { "claims 6000 x 6000 as a PNG", PngClaiming(6000, 6000), PictureProblem.TooLarge },
        { "a GIF", "GIF89a\x01\0\x01\0\0\0\0;"u8.ToArray(), PictureProblem.NotAPicture },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_broken_or_huge_picture_is_refused_with_its_reason(string what, byte[] bytes, PictureProblem problem)
    {
        var read = PictureFiles.Decode(bytes, 512);
        // The first value of the case serves as the failure message, to tell which one went wrong.
        Assert.False(read.Ok, what);
        Assert.Equal(problem, read.Problem);
    }

    [Fact]
    public void A_missing_file_is_refused()
    {
        var read = PictureFiles.Load(Path.Combine(Path.GetTempPath(), "no-such-picture-" + Guid.NewGuid() + ".png"), 512);
        Assert.Equal(PictureProblem.Missing, read.Problem);
    }
}
