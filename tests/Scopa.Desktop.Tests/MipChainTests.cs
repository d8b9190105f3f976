using Scopa.Desktop.Rendering;

namespace Scopa.Desktop.Tests;

public class MipChainTests
{
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(2, 2, 2)]
    [InlineData(104, 104, 7)]    // 104, 52, 26, 13, 6, 3, 1
    [InlineData(256, 4, 9)]      // the short side stays at one pixel while the long one halves
    [InlineData(5, 3, 3)]
    public void TheChainRunsDownToOnePixelWithEachLevelHalfTheOneAbove(int w, int h, int levels)
    {
        Assert.Equal(levels, GpuTextures.MipLevels(w, h));
        var chain = GpuTextures.MipChain(new byte[w * h * 4], w, h);
        long expected = 0;
        for (int l = 0, lw = w, lh = h; l < levels; l++, lw = Math.Max(1, lw / 2), lh = Math.Max(1, lh / 2)) expected += lw * lh * 4;
        Assert.Equal(expected, chain.Length);
    }

    [Fact]
    public void EachPixelIsTheMeanOfTheTwoByTwoAboveIt()
    {
        // 4 × 2 premultiplied: an opaque red square beside a transparent one, then a grey one.
        byte[] px =
        [
            200, 0, 0, 255,  200, 0, 0, 255,  0, 0, 0, 0,  0, 0, 0, 0,
            200, 0, 0, 255,  200, 0, 0, 255,  0, 0, 0, 0,  100, 100, 100, 255,
        ];
        var chain = GpuTextures.MipChain(px, 4, 2);
        Assert.Equal(px, chain[..32]);
        // Level 1 (2 × 1): red stays red; the transparent square with one grey pixel is a quarter grey, not darkened.
        Assert.Equal(new byte[] { 200, 0, 0, 255, 25, 25, 25, 64 }, chain[32..40]);
        // Level 2 (1 × 1): the one row below is the only row, so the mean of the two pixels of level 1.
        Assert.Equal(new byte[] { 113, 13, 13, 160 }, chain[40..44]);
    }
}
