using System.Numerics;
using Scopa.Engine.Scene;
using Scopa.Engine.Widgets;

namespace Scopa.Engine.Layout;

/// <summary>
/// Sizes its node to what it holds: the text of a <see cref="Label"/> on the same node (or on its first child), or
/// the children of a <see cref="LayoutGroup"/> on the same node, plus <see cref="Padding"/> (inset a child label by the
/// same amounts). Width grows up to
/// <see cref="MaxWidth"/>, then text wraps and the height follows. Runs in the layout pass before child groups.
/// </summary>
public sealed class ContentFitter : Component, ILayoutController
{
    public bool FitWidth { get; set; }
    public bool FitHeight { get; set; } = true;
    /// <summary>Widest the node may become when fitting its width (layout units).</summary>
    public float MaxWidth { get; set; } = float.PositiveInfinity;
    public float MinWidth { get; set; }
    public float MinHeight { get; set; }
    /// <summary>Room around the content (a bubble's margin around its text).</summary>
    public Padding Padding { get; set; }

    public bool Arrange()
    {
        var size = Node.Size;
        var want = size;
        float padW = Padding.Left + Padding.Right, padH = Padding.Top + Padding.Bottom;
        var label = Node.GetComponent<Label>() ?? (Node.ChildCount > 0 ? Node.GetChild(0).GetComponent<Label>() : null);
        var group = Node.GetComponent<LayoutGroup>();
        if (label is not null && group is null)
        {
            float width = FitWidth ? MathF.Min(label.Measure().X, MaxWidth - padW) : size.X - padW;
            var m = label.Measure(MathF.Max(1, width));
            if (FitWidth) want.X = MathF.Max(MinWidth, MathF.Ceiling(MathF.Min(m.X, width)) + padW);
            if (FitHeight) want.Y = MathF.Max(MinHeight, MathF.Ceiling(m.Y) + padH);
        }
        else if (group is not null)
        {
            var pref = group.PreferredSize();
            if (FitWidth) want.X = MathF.Max(MinWidth, MathF.Min(MaxWidth, pref.X));
            if (FitHeight) want.Y = MathF.Max(MinHeight, pref.Y);
        }
        if (MathF.Abs(want.X - size.X) < 0.01f && MathF.Abs(want.Y - size.Y) < 0.01f) return false;
        Node.SetSize(want);
        return true;
    }
}
