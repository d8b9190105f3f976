/*
 * Replays a frame's draw commands, in list order, onto a Skia canvas over a temporary bitmap, then
 * copies that bitmap into a new picture. Clip commands change canvas state that lasts across later
 * commands, while every drawing command sets its own transform and undoes it afterwards. One paint
 * and one font serve the whole list, so a setting left on them carries over to the next command.
 */
using SkiaSharp;

namespace Scopa.Engine.Rendering;

/// <summary>
/// Draws a frame's draw list into a picture on the CPU (Skia), for hosts without a window: the headless app's
/// screenshots. Rectangles, pictures, clips and shadows follow the list; text is drawn with the system's default
/// typeface, so its shapes differ from the window's font but it stands where the window draws it.
/// </summary>
public static class SoftwareRasterizer
{
    public static Picture Render(DrawList list, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(list);
        // A size of 0 becomes 1 and 20000 becomes 16384, so the result can differ from the size
        // asked for.
        width = Math.Clamp(width, 1, 16384);
        height = Math.Clamp(height, 1, 16384);
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bmp = new SKBitmap(info);
        using (var c = new SKCanvas(bmp))
        {
            c.Clear(C(list.ClearColor));
            using var fill = new SKPaint { IsAntialias = true };
            using var font = new SKFont(SKTypeface.Default);
            foreach (ref readonly var d in list.AsSpan())
            {
                switch (d.Op)
                {
                    case DrawOp.PushClip:
                        // This save stays open until the matching PopClip. `continue` skips the
                        // per-command save and restore below, which would otherwise drop the clip
                        // at once.
                        c.Save();
                        c.ClipRect(new SKRect(d.Clip.X, d.Clip.Y, d.Clip.XMax, d.Clip.YMax));
                        continue;
                    case DrawOp.PopClip:
                        c.Restore();
                        continue;
                }
                c.Save();
                // Moving before rotating makes the top-left corner the pivot: at (100, 50) turned
                // 90 degrees, the far end of a 40-pixel top edge lands at (100, 90).
                c.Translate(d.Position.X, d.Position.Y);
                if (d.Rotation != 0) c.RotateDegrees(d.Rotation);
                var box = new SKRect(0, 0, d.Size.X, d.Size.Y);
                switch (d.Op)
                {
                    case DrawOp.FillRect:
                        fill.Color = C(d.Color);
                        fill.MaskFilter = null;
                        c.DrawRoundRect(box, d.CornerRadius, d.CornerRadius, fill);
                        break;
                    case DrawOp.Shadow:
                        fill.Color = C(d.Color);
                        // The blur's sigma is half the spread, at least 0.5: a spread of 12 gives
                        // 6.
                        using (var blur = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, MathF.Max(0.5f, d.Spread / 2)))
                        {
                            fill.MaskFilter = blur;
                            c.DrawRoundRect(box, d.CornerRadius, d.CornerRadius, fill);
                            // Cleared before the blur is disposed; the text case doesn't reset it
                            // and would draw blurred.
                            fill.MaskFilter = null;
                        }
                        break;
                    case DrawOp.Image when d.Picture is { } pic:
                        using (var src = pic.ToSkBitmap())
                        using (var tint = new SKPaint { IsAntialias = true, ColorFilter = SKColorFilter.CreateBlendMode(C(d.Color), SKBlendMode.Modulate) })
                        {
                            // An empty source rectangle selects the whole picture.
                            var s = d.Source.Width > 0 && d.Source.Height > 0
                                ? new SKRect(d.Source.X, d.Source.Y, d.Source.XMax, d.Source.YMax)
                                : new SKRect(0, 0, pic.Width, pic.Height);
                            c.DrawBitmap(src, s, box, tint);
                        }
                        break;
                    case DrawOp.Text when !string.IsNullOrEmpty(d.Text):
                        fill.Color = C(d.Color);
                        font.Size = d.FontSize;
                        font.Embolden = d.Bold;
                        // Skia takes y as the baseline, here one font size below the top.
                        c.DrawText(d.Text, 0, d.FontSize, font, fill);
                        break;
                }
                c.Restore();
            }
        }
        return Picture.FromSkBitmap(bmp);
    }

    private static SKColor C(Color c) => new(c.R, c.G, c.B, c.A);
}
