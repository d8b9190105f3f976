using System.Numerics;
using Scopa.Engine.Scene;

namespace Scopa.Engine.Layout;

/// <summary>A component that places its node's children; the host runs every active one once a frame, parents first.</summary>
public interface ILayoutController
{
    Node Node { get; }
    /// <summary>Places the children; true when the own node changed size (the host then runs a second pass).</summary>
    bool Arrange();
}

/// <summary>Where children sit inside the group's padded rectangle when they do not fill it.</summary>
public enum ChildAlignment
{
    UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight,
}

/// <summary>Inner margins of a layout group, layout units.</summary>
public record struct Padding(float Left, float Right, float Top, float Bottom)
{
    public static Padding All(float v) => new(v, v, v, v);
}

/// <summary>
/// Optional per-child sizing for layout groups: preferred size (used instead of the child's own size) and a flexible
/// weight for the share of spare room when the group controls child sizes.
/// </summary>
public sealed class LayoutElement : Component
{
    /// <summary>Preferred width; negative uses the node's own width.</summary>
    public float PreferredWidth { get; set; } = -1;
    /// <summary>Preferred height; negative uses the node's own height.</summary>
    public float PreferredHeight { get; set; } = -1;
    public float FlexibleWidth { get; set; }
    public float FlexibleHeight { get; set; }
}

/// <summary>
/// Lines its active children up in a row (<see cref="RowLayout"/>) or column (<see cref="ColumnLayout"/>) in child
/// order, <see cref="Spacing"/> apart (negative spacing overlaps them: a hand of cards). Children keep their own size
/// unless the group controls it. Children's anchors are set to the group's upper-left corner; a child with
/// <see cref="Node.IgnoreLayout"/> is left alone. Scale and rotation of children do not change their slot.
/// </summary>
public abstract class LayoutGroup : Component, ILayoutController
{
    private readonly List<Node> _items = new(16);

    /// <summary>Gap between neighbouring children along the main axis; negative overlaps them.</summary>
    public float Spacing { get; set; }
    /// <summary>Room left free inside the group's rectangle.</summary>
    public Padding Padding { get; set; }
    /// <summary>Where the run of children sits when it does not fill the group (it stays centred when it overflows).</summary>
    public ChildAlignment ChildAlignment { get; set; } = ChildAlignment.UpperLeft;
    /// <summary>Sets each child's width (row: the main axis, column: the cross axis) from the room available.</summary>
    public bool ControlChildWidth { get; set; }
    public bool ControlChildHeight { get; set; }
    /// <summary>With size control: children share the spare room along the main axis (or fill the cross axis).</summary>
    public bool ChildForceExpandWidth { get; set; }
    public bool ChildForceExpandHeight { get; set; }
    /// <summary>Lay the children out from the far end (right to left, bottom to top).</summary>
    public bool ReverseArrangement { get; set; }
    /// <summary>Resize the own node along the main axis to fit its children (content of a scroll view).</summary>
    public bool FitContentMainAxis { get; set; }
    /// <summary>Resize the own node along the cross axis to fit its largest child.</summary>
    public bool FitContentCrossAxis { get; set; }

    protected abstract bool Horizontal { get; }

    /// <summary>Children that take part in the layout: active and not ignoring it.</summary>
    public IReadOnlyList<Node> Items { get { Collect(); return _items; } }

    private void Collect()
    {
        _items.Clear();
        foreach (var c in Node.Children)
            if (c.ActiveSelf && !c.IgnoreLayout && !c.IsDestroyed) _items.Add(c);
    }

    /// <summary>
    /// A child's size along an axis: its layout element's preferred size if set; when the group controls that axis, a
    /// label's text size (height at the child's width); else the child's own size.
    /// </summary>
    private float Preferred(Node n, bool horizontal)
    {
        var le = n.GetComponent<LayoutElement>();
        if (le is not null)
        {
            var p = horizontal ? le.PreferredWidth : le.PreferredHeight;
            if (p >= 0) return p;
        }
        bool controlled = horizontal ? ControlChildWidth : ControlChildHeight;
        if (controlled && n.GetComponent<Widgets.Label>() is { } label)
            return horizontal ? label.Measure().X : label.Measure(n.Size.X).Y;
        var s = n.Size;
        return horizontal ? s.X : s.Y;
    }

    /// <summary>Size the children ask for (both axes, padding included): what a content fitter gives the group's node.</summary>
    public Vector2 PreferredSize()
    {
        Collect();
        bool h = Horizontal;
        float main = PreferredMainSize(), cross = 0;
        foreach (var c in _items) cross = MathF.Max(cross, Preferred(c, !h));
        cross += h ? Padding.Top + Padding.Bottom : Padding.Left + Padding.Right;
        return h ? new Vector2(main, cross) : new Vector2(cross, main);
    }

    private static float Flexible(Node n, bool horizontal)
    {
        var le = n.GetComponent<LayoutElement>();
        return le is null ? 0 : horizontal ? le.FlexibleWidth : le.FlexibleHeight;
    }

    /// <summary>Total size the children ask for along the main axis, padding included.</summary>
    public float PreferredMainSize()
    {
        Collect();
        bool h = Horizontal;
        float sum = h ? Padding.Left + Padding.Right : Padding.Top + Padding.Bottom;
        for (int i = 0; i < _items.Count; i++) sum += Preferred(_items[i], h) + (i > 0 ? Spacing : 0);
        return sum;
    }

    public bool Arrange()
    {
        Collect();
        bool h = Horizontal;
        bool resized = false;
        var size = Node.Size;

        if (FitContentMainAxis || FitContentCrossAxis)
        {
            var want = size;
            if (FitContentMainAxis)
            {
                float main = PreferredMainSize();
                if (h) want.X = main; else want.Y = main;
            }
            if (FitContentCrossAxis)
            {
                float cross = 0;
                foreach (var c in _items) cross = MathF.Max(cross, Preferred(c, !h));
                cross += h ? Padding.Top + Padding.Bottom : Padding.Left + Padding.Right;
                if (h) want.Y = cross; else want.X = cross;
            }
            if (MathF.Abs(want.X - size.X) > 0.01f || MathF.Abs(want.Y - size.Y) > 0.01f)
            {
                Node.SetSize(want);
                size = Node.Size;
                resized = true;
            }
        }

        float innerW = size.X - Padding.Left - Padding.Right;
        float innerH = size.Y - Padding.Top - Padding.Bottom;
        float mainAvail = h ? innerW : innerH;
        float crossAvail = h ? innerH : innerW;
        bool controlMain = h ? ControlChildWidth : ControlChildHeight;
        bool controlCross = h ? ControlChildHeight : ControlChildWidth;
        bool expandMain = h ? ChildForceExpandWidth : ChildForceExpandHeight;
        bool expandCross = h ? ChildForceExpandHeight : ChildForceExpandWidth;
        int n = _items.Count;
        if (n == 0) return resized;

        Span<float> mains = n <= 64 ? stackalloc float[n] : new float[n];
        float total = 0, flexTotal = 0;
        for (int i = 0; i < n; i++)
        {
            mains[i] = Preferred(_items[i], h);
            total += mains[i];
            flexTotal += Flexible(_items[i], h);
        }
        total += Spacing * (n - 1);
        float spare = mainAvail - total;
        if (controlMain && spare > 0)
        {
            if (flexTotal > 0)
                for (int i = 0; i < n; i++) mains[i] += spare * Flexible(_items[i], h) / flexTotal;
            else if (expandMain)
                for (int i = 0; i < n; i++) mains[i] += spare / n;
            total = mainAvail;
        }

        // Alignment of the whole run inside the padded rectangle.
        int col = (int)ChildAlignment % 3, row = (int)ChildAlignment / 3;
        float mainAlign = h ? col * 0.5f : row * 0.5f;   // 0 start (left/top), 1 end
        float crossAlign = h ? row * 0.5f : col * 0.5f;
        float cursor = MathF.Max(0, mainAvail - total) * mainAlign;
        if (mainAvail - total < 0 && mainAlign > 0) cursor = (mainAvail - total) * mainAlign;

        for (int k = 0; k < n; k++)
        {
            int i = ReverseArrangement ? n - 1 - k : k;
            var child = _items[i];
            float m = mains[i];
            float cross = controlCross && expandCross ? crossAvail : controlCross ? MathF.Min(Preferred(child, !h), crossAvail) : Preferred(child, !h);
            float crossPos = (crossAvail - cross) * crossAlign;
            // Child rectangle in "from the upper-left, y down" terms.
            float x = h ? Padding.Left + cursor : Padding.Left + crossPos;
            float yDown = h ? Padding.Top + crossPos : Padding.Top + cursor;
            float w = h ? m : cross, hh = h ? cross : m;
            Place(child, x, yDown, w, hh);
            cursor += m + Spacing;
        }
        return resized;
    }

    /// <summary>Anchors the child at the group's upper-left corner and sets its rectangle .</summary>
    private static void Place(Node child, float x, float yDown, float w, float h)
    {
        child.AnchorMin = new Vector2(0, 1);
        child.AnchorMax = new Vector2(0, 1);
        // Upper-left anchor: offsets measure from the group's top-left corner, y up.
        child.OffsetMin = new Vector2(x, -(yDown + h));
        child.OffsetMax = new Vector2(x + w, -yDown);
    }
}

/// <summary>Children side by side, left to right.</summary>
public sealed class RowLayout : LayoutGroup
{
    protected override bool Horizontal => true;
}

/// <summary>Children one under another, top to bottom.</summary>
public sealed class ColumnLayout : LayoutGroup
{
    protected override bool Horizontal => false;
}
