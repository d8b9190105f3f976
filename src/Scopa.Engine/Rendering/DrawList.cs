using System.Numerics;

namespace Scopa.Engine.Rendering;

public enum DrawOp : byte
{
    /// <summary>A filled rectangle (rounded when <see cref="DrawCommand.CornerRadius"/> &gt; 0).</summary>
    FillRect,
    /// <summary>A picture's <see cref="DrawCommand.Source"/> region stretched over the rectangle, tinted.</summary>
    Image,
    /// <summary>One run of text in one style: <see cref="DrawCommand.Position"/> is the top-left of its line box.</summary>
    Text,
    /// <summary>Clip what follows to <see cref="DrawCommand.Clip"/> (screen axis-aligned; nested clips intersect).</summary>
    PushClip,
    PopClip,
    /// <summary>
    /// A soft shadow of a rounded rectangle: solid inside the rectangle, fading out over <see cref="DrawCommand.Spread"/>
    /// pixels beyond its edge (with the square of the distance), the colour's alpha at its strongest.
    /// </summary>
    Shadow,
}

/// <summary>
/// One drawing step in screen pixels (origin top-left, y down). A command describes a rectangle of
/// <see cref="Size"/> whose top-left corner lands on <see cref="Position"/> and which is turned by
/// <see cref="Rotation"/> degrees (clockwise on screen) about that corner.
/// </summary>
public struct DrawCommand
{
    public DrawOp Op;
    public Vector2 Position;
    public Vector2 Size;
    public float Rotation;
    /// <summary>Fill colour, picture tint or text colour.</summary>
    public Color Color;
    public float CornerRadius;
    public Picture? Picture;
    /// <summary>Region of the picture in its pixels; an empty rect means the whole picture.</summary>
    public Rect Source;
    public string? Text;
    public float FontSize;
    public bool Bold;
    public Rect Clip;
    /// <summary>How far a shadow fades out beyond its rectangle, pixels.</summary>
    public float Spread;
}

/// <summary>The frame's drawing, in painter's order, built by the engine and executed by a backend.</summary>
public sealed class DrawList
{
    private readonly List<DrawCommand> _commands = new(1024);
    public IReadOnlyList<DrawCommand> Commands => _commands;
    public int Count => _commands.Count;
    public ref readonly DrawCommand this[int i] => ref System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_commands)[i];
    public ReadOnlySpan<DrawCommand> AsSpan() => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_commands);

    /// <summary>Background colour of the window behind everything.</summary>
    public Color ClearColor = Color.Black;

    public void Clear() => _commands.Clear();
    public void Add(in DrawCommand c) => _commands.Add(c);

    public void FillRect(Vector2 position, Vector2 size, Color color, float rotation = 0, float cornerRadius = 0) =>
        _commands.Add(new DrawCommand { Op = DrawOp.FillRect, Position = position, Size = size, Color = color, Rotation = rotation, CornerRadius = cornerRadius });

    public void Image(Picture picture, Vector2 position, Vector2 size, Color tint, float rotation = 0, Rect source = default) =>
        _commands.Add(new DrawCommand { Op = DrawOp.Image, Picture = picture, Position = position, Size = size, Color = tint, Rotation = rotation, Source = source });

    public void Text(string text, Vector2 position, float fontSize, Color color, bool bold = false, float rotation = 0) =>
        _commands.Add(new DrawCommand { Op = DrawOp.Text, Text = text, Position = position, FontSize = fontSize, Color = color, Bold = bold, Rotation = rotation });

    /// <summary>A soft shadow of the rectangle (already moved by any shadow offset), fading out over <paramref name="spread"/>.</summary>
    public void Shadow(Vector2 position, Vector2 size, Color color, float spread, float rotation = 0, float cornerRadius = 0) =>
        _commands.Add(new DrawCommand { Op = DrawOp.Shadow, Position = position, Size = size, Color = color, Spread = spread, Rotation = rotation, CornerRadius = cornerRadius });

    public void PushClip(Rect clip) => _commands.Add(new DrawCommand { Op = DrawOp.PushClip, Clip = clip });
    public void PopClip() => _commands.Add(new DrawCommand { Op = DrawOp.PopClip });
}
