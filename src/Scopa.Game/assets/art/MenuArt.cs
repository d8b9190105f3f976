using SkiaSharp;

namespace Scopa.Game.Assets.Art;

/// <summary>The menu's backgrounds: green baize under a soft light, with fans of cards where the panel leaves room.</summary>
internal static class MenuArt
{
    public static void Background(SKCanvas c, int w, int h, bool portrait)
    {
        var full = new SKRect(0, 0, w, h);
        using (var felt = new SKPaint
               {
                   Shader = SKShader.CreateRadialGradient(new SKPoint(w * 0.5f, h * 0.42f), MathF.Max(w, h) * 0.75f,
                       [new SKColor(0x2E, 0x8A, 0x4E), new SKColor(0x17, 0x5E, 0x32), new SKColor(0x0B, 0x33, 0x1C)], [0, 0.6f, 1], SKShaderTileMode.Clamp),
               })
            c.DrawRect(full, felt);
        // the weave of the cloth
        using (var noise = new SKPaint
               {
                   Shader = SKShader.CreatePerlinNoiseFractalNoise(0.9f, 0.9f, 2, 7),
                   BlendMode = SKBlendMode.Overlay,
                   Color = SKColors.White.WithAlpha(40),
               })
            c.DrawRect(full, noise);
        // a faint pattern of suit signs
        var faint = DeckStyles.All[0];
        float step = MathF.Max(w, h) / 14f;
        using (var layer = new SKPaint { Color = SKColors.White.WithAlpha(20) })
        {
            c.SaveLayer(layer);
            int row = 0;
            for (float y = step / 2; y < h + step; y += step, row++)
                for (float x = (row % 2) * step / 2; x < w + step; x += step)
                {
                    var suit = (Suit)((row + (int)(x / step)) % 4);
                    c.Save();
                    c.Translate(x, y);
                    c.Scale(step * 0.32f);
                    using var p = Pips.FrenchPath(suit);
                    using var f = Ink.Fill(SKColors.White);
                    c.DrawPath(p, f);
                    c.Restore();
                }
            c.Restore();
        }
        // gold rules near the edges
        float m = MathF.Min(w, h) * 0.025f;
        using (var gold = Ink.Line(new SKColor(0xE2, 0xB6, 0x4A, 150), MathF.Max(1.5f, m * 0.12f)))
            c.DrawRoundRect(new SKRect(m, m, w - m, h - m), m, m, gold);
        // fans of cards where the menu panel leaves the table bare
        float cardW = portrait ? w * 0.2f : w * 0.11f;
        if (portrait)
        {
            Fan(c, w * 0.2f, h * 0.27f, cardW, 14, [(2, 26), (0, 0), (5, 36)]);
            Fan(c, w * 0.8f, h * 0.97f, cardW, -14, [(7, 38), (2, 1), (8, 39)]);
        }
        else
        {
            Fan(c, w * 0.1f, h * 0.7f, cardW, -8, [(0, 26), (2, 24), (5, 36), (3, 1)]);
            Fan(c, w * 0.9f, h * 0.74f, cardW, 8, [(2, 38), (7, 34), (0, 0), (6, 39)]);
        }
        // darken the edges a little more
        using var vignette = new SKPaint
        {
            Shader = SKShader.CreateRadialGradient(new SKPoint(w * 0.5f, h * 0.5f), MathF.Max(w, h) * 0.72f,
                [SKColors.Transparent, SKColors.Black.WithAlpha(90)], [0.55f, 1], SKShaderTileMode.Clamp),
        };
        c.DrawRect(full, vignette);
    }

    /// <summary>Cards (art, deck index) spread like a hand, pivoting about a point below them, painted straight
    /// onto the background from their vectors.</summary>
    private static void Fan(SKCanvas c, float x, float y, float cardW, float rotation, (int Art, int Card)[] cards)
    {
        float dw = cardW, dh = cardW * 1.7f;
        float spread = 14;
        for (int i = 0; i < cards.Length; i++)
        {
            var style = DeckStyles.All[cards[i].Art];
            c.Save();
            c.Translate(x, y);
            c.RotateDegrees(rotation + (i - (cards.Length - 1) / 2f) * spread);
            var dest = new SKRect(-dw / 2f, -dh * 1.05f, dw / 2f, dh * -0.05f);
            using (var shadow = new SKPaint { Color = SKColors.Black.WithAlpha(90), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, MathF.Max(0.5f, dw * 0.04f)), IsAntialias = true })
                c.DrawRoundRect(SKRect.Inflate(dest, 1, 1).Offset2(dw * 0.03f, dw * 0.04f), dw * 0.065f, dw * 0.065f, shadow);
            c.Translate(dest.Left, dest.Top);
            c.Scale(dw / CardPainter.W, dh / CardPainter.H);
            CardPainter.Face(c, style, CardKey.ValueAt(cards[i].Card), CardKey.SuitAt(cards[i].Card));
            c.Restore();
        }
    }

    private static SKRect Offset2(this SKRect r, float dx, float dy) => new(r.Left + dx, r.Top + dy, r.Right + dx, r.Bottom + dy);
}
