/*
 * Draws the benchmark items straight through raylib, posed by BenchScene.Pose like the engine's
 * version of the scene. The constructor uploads the card picture and the font, so a raylib window
 * must already be open. Draw then makes one whole frame for a given time, and Dispose gives both
 * back while that window still exists.
 */
using System.Numerics;
using Raylib_cs;
using Scopa.Engine.Rendering;
using RColor = Raylib_cs.Color;

namespace Scopa.Bench;

/// <summary>The benchmark frame drawn with raylib's own calls, as a program without our engine would.</summary>
internal sealed class DirectFrame : IDisposable
{
    private readonly List<BenchItem> _items;
    private readonly Texture2D _card;
    private readonly Font _font;

    public DirectFrame(List<BenchItem> items, Picture card, string fontPath)
    {
        _items = items;
        unsafe
        {
            // Pinned only for the upload: raylib reads the pixels through a raw pointer, and the
            // texture keeps its own copy.
            fixed (byte* p = card.Pixels)
            {
                var img = new Image { Data = p, Width = card.Width, Height = card.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                _card = Raylib.LoadTextureFromImage(img);
            }
        }
        // Trilinear filtering blends between mipmap levels, and the upload above supplied just
        // one.
        Raylib.GenTextureMipmaps(ref _card);
        Raylib.SetTextureFilter(_card, TextureFilter.Trilinear);
        // Latin-1 and the few extra marks the labels use.
        var codepoints = Enumerable.Range(32, 224).Append('’').Append('—').ToArray();
        _font = Raylib.LoadFontEx(fontPath, 22, codepoints, codepoints.Length);
        Raylib.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
    }

    public void Draw(double t)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new RColor(22, 92, 58, 255));
        var src = new Rectangle(0, 0, _card.Width, _card.Height);
        foreach (var item in _items)
        {
            var (p, rot) = BenchScene.Pose(item, t);
            var c = new RColor(item.Color.R, item.Color.G, item.Color.B, item.Color.A);
            switch (item.Kind)
            {
                case ItemKind.Panel:
                    // Roundness is a share of half the shorter side: 0.3 on a side of 140 gives a
                    // radius of 21.
                    Raylib.DrawRectangleRounded(new Rectangle(p.X, p.Y, item.Size.X, item.Size.Y), 0.3f, 8, c);
                    break;
                case ItemKind.Card:
                    // A zero origin makes the card turn about its top left corner.
                    Raylib.DrawTexturePro(_card, src, new Rectangle(p.X, p.Y, item.Size.X, item.Size.Y), Vector2.Zero, rot, c);
                    break;
                case ItemKind.Label:
                    Raylib.DrawTextEx(_font, item.Text, p, 22, 0, c);
                    break;
            }
        }
        Raylib.EndDrawing();
    }

    public void Dispose()
    {
        Raylib.UnloadTexture(_card);
        Raylib.UnloadFont(_font);
    }
}
