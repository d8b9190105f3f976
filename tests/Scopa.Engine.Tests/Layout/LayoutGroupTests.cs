/*
 * Checks that rows and columns place their children by spacing, padding and alignment, and that
 * fitted nodes take the size of their content. Layout runs inside a frame, so each test builds a
 * node tree on a headless host, sets the layout's properties, advances the host and only then
 * reads positions or sizes. Area builds the tree for the row and column tests, and Bubble builds a
 * padded label for the fitting tests. World rectangles have y pointing up, so a child at the top
 * of a 200 high area has its upper edge at 200.
 */
using System.Numerics;
using Scopa.Engine.Hosting;
using Scopa.Engine.Layout;
using Scopa.Engine.Scene;

namespace Scopa.Engine.Tests;

public class LayoutGroupTests
{
    /// <summary>A 600 × 200 area at the screen's lower-left with <paramref name="n"/> cards of 100 × 170.</summary>
    private static (HeadlessHost host, Node area, T group) Area<T>(int n, Vector2? cardSize = null) where T : LayoutGroup, new()
    {
        var host = new HeadlessHost(1000, 800);
        var area = new Node("area", host.Root);
        // Both anchors and the pivot sit at the lower-left corner, so the area covers x 0 to 600
        // and y 0 to 200 in world space and the expected numbers can be read as plain offsets.
        area.SetAnchors(Vector2.Zero, Vector2.Zero);
        area.Pivot = Vector2.Zero;
        area.SizeDelta = new(600, 200);
        var g = area.AddComponent<T>();
        for (int i = 0; i < n; i++)
        {
            var c = new Node($"c{i}", area);
            c.SizeDelta = cardSize ?? new(100, 170);
        }
        return (host, area, g);
    }

    /// <summary>
    /// Rounding to two decimals lets the float arrays be compared exactly, without tiny arithmetic
    /// differences failing a test.
    /// </summary>
    private static float[] Lefts(Node area) => area.Children.Select(c => MathF.Round(c.WorldRect.X, 2)).ToArray();

    /// <summary>
    /// A card's left edge is the previous one plus 100 + spacing: -153 gives a step of -53, so the
    /// third card lands at -106.
    /// </summary>
    [Theory]
    [InlineData(0f, new[] { 0f, 100f, 200f })]
    [InlineData(20f, new[] { 0f, 120f, 240f })]
    [InlineData(-40f, new[] { 0f, 60f, 120f })]       // cards overlap by 40
    [InlineData(-153f, new[] { 0f, -53f, -106f })]    // more overlap than width: they walk backwards
    public void RowsPlaceChildrenSpacingApart(float spacing, float[] lefts)
    {
        var (host, area, g) = Area<RowLayout>(3);
        g.Spacing = spacing;
        host.AdvanceFrames(1);
        Assert.Equal(lefts, Lefts(area));
        // The child-size options are left at their defaults here, so the row may move the cards
        // but must not resize them.
        Assert.All(area.Children, c => Assert.Equal(new Vector2(100, 170), c.Size));
    }

    /// <summary>
    /// Two cards overlapping by 20 make a run of 180, which leaves 600 - 180 = 420 free across and
    /// 200 - 170 = 30 free upwards. Left, middle and right take 0, 210 or 420 of the first; lower,
    /// middle and upper take 0, 15 or 30 of the second.
    /// </summary>
    [Theory]
    [InlineData(ChildAlignment.UpperLeft, 0f, 30f)]
    [InlineData(ChildAlignment.MiddleCenter, 210f, 15f)]
    [InlineData(ChildAlignment.LowerRight, 420f, 0f)]
    public void AlignmentPlacesTheRunInsideThePadding(ChildAlignment align, float firstLeft, float bottom)
    {
        var (host, area, g) = Area<RowLayout>(2);
        g.Spacing = -20;
        g.ChildAlignment = align;
        host.AdvanceFrames(1);
        Assert.Equal(firstLeft, area.GetChild(0).WorldRect.X, 2);
        Assert.Equal(bottom, area.GetChild(0).WorldRect.Y, 2);
    }

    [Fact]
    public void ColumnsStackTopDownWithPaddingAndSkipInactiveOrIgnoredChildren()
    {
        var (host, area, g) = Area<ColumnLayout>(4, new Vector2(100, 50));
        g.Spacing = -10;
        // The first value is the left inset and the third the top one, as the expected 5 and 200 -
        // 7 below show.
        g.Padding = new Padding(5, 0, 7, 0);
        area.GetChild(1).SetActive(false);
        area.GetChild(2).IgnoreLayout = true;
        area.GetChild(2).AnchoredPosition = new(999, 999);
        host.AdvanceFrames(1);
        // Tops in layout space (y up): area top is 200.
        Assert.Equal(200 - 7, area.GetChild(0).WorldRect.YMax, 2);
        // Child 3 follows child 0 directly, because the hidden and the ignored child take neither
        // a slot nor spacing: 193 - 50 + 10 = 153.
        Assert.Equal(200 - 7 - 50 + 10, area.GetChild(3).WorldRect.YMax, 2);
        Assert.Equal(5, area.GetChild(3).WorldRect.X, 2);
        Assert.Equal(new Vector2(999, 999), area.GetChild(2).AnchoredPosition);
    }

    [Fact]
    public void ChildrenScaledOrTurnedKeepTheirSlot()
    {
        var (host, area, g) = Area<RowLayout>(2);
        area.GetChild(0).Pivot = new(0.5f, 0.5f);
        area.GetChild(0).Scale = new(1.3f, 1.3f);
        area.GetChild(1).Rotation = 15;
        host.AdvanceFrames(1);
        // The slot is worked out from the unscaled 100 × 170 size: its centre is 50 across and 200
        // - 85 = 115 up. Counting the 1.3 scale would shift the whole hand whenever a card grows.
        Assert.Equal(new Vector2(50, 115), area.GetChild(0).Position);
    }

    [Fact]
    public void ControlledSizesShareTheRoomAndContentCanFit()
    {
        var (host, area, g) = Area<RowLayout>(3);
        g.ControlChildWidth = g.ControlChildHeight = true;
        g.ChildForceExpandWidth = g.ChildForceExpandHeight = true;
        g.Spacing = 0;
        host.AdvanceFrames(1);
        // Three children share 600 with no spacing, so each gets 200, and each is stretched to the
        // full height of 200.
        Assert.All(area.Children, c => Assert.Equal(new Vector2(200, 200), c.Size));

        var (host2, list, col) = Area<ColumnLayout>(5, new Vector2(100, 40));
        col.Spacing = 2;
        col.FitContentMainAxis = true;
        host2.AdvanceFrames(1);
        // Here the container follows its children instead: its height goes from 200 to 208.
        Assert.Equal(5 * 40 + 4 * 2, list.Size.Y, 2);
    }

    [Fact]
    public void ChangingChildrenRelaysTheRowOnTheNextFrame()
    {
        var (host, area, g) = Area<RowLayout>(3);
        g.Spacing = -30;
        host.AdvanceFrames(1);
        area.GetChild(0).SetParent(host.Root); // played card leaves the hand
        host.AdvanceFrames(1);
        // The remaining two close the gap from the left edge, one step of 100 - 30 apart.
        Assert.Equal(new[] { 0f, 70f }, Lefts(area));
    }
}

public class ContentFitterTests
{
    // Fixed-width text: 10 px per character at 20 px, lines 24 px high.
    private static Node Bubble(HeadlessHost host, string words, float maxWidth)
    {
        var n = new Node("bubble", host.Root);
        n.SetAnchors(new(0, 1), new(0, 1));
        n.Pivot = new(0, 1);
        n.SizeDelta = new(10, 10);
        n.AddComponent<Widgets.Image>();
        var text = new Node("text", n).Stretch();
        // These insets match the fitter's padding of 8 at the sides and 4 above and below, so the
        // label gets exactly the room the fitter measured for it. Change both together.
        text.SetOffsets(new(8, 4), new(-8, -4));
        text.AddComponent(new Widgets.Label { Text = words, FontSize = 20 });
        n.AddComponent(new ContentFitter { FitWidth = true, MaxWidth = maxWidth, Padding = new Padding(8, 8, 4, 4) });
        return n;
    }

    /// <summary>
    /// In the second case 116 less 16 of padding leaves 100 for text. "ciao a tutti" would need 120
    /// and breaks; the longest line, "tutti voi", is 90, giving 90 + 16 = 106 by 2 × 24 + 8 = 56.
    /// </summary>
    [Theory]
    [InlineData("ciao", 300f, 56f, 32f)]                 // one short line: 40 + 16 by 24 + 8
    [InlineData("ciao a tutti voi", 116f, 106f, 56f)]    // wraps inside 100 px: "ciao a" / "tutti voi"
    public void ABubbleFitsItsText(string text, float max, float w, float h)
    {
        var host = new HeadlessHost();
        var n = Bubble(host, text, max);
        host.AdvanceFrames(1);
        Assert.Equal(new System.Numerics.Vector2(w, h), n.Size);
    }

    [Fact]
    public void AColumnOfLabelsTakesEachLabelsHeight()
    {
        var host = new HeadlessHost();
        var col = new Node("chat", host.Root);
        col.SetAnchors(new(0, 1), new(0, 1));
        col.Pivot = new(0, 1);
        col.SizeDelta = new(100, 10);
        col.AddComponent(new ColumnLayout { ControlChildWidth = true, ChildForceExpandWidth = true, ControlChildHeight = true, Spacing = 2 });
        col.AddComponent(new ContentFitter());
        foreach (var line in new[] { "uno", "una riga lunga che va a capo", "tre" })
            new Node(line, col).AddComponent(new Widgets.Label { Text = line, FontSize = 20 });
        host.AdvanceFrames(2);
        // At 100 wide a line holds ten characters, so the middle label breaks into "una riga",
        // "lunga che" and "va a capo": 3 × 24 = 72.
        Assert.Equal(new[] { 24f, 72f, 24f }, col.Children.Select(c => c.Size.Y));
        Assert.Equal(24 + 72 + 24 + 4, col.Size.Y);
        Assert.All(col.Children, c => Assert.Equal(100, c.Size.X));
    }
}
