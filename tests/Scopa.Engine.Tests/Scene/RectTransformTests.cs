/*
 * Checks how a Node derives its world rectangle from anchors, offsets, pivot, scale and rotation,
 * and how the node tree is searched, reordered and reparented. Each test gets a fresh 1000x500
 * headless host from Host, hangs nodes under its Root and compares what they report with figures
 * worked out by hand, using Near where floats may round. World coordinates start at the lower-left
 * corner with y up, while the screen members count y down from the top. No state passes from one
 * test to another.
 */
using System.Numerics;
using Scopa.Engine.Hosting;
using Scopa.Engine.Scene;

namespace Scopa.Engine.Tests;

public class RectTransformTests
{
    /// <summary>
    /// Width and height differ, so a mix-up of x and y changes the expected numbers instead of
    /// passing unnoticed.
    /// </summary>
    private static HeadlessHost Host() => new(1000, 500);

    /// <summary>
    /// Compares by distance, so the error of both axes counts together against eps. A NaN
    /// coordinate fails too, because its comparison with eps is false.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual, float eps = 0.01f)
    {
        Assert.True(Vector2.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Each corner is its anchor times the parent size plus its offset. In the second row the
    /// lower-left is (10, 20) and the upper-right is (1000 - 30, 500 - 40) = (970, 460), which
    /// leaves a size of 960x440. The pivot has no part in this sum.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, float, float, float, float> Placements => new()
    {
        // anchorMin, anchorMax, offsetMin, offsetMax, pivot -> world rect x, y, w, h (parent 1000x500 at origin)
        { new(0, 0), new(1, 1), Vector2.Zero, Vector2.Zero, new(0.5f, 0.5f), 0, 0, 1000, 500 },
        { new(0, 0), new(1, 1), new(10, 20), new(-30, -40), new(0.5f, 0.5f), 10, 20, 960, 440 },
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(-50, -25), new(50, 25), new(0.5f, 0.5f), 450, 225, 100, 50 },
        { new(0.05f, 0.25f), new(0.95f, 0.9f), Vector2.Zero, Vector2.Zero, new(0, 1), 50, 125, 900, 325 },
        { new(0, 1), new(0, 1), new(0, -100), new(200, 0), new(0, 1), 0, 400, 200, 100 },
        // An upper-right offset of (0, -num) moves the top edge down.
        { new(0, 0), new(1, 1), Vector2.Zero, new(0, -60), new(0.5f, 0.5f), 0, 0, 1000, 440 },
    };

    [Theory, MemberData(nameof(Placements))]
    public void AnchorsAndOffsetsPlaceTheRectangleInItsParent(Vector2 aMin, Vector2 aMax, Vector2 oMin, Vector2 oMax, Vector2 pivot,
        float x, float y, float w, float h)
    {
        var host = Host();
        var n = new Node("n", host.Root) { Pivot = pivot };
        n.SetAnchors(aMin, aMax);
        n.SetOffsets(oMin, oMax);
        var r = n.WorldRect;
        Near(new(x, y), r.Min);
        Near(new(w, h), r.Size);
    }

    /// <summary>
    /// The child hangs on the panel's upper-right corner, (200, 100) from the panel's pivot. That
    /// vector is scaled and rotated about the pivot, so each expected position is (600, 250) plus
    /// the changed vector.
    /// </summary>
    [Fact]
    public void NestedNodesComposeAnchorsScaleAndRotation()
    {
        var host = Host();
        var panel = new Node("panel", host.Root);
        panel.SetAnchors(new(0.5f, 0.5f), new(0.5f, 0.5f));
        panel.SizeDelta = new(400, 200);
        panel.AnchoredPosition = new(100, 0); // pivot at (600, 250)
        var child = new Node("child", panel);
        child.SetAnchors(new(1, 1), new(1, 1));
        child.Pivot = new(1, 1);
        child.SizeDelta = new(40, 20);
        Near(new(600 + 200, 250 + 100), child.Position);
        // The child's pivot is its own upper-right corner, so its rectangle reaches back from
        // (800, 350) by its size of 40x20.
        Near(new(760, 330), child.WorldRect.Min);

        panel.Scale = new(2, 2);
        Near(new(600 + 400, 250 + 200), child.Position);

        panel.Scale = Vector2.One;
        panel.Rotation = 90; // counter-clockwise: the child's corner (+200, +100) goes to (-100, +200)
        Near(new(500, 450), child.Position);
        Assert.Equal(90, child.WorldRotation, 3);
    }

    /// <summary>
    /// With both anchors at the parent's origin, the offsets are simply the rectangle's corners:
    /// (10, 20) and (10 + 100, 20 + 50).
    /// </summary>
    [Fact]
    public void DerivedViewsKeepTheRectangleConsistent()
    {
        var host = Host();
        var n = new Node("n", host.Root);
        n.SetAnchors(new(0, 0), new(0, 0));
        n.Pivot = new(0, 0);
        n.SizeDelta = new(100, 50);
        n.AnchoredPosition = new(10, 20);
        Assert.Equal(new Vector2(10, 20), n.OffsetMin);
        Assert.Equal(new Vector2(110, 70), n.OffsetMax);
        // Changing the pivot keeps the anchored position and size: the rectangle moves around the pivot.
        n.Pivot = new(0.5f, 0.5f);
        Near(new(10, 20), n.Position);
        // Half the size now lies on each side of the pivot: 10 - 50 = -40 and 20 - 25 = -5.
        Near(new(-40, -5), n.WorldRect.Min);
        n.Size = new(200, 100);
        Near(new(200, 100), n.Size);
        Near(new(10, 20), n.Position);
    }

    /// <summary>
    /// The node covers y 20 to 70 counted from the bottom, which is 430 to 480 counted from the top
    /// of a screen 500 high. Hence 475 is inside, while 20 would be inside only if the flip were
    /// left out.
    /// </summary>
    [Fact]
    public void ScreenConversionFlipsTheVerticalAxis()
    {
        var host = Host();
        var n = new Node("n", host.Root);
        n.SetAnchors(Vector2.Zero, Vector2.Zero);
        n.Pivot = Vector2.Zero;
        n.SizeDelta = new(100, 50);
        n.AnchoredPosition = new(10, 20);
        var sr = n.ScreenRect;
        Near(new(10, 500 - 70), sr.Min);
        Near(new(60, 500 - 45), n.ScreenCenter);
        Assert.True(n.ContainsScreenPoint(new(15, 475)));
        Assert.False(n.ContainsScreenPoint(new(15, 20)));
        // Local coordinates start at the pivot, here the lower-left corner, which is at screen y
        // 500 - 20 = 480.
        Near(new(0, 0), n.ScreenToLocal(new(10, 480)));
    }

    /// <summary>
    /// The old parent is turned and scaled and the new one is neither, so the card itself must take
    /// over the 15 degrees and the factor 1.3 to look unchanged.
    /// </summary>
    [Fact]
    public void ReparentingKeepsTheScreenPlaceWhenAsked()
    {
        var host = Host();
        var a = new Node("a", host.Root) { Scale = new(1.3f, 1.3f), Rotation = 15 };
        a.AnchoredPosition = new(-200, 100);
        var card = new Node("card", a);
        card.AnchoredPosition = new(30, 40);
        var before = card.Position;
        var b = new Node("b", host.Root);
        b.AnchoredPosition = new(300, -50);
        card.SetParent(b, keepWorldPosition: true);
        Near(before, card.Position);
        Assert.Equal(15, card.WorldRotation, 3);
        Near(new(1.3f, 1.3f), card.LossyScale);
        Assert.Same(b, card.Parent);
        Assert.Equal(0, a.ChildCount);
    }

    /// <summary>
    /// The node sits on the upper-right anchor with no offset, so its position equals the host's
    /// size before and after the resize.
    /// </summary>
    [Fact]
    public void ResizingTheScreenMovesAnchoredNodes()
    {
        var host = Host();
        var n = new Node("n", host.Root);
        n.SetAnchors(new(1, 1), new(1, 1));
        n.SizeDelta = new(10, 10);
        Near(new(1000, 500), n.Position);
        var sizes = new List<Vector2>();
        host.Resized += sizes.Add;
        host.Resized += _ => throw new InvalidOperationException("a bad handler does not stop the resize");
        host.Resize(1920, 1080);
        host.Resize(1920, 1080); // unchanged: no event
        Near(new(1920, 1080), n.Position);
        Assert.Equal(new[] { new Vector2(1920, 1080) }, sizes);
    }

    /// <summary>
    /// A path is followed name by name, while a bare name such as "01_basto" is found at any depth
    /// below the host's root. Path leaves the root's name out, so its result can be passed back to
    /// host.Find.
    /// </summary>
    [Fact]
    public void FindWalksNamesAndPaths()
    {
        var host = Host();
        var can = new Node("can", host.Root);
        var table = new Node("tavolo_verde", can);
        var hand = new Node("carte_mano_giocatore_tavolo", table);
        new Node("01_basto", hand);
        var hidden = new Node("hidden", can);
        hidden.SetActive(false);
        Assert.Same(hand, can.Find("tavolo_verde/carte_mano_giocatore_tavolo"));
        Assert.Same(hand, host.Find("can/tavolo_verde/carte_mano_giocatore_tavolo"));
        Assert.Equal("01_basto", host.Find("01_basto")!.Name);
        Assert.Null(can.Find("tavolo_verde/missing"));
        Assert.Null(host.Find("hidden"));
        Assert.Same(hidden, host.Find("hidden", includeInactive: true));
        Assert.Equal("can/tavolo_verde/carte_mano_giocatore_tavolo", hand.Path);
        var outline = can.DescribeTree();
        Assert.Contains("    carte_mano_giocatore_tavolo [", outline);
        Assert.Contains("  hidden (off)", outline);
        // Get throws where Find returns null, and its message tells a hidden node from one that
        // doesn't exist.
        var error = Assert.Throws<InvalidOperationException>(() => host.Get("hidden"));
        Assert.Contains("exists but is hidden", error.Message);
    }

    [Fact]
    public void SiblingIndexOrdersChildren()
    {
        var host = Host();
        var p = new Node("p", host.Root);
        var a = new Node("a", p); var b = new Node("b", p); var c = new Node("c", p);
        c.SiblingIndex = 0;
        Assert.Equal(new[] { "c", "a", "b" }, p.Children.Select(x => x.Name));
        c.SetAsLastSibling();
        Assert.Equal(2, c.SiblingIndex);
        a.SetParent(p); // re-adding moves it to the end
        Assert.Equal(new[] { "b", "c", "a" }, p.Children.Select(x => x.Name));
        // Here a is a child of p, so this move would close a loop in the tree and is refused.
        Assert.Throws<InvalidOperationException>(() => p.SetParent(a));
    }
}
