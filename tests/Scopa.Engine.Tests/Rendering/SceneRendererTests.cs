/*
 * Checks the list of draw commands that a scene tree turns into, without drawing any pixels. Each
 * test builds nodes on a headless host, calls RenderFrame and compares the order, place, size and
 * colour of the commands. Nodes are laid out with y up and turn counter-clockwise, while commands
 * use screen space with y down and turn clockwise, so several expected values have their sign
 * turned. Box hides the y part of that for the tests that place things from the top-left corner.
 */
using System.Numerics;
using Scopa.Engine.Hosting;
using Scopa.Engine.Rendering;
using Scopa.Engine.Scene;
using Scopa.Engine.Widgets;

namespace Scopa.Engine.Tests;

public class SceneRendererTests
{
    /// <summary>
    /// Anchors and pivot are at the parent's top-left corner and y is negated, so callers give
    /// screen-like coordinates: (100, 100) means 100 right and 100 down.
    /// </summary>
    private static Node Box(Node parent, string name, float x, float y, float w, float h, Color color)
    {
        var n = new Node(name, parent);
        n.SetAnchors(new(0, 1), new(0, 1));
        n.Pivot = new(0, 1);
        n.SizeDelta = new(w, h);
        n.AnchoredPosition = new(x, -y);
        n.AddComponent(new Image { Color = color });
        return n;
    }

    [Fact]
    public void TheTreeDrawsInChildOrderWithClipsAndGroupAlpha()
    {
        var host = new HeadlessHost(800, 600);
        var can = new Node("can", host.Root).Stretch();
        var back = Box(can, "back", 0, 0, 800, 600, new Color(0, 100, 0));
        var panel = Box(can, "panel", 100, 100, 200, 100, Color.White);
        panel.AddComponent<RectMask>();
        panel.AddComponent<CanvasGroup>().Alpha = 0.5f;
        Box(panel, "inside", 0, 0, 50, 50, new Color(255, 0, 0));
        Box(can, "top", 10, 10, 20, 20, Color.Black);
        var ops = host.RenderFrame().Commands.Select(c => c.Op).ToArray();
        // The panel's own fill comes before PushClip, so the mask clips what the panel holds and
        // not the panel itself. The clip is popped before "top", a later sibling, is drawn.
        Assert.Equal(new[] { DrawOp.FillRect, DrawOp.FillRect, DrawOp.PushClip, DrawOp.FillRect, DrawOp.PopClip, DrawOp.FillRect }, ops);
        var cmds = host.RenderFrame().Commands;
        Assert.Equal(new Rect(100, 100, 200, 100), cmds[2].Clip);
        // 255 × 0.5 = 127.5, rounded to 128.
        Assert.Equal(128, cmds[1].Color.A); // the group's alpha applies to the panel and what it holds
        Assert.Equal(128, cmds[3].Color.A);
        Assert.Equal(new Vector2(100, 100), cmds[3].Position);
    }

    private sealed class BrokenDrawable : Component, IDrawable
    {
        public int Calls;
        /// <summary>
        /// Counts before throwing, so the test can tell that the drawable was called even though it
        /// never finishes.
        /// </summary>
        public void Draw(DrawContext ctx) { Calls++; throw new InvalidOperationException("cannot draw"); }
    }

    [Fact]
    public void ADrawableThatThrowsDoesNotStopTheFrame()
    {
        var host = new HeadlessHost(800, 600);
        var can = new Node("can", host.Root).Stretch();
        var bad = Box(can, "bad", 0, 0, 10, 10, Color.White).AddComponent<BrokenDrawable>();
        Box(can, "good", 20, 20, 10, 10, Color.Black);
        // The two commands are the images of "bad" and "good": the failing component shares its
        // node with a working Image, and neither that image nor the next node is lost.
        Assert.Equal(2, host.RenderFrame().Count);
        Assert.Equal(2, host.RenderFrame().Count);
        // One call for each frame: a drawable that failed once is still asked again in the next.
        Assert.Equal(2, bad.Calls);
    }

    [Theory]
    [InlineData(0f, 1f, 100f, 104f)]
    [InlineData(90f, 1f, 96f, 100f)]    // turned a quarter clockwise on screen: "below" the panel points left
    [InlineData(0f, 0.5f, 100f, 104f)]  // a faded group fades the shadow with the panel
    public void APanelsShadowIsOneCommandUnderThePanelMovedInThePanelsFrame(float rotation, float alpha, float x, float y)
    {
        var host = new HeadlessHost(800, 600);
        var can = new Node("can", host.Root).Stretch();
        var n = Box(can, "card", 100, 100, 120, 180, Color.White);
        n.Pivot = new(0, 1);
        // The rows give clockwise angles and nodes turn the other way, hence the minus. The pivot
        // is the top-left corner, so the card's own corner stays at (100, 100) and only the
        // shadow's offset moves: (0, 4) down becomes (-4, 0) at 90 degrees.
        n.Rotation = -rotation;
        if (alpha < 1) n.AddComponent<CanvasGroup>().Alpha = alpha;
        var img = n.GetComponent<Image>()!;
        img.CornerRadius = 10;
        img.ShadowColor = new Color(0, 0, 0, 90);
        img.ShadowOffset = new Vector2(0, 4);
        img.ShadowSize = 9;
        var c = host.RenderFrame().Commands;
        Assert.Equal(new[] { DrawOp.Shadow, DrawOp.FillRect }, c.Select(k => k.Op).ToArray());
        Assert.Equal(x, c[0].Position.X, 3);
        Assert.Equal(y, c[0].Position.Y, 3);
        Assert.Equal((new Vector2(120, 180), 10f, 9f), (c[0].Size, c[0].CornerRadius, c[0].Spread));
        Assert.Equal(c[1].Rotation, c[0].Rotation);
        // The group's alpha multiplies the shadow's own: 90 × 0.5 = 45.
        Assert.Equal((byte)MathF.Round(90 * alpha), c[0].Color.A);
    }

    [Fact]
    public void ABorderIsTheFillInsetOverTheBorderColour()
    {
        var host = new HeadlessHost(800, 600);
        var can = new Node("can", host.Root).Stretch();
        var n = Box(can, "field", 100, 100, 200, 50, Color.White);
        var img = n.GetComponent<Image>()!;
        img.CornerRadius = 10;
        img.BorderColor = new Color(200, 70, 45);
        img.BorderWidth = 3;
        var c = host.RenderFrame().Commands;
        Assert.Equal(2, c.Count);
        Assert.Equal((new Vector2(100, 100), new Vector2(200, 50), 10f), (c[0].Position, c[0].Size, c[0].CornerRadius));
        Assert.Equal(img.BorderColor, c[0].Color);
        // The fill moves in by the border width of 3 on each side: 200 - 6 = 194, 50 - 6 = 44, and
        // the radius shrinks from 10 to 7.
        Assert.Equal((new Vector2(103, 103), new Vector2(194, 44), 7f), (c[1].Position, c[1].Size, c[1].CornerRadius));
        Assert.Equal(Color.White, c[1].Color);
    }

    /// <summary>
    /// The window is 800 × 600 and the card 100 × 150. At x = 790 the card still covers ten pixels,
    /// so it must be kept whole; only a card with nothing inside is dropped.
    /// </summary>
    [Theory]
    [InlineData(-500f, 0f, false)]   // wholly left of the window
    [InlineData(790f, 0f, true)]     // partly inside
    [InlineData(0f, 700f, false)]    // below
    public void GraphicsOutsideTheWindowAreSkipped(float x, float y, bool drawn)
    {
        var host = new HeadlessHost(800, 600);
        var can = new Node("can", host.Root).Stretch();
        Box(can, "card", x, y, 100, 150, Color.White);
        Assert.Equal(drawn ? 1 : 0, host.RenderFrame().Count);
    }

    [Fact]
    public void TurnedNodesDrawFromTheirTurnedTopLeftCorner()
    {
        var host = new HeadlessHost(800, 600);
        var n = new Node("card", host.Root);
        n.SizeDelta = new(100, 50);                 // centred on (400, 300)
        n.AddComponent<Image>();
        n.Rotation = 90;                            // counter-clockwise on screen
        var c = Assert.Single(host.RenderFrame().Commands);
        Assert.Equal(-90, c.Rotation, 3);           // draw commands turn clockwise
        // The size stays the unturned one, because the turn travels separately in Rotation.
        Assert.Equal(new Vector2(100, 50), c.Size);
        // The top-left corner (-50, +25 from the centre) turned a quarter anticlockwise lands at (-25, -50): screen (375, 350).
        Assert.True(Vector2.Distance(new Vector2(375, 350), c.Position) < 0.01f, c.Position.ToString());
    }
}
