using SkiaSharp;

namespace Scopa.Game.Assets.Art;

/// <summary>
/// The menu's backgrounds, in three layers: green baize under a soft light, a faint pattern of suit signs that the
/// menu lets drift, and fans of cards where the panel leaves room.
/// </summary>
internal static class MenuArt
{
    /// <summary>The whole background in one picture: the felt, the suit pattern at rest and the fans on top.</summary>
    public static void Background(SKCanvas c, int w, int h, bool portrait)
    {
        Felt(c, w, h);
        Pattern(c, w, h + PatternPeriod(w, h), PatternPeriod(w, h));
        Fans(c, w, h, portrait);
    }

    /// <summary>The bottom layer: green baize under a soft light, with the weave of the cloth.</summary>
    public static void Felt(SKCanvas c, int w, int h)
    {
        var full = new SKRect(0, 0, w, h);
        using (var felt = new SKPaint
               {
                   Shader = SKShader.CreateRadialGradient(new SKPoint(w * 0.5f, h * 0.42f), MathF.Max(w, h) * 0.75f,
                       [new SKColor(0x2E, 0x8A, 0x4E), new SKColor(0x17, 0x5E, 0x32), new SKColor(0x0B, 0x33, 0x1C)], [0, 0.6f, 1], SKShaderTileMode.Clamp),
               })
            c.DrawRect(full, felt);
        // The weave: a small seamless tile of fractal noise repeated over the cloth (noise worked out for every
        // pixel of a large picture takes far longer than the rest of the background together).
        using (var weaveShader = Weave.Value.ToShader(SKShaderTileMode.Repeat, SKShaderTileMode.Repeat))
        using (var weave = new SKPaint { Shader = weaveShader, BlendMode = SKBlendMode.Overlay, Color = SKColors.White.WithAlpha(40) })
            c.DrawRect(full, weave);
    }

    /// <summary>Side of the repeating weave tile, in pixels.</summary>
    public const int WeaveTile = 128;

    private static readonly Lazy<SKImage> Weave = new(() =>
    {
        using var surface = SKSurface.Create(new SKImageInfo(WeaveTile, WeaveTile, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var noise = new SKPaint
               {
                   Shader = SKShader.CreatePerlinNoiseFractalNoise(0.9f, 0.9f, 2, 7, new SKPointI(WeaveTile, WeaveTile)),
                   BlendMode = SKBlendMode.Src,
               })
            surface.Canvas.DrawRect(new SKRect(0, 0, WeaveTile, WeaveTile), noise);
        return surface.Snapshot();
    });

    /// <summary>
    /// The height in pixels after which the suit pattern of a <paramref name="w"/> × <paramref name="h"/> background
    /// repeats: four rows of signs (the suits come round again after four rows), a whole number of pixels.
    /// </summary>
    public static int PatternPeriod(int w, int h) => Math.Max(4, (int)MathF.Round(MathF.Max(w, h) / 14f * 4));

    /// <summary>
    /// The middle layer: a faint pattern of suit signs on a transparent picture <paramref name="w"/> ×
    /// <paramref name="h"/>, repeating exactly every <paramref name="period"/> pixels from top to bottom, so that
    /// a window onto it may slide down by any amount up to a period and wrap without a seam.
    /// </summary>
    public static void Pattern(SKCanvas c, int w, int h, int period)
    {
        float step = period / 4f;
        using var ink = Ink.Fill(SKColors.White.WithAlpha(20));
        var paths = new SKPath[4];
        try
        {
            for (int s = 0; s < 4; s++) paths[s] = Pips.FrenchPath((Suit)s);
            // Rows from one above the top edge to one below the bottom, so signs cut by an edge are whole.
            for (int row = -1; ; row++)
            {
                int inPeriod = ((row % 4) + 4) % 4;
                float y = step / 2 + inPeriod * step + (row - inPeriod) / 4 * (float)period;
                if (y - step > h) break;
                float x0 = (inPeriod % 2) * step / 2;
                for (int col = 0; x0 + col * step < w + step; col++)
                {
                    c.Save();
                    c.Translate(x0 + col * step, y);
                    c.Scale(step * 0.32f);
                    c.DrawPath(paths[(inPeriod + col) % 4], ink);
                    c.Restore();
                }
            }
        }
        finally
        {
            foreach (var p in paths) p?.Dispose();
        }
    }

    /// <summary>The top layer, on a transparent picture: gold rules near the edges, fans of cards where the menu
    /// panel leaves the table bare, and the edges darkened a little.</summary>
    public static void Fans(SKCanvas c, int w, int h, bool portrait)
    {
        var full = new SKRect(0, 0, w, h);
        float m = MathF.Min(w, h) * 0.025f;
        using (var gold = Ink.Line(new SKColor(0xE2, 0xB6, 0x4A, 150), MathF.Max(1.5f, m * 0.12f)))
            c.DrawRoundRect(new SKRect(m, m, w - m, h - m), m, m, gold);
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
