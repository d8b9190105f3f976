/*
 * Tests how pointer input finds a node and which events that node hears, on an 800 by 600 headless
 * screen. Screen builds a host with one stretched node, Box puts image nodes on it, and the host's
 * pointer helpers press, move and release. EventLog, DropLog and ClickOnly write what they hear
 * into a list the test hands them, so events of several nodes form one sequence that can be
 * compared. Hit testing comes first, then clicks, drags and drops, and last the button states and
 * finding nodes by name.
 */
using System.Numerics;
using Scopa.Engine.Hosting;
using Scopa.Engine.Input;
using Scopa.Engine.Scene;
using Scopa.Engine.Widgets;

namespace Scopa.Engine.Tests;

/// <summary>Hears every pointer event and writes "name:event" into a shared log.</summary>
internal sealed class EventLog : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler
{
    /// <summary>
    /// Tests replace this list with one shared by several components, so the order of events
    /// between nodes can be checked too.
    /// </summary>
    public List<string> Log = new();
    private void Add(string e) => Log.Add(Node.Name + ":" + e);
    public void OnPointerDown(PointerEventData e) => Add("down");
    public void OnPointerUp(PointerEventData e) => Add("up");
    public void OnPointerClick(PointerEventData e) => Add("click");
    public void OnBeginDrag(PointerEventData e) => Add("begin");
    /// <summary>
    /// A drag is reported again as the pointer moves, so a run of them is written once: two moves
    /// in a row leave one "card:drag". An entry of another kind in between lets the next drag be
    /// written again.
    /// </summary>
    public void OnDrag(PointerEventData e) { if (Log.Count == 0 || Log[^1] != Node.Name + ":drag") Add("drag"); }
    public void OnEndDrag(PointerEventData e) => Add("end");
    /// <summary>
    /// With no dragged node the entry ends after "drop:" instead of throwing.
    /// </summary>
    public void OnDrop(PointerEventData e) => Add("drop:" + e.DraggedNode?.Name);
}

/// <summary>Only a drop target.</summary>
internal sealed class DropLog : Component, IDropHandler
{
    /// <summary>
    /// The class has no down, up or drag handler, so a table with it can add nothing but drops to
    /// the shared list.
    /// </summary>
    public List<string> Log = new();
    public void OnDrop(PointerEventData e) => Log.Add(Node.Name + ":drop:" + e.DraggedNode?.Name);
}

public class InputRoutingTests
{
    /// <summary>A box at a screen rectangle (pixels, y down) with an image that blocks hits.</summary>
    private static Node Box(HeadlessHost host, Node parent, string name, float x, float y, float w, float h) =>
        ScreenNodes.Box(parent, name, x, y, w, h);

    private static (HeadlessHost, Node) Screen()
    {
        var host = new HeadlessHost(800, 600);
        // Stretched over the root, so boxes placed in it can use the screen's pixel coordinates.
        var can = new Node("can", host.Root).Stretch();
        return (host, can);
    }

    [Fact]
    public void TheTopmostBlockingNodeTakesTheHit()
    {
        var (host, can) = Screen();
        var back = Box(host, can, "back", 0, 0, 400, 400);
        var front = Box(host, can, "front", 100, 100, 100, 100);
        var child = Box(host, back, "child", 150, 150, 20, 20); // child of back: below front
        // The point (160, 160) lies in all three boxes. The child is drawn with its parent, before
        // the later sibling "front", so "front" wins although the child is deeper in the tree.
        Assert.Same(front, host.Input.HitTest(new(160, 160)));
        Assert.Same(back, host.Input.HitTest(new(50, 50)));
        Assert.Null(host.Input.HitTest(new(500, 500)));

        // An image that doesn't block is passed over, and the search goes on to what lies below
        // it: the child, then its parent.
        front.GetComponent<Image>()!.BlocksHits = false;
        Assert.Same(child, host.Input.HitTest(new(160, 160)));

        child.SetActive(false);
        Assert.Same(back, host.Input.HitTest(new(160, 160)));

        // A group that switches hits off lets them through its whole subtree.
        back.AddComponent<CanvasGroup>().BlocksHits = false;
        // By now "front" doesn't block and the child is inactive, so "back" was the only node left
        // to hit.
        Assert.Null(host.Input.HitTest(new(160, 160)));
    }

    [Fact]
    public void APanelScaledToZeroIsNeitherDrawnNorHit()
    {
        var (host, can) = Screen();
        var back = Box(host, can, "back", 0, 0, 800, 600);
        var panel = Box(host, can, "messages", 100, 100, 300, 300);
        var button = Box(host, panel, "send", 120, 120, 100, 40);
        new Node("caption", button).Stretch().AddComponent<Label>().Text = "Invia";
        panel.Scale = Vector2.Zero;
        // The scale collapses the panel and all in it to a point, so the hit falls through to the
        // full-screen box behind.
        Assert.Same(back, host.Input.HitTest(button.ScreenCenter));
        Assert.Single(host.RenderFrame().Commands); // only the back
        panel.Scale = Vector2.One;
        Assert.Same(button, host.Input.HitTest(button.ScreenCenter));
        // Three images, for "back", "messages" and "send", and the caption's text.
        Assert.Equal(4, host.RenderFrame().Count);
    }

    [Fact]
    public void InAnOverlappingHandTheLaterCardIsOnTop()
    {
        var (host, can) = Screen();
        var hand = Box(host, can, "hand", 100, 400, 600, 170);
        // The hand's own image would otherwise answer wherever no card lies.
        hand.GetComponent<Image>()!.BlocksHits = false;
        hand.AddComponent(new Layout.RowLayout { Spacing = -60 });
        for (int i = 0; i < 5; i++) { var c = new Node("card" + i, hand); c.SizeDelta = new(100, 170); c.AddComponent<Image>(); }
        // The row places its cards during a frame, so hits are tested only after one has run.
        host.AdvanceFrames(1);
        // Cards start every 40 px: x = 100, 140, 180 …; the band 140..180 shows only card 1, under card 2 to its right.
        Assert.Equal("card0", host.Input.HitTest(new(120, 480))!.Name);
        Assert.Equal("card1", host.Input.HitTest(new(160, 480))!.Name);
        // Card 3 covers x 220 to 320 and card 4 covers 260 to 360, so both hold 290 and the later
        // sibling takes it.
        Assert.Equal("card4", host.Input.HitTest(new(290, 480))!.Name);
        // The order becomes 0, 2, 3, 4, 1, so after the next layout card 1 covers 260 to 360 and
        // lies over card 4.
        hand.GetChild(1).SetAsLastSibling(); // lifted to the end of the row: now on top, and laid out last
        host.AdvanceFrames(1);
        Assert.Equal("card1", host.Input.HitTest(new(290, 480))!.Name);
    }

    [Fact]
    public void HitsFollowTurnedNodesAndClipping()
    {
        var (host, can) = Screen();
        var viewport = Box(host, can, "viewport", 100, 100, 200, 100);
        viewport.AddComponent<RectMask>();
        var inside = Box(host, viewport, "item", 0, 0, 200, 300); // sticks out below the viewport
        Assert.Same(inside, host.Input.HitTest(new(150, 150)));
        // The viewport covers y 100 to 200, so nothing inside it may be hit at 350.
        Assert.Null(host.Input.HitTest(new(150, 350)));  // clipped away

        var bar = Box(host, can, "bar", 400, 280, 200, 40);
        bar.Pivot = new(0.5f, 0.5f);
        // With the pivot in the middle, the anchored position has to name the bar's centre, (500,
        // 300) on screen. Its y is negative because anchored positions grow upwards.
        bar.AnchoredPosition = new(500, -300);
        bar.Rotation = 90; // now tall and thin
        // Turned, the bar covers x 480 to 520 and y 200 to 400. The point (500, 380) is inside
        // only because of the turn, and (590, 300) was inside only before it.
        Assert.Same(bar, host.Input.HitTest(new(500, 380)));
        Assert.Null(host.Input.HitTest(new(590, 300)));
    }

    [Fact]
    public void PressAndReleaseWithoutMovingIsAClick()
    {
        var (host, can) = Screen();
        var log = new List<string>();
        var b = Box(host, can, "b", 10, 10, 100, 50);
        b.AddComponent(new EventLog { Log = log });
        host.Click(b);
        // The click comes after the release, not in place of it.
        Assert.Equal(new[] { "b:down", "b:up", "b:click" }, log);
    }

    [Fact]
    public void EventsBubbleFromTheHitNodeToItsHandler()
    {
        var (host, can) = Screen();
        var log = new List<string>();
        var button = Box(host, can, "button", 10, 10, 200, 60);
        button.AddComponent(new EventLog { Log = log });
        var caption = new Node("caption", button).Stretch();
        // The caption must block hits to be the node that is hit. It has no handler of its own, so
        // the events climb to its parent.
        caption.AddComponent<Label>().BlocksHits = true;
        Assert.Same(caption, host.Input.HitTest(button.ScreenCenter));
        host.Click(button);
        Assert.Equal(new[] { "button:down", "button:up", "button:click" }, log);
    }

    [Fact]
    public void AfterADragTheDropTargetHearsFirstThenTheDraggedNode()
    {
        var (host, can) = Screen();
        var log = new List<string>();
        var table = Box(host, can, "table", 300, 100, 400, 300);
        table.AddComponent(new DropLog { Log = log });
        var card = Box(host, can, "card", 50, 400, 60, 100);
        var drag = card.AddComponent(new EventLog { Log = log });
        // The card lets hits through while dragged, so the table under it can hear the drop.
        var group = card.AddComponent<CanvasGroup>();
        host.PointerDown(card.ScreenCenter);
        // Switched off only after the press, because the press itself has to hit the card.
        group.BlocksHits = false;
        host.PointerMove(new(200, 300));
        host.PointerMove(new(500, 250));
        host.PointerUp(new(500, 250));
        // The release is heard before the drop, and the end of the drag comes last. So a drop
        // handler runs while the dragged card has not yet been told that its drag is over.
        Assert.Equal(new[] { "card:down", "card:begin", "card:drag", "card:up", "table:drop:card", "card:end" }, log);
        Assert.DoesNotContain("card:click", log);
    }

    [Fact]
    public void ANodeDestroyedWhileDraggedDropsNothing()
    {
        var (host, can) = Screen();
        var log = new List<string>();
        var table = Box(host, can, "table", 300, 100, 400, 300);
        table.AddComponent(new DropLog { Log = log });
        var card = Box(host, can, "card", 50, 400, 60, 100);
        card.AddComponent(new EventLog { Log = log });
        host.PointerDown(card.ScreenCenter);
        // A single long move passes the threshold and gives both the begin and the first drag.
        host.PointerMove(new(500, 250));
        card.Destroy();
        host.PointerUp(new(500, 250));
        // The release comes over the table, yet there is no up, drop or end: the destroyed node
        // hears nothing more, and the table is not offered it.
        Assert.Equal(new[] { "card:down", "card:begin", "card:drag" }, log);
    }

    [Fact]
    public void AReleaseOutsideAnyTargetOnlyEndsTheDrag()
    {
        var (host, can) = Screen();
        var log = new List<string>();
        var card = Box(host, can, "card", 50, 400, 60, 100);
        card.AddComponent(new EventLog { Log = log });
        // The point lies over no other node, so there is nobody to hear a drop. The card still
        // hears the release and the end, but no click.
        host.Drag(card, new(700, 50));
        Assert.Equal(new[] { "card:down", "card:begin", "card:drag", "card:up", "card:end" }, log);
    }

    [Theory]
    [InlineData(5f, false)]   // under the threshold: still a click
    [InlineData(20f, true)]
    public void ADragNeedsTheThreshold(float distance, bool drags)
    {
        var (host, can) = Screen();
        var log = new List<string>();
        var card = Box(host, can, "card", 100, 100, 200, 200);
        card.AddComponent(new EventLog { Log = log });
        // The card reaches 100 pixels to each side of its centre, so both distances end on the
        // card itself. Only the threshold, which lies between 5 and 20, can decide between click
        // and drag.
        var c = card.ScreenCenter;
        host.PointerDown(c);
        host.PointerMove(c + new Vector2(distance, 0));
        host.PointerUp(c + new Vector2(distance, 0));
        Assert.Equal(drags, log.Contains("card:begin"));
        Assert.Equal(!drags, log.Contains("card:click"));
    }

    [Fact]
    public void OnlyTheMainButtonClicks()
    {
        var (host, can) = Screen();
        var log = new List<string>();
        var b = Box(host, can, "b", 10, 10, 100, 50);
        b.AddComponent(new EventLog { Log = log });
        host.PushInput(InputEvent.Down(b.ScreenCenter, button: 1));
        host.PushInput(InputEvent.Up(b.ScreenCenter, button: 1));
        // Pushed events wait in the host, so a frame has to run before an empty log means
        // anything.
        host.AdvanceFrames(1);
        Assert.Empty(log);
    }

    [Fact]
    public void APressAfterALostReleaseEndsTheOldDragAndStartsAfresh()
    {
        var (host, can) = Screen();
        var log = new List<string>();
        var table = Box(host, can, "table", 300, 100, 400, 300);
        table.AddComponent(new DropLog { Log = log });
        var card = Box(host, can, "card", 50, 400, 60, 100);
        card.AddComponent(new EventLog { Log = log });
        host.PointerDown(card.ScreenCenter);
        host.PointerMove(new(500, 250)); // the release of this drag never arrives
        // The second press first closes the old drag with an up and an end. The pointer was last
        // over the table, but no drop is sent, since the player never let go there. Then the press
        // counts as a new one and ends in a normal click.
        host.PointerDown(card.ScreenCenter);
        host.PointerUp(card.ScreenCenter);
        Assert.Equal(new[] { "card:down", "card:begin", "card:drag", "card:up", "card:end", "card:down", "card:up", "card:click" }, log);
    }

    [Fact]
    public void ReleasingOverAnotherNodeIsNoClick()
    {
        var (host, can) = Screen();
        var log = new List<string>();
        var a = Box(host, can, "a", 0, 0, 100, 100);
        a.AddComponent(new ClickOnly { Log = log });
        var b = Box(host, can, "b", 300, 0, 100, 100);
        b.AddComponent(new ClickOnly { Log = log });
        host.PointerDown(a.ScreenCenter);
        host.PointerMove(b.ScreenCenter);
        // Neither box handles drags, so the click isn't lost to a drag: it is missing because
        // press and release hit different nodes.
        host.PointerUp(b.ScreenCenter);
        Assert.Empty(log);
    }

    /// <summary>
    /// Handles clicks and nothing else, so presses, releases and drags leave no trace in the log.
    /// </summary>
    private sealed class ClickOnly : Component, IPointerClickHandler
    {
        public List<string> Log = new();
        public void OnPointerClick(PointerEventData e) => Log.Add(Node.Name);
    }

    [Fact]
    public void ADisabledHandlerHearsNothing()
    {
        var (host, can) = Screen();
        var log = new List<string>();
        var card = Box(host, can, "card", 100, 100, 100, 100);
        var h = card.AddComponent(new EventLog { Log = log });
        // Disabling the component is enough; the node stays active and its image can still be hit.
        h.Enabled = false;
        host.Click(card);
        host.Drag(card, new(600, 500));
        Assert.Empty(log);
    }

    [Fact]
    public void ButtonsClickAndShowTheirStates()
    {
        var (host, can) = Screen();
        var node = Box(host, can, "ok", 100, 100, 200, 60);
        var button = node.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // Moving the pointer without pressing is enough for the hover state, which also lightens
        // the image.
        host.PointerMove(node.ScreenCenter);
        Assert.Equal(SelectionState.Hovered, button.State);
        Assert.True(node.GetComponent<Image>()!.StateLighten > 0);
        host.PointerDown(node.ScreenCenter);
        Assert.Equal(SelectionState.Pressed, button.State);
        Assert.True(node.PressScale < 1);
        host.PointerUp(node.ScreenCenter);
        Assert.Equal(1, clicks);
        // The press scale must return to exactly 1, or the button would stay slightly shrunk after
        // each click.
        Assert.Equal(1, node.PressScale);
        host.PointerMove(new(700, 500));
        Assert.Equal(SelectionState.Normal, button.State);

        button.Interactable = false;
        host.Click(node);
        Assert.Equal(1, clicks);
        // A frame runs before the state is read, since no pointer move follows the change.
        host.AdvanceFrames(1);
        Assert.Equal(SelectionState.Disabled, button.State);
        var caption = new Node("caption", node).Stretch().AddComponent<Label>();
        caption.Text = "OK";
        var drawn = host.RenderFrame().Commands;
        // The fade must reach the child caption as well as the button's own image, so every
        // command has an alpha below 255.
        Assert.All(drawn, c => Assert.True(c.Color.A < 255, $"{c.Op} not faded")); // background and caption fade

        // The button is made usable again so that only the group can be what stops the next click.
        button.Interactable = true;
        node.AddComponent<CanvasGroup>().Interactable = false;
        host.Click(node);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void HoverFollowsWhatMovesUnderAStillPointer()
    {
        var (host, can) = Screen();
        var node = Box(host, can, "ok", 100, 100, 200, 60);
        var button = node.AddComponent<Button>();
        // The pointer rests at (50, 300), left of the button and below it, and isn't moved again
        // in this test.
        host.PointerMove(new(50, 300));
        Assert.Equal(SelectionState.Normal, button.State);
        // The button now covers x 0 to 200 and y 270 to 330, around the resting pointer. No input
        // is sent, so the frames themselves must test the hover again.
        node.AnchoredPosition = new(0, -270); // slides under the pointer
        host.AdvanceFrames(2);
        Assert.Equal(SelectionState.Hovered, button.State);
        node.AnchoredPosition = new(400, -100); // and away again
        host.AdvanceFrames(2);
        Assert.Equal(SelectionState.Normal, button.State);
    }

    [Fact]
    public void ClickByNameOrPathFindsTheNode()
    {
        var (host, can) = Screen();
        var panel = new Node("panel", can).Stretch();
        var node = Box(host, panel, "play", 10, 10, 100, 40);
        int clicks = 0;
        node.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        // The path starts below the root. Both forms must reach the same button, which the count
        // of two shows.
        host.Click("can/panel/play");
        host.Click("play");
        Assert.Equal(2, clicks);
        // An unknown name throws, so a misspelt node fails its test instead of clicking nothing.
        Assert.Throws<InvalidOperationException>(() => host.Click("missing"));
    }
}
