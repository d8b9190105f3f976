/*
 * Draws a small hand-made command list on the CPU and samples single pixels to see that each
 * command landed in its place. The list holds a plain fill, a stretched picture and a clipped fill
 * over a blue ground, set apart so that each sample can be traced to one command.
 */
using System.Numerics;
using Scopa.Engine.Rendering;

namespace Scopa.Engine.Tests;

/// <summary>The CPU drawing of a draw list: fills, pictures and clips land on the pixels the list names.</summary>
public sealed class SoftwareRasterizerTests
{
    [Fact]
    public void Fills_pictures_and_clips_land_where_the_list_says()
    {
        var list = new DrawList { ClearColor = new Color(0, 0, 255) };
        list.FillRect(new Vector2(10, 10), new Vector2(20, 20), new Color(255, 0, 0));
        var pic = new Picture(2, 2);
        for (int y = 0; y < 2; y++) for (int x = 0; x < 2; x++) pic.SetPixel(x, y, new Color(0, 255, 0));
        // The 2 × 2 picture is stretched to 20 × 20, and the white tint leaves its green
        // unchanged.
        list.Image(pic, new Vector2(40, 10), new Vector2(20, 20), Color.White);
        // The clip spans x 70 to 80 and the fill x 60 to 100, so only their overlap turns yellow.
        list.PushClip(new Rect(70, 0, 10, 100));
        list.FillRect(new Vector2(60, 40), new Vector2(40, 20), new Color(255, 255, 0));
        list.PopClip();

        var frame = SoftwareRasterizer.Render(list, 100, 80);

        Assert.Equal((100, 80), (frame.Width, frame.Height));
        Assert.Equal(new Color(255, 0, 0), frame.GetPixel(20, 20));
        Assert.Equal(new Color(0, 255, 0), frame.GetPixel(50, 20));
        Assert.Equal(new Color(255, 255, 0), frame.GetPixel(75, 50));
        Assert.Equal(new Color(0, 0, 255), frame.GetPixel(65, 50));   // outside the clip
        Assert.Equal(new Color(0, 0, 255), frame.GetPixel(5, 5));
        var back = Picture.TryDecode(frame.EncodePng())!;
        Assert.Equal(frame.GetPixel(20, 20), back.GetPixel(20, 20));
    }
}
