using Raylib_cs;

namespace Scopa.Desktop.Rendering;

/// <summary>Uploads of premultiplied RGBA pixels to raylib textures.</summary>
internal static class GpuTextures
{
    /// <remarks>
    /// Mipmaps are made here, on the CPU, and uploaded with the picture: asking the GL to make them costs a software
    /// rasteriser over a hundred milliseconds on first use (it builds its shaders for it), in the middle of a frame.
    /// </remarks>
    public static unsafe Texture2D Upload(ReadOnlySpan<byte> premultipliedRgba, int width, int height, bool mipmaps)
    {
        Texture2D tex;
        bool chain = mipmaps && (width > 1 || height > 1);
        int levels = chain ? MipLevels(width, height) : 1;
        byte[]? withLevels = chain ? MipChain(premultipliedRgba, width, height) : null;
        fixed (byte* p = withLevels is null ? premultipliedRgba : withLevels)
        {
            var img = new Image
            {
                Data = p,
                Width = width,
                Height = height,
                Mipmaps = levels,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            tex = Raylib.LoadTextureFromImage(img);
        }
        Raylib.SetTextureFilter(tex, chain ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    /// <summary>Levels of a full mipmap chain, down to one pixel.</summary>
    public static int MipLevels(int width, int height) => 1 + (int)Math.Log2(Math.Max(1, Math.Max(width, height)));

    /// <summary>
    /// The picture followed by each smaller level down to 1 × 1, one after another as the GL takes them: each level
    /// halves the one above (at least one pixel a side), every pixel the mean of the two by two above it.
    /// Premultiplied pixels average correctly, so transparent texels never darken an edge.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public static byte[] MipChain(ReadOnlySpan<byte> rgba, int width, int height)
    {
        int levels = MipLevels(width, height);
        long total = 0;
        for (int l = 0, w = width, h = height; l < levels; l++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) total += (long)w * h * 4;
        var output = new byte[total];
        rgba[..(width * height * 4)].CopyTo(output);
        int srcOffset = 0, sw = width, sh = height;
        for (int l = 1; l < levels; l++)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            int dstOffset = srcOffset + sw * sh * 4;
            for (int y = 0; y < dh; y++)
            {
                int y0 = Math.Min(2 * y, sh - 1), y1 = Math.Min(2 * y + 1, sh - 1);
                for (int x = 0; x < dw; x++)
                {
                    int x0 = Math.Min(2 * x, sw - 1), x1 = Math.Min(2 * x + 1, sw - 1);
                    int a = srcOffset + (y0 * sw + x0) * 4, b = srcOffset + (y0 * sw + x1) * 4;
                    int c = srcOffset + (y1 * sw + x0) * 4, d = srcOffset + (y1 * sw + x1) * 4;
                    int o = dstOffset + (y * dw + x) * 4;
                    for (int k = 0; k < 4; k++)
                        output[o + k] = (byte)((output[a + k] + output[b + k] + output[c + k] + output[d + k] + 2) >> 2);
                }
            }
            srcOffset = dstOffset;
            sw = dw;
            sh = dh;
        }
        return output;
    }
}

/// <summary>
/// Textures of the engine's pictures, made on first use and made again when a picture's version changes. A texture
/// not drawn for a while is released (the picture may be long gone), and made again if it comes back.
/// </summary>
internal sealed class PictureTextures : IDisposable
{
    private sealed class Entry
    {
        public Texture2D Texture;
        public int Version;
        public long LastUsedFrame;
        public bool Mipmapped;
    }

    /// <summary>
    /// Below this drawn scale a picture gets mipmaps (made on the first such draw): drawn near its own size,
    /// plain filtering is as good and the picture uploads faster.
    /// </summary>
    public const float MipmapBelowScale = 0.75f;

    private readonly Dictionary<Scopa.Engine.Rendering.Picture, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Scopa.Engine.Rendering.Picture> _expired = new();
    private byte[] _scratch = [];
    private long _frame;

    /// <summary>Transparent texels stored around every picture, so that filtering softens its outer edges.</summary>
    public const int Margin = 4;

    /// <summary>Frames a texture may go undrawn before it is released.</summary>
    public int KeepFrames { get; init; } = 600;
    public int Count => _entries.Count;

    /// <param name="drawnScale">How large the picture is drawn against its own size (the smaller of the two axes).</param>
    public Texture2D Get(Scopa.Engine.Rendering.Picture picture, float drawnScale = 1)
    {
        bool wantMipmaps = drawnScale < MipmapBelowScale;
        if (_entries.TryGetValue(picture, out var e))
        {
            if (e.Version != picture.Version)
            {
                Raylib.UnloadTexture(e.Texture);
                e.Texture = Upload(picture, e.Mipmapped || wantMipmaps);
                e.Mipmapped |= wantMipmaps;
                e.Version = picture.Version;

            }
            else if (wantMipmaps && !e.Mipmapped)
            {
                Raylib.UnloadTexture(e.Texture);
                e.Texture = Upload(picture, mipmaps: true);
                e.Mipmapped = true;
            }
            e.LastUsedFrame = _frame;
            return e.Texture;
        }
        e = new Entry { Texture = Upload(picture, wantMipmaps), Version = picture.Version, LastUsedFrame = _frame, Mipmapped = wantMipmaps };
        _entries.Add(picture, e);
        return e.Texture;
    }

    /// <summary>The filter the picture's texture (made by <see cref="Get"/>) normally samples with.</summary>
    public TextureFilter Filter(Scopa.Engine.Rendering.Picture picture) =>
        _entries.TryGetValue(picture, out var e) && e.Mipmapped ? TextureFilter.Trilinear : TextureFilter.Bilinear;

    /// <summary>Pictures made into textures so far, and the seconds that took (premultiplying and uploading).</summary>
    public int Uploads { get; private set; }
    public double UploadSeconds { get; private set; }

    private Texture2D Upload(Scopa.Engine.Rendering.Picture picture, bool mipmaps)
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        try
        {
            return UploadNow(picture, mipmaps);
        }
        finally
        {
            Uploads++;
            UploadSeconds += System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalSeconds;
        }
    }

    private Texture2D UploadNow(Scopa.Engine.Rendering.Picture picture, bool mipmaps)
    {
        int w = picture.Width + 2 * Margin, h = picture.Height + 2 * Margin;
        int n = w * h * 4;
        if (_scratch.Length < n) _scratch = new byte[n];
        QuadMath.PremultiplyWithMargin(picture.Pixels, picture.Width, picture.Height, Margin, _scratch.AsSpan(0, n));
        return GpuTextures.Upload(_scratch.AsSpan(0, n), w, h, mipmaps);
    }

    /// <summary>Called once a frame after drawing: releases what has not been drawn for <see cref="KeepFrames"/>.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 60 != 0) return;
        foreach (var (pic, e) in _entries)
            if (_frame - e.LastUsedFrame > KeepFrames) _expired.Add(pic);
        foreach (var pic in _expired)
        {
            Raylib.UnloadTexture(_entries[pic].Texture);
            _entries.Remove(pic);
        }
        _expired.Clear();
        if (_scratch.Length > 16 << 20) _scratch = [];
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) Raylib.UnloadTexture(e.Texture);
        _entries.Clear();
    }
}

/// <summary>
/// The interface atlas: one texture for the shapes band and the text runs, so that fills and labels drawn in a row
/// batch into one draw call. Runs are rasterised on first use and packed below the band; when the atlas is full the
/// pending drawing is flushed and the runs start over. Runs too large for it get a texture of their own, released
/// when not drawn for a while.
/// </summary>
internal sealed class InterfaceAtlas : IDisposable
{
    internal readonly record struct Key(string Text, float Size, bool Bold);

    internal sealed class Entry
    {
        public UvRect Uv;
        public Texture2D Own;
        public bool HasOwn;
        public int Width, Height, OffsetX, OffsetY;
        public long LastUsedFrame;
    }

    private const int MaxRunHeight = 256;

    private readonly TextRasterizer _rasterizer;
    private readonly Dictionary<Key, Entry> _entries = new();
    private readonly List<Key> _expired = new();
    private readonly ShelfPacker _packer = new(ShapeAtlas.AtlasSize, ShapeAtlas.BandHeight, ShapeAtlas.AtlasSize);
    private readonly RunSizeTracker _sizes = new();
    /// <summary>The last size each run was rasterised at, for runs whose size is on the move.</summary>
    private readonly Dictionary<(string Text, bool Bold), (float Size, Entry Entry)> _latest = new();
    private byte[] _slot = [];
    private long _frame;
    private int _resetsThisFrame;

    public Texture2D Texture { get; private set; }
    public int Count => _entries.Count;
    /// <summary>Text runs rasterised so far, and the seconds that took.</summary>
    public int Rasterized { get; private set; }
    public double RasterSeconds { get; private set; }
    /// <summary>How often the atlas was full and started over.</summary>
    public int Resets { get; private set; }
    public int KeepFrames { get; init; } = 300;

    public unsafe InterfaceAtlas(TextRasterizer rasterizer)
    {
        _rasterizer = rasterizer;
        const int size = ShapeAtlas.AtlasSize;
        uint id = Rlgl.LoadTexture(null, size, size, PixelFormat.UncompressedR8G8B8A8, 1);
        Texture = new Texture2D { Id = id, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var band = ShapeAtlas.BuildBand();
        fixed (byte* p = band) Rlgl.UpdateTexture(id, 0, 0, size, ShapeAtlas.BandHeight, PixelFormat.UncompressedR8G8B8A8, p);
        Raylib.SetTextureFilter(Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(Texture, TextureWrap.Clamp);
    }

    /// <summary>Closest a rasterised size must be (as a ratio) to stand in for a size on the move.</summary>
    public const float StandInRatio = 1.3f;

    /// <summary>
    /// What to draw a run with, and the scale to draw it at: its own rasterisation (scale 1) when it is steady, or
    /// while its size moves, the last rasterisation of the same text near that size.
    /// </summary>
    public (Entry Entry, float Scale) GetForDrawing(string text, float size, bool bold)
    {
        bool steady = _sizes.IsSteady(text, bold, size, _frame);
        if (!steady && !_entries.ContainsKey(new Key(text, size, bold))
            && _latest.TryGetValue((text, bold), out var near) && _entries.ContainsKey(new Key(text, near.Size, bold)))
        {
            float k = size / near.Size;
            if (k <= StandInRatio && k >= 1 / StandInRatio)
            {
                near.Entry.LastUsedFrame = _frame;
                return (near.Entry, k);
            }
        }
        var e = Get(text, size, bold);
        _latest[(text, bold)] = (size, e);
        return (e, 1);
    }

    /// <summary>The texture and region of a text run, rasterising it on first use.</summary>
    public Entry Get(string text, float size, bool bold)
    {
        var key = new Key(text, size, bold);
        if (_entries.TryGetValue(key, out var e))
        {
            e.LastUsedFrame = _frame;
            return e;
        }
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        var bmp = _rasterizer.Rasterize(text, size, bold);
        Rasterized++;
        RasterSeconds += System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalSeconds;
        e = new Entry { Width = bmp.Width, Height = bmp.Height, OffsetX = bmp.OffsetX, OffsetY = bmp.OffsetY, LastUsedFrame = _frame };
        // Each run gets a clear texel all round in the atlas, so filtering never reaches a neighbour's ink.
        int sw = bmp.Width + 2, sh = bmp.Height + 2;
        if (sh <= MaxRunHeight && sw <= ShapeAtlas.AtlasSize && TryPlace(sw, sh, out int x, out int y))
        {
            Upload(bmp, x, y, sw, sh);
            const float s = ShapeAtlas.AtlasSize;
            e.Uv = new UvRect((x + 1) / s, (y + 1) / s, (x + 1 + bmp.Width) / s, (y + 1 + bmp.Height) / s);
        }
        else
        {
            e.Own = GpuTextures.Upload(bmp.Pixels, bmp.Width, bmp.Height, mipmaps: false);
            e.HasOwn = true;
            e.Uv = UvRect.Full;
        }
        _entries.Add(key, e);
        return e;
    }

    private bool TryPlace(int w, int h, out int x, out int y)
    {
        if (_packer.TryAllocate(w, h, out x, out y)) return true;
        // Full: start over once a frame at most (a frame that needs more than the atlas uses own textures).
        if (_resetsThisFrame > 0) return false;
        _resetsThisFrame++;
        Resets++;
        // What was batched so far still samples the old runs: draw it before they are overwritten.
        Rlgl.DrawRenderBatchActive();
        foreach (var (k, e) in _entries)
            if (!e.HasOwn) _expired.Add(k);
        foreach (var k in _expired) _entries.Remove(k);
        _expired.Clear();
        _latest.Clear();
        _packer.Reset();
        return _packer.TryAllocate(w, h, out x, out y);
    }

    private unsafe void Upload(TextBitmap bmp, int x, int y, int sw, int sh)
    {
        int n = sw * sh * 4;
        if (_slot.Length < n) _slot = new byte[Math.Max(n, 64 * 1024)];
        var slot = _slot.AsSpan(0, n);
        slot.Clear();
        for (int row = 0; row < bmp.Height; row++)
            bmp.Pixels.AsSpan(row * bmp.Width * 4, bmp.Width * 4).CopyTo(slot.Slice(((row + 1) * sw + 1) * 4));
        fixed (byte* p = slot) Rlgl.UpdateTexture(Texture.Id, x, y, sw, sh, PixelFormat.UncompressedR8G8B8A8, p);
    }

    public void EndFrame()
    {
        _frame++;
        _resetsThisFrame = 0;
        if (_frame % 600 == 0)
        {
            _sizes.Forget(_frame - 600);
            List<(string, bool)>? gone = null;
            foreach (var (k, v) in _latest)
                if (_frame - v.Entry.LastUsedFrame > 600) (gone ??= new()).Add(k);
            if (gone is not null)
                foreach (var k in gone) _latest.Remove(k);
        }
        if (_frame % 30 != 0) return;
        foreach (var (k, e) in _entries)
            if (e.HasOwn && _frame - e.LastUsedFrame > KeepFrames) _expired.Add(k);
        foreach (var k in _expired)
        {
            Raylib.UnloadTexture(_entries[k].Own);
            _entries.Remove(k);
            _latest.Remove((k.Text, k.Bold));
        }
        _expired.Clear();
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values)
            if (e.HasOwn) Raylib.UnloadTexture(e.Own);
        _entries.Clear();
        if (Texture.Id != 0) Raylib.UnloadTexture(Texture);
        Texture = default;
    }
}
