using System.Numerics;
using Raylib_cs;
using Scopa.Engine.Rendering;
using EngineColor = Scopa.Engine.Rendering.Color;

namespace Scopa.Desktop.Rendering;

/// <summary>
/// Executes the engine's draw list with raylib: fills, rounded rectangles and text runs (rasterised with the shipped
/// font) from one interface atlas, pictures as mipmapped textures, nested clips as scissor rectangles. Everything
/// is drawn with premultiplied alpha, so the filtered edges of pictures and glyphs never darken.
/// </summary>
internal sealed class RaylibRenderer : IDisposable
{
    private readonly PictureTextures _pictures = new();
    private readonly InterfaceAtlas _ui;
    private readonly ClipStack _clips = new();
    private readonly ShapePiece[] _pieces = new ShapePiece[ShapeAtlas.MaxPieces];
    private int _targetWidth, _targetHeight;

    /// <summary>Commands skipped because they lay wholly outside the screen or their clip (last frame).</summary>
    public int Culled { get; private set; }
    public int PictureTextureCount => _pictures.Count;
    public int TextRunCount => _ui.Count;
    public int AtlasResets => _ui.Resets;
    /// <summary>What first use has cost so far: text runs rasterised and pictures made into textures, with their seconds.</summary>
    public (int Runs, double RunSeconds, int Pictures, double PictureSeconds) FirstUse =>
        (_ui.Rasterized, _ui.RasterSeconds, _pictures.Uploads, _pictures.UploadSeconds);

    public RaylibRenderer(TextRasterizer text)
    {
        _ui = new InterfaceAtlas(text);
    }

    /// <summary>Draws the list onto the current target (window or render texture) of the given size.</summary>
    public void Draw(DrawList list, int targetWidth, int targetHeight)
    {
        _targetWidth = targetWidth;
        _targetHeight = targetHeight;
        _clips.Clear();
        Culled = 0;
        var screen = new Rect(0, 0, targetWidth, targetHeight);
        var visible = screen;

        Raylib.ClearBackground(ToRaylib(list.ClearColor with { A = 255 }));
        Rlgl.SetBlendMode(BlendMode.AlphaPremultiply);
        var commands = list.AsSpan();
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            switch (c.Op)
            {
                case DrawOp.PushClip:
                    visible = _clips.Push(c.Clip).Intersect(screen);
                    ApplyScissor();
                    continue;
                case DrawOp.PopClip:
                    _clips.Pop();
                    visible = _clips.IsClipping ? _clips.Current.Intersect(screen) : screen;
                    ApplyScissor();
                    continue;
            }
            if (visible.Width <= 0 || visible.Height <= 0 || c.Color.A == 0)
            {
                Culled++;
                continue;
            }
            switch (c.Op)
            {
                case DrawOp.FillRect: DrawFill(in c, visible); break;
                case DrawOp.Image: DrawImage(in c, visible); break;
                case DrawOp.Text: DrawText(in c, visible); break;
                case DrawOp.Shadow:
                    DrawShadow(in c, visible, i + 1 < commands.Length && HidesShadowMiddle(in c, in commands[i + 1]));
                    break;
            }
        }
        if (_clips.IsClipping)
        {
            _clips.Clear();
            Raylib.EndScissorMode();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    /// <summary>Called once after each presented frame: releases textures that are no longer drawn.</summary>
    public void EndFrame()
    {
        _pictures.EndFrame();
        _ui.EndFrame();
    }

    private void ApplyScissor()
    {
        if (!_clips.IsClipping)
        {
            Raylib.EndScissorMode();
            return;
        }
        var s = ClipStack.ToScissor(_clips.Current, _targetWidth, _targetHeight);
        Raylib.BeginScissorMode(s.X, s.Y, s.Width, s.Height);
    }

    private void DrawFill(in DrawCommand c, Rect visible)
    {
        var placed = new PlacedRect(c.Position, c.Rotation);
        if (!QuadMath.Overlaps(QuadMath.Bounds(placed, c.Size), visible))
        {
            Culled++;
            return;
        }
        var color = QuadMath.Premultiply(c.Color);
        int n = ShapeAtlas.RoundedRect(c.Size.X, c.Size.Y, c.CornerRadius, _pieces, turned: !placed.IsAxisAligned);
        for (int i = 0; i < n; i++)
        {
            ref readonly var p = ref _pieces[i];
            Quad(_ui.Texture.Id, placed, p.X0, p.Y0, p.X1, p.Y1, p.Uv, color);
        }
    }

    /// <summary>
    /// A soft shadow in one pass: nine pieces of a pre-blurred corner tile, so each pixel is blended once however
    /// wide the falloff (a stack of translucent layers would fill the middle once for every layer).
    /// </summary>
    private void DrawShadow(in DrawCommand c, Rect visible, bool hollow)
    {
        float w = c.Size.X, h = c.Size.Y, s = c.Spread;
        if (!(w > 0 && h > 0)) return;
        var color = QuadMath.Premultiply(c.Color);
        var placed = new PlacedRect(c.Position, c.Rotation);
        if (!(s >= 0.5f))
        {
            // No room to fade: a plain rounded fill.
            if (!QuadMath.Overlaps(QuadMath.Bounds(placed, c.Size), visible)) { Culled++; return; }
            int m = ShapeAtlas.RoundedRect(w, h, c.CornerRadius, _pieces, turned: !placed.IsAxisAligned);
            for (int i = 0; i < m; i++) Quad(_ui.Texture.Id, placed, _pieces[i].X0, _pieces[i].Y0, _pieces[i].X1, _pieces[i].Y1, _pieces[i].Uv, color);
            return;
        }
        var outer = new PlacedRect(placed.ToScreen(-s, -s), c.Rotation);
        if (!QuadMath.Overlaps(QuadMath.Bounds(outer, new Vector2(w + 2 * s, h + 2 * s)), visible))
        {
            Culled++;
            return;
        }
        int n = ShapeAtlas.Shadow(w, h, c.CornerRadius, s, _pieces, hollow);
        for (int i = 0; i < n; i++)
        {
            ref readonly var p = ref _pieces[i];
            Quad(_ui.Texture.Id, placed, p.X0, p.Y0, p.X1, p.Y1, p.Uv, color);
        }
    }

    /// <summary>
    /// Whether the command after a shadow (the panel that casts it) is an opaque fill, turned the same way, that
    /// covers the shadow's solid middle, so the middle need not be blended at all.
    /// </summary>
    internal static bool HidesShadowMiddle(in DrawCommand shadow, in DrawCommand next)
    {
        if (next.Op != DrawOp.FillRect || next.Color.A != 255 || next.Rotation != shadow.Rotation) return false;
        float w = shadow.Size.X, h = shadow.Size.Y;
        float r = Math.Clamp(shadow.CornerRadius, 0, MathF.Min(w, h) / 2);
        if (!(w - 2 * r > 0 && h - 2 * r > 0)) return false;
        float fw = next.Size.X, fh = next.Size.Y;
        if (!(fw > 0 && fh > 0)) return false;
        // The fill's corner in the shadow's own (turned) frame.
        var d = next.Position - shadow.Position;
        var rad = MathF.PI / 180 * shadow.Rotation;
        float cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        float fx = d.X * cos + d.Y * sin, fy = -d.X * sin + d.Y * cos;
        float fr = Math.Clamp(next.CornerRadius, 0, MathF.Min(fw, fh) / 2);
        // The middle is a rectangle and the fill convex: the middle is covered when its four corners are, with a
        // pixel to spare for the fill's soft rim.
        return Covered(r, r) && Covered(w - r, r) && Covered(r, h - r) && Covered(w - r, h - r);

        bool Covered(float x, float y)
        {
            float lx = x - fx, ly = y - fy;
            float rim = MathF.Max(fr, 1);
            float cx = Math.Clamp(lx, rim, fw - rim), cy = Math.Clamp(ly, rim, fh - rim);
            if (fw < 2 * rim || fh < 2 * rim) return false;
            float dx = lx - cx, dy = ly - cy;
            return dx * dx + dy * dy <= (rim - 1) * (rim - 1);
        }
    }

    private void DrawImage(in DrawCommand c, Rect visible)
    {
        if (c.Picture is null) return;
        var placed = new PlacedRect(c.Position, c.Rotation);
        if (!QuadMath.Overlaps(QuadMath.Bounds(placed, c.Size), visible))
        {
            Culled++;
            return;
        }
        var tex = _pictures.Get(c.Picture, QuadMath.DrawnScale(c.Size, c.Source, c.Picture.Width, c.Picture.Height));
        if (c.Source.Width == 0 || c.Source.Height == 0)
        {
            if (placed.IsAxisAligned && QuadMath.IsPixelExact(c.Position, c.Size, c.Picture.Width, c.Picture.Height)
                && c.Size.X * c.Size.Y * 4 >= (float)_targetWidth * _targetHeight)
            {
                // A large picture drawn at its own size on whole pixels (a backdrop): every pixel takes one texel,
                // so nearest sampling draws the same and spares the software rasteriser its dearest part, the
                // filtering. Its edges stay as sharp as they are in the picture.
                var full = QuadMath.InsideMargin(UvRect.Full, c.Picture.Width, c.Picture.Height, PictureTextures.Margin);
                Rlgl.DrawRenderBatchActive();
                Raylib.SetTextureFilter(tex, TextureFilter.Point);
                Quad(tex.Id, placed, 0, 0, c.Size.X, c.Size.Y, full, QuadMath.Premultiply(c.Color));
                Rlgl.DrawRenderBatchActive();
                Raylib.SetTextureFilter(tex, _pictures.Filter(c.Picture));
                return;
            }
            // The whole picture: draw its transparent margin too, so the picture's edges are filtered into the
            // background instead of ending in a hard line (turned cards stay smooth without multisampling).
            var (x0, y0, x1, y1) = QuadMath.PaddedQuad(c.Size, c.Picture.Width, c.Picture.Height, PictureTextures.Margin);
            Quad(tex.Id, placed, x0, y0, x1, y1, UvRect.Full, QuadMath.Premultiply(c.Color));
            return;
        }
        if (!QuadMath.TryResolveSource(c.Source, c.Picture.Width, c.Picture.Height, out var uv)) return;
        uv = QuadMath.InsideMargin(uv, c.Picture.Width, c.Picture.Height, PictureTextures.Margin);
        Quad(tex.Id, placed, 0, 0, c.Size.X, c.Size.Y, uv, QuadMath.Premultiply(c.Color));
    }

    private void DrawText(in DrawCommand c, Rect visible)
    {
        if (string.IsNullOrEmpty(c.Text) || !(c.FontSize > 0.5f)) return;
        var origin = QuadMath.SnapForText(c.Position, c.Rotation);
        var placed = new PlacedRect(origin, c.Rotation);
        // A quick reject before rasterising: the run cannot reach further than about its length in ems.
        float roughWidth = c.FontSize * (c.Text.Length + 2);
        if (!QuadMath.Overlaps(QuadMath.Bounds(placed, new Vector2(roughWidth, c.FontSize * 2)), Grow(visible, c.FontSize)))
        {
            Culled++;
            return;
        }
        var (e, k) = _ui.GetForDrawing(c.Text, c.FontSize, c.Bold);
        if (k != 1) placed = new PlacedRect(c.Position, c.Rotation);   // a stretched stand-in keeps its exact place
        float x0 = e.OffsetX * k, y0 = e.OffsetY * k;
        Quad(e.HasOwn ? e.Own.Id : _ui.Texture.Id, placed, x0, y0, x0 + e.Width * k, y0 + e.Height * k, e.Uv, QuadMath.Premultiply(c.Color));
    }

    private static Rect Grow(Rect r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    /// <summary>One textured quad, given in the placed rectangle's own pixels.</summary>
    private static void Quad(uint texture, in PlacedRect placed, float x0, float y0, float x1, float y1, UvRect uv, EngineColor color)
    {
        var tl = placed.ToScreen(x0, y0);
        var bl = placed.ToScreen(x0, y1);
        var br = placed.ToScreen(x1, y1);
        var tr = placed.ToScreen(x1, y0);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(uv.U0, uv.V0); Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(uv.U0, uv.V1); Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(uv.U1, uv.V1); Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(uv.U1, uv.V0); Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
    }

    private static Raylib_cs.Color ToRaylib(EngineColor c) => new(c.R, c.G, c.B, c.A);

    /// <summary>
    /// Draws the list again into an off-screen target of the window's size and returns its pixels as a picture
    /// (opaque, rows top to bottom); null when the target could not be made.
    /// </summary>
    public Picture? Capture(DrawList list, int width, int height)
    {
        if (width <= 0 || height <= 0) return null;
        var target = Raylib.LoadRenderTexture(width, height);
        if (target.Id == 0) return null;
        try
        {
            Raylib.BeginTextureMode(target);
            Draw(list, width, height);
            Raylib.EndTextureMode();
            var img = Raylib.LoadImageFromTexture(target.Texture);
            try
            {
                Raylib.ImageFlipVertical(ref img);
                if (img.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
                var pic = new Picture(img.Width, img.Height);
                unsafe
                {
                    new ReadOnlySpan<byte>(img.Data, pic.Pixels.Length).CopyTo(pic.Pixels);
                }
                for (int i = 3; i < pic.Pixels.Length; i += 4) pic.Pixels[i] = 255;
                return pic;
            }
            finally
            {
                Raylib.UnloadImage(img);
            }
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
        }
    }

    public void Dispose()
    {
        _pictures.Dispose();
        _ui.Dispose();
    }
}
