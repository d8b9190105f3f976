using System.Numerics;
using Scopa.Engine.Hosting;
using Scopa.Engine.Input;
using Scopa.Engine.Rendering;
using Scopa.Engine.Scene;
using Scopa.Engine.Text;
using Scopa.Engine.Widgets;

namespace Scopa.Engine.Layout;

/// <summary>Marks a subtree that is meant to lie over whatever else is on screen (a card in the air), or over
/// <see cref="Only"/> when that is set (a speech bubble over its own seat). The layout audit does not count those
/// overlaps.</summary>
public sealed class LiesOverOthers : Component
{
    public Node? Only { get; set; }
    /// <summary>More nodes it may lie over, besides <see cref="Only"/>.</summary>
    public List<Node> Also { get; } = [];
}

/// <summary>Marks a node whose children are meant to overlap each other: a fanned hand, a stack of cards. A row or
/// column with a negative spacing counts as one without the mark.</summary>
public sealed class ChildrenOverlap : Component { }

/// <summary>Marks a picture the player must see whole (a card): the audit counts it like a control, so nothing may
/// lie across it.</summary>
public sealed class ShownWhole : Component { }

/// <summary>One fault the layout audit found: what is wrong with <see cref="Node"/>, and the node it runs into.</summary>
public sealed record LayoutFault(Node Node, string What, Node? Other = null)
{
    public override string ToString() => Other is null ? $"{Node.Path}: {What}" : $"{Node.Path}: {What} {Other.Path}";
}

/// <summary>
/// Looks at what the window shows, as it is drawn: a text that does not fit its box or is cut by the window or by a
/// clipping parent, a control that leaves the window, a row that runs out of the column it belongs to, and two texts
/// or controls that lie across each other, or one that a later panel covers in part. What a hit-blocking layer (a popup's backdrop) covers whole is not counted,
/// since the player cannot reach it; nor are the overlaps a design means (<see cref="LiesOverOthers"/>,
/// <see cref="ChildrenOverlap"/>, a negative spacing, a text inside its own button).
/// </summary>
public static class LayoutAudit
{
    /// <summary>Overlaps thinner than this, in pixels, are borders touching.</summary>
    const float Slack = 1.5f;

    /// <summary>A text or a control as drawn, with its own faults: they count only if no later layer hides it.</summary>
    sealed class Item(Node node, Rect rect, bool text)
    {
        public Node Node { get; } = node;
        public Rect Rect { get; } = rect;
        public bool Text { get; } = text;
        /// <summary>Under a hit-blocking layer that covers it whole: out of the player's reach.</summary>
        public bool Hidden { get; set; }
        /// <summary>The first opaque surface drawn over part of it.</summary>
        public Node? CoveredBy { get; set; }
        public List<string> Faults { get; } = [];
    }

    sealed class Walk(EngineHost host)
    {
        public readonly List<Item> Items = [];
        public readonly List<LayoutFault> Overflows = [];
        public readonly Rect Screen = new(0, 0, host.ScreenSize.X, host.ScreenSize.Y);
    }

    /// <summary>Audits everything the host draws (or only <paramref name="root"/>'s subtree, drawn in the same order).</summary>
    public static List<LayoutFault> Run(EngineHost host, Node? root = null)
    {
        host.RunLayout();
        var walk = new Walk(host);
        if (root is null)
            foreach (var top in SceneRenderer.OrderedRootChildren(host.Root)) Visit(top, walk, walk.Screen, 1, false);
        else if (root.ActiveInHierarchy) Visit(root, walk, walk.Screen, 1, false);
        var shown = walk.Items.Where(i => !i.Hidden).ToList();
        // A row that runs out of its column counts when something of it is still in view. A column scaled down to
        // fit its area is laid out taller than its own frame on purpose, so its rows are not counted.
        var faults = walk.Overflows.Where(o => shown.Any(i => i.Node == o.Node || i.Node.IsDescendantOf(o.Node))).ToList();
        foreach (var item in shown)
        {
            foreach (var what in item.Faults) faults.Add(new LayoutFault(item.Node, what));
            if (item.CoveredBy is { } surface) faults.Add(new LayoutFault(item.Node, "covered by", surface));
        }
        var open = shown.Where(i => i.CoveredBy is null).ToList();
        for (int a = 0; a < open.Count; a++)
            for (int b = a + 1; b < open.Count; b++)
                if (Crosses(open[a].Rect, open[b].Rect) && !Meant(open[a].Node, open[b].Node))
                    faults.Add(new LayoutFault(open[b].Node, open[a].Text && open[b].Text ? "text over text" : "lies over", open[a].Node));
        return faults;
    }

    static void Visit(Node node, Walk walk, Rect clip, float alpha, bool scrolls)
    {
        if (!node.ActiveSelf || node.Scale.X == 0 || node.Scale.Y == 0) return;
        if (node.Group is { Enabled: true } g) alpha *= g.Alpha;
        alpha *= node.StateAlpha;
        if (alpha <= 0.01f) return;
        if (node.Components.Any(c => c is IScrollHandler)) scrolls = true;

        var rect = node.ScreenRect;
        if (node.GetComponent<Image>() is { EnableCalled: true } image && image.Color.A * alpha > 0)
            Cover(node, image, rect.Intersect(clip), alpha, walk);
        if (node.GetComponent<Label>() is { EnableCalled: true } label && !string.IsNullOrWhiteSpace(label.PlainText))
            AddText(node, label, rect, clip, scrolls, walk);
        else if (Interactive(node) || node.GetComponent<ShownWhole>() is not null)
        {
            // In a scrolling view only the part in view counts; what is scrolled out of it is not on screen.
            var item = new Item(node, scrolls ? rect.Intersect(clip) : rect, text: false);
            if (!scrolls && !Inside(rect, clip)) item.Faults.Add(OutsideWhat(rect, clip, walk.Screen));
            if (item.Rect.Width > 0 && item.Rect.Height > 0) walk.Items.Add(item);
        }

        if (!scrolls && node.Parent is { } parent && !node.IgnoreLayout && parent.GetComponent<LayoutGroup>() is { Enabled: true } group &&
            group.Spacing >= 0 && parent.GetComponent<ChildrenOverlap>() is null && parent.Scale == Vector2.One && rect.Width > 0 &&
            !Inside(rect, parent.ScreenRect))
            walk.Overflows.Add(new LayoutFault(node, $"runs out of its row or column ({Show(rect)} in {Show(parent.ScreenRect)})"));
        if (node.ClipsChildren) clip = clip.Intersect(rect);
        foreach (var child in node.Children) Visit(child, walk, clip, alpha, scrolls);
    }

    /// <summary>A picture or a fill drawn over what came before: what it covers whole behind a hit-blocking layer is
    /// out of the player's reach; what an opaque one covers in part is a fault.</summary>
    static void Cover(Node surface, Image image, Rect rect, float alpha, Walk walk)
    {
        if (rect.Width <= 0 || rect.Height <= 0) return;
        bool opaque = image.Color.A * alpha >= 200 || image.Picture is not null && alpha >= 0.8f;
        if (!image.BlocksHits && !opaque) return;
        foreach (var item in walk.Items)
        {
            if (item.Hidden || !Crosses(item.Rect, rect) || Meant(item.Node, surface)) continue;
            if (image.BlocksHits && Inside(item.Rect, rect)) item.Hidden = true;
            else if (opaque) item.CoveredBy ??= surface;
        }
    }

    static void AddText(Node node, Label label, Rect rect, Rect clip, bool scrolls, Walk walk)
    {
        var box = node.Size;
        var r = label.Layout;
        var ink = InkRect(label, rect, box, r);
        var item = new Item(node, scrolls ? ink.Intersect(clip) : ink, text: true);
        if (r.Truncated || r.BrokeWord)
            item.Faults.Add($"text cut: '{Short(label.PlainText)}'");
        else if (r.Width > box.X + 0.5f || (!scrolls && r.Height > box.Y + 0.5f))
            item.Faults.Add($"text needs {r.Width:F0}x{r.Height:F0} in {box.X:F0}x{box.Y:F0}: '{Short(label.PlainText)}'");
        if (!scrolls && !Inside(item.Rect, clip))
            item.Faults.Add($"text {OutsideWhat(item.Rect, clip, walk.Screen)}: '{Short(label.PlainText)}'");
        if (item.Rect.Width > 0 && item.Rect.Height > 0) walk.Items.Add(item);
    }

    /// <summary>Where the label's lines are drawn inside its box, on screen.</summary>
    static Rect InkRect(Label label, Rect rect, Vector2 box, TextLayoutResult r)
    {
        float sx = box.X > 0 ? rect.Width / box.X : 1, sy = box.Y > 0 ? rect.Height / box.Y : 1;
        float w = MathF.Min(r.Width, box.X) * sx, h = MathF.Min(r.Height, box.Y) * sy;
        float x = label.HorizontalAlign switch
        {
            HorizontalAlign.Center => rect.X + (rect.Width - w) / 2,
            HorizontalAlign.Right => rect.XMax - w,
            _ => rect.X,
        };
        float y = label.VerticalAlign switch
        {
            VerticalAlign.Middle => rect.Y + (rect.Height - h) / 2,
            VerticalAlign.Bottom => rect.YMax - h,
            _ => rect.Y,
        };
        return new Rect(x, y, w, h);
    }

    /// <summary>A control the player can press or drag: a scroll view or a drop target is a place, not a control.</summary>
    static bool Interactive(Node node)
    {
        if (node.GetComponent<Graphic>() is not { BlocksHits: true, EnableCalled: true }) return false;
        bool control = false;
        foreach (var c in node.Components)
        {
            if (c is IScrollHandler) return false;
            if (c.Enabled && c is IPointerClickHandler or IPointerDownHandler or IBeginDragHandler) control = true;
        }
        return control;
    }

    /// <summary>Whether the design means <paramref name="a"/> and <paramref name="b"/> to overlap.</summary>
    static bool Meant(Node a, Node b)
    {
        if (a == b || a.IsDescendantOf(b) || b.IsDescendantOf(a)) return true;
        if (MayLieOver(a, b) || MayLieOver(b, a)) return true;
        for (var p = a.Parent; p is not null; p = p.Parent)
            if (b.IsDescendantOf(p))
                return p.GetComponent<ChildrenOverlap>() is not null || p.GetComponent<LayoutGroup>() is { Spacing: < 0 };
        return false;
    }

    static bool MayLieOver(Node a, Node b)
    {
        for (var p = a; p is not null; p = p.Parent)
            if (p.GetComponent<LiesOverOthers>() is { } mark &&
                (mark.Only is null && mark.Also.Count == 0 || Within(b, mark.Only) || mark.Also.Any(o => Within(b, o))))
                return true;
        return false;
    }

    static bool Within(Node n, Node? subtree) => subtree is not null && (n == subtree || n.IsDescendantOf(subtree));

    static bool Crosses(Rect a, Rect b) =>
        MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X) > Slack && MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y) > Slack;

    static bool Inside(Rect r, Rect outer) =>
        r.X >= outer.X - Slack && r.Y >= outer.Y - Slack && r.XMax <= outer.XMax + Slack && r.YMax <= outer.YMax + Slack;

    static string OutsideWhat(Rect r, Rect clip, Rect screen) =>
        Inside(r, screen) ? $"cut by a clipping parent at {Show(clip)} ({Show(r)})" : $"leaves the window ({Show(r)})";

    static string Show(Rect r) => $"{r.X:F0},{r.Y:F0} {r.Width:F0}x{r.Height:F0}";

    static string Short(string s) => s.Length > 40 ? s[..40] + "…" : s;
}
