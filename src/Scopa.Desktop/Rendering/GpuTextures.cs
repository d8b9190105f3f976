using Raylib_cs;

namespace Scopa.Desktop.Rendering;

/// <summary>Uploads of premultiplied RGBA pixels to raylib textures.</summary>
internal static class GpuTextures
{
    public static unsafe Texture2D Upload(ReadOnlySpan<byte> premultipliedRgba, int width, int height, bool mipmaps)
    {
        Texture2D tex;
        fixed (byte* p = premultipliedRgba)
        {
            var img = new Image
            {
                Data = p,
                Width = width,
                Height = height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            tex = Raylib.LoadTextureFromImage(img);
        }
        if (mipmaps && (width > 1 || height > 1))
        {
            Raylib.GenTextureMipmaps(ref tex);
            Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        }
        else
        {
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        }
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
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
    }

    private readonly Dictionary<Scopa.Engine.Rendering.Picture, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Scopa.Engine.Rendering.Picture> _expired = new();
    private byte[] _scratch = [];
    private long _frame;

    /// <summary>Transparent texels stored around every picture, so that filtering softens its outer edges.</summary>
    public const int Margin = 4;

    /// <summary>Frames a texture may go undrawn before it is released.</summary>
    public int KeepFrames { get; init; } = 600;
    public int Count => _entries.Count;

    public Texture2D Get(Scopa.Engine.Rendering.Picture picture)
    {
        if (_entries.TryGetValue(picture, out var e))
        {
            if (e.Version != picture.Version)
            {
                Raylib.UnloadTexture(e.Texture);
                e.Texture = Upload(picture);
                e.Version = picture.Version;
            }
            e.LastUsedFrame = _frame;
            return e.Texture;
        }
        e = new Entry { Texture = Upload(picture), Version = picture.Version, LastUsedFrame = _frame };
        _entries.Add(picture, e);
        return e.Texture;
    }

    private Texture2D Upload(Scopa.Engine.Rendering.Picture picture)
    {
        int w = picture.Width + 2 * Margin, h = picture.Height + 2 * Margin;
        int n = w * h * 4;
        if (_scratch.Length < n) _scratch = new byte[n];
        QuadMath.PremultiplyWithMargin(picture.Pixels, picture.Width, picture.Height, Margin, _scratch.AsSpan(0, n));
        return GpuTextures.Upload(_scratch.AsSpan(0, n), w, h, mipmaps: true);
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
/// Textures of text runs by (text, size, weight), rasterised on first use. Runs not drawn for a few seconds are
/// released, and the cache is held to a budget of pixels so that ever-changing texts cannot fill the memory.
/// </summary>
internal sealed class TextTextures : IDisposable
{
    internal readonly record struct Key(string Text, float Size, bool Bold);

    internal sealed class Entry
    {
        public Texture2D Texture;
        public int Width, Height, OffsetX, OffsetY;
        public long LastUsedFrame;
    }

    private readonly TextRasterizer _rasterizer;
    private readonly Dictionary<Key, Entry> _entries = new();
    private readonly List<Key> _expired = new();
    private long _frame;
    private long _pixels;

    public int KeepFrames { get; init; } = 300;
    public long PixelBudget { get; init; } = 32L << 20;
    public int Count => _entries.Count;

    public TextTextures(TextRasterizer rasterizer) => _rasterizer = rasterizer;

    public Entry Get(string text, float size, bool bold)
    {
        var key = new Key(text, size, bold);
        if (!_entries.TryGetValue(key, out var e))
        {
            var bmp = _rasterizer.Rasterize(text, size, bold);
            e = new Entry
            {
                Texture = GpuTextures.Upload(bmp.Pixels, bmp.Width, bmp.Height, mipmaps: false),
                Width = bmp.Width,
                Height = bmp.Height,
                OffsetX = bmp.OffsetX,
                OffsetY = bmp.OffsetY,
            };
            _entries.Add(key, e);
            _pixels += (long)bmp.Width * bmp.Height;
        }
        e.LastUsedFrame = _frame;
        return e;
    }

    public void EndFrame()
    {
        _frame++;
        bool overBudget = _pixels > PixelBudget;
        if (!overBudget && _frame % 30 != 0) return;
        foreach (var (k, e) in _entries)
            if (_frame - e.LastUsedFrame > (overBudget ? 1 : KeepFrames)) _expired.Add(k);
        foreach (var k in _expired)
        {
            var e = _entries[k];
            Raylib.UnloadTexture(e.Texture);
            _pixels -= (long)e.Width * e.Height;
            _entries.Remove(k);
        }
        _expired.Clear();
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) Raylib.UnloadTexture(e.Texture);
        _entries.Clear();
        _pixels = 0;
    }
}
