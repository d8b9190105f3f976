using Scopa.Game.Assets.Art;
using SkiaSharp;

namespace Scopa.Desktop.Platform;

/// <summary>
/// The game's icon, drawn from the first deck art: on a rounded square of table felt, the ace of cups leaning left
/// behind the seven of coins (the "settebello") leaning right. Drawn large once and scaled down for each size, so
/// every size shows the same picture; the smallest sizes show the seven alone, upright, to stay readable.
/// </summary>
internal static class AppIcon
{
    /// <summary>The sizes the freedesktop icon theme asks for, in pixels a side.</summary>
    public static readonly IReadOnlyList<int> Sizes = [16, 22, 24, 32, 48, 64, 128, 256, 512];

    private const int Master = 512;
    private const int SmallLimit = 32;

    /// <summary>The icon as PNG bytes, <paramref name="size"/> pixels a side (16 to 1024).</summary>
    public static byte[] Png(int size)
    {
        if (size is < 16 or > 1024) throw new ArgumentOutOfRangeException(nameof(size), size, "icons are 16 to 1024 pixels a side");
        using var master = Draw(size <= SmallLimit);
        using var scaled = size == Master ? master.Copy() : master.Resize(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul),
            new SKSamplingOptions(SKCubicResampler.Mitchell));
        using var data = scaled.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>Writes the icon at every size into a freedesktop theme tree: DIR/NxN/apps/NAME.png.</summary>
    public static IReadOnlyList<string> WriteTheme(string themeDir, string name)
    {
        var written = new List<string>();
        foreach (int size in Sizes)
        {
            string dir = Path.Combine(themeDir, $"{size}x{size}", "apps");
            Directory.CreateDirectory(dir);
            string file = Path.Combine(dir, name + ".png");
            File.WriteAllBytes(file, Png(size));
            written.Add(file);
        }
        return written;
    }

    private static SKBitmap Draw(bool small)
    {
        var bitmap = new SKBitmap(new SKImageInfo(Master, Master, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var c = new SKCanvas(bitmap);
        c.Clear(SKColors.Transparent);
        float m = Master;
        var square = new SKRect(m * 0.03f, m * 0.03f, m * 0.97f, m * 0.97f);
        using (var felt = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(m * 0.45f, m * 0.4f), m * 0.75f,
                [new SKColor(0x2A, 0x8A, 0x52), new SKColor(0x12, 0x4E, 0x2C)], SKShaderTileMode.Clamp),
        })
            c.DrawRoundRect(square, m * 0.2f, m * 0.2f, felt);
        using (var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = m * 0.025f, Color = new SKColor(0xE8, 0xC4, 0x6A) })
            c.DrawRoundRect(Inset(square, m * 0.035f), m * 0.17f, m * 0.17f, rim);

        var art = DeckArts.Get(0);
        if (small)
        {
            Card(c, art, "07_denar", m * 0.5f, m * 0.5f, m * 0.8f, 0);
        }
        else
        {
            Card(c, art, "01_coppe", m * 0.4f, m * 0.5f, m * 0.66f, -13);
            Card(c, art, "07_denar", m * 0.6f, m * 0.52f, m * 0.66f, 11);
        }
        return bitmap;
    }

    private static void Card(SKCanvas c, DeckArt art, string code, float cx, float cy, float height, float degrees)
    {
        int h = 600, w = 360;
        using var face = art.Face(code, w, h).ToSkBitmap();
        float scale = height / h;
        var rect = new SKRect(-w * scale / 2, -h * scale / 2, w * scale / 2, h * scale / 2);
        c.Save();
        c.Translate(cx, cy);
        c.RotateDegrees(degrees);
        using (var shadow = new SKPaint { IsAntialias = true, Color = SKColors.Black.WithAlpha(90), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, height * 0.02f) })
            c.DrawRoundRect(Offset(rect, height * 0.01f, height * 0.02f), height * 0.05f, height * 0.05f, shadow);
        using var image = SKImage.FromBitmap(face);
        c.DrawImage(image, rect, new SKSamplingOptions(SKCubicResampler.Mitchell));
        c.Restore();
    }

    private static SKRect Inset(SKRect r, float by) => new(r.Left + by, r.Top + by, r.Right - by, r.Bottom - by);

    private static SKRect Offset(SKRect r, float dx, float dy) => new(r.Left + dx, r.Top + dy, r.Right + dx, r.Bottom + dy);
}
