using System.Numerics;
using Scopa.Engine.Rendering;

namespace Scopa.Bench;

/// <summary>What a benchmark frame shows: cards, panels and labels moving a little every frame.</summary>
internal enum ItemKind { Card, Panel, Label }

internal sealed record BenchItem(ItemKind Kind, Vector2 Home, Vector2 Size, Color Color, string Text, float Phase);

/// <summary>
/// The 300 things on screen in the window benchmark, laid out over a 1920 × 1080 frame: 120 rotated card pictures,
/// 90 rounded panels and 90 text labels. Every path (engine, hand-built draw list, direct raylib) draws these.
/// </summary>
internal static class BenchScene
{
    public const int Cards = 120, Panels = 90, Labels = 90;
    public const int Total = Cards + Panels + Labels;

    private static readonly string[] Words =
    [
        "Scopa!", "Settebello", "Primiera 78", "Denari 6", "Carte 22", "Perché sì", "¿Dónde?", "Não é só",
        "Giocatore 2", "Nonna_Pina", "Tavolo 14", "Monete: 120",
    ];

    public static List<BenchItem> Build(int width, int height)
    {
        var rng = new Random(7);
        var items = new List<BenchItem>(Total);
        for (int i = 0; i < Panels; i++)
            items.Add(new BenchItem(ItemKind.Panel,
                new Vector2(rng.Next(0, width - 220), rng.Next(0, height - 90)), new Vector2(200, 70),
                new Color(250, 244, 230, 230), "", (float)rng.NextDouble() * 6));
        for (int i = 0; i < Cards; i++)
            items.Add(new BenchItem(ItemKind.Card,
                new Vector2(rng.Next(0, width - 100), rng.Next(0, height - 150)), new Vector2(90, 140),
                Color.White, "", (float)rng.NextDouble() * 6));
        for (int i = 0; i < Labels; i++)
            items.Add(new BenchItem(ItemKind.Label,
                new Vector2(rng.Next(0, width - 200), rng.Next(0, height - 40)), new Vector2(200, 30),
                new Color(30, 30, 30), Words[i % Words.Length], (float)rng.NextDouble() * 6));
        return items;
    }

    /// <summary>Where an item is at time t: a small circle about its home, cards also turning.</summary>
    public static (Vector2 Position, float Rotation) Pose(BenchItem item, double t)
    {
        float a = (float)t * 1.5f + item.Phase;
        var p = item.Home + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 12;
        float rot = item.Kind == ItemKind.Card ? MathF.Sin(a) * 25 : 0;
        return (p, rot);
    }

    /// <summary>A card face: ivory with a red border and a pattern, 256 × 400, with transparent rounded corners.</summary>
    public static Picture CardPicture()
    {
        const int w = 256, h = 400, r = 20;
        var pic = new Picture(w, h);
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            int cx = Math.Clamp(x, r, w - 1 - r), cy = Math.Clamp(y, r, h - 1 - r);
            float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
            if (d > r) continue;
            bool border = x < 12 || y < 12 || x >= w - 12 || y >= h - 12 || d > r - 12;
            bool pattern = ((x / 32 + y / 32) & 1) == 0 && x > 40 && x < w - 40 && y > 60 && y < h - 60;
            var c = border ? new Color(170, 30, 40) : pattern ? new Color(220, 170, 60) : new Color(252, 248, 236);
            pic.SetPixel(x, y, c with { A = (byte)Math.Clamp((r - d) * 255, 0, 255) });
        }
        return pic;
    }
}
