/*
 * Paints wood textures procedurally and hands them out as pictures. Tile checks the index and
 * keeps one finished picture per wood in a shared cache, which Make fills on first request; Fill
 * copies rows of that cached tile into a new picture of the wanted size. Make seeds one random
 * generator per wood, draws the noise lattices, planks and knots from it in a fixed order, and
 * only then colours the rows in parallel. The same seed therefore gives the same tile, as long as
 * the order of draws stays unchanged.
 */
using System.Collections.Concurrent;
using Scopa.Engine.Rendering;
using SkiaSharp;

namespace Scopa.Game.Assets.Art;

/// <summary>
/// The eleven wood table backgrounds. Each is a square tile that repeats with no visible seam: the grain, the
/// fibres and the plank joints are built from noise that wraps round the tile's edges.
/// </summary>
public static class Woods
{
    /// <summary>
    /// Tile checks against this number and then indexes Kinds, so it must equal the number of rows
    /// there.
    /// </summary>
    public const int Count = 11;
    public const int TileSize = 768;

    private sealed record Kind(string Name, uint Light, uint Dark, int Rings, float Warp, float Fibre, int Planks, int Knots, int Seed);

    /// <summary>
    /// Must stay above Names, whose initializer reads it: static initializers run in the order they
    /// are written.
    /// </summary>
    private static readonly Kind[] Kinds =
    [
        new("Oak", 0xD9B27C, 0x9A6A38, 14, 0.9f, 0.35f, 4, 0, 11),
        new("Walnut", 0x8E6040, 0x432817, 10, 1.4f, 0.3f, 3, 0, 12),
        new("Cherry", 0xC27A52, 0x7A3B22, 12, 1.0f, 0.25f, 5, 0, 13),
        new("Mahogany", 0x9C412C, 0x551C12, 22, 0.6f, 0.3f, 0, 0, 14),
        new("Maple", 0xEDD5AC, 0xC6A272, 8, 0.8f, 0.2f, 6, 0, 15),
        new("Pine", 0xE8C48C, 0xB07A40, 7, 1.1f, 0.25f, 4, 3, 16),
        new("Ebony", 0x4A362C, 0x1A110D, 26, 0.7f, 0.4f, 3, 0, 17),
        new("Teak", 0xB6824C, 0x70491F, 16, 1.0f, 0.35f, 0, 0, 18),
        new("Olive", 0xD6B784, 0x6A4C2A, 13, 1.6f, 0.32f, 0, 2, 19),
        new("Ash", 0xD3CAB8, 0x8A8070, 12, 1.2f, 0.3f, 5, 0, 20),
        new("Wenge", 0x62493A, 0x241812, 32, 0.5f, 0.5f, 4, 0, 21),
    ];

    /// <summary>The names of the woods, in background order (table background 4 is wood 0 … 14 is wood 10).</summary>
    public static IReadOnlyList<string> Names { get; } = Kinds.Select(k => k.Name).ToArray();

    /// <summary>
    /// Callers of Tile share these pictures, so writing to one changes it for later users too. Two
    /// threads asking at once may both run Make, but one result is kept, and both would be alike
    /// because the seed is fixed.
    /// </summary>
    private static readonly ConcurrentDictionary<int, Picture> Tiles = new();

    /// <summary>The repeating tile of wood <paramref name="index"/> (0..10), <see cref="TileSize"/> pixels square.</summary>
    public static Picture Tile(int index)
    {
        if (index is < 0 or >= Count) throw new ArgumentOutOfRangeException(nameof(index), index, "woods are numbered 0 to 10");
        return Tiles.GetOrAdd(index, i => Make(Kinds[i]));
    }

    /// <summary>The wood tiled over a picture of any size.</summary>
    public static Picture Fill(int index, int width, int height)
    {
        // At the upper limit the buffer is 8192 × 8192 × 4 = 268,435,456 bytes, so the int offsets
        // below cannot overflow.
        if (width is < 1 or > 8192 || height is < 1 or > 8192)
            throw new ArgumentOutOfRangeException(nameof(width), $"{width} × {height}", "backgrounds are 1 to 8192 pixels a side");
        // Comes before Names is indexed, because Tile is what rejects a bad index.
        var tile = Tile(index);
        var pic = new Picture(width, height) { Name = $"wood {Names[index]} {width}x{height}" };
        int stride = TileSize * 4;
        for (int y = 0; y < height; y++)
        {
            int src = (y % TileSize) * stride, dst = y * width * 4;
            for (int x = 0; x < width; x += TileSize)
            {
                // The last run is cut at the right edge: at width 1000 the second run copies 232
                // pixels, or 928 bytes.
                int n = Math.Min(TileSize, width - x) * 4;
                Buffer.BlockCopy(tile.Pixels, src, pic.Pixels, dst + x * 4, n);
            }
        }
        return pic;
    }

    private static Picture Make(Kind k)
    {
        const int T = TileSize;
        var rnd = new Random(k.Seed);
        // the kinds are tuned on a 512-pixel tile; a larger tile keeps their scale and repeats less often
        const float scale = TileSize / 512f;
        // Whole cell counts are what let a pattern close at the tile's edge. The factor is 1.5 and
        // halves round to even, so 14 gives 21 and 7 gives 10. Zero comes out as 1, hence the
        // separate tests for no planks and no knots.
        int Cells(float n) => Math.Max(1, (int)MathF.Round(n * scale));
        var broad = new WrapNoise(rnd, Cells(6), Cells(6));
        var detail = new WrapNoise(rnd, Cells(16), Cells(16));
        // Far more cells down than across (12 by 240) make each cell 64 pixels wide and 3.2 high,
        // which draws streaks along the x axis.
        var fibre = new WrapNoise(rnd, Cells(8), Cells(160));
        var fine = new WrapNoise(rnd, Cells(64), Cells(256));
        int rings = Cells(k.Rings);
        int planks = k.Planks == 0 ? 0 : Cells(k.Planks);
        // A wood without planks still needs one entry in each array, since its pixels all use
        // plank 0.
        var plankPhase = Enumerable.Range(0, Math.Max(1, planks)).Select(_ => (float)rnd.NextDouble()).ToArray();
        var plankTint = Enumerable.Range(0, Math.Max(1, planks)).Select(_ => 0.9f + 0.2f * (float)rnd.NextDouble()).ToArray();
        var plankJoint = Enumerable.Range(0, Math.Max(1, planks)).Select(_ => (float)rnd.NextDouble()).ToArray();
        var knots = Enumerable.Range(0, Cells(k.Knots) * (k.Knots > 0 ? 1 : 0)).Select(_ => (X: (float)rnd.NextDouble(), Y: (float)rnd.NextDouble())).ToArray();
        // The colours carry no alpha byte; only red, green and blue are read, and alpha is written
        // as 255 below.
        var light = new SKColor(k.Light);
        var dark = new SKColor(k.Dark);
        var pic = new Picture(T, T) { Name = "wood " + k.Name };
        var px = pic.Pixels;
        // rows are independent: spread them over the cores
        Parallel.For(0, T, y =>
        {
            float v = y / (float)T;
            int plank = planks > 0 ? Math.Min(planks - 1, (int)(v * planks)) : 0;
            float inPlank = planks > 0 ? v * planks - plank : v;
            for (int x = 0; x < T; x++)
            {
                float u = x / (float)T;
                float n = 0.65f * broad.At(u, v) + 0.35f * detail.At(u, v);
                // From top to bottom v * rings grows by a whole number, which the Floor below
                // removes, so the rings meet at the edge.
                float g = v * rings + k.Warp * n + plankPhase[plank] * 3;
                float knotDark = 0;
                foreach (var kn in knots)
                {
                    float dx = Wrap(u - kn.X), dy = Wrap(v - kn.Y) * 2.2f;
                    // The distance reaches 1 at 0.05 / 1.5 of the tile, about 26 pixels sideways;
                    // the 2.2 above makes that about 12 pixels vertically, a flat oval.
                    float d2 = (dx * dx + dy * dy) * scale * scale / 0.0025f;
                    float e = MathF.Exp(-d2);
                    // the rings swell round the knot into closed ovals
                    g += 1.4f * MathF.Exp(-d2 * 0.3f);
                    knotDark = MathF.Max(knotDark, e);
                }
                // growth rings: pale early wood darkening to a thin band of late wood, then a sharp edge
                float phase = g - MathF.Floor(g);
                float ring = phase * phase * phase * phase;
                // At phase 0.93 the ring is about 0.86; from there the second factor falls to 0.3
                // at phase 1, and the next ring starts at 0.
                ring = MathF.Min(1, ring * 1.15f) * (1 - MathF.Max(0, phase - 0.93f) * 10);
                float f = fibre.At(u, v);
                float pores = fine.At(u, v);
                // t runs from the light colour at 0 to the dark one at 1. Subtracting 0.5 centres
                // each noise, so it darkens as much as it lightens.
                float t = 0.5f * ring + k.Fibre * (f - 0.5f) + 0.18f * (pores - 0.5f) + 0.25f * (n - 0.5f) + 0.22f;
                t = Math.Clamp(t + 0.6f * knotDark, 0, 1);
                float tint = plankTint[plank];
                // plank seams and one butt joint per plank
                float shade = 1;
                if (planks > 0)
                {
                    // Distance to the nearer seam in pixels: Oak has 6 planks of 128 pixels, so
                    // the middle of a plank gives 64.
                    float edge = MathF.Min(inPlank, 1 - inPlank) * T / planks;
                    if (edge < 1.5f) shade *= 0.55f + 0.3f * edge / 1.5f;
                    else if (edge < 4) shade *= 0.93f + 0.07f * (edge - 1.5f) / 2.5f;
                    float jd = MathF.Abs(Wrap(u - plankJoint[plank])) * T;
                    if (jd < 1.2f) shade *= 0.6f;
                }
                int i = (y * T + x) * 4;
                px[i] = Channel(light.Red, dark.Red, t, tint * shade);
                px[i + 1] = Channel(light.Green, dark.Green, t, tint * shade);
                px[i + 2] = Channel(light.Blue, dark.Blue, t, tint * shade);
                px[i + 3] = 255;
            }
        });
        return pic;
    }

    /// <summary>
    /// Shortest signed distance round the tile, from -0.5 to 0.5: 0.9 becomes -0.1, so a knot or
    /// joint near one edge also shows at the opposite one.
    /// </summary>
    private static float Wrap(float d) => d - MathF.Round(d);

    /// <summary>
    /// Tint can reach 1.1 and push a channel past 255, so the clamp must come before the cast.
    /// </summary>
    private static byte Channel(byte light, byte dark, float t, float mul) =>
        (byte)Math.Clamp((light + (dark - light) * t) * mul, 0, 255);

    /// <summary>Value noise on a lattice that wraps round the unit square, smooth between lattice points.</summary>
    internal sealed class WrapNoise
    {
        private readonly float[] _v;
        private readonly int _cx, _cy;

        public WrapNoise(Random rnd, int cellsX, int cellsY)
        {
            _cx = cellsX;
            _cy = cellsY;
            _v = new float[cellsX * cellsY];
            for (int i = 0; i < _v.Length; i++) _v[i] = (float)rnd.NextDouble();
        }

        /// <summary>
        /// The result stays within 0 to 1, and u = 1 reads the same lattice points as u = 0.
        /// </summary>
        public float At(float u, float v)
        {
            float x = u * _cx, y = v * _cy;
            int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
            float fx = x - x0, fy = y - y0;
            fx = fx * fx * (3 - 2 * fx);
            fy = fy * fy * (3 - 2 * fy);
            int xa = Mod(x0, _cx), xb = Mod(x0 + 1, _cx), ya = Mod(y0, _cy), yb = Mod(y0 + 1, _cy);
            float a = _v[ya * _cx + xa], b = _v[ya * _cx + xb], c = _v[yb * _cx + xa], d = _v[yb * _cx + xb];
            return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
        }

        /// <summary>
        /// The % operator keeps the sign of a, so m is added: -1 with 12 cells gives 11.
        /// </summary>
        private static int Mod(int a, int m) => ((a % m) + m) % m;
    }
}
