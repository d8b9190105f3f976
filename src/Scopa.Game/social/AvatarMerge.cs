using Scopa.Engine.Rendering;

namespace Scopa.Game.Social;

/// <summary>The layering of the avatar creator.</summary>
public static class AvatarMerge
{
    /// <summary>
    /// <paramref name="bottom"/> with <paramref name="top"/> laid over it: every channel, alpha included, is
    /// bottom + (top − bottom) × top's alpha. The result has the bottom's size; where the top is smaller its missing
    /// pixels count as transparent.
    /// </summary>
    public static Picture MergeTextures(Picture bottom, Picture top)
    {
        ArgumentNullException.ThrowIfNull(bottom);
        ArgumentNullException.ThrowIfNull(top);
        int w = bottom.Width, h = bottom.Height;
        var result = new Picture(w, h);
        var b = bottom.Pixels;
        var t = top.Pixels;
        var r = result.Pixels;
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                if (x >= top.Width || y >= top.Height)
                {
                    Array.Copy(b, i, r, i, 4);
                    continue;
                }
                int j = (y * top.Width + x) * 4;
                int a = t[j + 3];
                for (int c = 0; c < 4; c++)
                    r[i + c] = (byte)((b[i + c] * (255 - a) + t[j + c] * a + 127) / 255);
            }
        }
        return result;
    }

    /// <summary>The creator's portrait: body under hair, and the kit with the face over both.</summary>
    public static Picture Portrait(Picture body, Picture hair, Picture kit, Picture face) =>
        MergeTextures(MergeTextures(body, hair), MergeTextures(kit, face));
}
