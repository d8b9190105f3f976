using System.Numerics;
using Scopa.Engine.Rendering;
using Scopa.Engine.Widgets;

namespace Scopa.Game.Social;

/// <summary>The two picture operations of the profile: the round crop and the fit into the parent.</summary>
public static class CanvasExtensions
{
    /// <summary>
    /// A new picture of the same size with everything outside the centred circle (radius half the shorter side)
    /// transparent black; a pixel whose centre offset is exactly the radius is outside. The source is unchanged.
    /// </summary>
    public static Picture RoundCrop(Picture source)
    {
        ArgumentNullException.ThrowIfNull(source);
        int w = source.Width, h = source.Height;
        float r = MathF.Min(w, h) * 0.5f, cx = w * 0.5f, cy = h * 0.5f;
        var result = new Picture(w, h);
        for (int y = 0; y < h; y++)
        {
            float dy = y - cy;
            for (int x = 0; x < w; x++)
            {
                float dx = x - cx;
                if (r > MathF.Sqrt(dx * dx + dy * dy))
                    Array.Copy(source.Pixels, (y * w + x) * 4, result.Pixels, (y * w + x) * 4, 4);
            }
        }
        return result;
    }

    /// <summary>
    /// Sizes the image's node to fit inside its parent with the picture's aspect ratio, less a fraction
    /// <paramref name="padding"/> of the parent; a node turned by 90 degrees fits the parent's sides swapped.
    /// Without a parent or a picture the size stays as it is. Returns the size.
    /// </summary>
    public static Vector2 SizeToParent(Image image, float padding)
    {
        ArgumentNullException.ThrowIfNull(image);
        var node = image.Node;
        if (node.Parent is not { } parent || image.Picture is not { } picture) return node.Size;
        float pw = parent.Size.X, ph = parent.Size.Y;
        float ratio = (float)picture.Width / picture.Height;
        if (((int)MathF.Round(node.Rotation) % 180 + 180) % 180 == 90) (pw, ph) = (ph, pw);
        float h = ph * (1 - padding), w = h * ratio;
        if (w > pw * (1 - padding))
        {
            w = pw * (1 - padding);
            h = w / ratio;
        }
        var size = new Vector2(w, h);
        node.Size = size;
        return size;
    }
}
