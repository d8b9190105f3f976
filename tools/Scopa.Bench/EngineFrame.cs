/*
 * Runs the benchmark scene through the engine's whole path. The constructor builds one node per
 * item and pairs the two in a list; each Frame poses the nodes from that list, updates the host,
 * renders it into a reused draw list and hands that to the window. Time is the sum of the dt
 * values passed in, so equal steps give the same poses however fast the machine is.
 */
using System.Numerics;
using Scopa.Desktop;
using Scopa.Engine.Hosting;
using Scopa.Engine.Rendering;
using Scopa.Engine.Scene;
using Scopa.Engine.Widgets;

namespace Scopa.Bench;

/// <summary>The benchmark scene as engine nodes: one node per item, moved every frame before the engine updates.</summary>
internal sealed class EngineFrame
{
    private readonly EngineHost _host;
    private readonly List<(Node Node, BenchItem Item)> _nodes = new();
    private readonly DrawList _list = new();
    private double _t;

    public EngineFrame(List<BenchItem> items, Picture card, ITextMeasurer measurer, int width, int height)
    {
        _host = new EngineHost(width, height, measurer);
        _host.ClearColor = new Color(22, 92, 58);
        var scene = _host.Root.CreateChild("bench");
        scene.Stretch();
        foreach (var item in items)
        {
            var n = scene.CreateChild(item.Kind.ToString());
            // Anchors and pivot share the top left corner, so a node's position is its offset from
            // the scene's top left, the corner raylib's coordinates also start from.
            n.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
            n.Pivot = new Vector2(0, 1);
            n.SizeDelta = item.Size;
            switch (item.Kind)
            {
                case ItemKind.Panel:
                    var panel = n.AddComponent<Image>();
                    panel.Color = item.Color;
                    panel.CornerRadius = 21;
                    break;
                case ItemKind.Card:
                    var img = n.AddComponent<Image>();
                    img.Picture = card;
                    break;
                case ItemKind.Label:
                    var label = n.AddComponent<Label>();
                    label.Text = item.Text;
                    label.FontSize = 22;
                    label.WordWrap = false;
                    label.Color = item.Color;
                    break;
            }
            _nodes.Add((n, item));
        }
        _host.Resize(width, height);
    }

    public EngineHost Host => _host;

    /// <summary>Moves every node, runs the engine's frame and shows it in the window.</summary>
    public void Frame(DesktopWindow window, double dt)
    {
        _t += dt;
        foreach (var (node, item) in _nodes)
        {
            var (p, rot) = BenchScene.Pose(item, _t);
            // Pose gives y downwards and raylib's direction of turn, while the nodes use the
            // opposite sign for both: a pose at (100, 40) turned by 5 becomes position (100, -40)
            // and rotation -5.
            node.AnchoredPosition = new Vector2(p.X, -p.Y);
            node.Rotation = -rot;
        }
        _host.Update(dt);
        // The same list serves every frame, so the last frame's commands go before Render adds new
        // ones.
        _list.Clear();
        _host.Render(_list);
        window.Present(_list);
    }
}
