using System.Numerics;
using Scopa.Engine.Hosting;
using Scopa.Engine.Scene;

namespace Scopa.Engine.Rendering;

/// <summary>A component that draws its node (images, labels, panels).</summary>
public interface IDrawable
{
    void Draw(DrawContext ctx);
}

/// <summary>A component that draws over its node's children (a caret, a focus ring, an outline).</summary>
public interface IOverlayDrawable
{
    void DrawOverlay(DrawContext ctx);
}

/// <summary>What a drawable needs while the tree is drawn: the list, the subtree's alpha, and screen mapping.</summary>
public sealed class DrawContext
{
    internal DrawContext(EngineHost host, DrawList list) { Host = host; List = list; }
    public EngineHost Host { get; }
    public DrawList List { get; }
    /// <summary>Product of the alphas of the enclosing canvas groups.</summary>
    public float Alpha { get; internal set; } = 1;
    /// <summary>The window's rectangle on screen.</summary>
    public Rect Screen => new(0, 0, Host.ScreenSize.X, Host.ScreenSize.Y);
    /// <summary>The current clip on screen, or null when nothing clips.</summary>
    public Rect? Clip { get; internal set; }

    /// <summary>Applies <see cref="Alpha"/> to a colour.</summary>
    public Color Fade(Color c) => Alpha >= 1 ? c : c with { A = (byte)MathF.Round(c.A * Math.Clamp(Alpha, 0, 1)) };

    /// <summary>
    /// Maps a rectangle in a node's local space (pivot origin, y up) to a screen quad: its top-left corner, its size
    /// in pixels and its clockwise rotation in degrees, as a draw command wants them.
    /// </summary>
    public (Vector2 Position, Vector2 Size, float Rotation) Quad(Node node, Rect local)
    {
        var m = node.LocalToWorld;
        float h = Host.ScreenSize.Y;
        var tl = Vector2.Transform(new Vector2(local.X, local.YMax), m);
        var tr = Vector2.Transform(new Vector2(local.XMax, local.YMax), m);
        var bl = Vector2.Transform(new Vector2(local.X, local.Y), m);
        var sTl = new Vector2(tl.X, h - tl.Y);
        var sTr = new Vector2(tr.X, h - tr.Y);
        var sBl = new Vector2(bl.X, h - bl.Y);
        var top = sTr - sTl;
        var size = new Vector2(top.Length(), (sBl - sTl).Length());
        float rot = MathF.Abs(top.Y) < 1e-4f && top.X >= 0 ? 0 : MathF.Atan2(top.Y, top.X) * 180f / MathF.PI;
        return (sTl, size, rot);
    }

    /// <summary>A point in a node's local space (y up) on screen (y down).</summary>
    public Vector2 ToScreen(Node node, Vector2 local)
    {
        var w = Vector2.Transform(local, node.LocalToWorld);
        return new Vector2(w.X, Host.ScreenSize.Y - w.Y);
    }
}

/// <summary>Walks the active tree in child order and fills a draw list.</summary>
public static class SceneRenderer
{
    public static void Draw(EngineHost host, DrawList list)
    {
        var ctx = new DrawContext(host, list);
        foreach (var top in OrderedRootChildren(host.Root)) Walk(top, ctx);
    }

    /// <summary>Top-level nodes by <see cref="Node.SortOrder"/>, child order among equals.</summary>
    internal static IReadOnlyList<Node> OrderedRootChildren(Node root)
    {
        var children = root.Children;
        bool sorted = true;
        for (int i = 1; i < children.Count; i++) if (children[i].SortOrder < children[i - 1].SortOrder) { sorted = false; break; }
        return sorted ? children : children.OrderBy(c => c.SortOrder).ToList();
    }

    private static void Walk(Node node, DrawContext ctx)
    {
        if (!node.ActiveSelf) return;
        // A panel scaled to zero is hidden with everything in it.
        if (node.Scale.X == 0 || node.Scale.Y == 0) return;
        float savedAlpha = ctx.Alpha;
        if (node.Group is { Enabled: true } g) ctx.Alpha *= g.Alpha;
        if (node.StateAlpha < 1) ctx.Alpha *= node.StateAlpha;
        if (ctx.Alpha <= 0.001f) { ctx.Alpha = savedAlpha; return; }

        var comps = node.Components;
        // Graphics wholly outside the clip (or the screen) are skipped; their children are still visited.
        bool visible = Overlaps(node.ScreenRect, ctx.Clip ?? ctx.Screen);
        if (visible)
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is IDrawable d && comps[i].EnableCalled)
                {
                    try { d.Draw(ctx); }
                    catch (Exception ex) { ctx.Host.ReportDrawError(comps[i], ex); }
                }

        var children = node.Children;
        if (children.Count > 0)
        {
            if (node.ClipsChildren)
            {
                var saved = ctx.Clip;
                var r = node.ScreenRect;
                var c = saved is { } s ? s.Intersect(r) : r;
                ctx.Clip = c;
                ctx.List.PushClip(c);
                for (int i = 0; i < children.Count; i++) Walk(children[i], ctx);
                ctx.List.PopClip();
                ctx.Clip = saved;
            }
            else
                for (int i = 0; i < children.Count; i++) Walk(children[i], ctx);
        }
        if (visible)
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is IOverlayDrawable o && comps[i].EnableCalled)
                {
                    try { o.DrawOverlay(ctx); }
                    catch (Exception ex) { ctx.Host.ReportDrawError(comps[i], ex); }
                }
        ctx.Alpha = savedAlpha;
    }

    private static bool Overlaps(Rect a, Rect b) => a.X < b.XMax && a.XMax > b.X && a.Y < b.YMax && a.YMax > b.Y;
}
