/*
 * Draws the game's pictures either into PNG sheets for review or against the clock, as the first
 * argument chooses. The two sheet modes gather lists of pictures, lay each out with Sheet, write
 * one file per list and return. Anything else, including a sheet mode without a directory, falls
 * through to the benchmark. There the order matters: the cold start has to be the first drawing in
 * the process, and an art's cache is cleared before each timing so that drawing is measured and
 * not a lookup.
 */
using System.Diagnostics;
using Scopa.Engine.Rendering;
using Scopa.Game.Assets.Art;
using SkiaSharp;

// ArtBench: times the drawing of a deck art, and writes review sheets.
//   dotnet run -c Release --project tools/assets/ArtBench                 time every art at 100 × 170
//   dotnet run -c Release --project tools/assets/ArtBench -- sheets DIR [W H]   one PNG per art (40 faces and the back)
//   dotnet run -c Release --project tools/assets/ArtBench -- pictures DIR        the other pictures

if (args.Length >= 2 && args[0] == "sheets")
{
    // Width and height count only as a pair: "sheets out 200" still draws at 100 × 170. The index
    // list comes after them, so it can't be given without a size.
    int w = args.Length > 3 ? int.Parse(args[2]) : 100, h = args.Length > 3 ? int.Parse(args[3]) : 170;
    // optional: only these deck-order indices (40 = the back), e.g. "28,29,30,31,40"
    int[]? only = args.Length > 4 ? args[4].Split(',').Select(int.Parse).ToArray() : null;
    Directory.CreateDirectory(args[1]);
    for (int i = 0; i < DeckArts.Count; i++)
    {
        var art = DeckArts.Get(i);
        // The back is appended after the 40 faces, which is what makes it index 40. A selection
        // keeps the order and repeats of the list, and an index outside 0 to 40 throws.
        var pics = art.Faces(w, h).Append(art.Back(w, h)).ToList();
        if (only is not null) pics = only.Select(k => pics[k]).ToList();
        // The name does not tell a selection from a full sheet, so one replaces the other at the
        // same size.
        string file = Path.Combine(args[1], $"deck{i}-{w}x{h}.png");
        File.WriteAllBytes(file, Sheet(pics, only is null ? 10 : only.Length, new SKColor(0x1E, 0x6B, 0x3A)));
        Console.WriteLine(file);
    }
    return;
}
if (args.Length >= 2 && args[0] == "pictures")
{
    Directory.CreateDirectory(args[1]);
    foreach (var (name, pics) in ReviewPictures.All())
    {
        string file = Path.Combine(args[1], name + ".png");
        // Pictures over 500 wide, judged by the first, go two to a row. The "small" set has eight
        // faces per art, so 16 columns put two arts on a row. Other sets get a single row up to 12
        // pictures.
        File.WriteAllBytes(file, Sheet(pics, pics[0].Width > 500 ? 2 : name.StartsWith("small") ? 16 : Math.Min(pics.Count, 12), new SKColor(0x50, 0x50, 0x58)));
        Console.WriteLine(file);
    }
    return;
}

// the first art drawn in a fresh process also pays for loading Skia, the font and the JIT: what the first match
// of a session waits for
var cold = Stopwatch.StartNew();
DeckArts.Get(0).Face(0, 100, 170);
double coldFirst = cold.Elapsed.TotalMilliseconds;
// The watch is still running, so the second figure printed includes the first face.
DeckArts.Get(0).Faces(100, 170);
Console.WriteLine($"cold start (first art in this process): first face {coldFirst:F1} ms, all 40 {cold.Elapsed.TotalMilliseconds:F1} ms");
DeckArts.Get(0).ClearCache();
Console.WriteLine("art           40 faces, one thread   Faces() on all cores   one face   pixels held");
var all = new List<double>();
for (int i = 0; i < DeckArts.Count; i++)
{
    var art = DeckArts.Get(i);
    art.ClearCache();
    // Collects the previous art's garbage now, so that it is less likely to be charged to this
    // one's timings.
    GC.Collect();
    var sw = Stopwatch.StartNew();
    art.Face(0, 100, 170);
    double first = sw.Elapsed.TotalMilliseconds;
    art.ClearCache();
    sw.Restart();
    for (int k = 0; k < 40; k++) art.Face(k, 100, 170);
    double serial = sw.Elapsed.TotalMilliseconds;
    art.ClearCache();
    sw.Restart();
    art.Faces(100, 170);
    double ms = sw.Elapsed.TotalMilliseconds;
    // Read while the cache still holds what Faces just drew; another ClearCache before this would
    // lose the count.
    var (n, bytes) = art.CacheSize();
    Console.WriteLine($"{art.Name,-13} {serial,8:F1} ms          {ms,8:F1} ms          {first,6:F1} ms   {n} pictures, {bytes / 1024.0 / 1024.0:F2} MiB");
    all.Add(serial);
}
long before = GC.GetTotalMemory(true);
var fresh = DeckArts.Get(2);
fresh.ClearCache();
GC.Collect();
before = GC.GetTotalMemory(true);
// The result is dropped on purpose: what survives the forced collection in the next reading is
// what the art itself keeps. Memory that Skia allocates natively is outside this figure.
fresh.Faces(100, 170);
long after = GC.GetTotalMemory(true);
Console.WriteLine($"one thread: slowest art {all.Max():F1} ms, mean {all.Average():F1} ms; managed memory held by one art's 40 faces: {(after - before) / 1024.0 / 1024.0:F2} MiB");

// ToList runs the timings here, once per wood; without it both Average and Max would run the lazy
// query again and time tiles already drawn.
var woodTimes = Enumerable.Range(0, Woods.Count).Select(i =>
{
    var t = Stopwatch.StartNew();
    Woods.Tile(i);
    return t.Elapsed.TotalMilliseconds;
}).ToList();
Console.WriteLine($"wood tiles {Woods.TileSize}x{Woods.TileSize}: {woodTimes.Average():F0} ms each (slowest {woodTimes.Max():F0} ms), drawn once on first use");

// Lays the pictures out row by row in cells as large as the widest and the tallest of them, with a
// gap around each cell; a smaller picture sits at its cell's top left. The list must not be empty,
// as Max throws then. For 41 pictures of 100 × 170 in 10 columns, the rounded-up division gives 5
// rows and the bitmap is 1088 × 898.
static byte[] Sheet(IReadOnlyList<Picture> pics, int columns, SKColor background)
{
    int cw = pics.Max(p => p.Width), ch = pics.Max(p => p.Height), gap = 8;
    int rows = (pics.Count + columns - 1) / columns;
    using var bmp = new SKBitmap(columns * (cw + gap) + gap, rows * (ch + gap) + gap);
    using var canvas = new SKCanvas(bmp);
    canvas.Clear(background);
    for (int i = 0; i < pics.Count; i++)
    {
        using var b = pics[i].ToSkBitmap();
        canvas.DrawBitmap(b, gap + (i % columns) * (cw + gap), gap + (i / columns) * (ch + gap));
    }
    using var data = bmp.Encode(SKEncodedImageFormat.Png, 100);
    return data.ToArray();
}

/// <summary>
/// Names the sets for the "pictures" mode. A set's name becomes its file name, and the prefix
/// "small" also selects the column count, so renaming a set can change its layout. All is an
/// iterator, so a set is drawn only when the loop reaches it.
/// </summary>
static class ReviewPictures
{
    public static IEnumerable<(string, IReadOnlyList<Picture>)> All()
    {
        yield return ("backs", Enumerable.Range(0, DeckArts.Count).Select(i => DeckArts.Get(i).Back(100, 170)).ToArray());
        yield return ("samples", Enumerable.Range(0, DeckArts.Count).Select(i => DeckArts.Get(i).Sample(100, 170)).ToArray());
        yield return ("settebello", Enumerable.Range(0, DeckArts.Count).Select(i => DeckArts.Get(i).Face("07_denar", 72, 123)).ToArray());
        yield return ("small-72", Enumerable.Range(0, DeckArts.Count).SelectMany(i => new[] { 0, 6, 13, 19, 26, 31, 33, 38 }.Select(k => DeckArts.Get(i).Face(k, 72, 123))).ToArray());
        yield return ("icons-96", Icons(96));
        yield return ("icons-40", Icons(40));
        yield return ("coin-spin", GamePictures.CoinSpin(96, 12));
        yield return ("bubbles", [GamePictures.SpeechBubble(true, 240, 110), GamePictures.SpeechBubble(false, 240, 110), GamePictures.SpeechBubble(true, 120, 60)]);
        yield return ("woods", Enumerable.Range(0, Woods.Count).Select(i => Woods.Fill(i, 700, 400)).ToArray());
        yield return ("woods-tiled", [Woods.Fill(0, 1100, 560), Woods.Fill(8, 1100, 560)]);
        yield return ("table-colours", Enumerable.Range(0, 4).Select(i => GamePictures.TableBackground(i, 200, 120)!).ToArray());
        yield return ("menu-landscape", [GamePictures.MenuBackground(false, 1600, 900)]);
        yield return ("menu-portrait", [GamePictures.MenuBackground(true, 900, 1600)]);
        foreach (var folder in AvatarLayers.FolderNames) yield return ("avatar-" + folder, AvatarLayers.Folder(folder));
        // The multipliers make the parts step at different rates, so the twelve avatars mix them:
        // i = 4 gives 4, 4, 5, 6.
        yield return ("avatars", Enumerable.Range(0, 12).Select(i => AvatarLayers.Compose(i % 6, i % 7, (i * 3) % 7, (i * 5) % 7)).ToArray());
    }

    /// <summary>
    /// Eleven icons, which stay on one row under the limit of 12 columns.
    /// </summary>
    private static Picture[] Icons(int s) =>
    [
        GamePictures.AnonymousUser(s), GamePictures.Computer(s), GamePictures.EmptyChair(s), GamePictures.TakenChair(s),
        GamePictures.Coin(s), GamePictures.Hourglass(s), GamePictures.Envelope(s), GamePictures.Badge(s),
        GamePictures.MusicOn(s), GamePictures.MusicOff(s), GamePictures.WinMark(s),
    ];
}
