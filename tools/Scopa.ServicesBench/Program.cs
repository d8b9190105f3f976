/*
 * Runs each workload through Report, which prints one line of microseconds per call. The workloads
 * run in sequence and share state: the settings store is filled once and reused by three
 * measurements, and the PNG serves both as a picture to decode and as the source of the altered
 * one. Inputs are built outside the timed bodies, and all files go under one folder, which is
 * deleted at the end even when a measurement throws.
 */
using System.Diagnostics;
using Scopa.Engine.Localization;
using Scopa.Engine.Settings;
using Scopa.Engine.Web;

// Measures the engine services on the hot paths of the game: a settings change written through to disk, a phrase
// lookup, and the encoding of a form body; and the social layer's picture and conversation work (done off the main
// loop, so these are the time a picture takes to appear, not frame time). Run: dotnet run -c Release --project tools/Scopa.ServicesBench [folder]
string folder = args.Length > 0 ? args[0] : Path.Combine(Path.GetTempPath(), "scopa-bench-" + Environment.ProcessId);
Directory.CreateDirectory(folder);
try
{
    var store = SettingsStore.Open(Path.Combine(folder, "settings.txt"));
    for (int i = 0; i < 40; i++) store.SetString("key_" + i, "a value of some length, like a score history #" + i);
    Report("settings change written through (40 keys, fsync + rename)", 300, i => store.SetInt("monete", i));

    // Switched off only after the write-through measurement, which needs each SetInt to reach the
    // disk; the next two measurements then leave the disk out.
    store.AutoSave = false;
    Report("settings change in memory (AutoSave off)", 200_000, i => store.SetInt("monete", i));
    Report("settings read", 1_000_000, i => store.GetInt("monete"));

    var loc = new Localizer(null, "it");
    var table = new PhraseTable();
    for (int i = 0; i < 300; i++) table.Add("frase_" + i, "Phrase " + i, "Frase " + i, "Frase " + i, "Frase " + i);
    loc.Add(table);
    // The key is concatenated inside the body, so its cost is part of the figure.
    Report("phrase lookup (300 phrases)", 1_000_000, i => loc.Get("frase_" + (i % 300 == 0 ? 1 : 7)));

    var fields = new FormFields { { "userid", "123generated" }, { "mossa", "07_denar,03_coppe,04_spade," }, { "nome", "Niccolò è qui" } };
    Report("form body encoding (3 fields)", 500_000, _ => fields.ToUrlEncoded());

    byte[] photo = Jpeg(4000, 3000), png = new Scopa.Engine.Rendering.Picture(2000, 2000).EncodePng(), bomb = Claiming(png, 20000, 20000);
    Report("photo 4000 x 3000 JPEG decoded to 512 a side", 5, _ => Scopa.Game.Social.PictureFiles.Decode(photo, 512));
    Report("picture 2000 x 2000 PNG decoded to 512 a side", 5, _ => Scopa.Game.Social.PictureFiles.Decode(png, 512));
    Report("PNG claiming 20000 x 20000 refused", 2_000, _ => Scopa.Game.Social.PictureFiles.Decode(bomb, 512));
    var square = new Scopa.Engine.Rendering.Picture(512, 512);
    Report("round crop 512 x 512", 50, _ => Scopa.Game.Social.CanvasExtensions.RoundCrop(square));
    string conversation = string.Concat(Enumerable.Range(0, 500).Select(i => Scopa.Game.Social.Conversation.Entry(i % 2 == 0 ? "Anna" : "Bruno", "message number " + i + ": ciao ## come va?")));
    Report("conversation of 500 entries parsed", 500, _ => Scopa.Game.Social.Conversation.Parse(conversation));
}
finally
{
    Directory.Delete(folder, recursive: true);
}

static byte[] Jpeg(int w, int h)
{
    using var bmp = new SkiaSharp.SKBitmap(w, h);
    // The canvas and paint are disposed before the bitmap is encoded.
    using (var c = new SkiaSharp.SKCanvas(bmp))
    using (var paint = new SkiaSharp.SKPaint { Shader = SkiaSharp.SKShader.CreateLinearGradient(new(0, 0), new(w, h), [SkiaSharp.SKColors.Orange, SkiaSharp.SKColors.Teal], SkiaSharp.SKShaderTileMode.Clamp) })
        c.DrawRect(0, 0, w, h, paint);
    using var data = bmp.Encode(SkiaSharp.SKEncodedImageFormat.Jpeg, 90);
    return data.ToArray();
}

// A PNG whose header says a size its data does not have.
static byte[] Claiming(byte[] png, int w, int h)
{
    // Works on a copy, because the caller still decodes the unchanged PNG.
    var b = (byte[])png.Clone();
    // Width sits at byte 16: 8 of signature, 4 of chunk length, 4 of chunk type. Height follows at
    // 20.
    System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(16), w);
    System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(20), h);
    // Recomputes the header chunk's CRC-32 over its type and data (4 + 13 = 17 bytes from 12) and
    // stores it at 29, so the checksum still matches the changed size.
    uint crc = 0xFFFFFFFF;
    foreach (byte x in b.AsSpan(12, 17)) { crc ^= x; for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320 ^ (crc >> 1) : crc >> 1; }
    System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(29), ~crc);
    return b;
}

static void Report(string what, int n, Action<int> body)
{
    // Untimed warm-up of at most 50 calls, so that first-call costs such as JIT compilation stay
    // out of the rounds.
    for (int i = 0; i < Math.Min(n, 50); i++) body(i);
    var times = new List<double>();
    for (int round = 0; round < 5; round++)
    {
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < n; i++) body(i);
        // Mean per call in microseconds: 300 calls in 600 ms give 2000.
        times.Add(sw.Elapsed.TotalMilliseconds * 1000 / n);
    }
    // Ascending order puts the median of the five rounds at index 2. Best and worst are round
    // means, not single calls.
    times.Sort();
    Console.WriteLine($"{what,-60} median {times[2],10:0.000} µs  (best {times[0]:0.000}, worst {times[4]:0.000})");
}
