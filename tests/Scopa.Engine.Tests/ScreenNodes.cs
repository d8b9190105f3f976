using Scopa.Engine.Scene;
using Scopa.Engine.Widgets;

namespace Scopa.Engine.Tests;

/// <summary>Fixture nodes placed by screen rectangle.</summary>
internal static class ScreenNodes
{
    /// <summary>A node at a screen rectangle (pixels, y down) under a parent at the screen's top-left.</summary>
    public static Node At(Node parent, string name, float x, float y, float w, float h)
    {
        var n = new Node(name, parent);
        n.SetAnchors(new(0, 1), new(0, 1));
        n.Pivot = new(0, 1);
        n.SizeDelta = new(w, h);
        n.AnchoredPosition = new(x, -y);
        return n;
    }

    /// <summary>The same with an image that blocks hits.</summary>
    public static Node Box(Node parent, string name, float x, float y, float w, float h)
    {
        var n = At(parent, name, x, y, w, h);
        n.AddComponent<Image>();
        return n;
    }
}
