using Scopa.Engine.Rendering;

namespace Scopa.Game;

/// <summary>The wood backgrounds of the table (eleven, 0..10), and a plain wood tone for each while no picture is available.</summary>
public static class TableLook
{
    static readonly Color[] Tones =
    [
        new(122, 78, 44), new(140, 92, 52), new(96, 60, 36), new(156, 110, 66), new(110, 70, 48), new(84, 52, 34),
        new(132, 86, 58), new(150, 100, 60), new(102, 66, 40), new(118, 84, 56), new(90, 58, 42),
    ];

    public static Picture? Wood(AppHooks? hooks, int index, int width, int height)
    {
        try { return hooks?.WoodSource?.Invoke(index, width, height); }
        catch (Exception) { return null; }
    }

    /// <summary>A plain wood tone for a wood index.</summary>
    public static Color WoodFallback(int index) => Tones[Math.Clamp(index, 0, Tones.Length - 1)];
}
