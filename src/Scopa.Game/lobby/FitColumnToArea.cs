using System.Numerics;
using Scopa.Engine.Scene;

namespace Scopa.Game.Lobby;

/// <summary>
/// Shrinks a column evenly when what it holds is taller than its own rectangle (an ad banner took part of the
/// window, or the window is very low), so the first and the last row stay inside; at full size otherwise. The column
/// turns about its pivot, the middle of the room it has.
/// </summary>
public sealed class FitColumnToArea : Component
{
    protected override void LateUpdate()
    {
        float scale = Node.Scale.Y > 0 ? Node.Scale.Y : 1;
        float top = float.MaxValue, bottom = float.MinValue;
        foreach (var child in Node.Children)
        {
            if (!child.ActiveSelf) continue;
            var r = child.ScreenRect;
            top = MathF.Min(top, r.Y);
            bottom = MathF.Max(bottom, r.Y + r.Height);
        }
        float room = Node.Size.Y;
        if (top >= bottom || room <= 0) return;
        // The column's own margins above and below count too, so a tall column keeps them instead of touching the
        // window's edges.
        var pad = Node.GetComponent<Scopa.Engine.Layout.LayoutGroup>()?.Padding ?? default;
        float content = (bottom - top) / scale + pad.Top + pad.Bottom;
        float want = content > room ? room / content : 1;
        // A change under half a percent is not worth a new layout.
        if (MathF.Abs(want - scale) > 0.005f) Node.Scale = new Vector2(want, want);
    }
}
