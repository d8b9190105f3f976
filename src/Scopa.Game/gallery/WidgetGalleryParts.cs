using System.Numerics;
using Scopa.Engine.Rendering;
using Scopa.Engine.Scene;
using Scopa.Engine.Text;
using Scopa.Engine.Widgets;

using Scopa.Game.UI;

namespace Scopa.Game.Gallery;

/// <summary>The widget gallery's sizes and small builders for its nodes, in design units (720 high); its colours are the theme's.</summary>
internal static class GalleryLook
{
    public const float DesignWidth = 1280, DesignHeight = 720;

    public const float Body = 16, Small = 14, Heading = 20, Title = 30;

    /// <summary>A node at a spot given from the parent's top-left corner, x right and y down, in design units.</summary>
    /// <remarks>With <paramref name="centredPivot"/> the node turns and scales about its centre.</remarks>
    public static Node Place(Node parent, string name, float left, float top, float width, float height, bool centredPivot = false)
    {
        var n = parent.CreateChild(name);
        n.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
        n.Pivot = centredPivot ? new Vector2(0.5f, 0.5f) : new Vector2(0, 1);
        n.SetOffsets(new Vector2(left, -top - height), new Vector2(left + width, -top));
        return n;
    }

    /// <summary>A node filling its parent less a margin on every side.</summary>
    public static Node Fill(Node parent, string name, float margin = 0)
    {
        var n = parent.CreateChild(name);
        n.Stretch();
        n.SetOffsets(new Vector2(margin, margin), new Vector2(-margin, -margin));
        return n;
    }

    public static Image Panel(Node n, Color color, float radius = 14, bool shadow = true)
    {
        var img = n.AddComponent<Image>();
        img.Color = color;
        img.CornerRadius = radius;
        if (shadow)
        {
            img.ShadowColor = Theme.Shadow;
            img.ShadowOffset = new Vector2(0, 5);
            img.ShadowSize = 9;
        }
        return img;
    }

    public static Label Text(Node n, string text, float size = Body, Color? color = null, bool bold = false,
        HorizontalAlign h = HorizontalAlign.Left, VerticalAlign v = VerticalAlign.Top, bool wrap = true)
    {
        var l = n.AddComponent<Label>();
        l.Text = text;
        l.FontSize = size;
        l.Bold = bold;
        l.Color = color ?? Theme.Ink;
        l.HorizontalAlign = h;
        l.VerticalAlign = v;
        l.WordWrap = wrap;
        return l;
    }

    /// <summary>A rounded button with a centred caption; its look follows the button's state.</summary>
    public static Button MakeButton(Node n, string caption, Color fill, Color ink)
    {
        var img = Panel(n, fill, 12, shadow: false);
        var b = n.AddComponent<Button>();
        b.TargetGraphic = img;
        Text(Fill(n, "Caption"), caption, Heading - 2, ink, bold: true, HorizontalAlign.Center, VerticalAlign.Middle, wrap: false);
        return b;
    }

    /// <summary>The felt of the table: a green cloth with a fine grain and a darker rim.</summary>
    public static Picture FeltPicture(int width = 640, int height = 360)
    {
        var pic = new Picture(width, height);
        var rng = new Random(1234);
        for (int y = 0; y < height; y++)
        for (int x = 0; x < width; x++)
        {
            float dx = (x - width / 2f) / (width / 2f), dy = (y - height / 2f) / (height / 2f);
            float vignette = Math.Clamp(1 - 0.35f * (dx * dx + dy * dy), 0, 1);
            float grain = (float)rng.NextDouble() * 0.08f - 0.04f + 0.03f * MathF.Sin((x + y) * 0.9f);
            var c = Color.Lerp(Theme.FeltDark, Theme.Felt, vignette);
            pic.SetPixel(x, y, new Color(Shade(c.R, grain), Shade(c.G, grain), Shade(c.B, grain)));
        }
        return pic;
    }

    private static byte Shade(byte v, float by) => (byte)Math.Clamp(v * (1 + by), 0, 255);

    /// <summary>A gold coin for inline sprites and the motion samples.</summary>
    public static Picture CoinPicture(int size = 64)
    {
        var pic = new Picture(size, size);
        float r = size / 2f - 1;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float dx = x + 0.5f - size / 2f, dy = y + 0.5f - size / 2f;
            float d = MathF.Sqrt(dx * dx + dy * dy);
            float cover = Math.Clamp(r - d + 0.5f, 0, 1);
            if (cover <= 0) continue;
            float light = Math.Clamp(0.75f - (dx + dy) / (2.5f * size), 0.45f, 1f);
            bool rim = d > r * 0.78f && d < r * 0.86f;
            var c = rim ? new Color(168, 118, 28) : Color.Lerp(new Color(150, 104, 20), new Color(255, 214, 96), light);
            pic.SetPixel(x, y, c with { A = (byte)(cover * 255) });
        }
        return pic;
    }
}
