/*
 * Each test builds a small tree on an 800 by 600 headless host, runs the audit through Faults and
 * compares the messages. A message starts with the node's path, such as can/title, so the node
 * names are part of what is asserted. Siblings added later are drawn over earlier ones, which
 * makes the order of creation matter in the overlap tests.
 */
using Scopa.Engine.Hosting;
using Scopa.Engine.Layout;
using Scopa.Engine.Scene;
using Scopa.Engine.Widgets;

namespace Scopa.Engine.Tests;

/// <summary>The layout audit on small screens built for each fault: it names the nodes at fault, and stays quiet
/// about the overlaps a design means.</summary>
public class LayoutAuditTests
{
    static (HeadlessHost Host, Node Can) Screen()
    {
        var host = new HeadlessHost(800, 600);
        var can = new Node("can", host.Root).Stretch();
        host.AdvanceFrames(1);
        return (host, can);
    }

    static Node Button(Node parent, string name, float x, float y, float w = 120, float h = 40)
    {
        var n = ScreenNodes.Box(parent, name, x, y, w, h);
        n.AddComponent<Button>();
        return n;
    }

    /// <summary>
    /// Wrapping is off so that a long text needs more width than its box instead of flowing onto
    /// further lines. The node has no image, so only the text itself can cover anything.
    /// </summary>
    static Label Text(Node parent, string name, string text, float x, float y, float w, float h)
    {
        var l = ScreenNodes.At(parent, name, x, y, w, h).AddComponent<Label>();
        l.Text = text;
        l.FontSize = 20;
        l.WordWrap = false;
        return l;
    }

    static List<string> Faults(HeadlessHost host)
    {
        // The frame lets layouts place the nodes added since Screen; without it the audit would
        // see rectangles from before.
        host.AdvanceFrames(1);
        return [.. LayoutAudit.Run(host).Select(f => f.ToString())];
    }

    [Fact]
    public void A_text_too_long_for_its_box_and_a_control_off_the_window_are_named_by_path()
    {
        var (host, can) = Screen();
        Text(can, "title", "A title far too long for it", 10, 10, 100, 30);
        // The button runs from x 740 to 860, 60 pixels past the window's edge.
        Button(can, "late", 740, 10);
        var faults = Faults(host);
        Assert.Contains(faults, f => f.StartsWith("can/title: text needs", StringComparison.Ordinal));
        Assert.Contains(faults, f => f.StartsWith("can/late: leaves the window", StringComparison.Ordinal));
        Assert.Equal(2, faults.Count);
    }

    [Fact]
    public void A_row_that_runs_out_of_its_column_is_a_fault_while_a_column_scaled_to_fit_is_not()
    {
        var (host, can) = Screen();
        var column = ScreenNodes.At(can, "column", 10, 10, 200, 100);
        column.AddComponent<Scopa.Engine.Layout.ColumnLayout>().Spacing = 10;
        // Three rows of 40 with two gaps of 10 need 140 pixels in a column of 100. The first two
        // end at 90; row2 starts at 100 and is the one named.
        for (int i = 0; i < 3; i++) Button(column, "row" + i, 0, 0, 200, 40);
        var scaled = ScreenNodes.At(can, "scaled", 400, 10, 200, 100);
        scaled.AddComponent<Scopa.Engine.Layout.ColumnLayout>().Spacing = 10;
        // At 0.7 the same 140 pixels take up 98 on screen.
        scaled.Scale = new System.Numerics.Vector2(0.7f, 0.7f);
        for (int i = 0; i < 3; i++) Button(scaled, "row" + i, 0, 0, 200, 40);
        var faults = Faults(host);
        Assert.Contains(faults, f => f.StartsWith("can/column/row2: runs out of its row or column", StringComparison.Ordinal));
        Assert.DoesNotContain(faults, f => f.StartsWith("can/scaled", StringComparison.Ordinal));
    }

    [Fact]
    public void Two_controls_across_each_other_and_a_panel_over_part_of_a_button_are_faults()
    {
        var (host, can) = Screen();
        Button(can, "a", 10, 10);
        Button(can, "b", 60, 20);
        Button(can, "c", 300, 300);
        var panel = ScreenNodes.Box(can, "panel", 350, 250, 200, 200);
        // The panel lets clicks through to c, but it still hides the part of c from x 350 to 420,
        // and that alone is a fault.
        panel.GetComponent<Image>()!.BlocksHits = false;
        var faults = Faults(host);
        // b's opaque face hides part of a.
        Assert.Contains("can/a: covered by can/b", faults);
        Assert.Contains("can/c: covered by can/panel", faults);
        // One message for each pair: the node underneath is named, and the one on top gets no
        // message of its own.
        Assert.Equal(2, faults.Count);
    }

    [Fact]
    public void A_fan_a_flight_a_text_on_its_button_and_whatever_lies_under_a_popup_s_backdrop_pass()
    {
        var (host, can) = Screen();
        var fan = ScreenNodes.At(can, "fan", 10, 300, 400, 100);
        // The cards are 80 wide and 30 apart, so each covers 50 pixels of the one before; the mark
        // on their parent allows it.
        fan.AddComponent<ChildrenOverlap>();
        for (int i = 0; i < 4; i++) Button(fan, "card" + i, i * 30, 0, 80, 100);
        var flight = ScreenNodes.At(can, "flight", 0, 0, 800, 600);
        flight.AddComponent<LiesOverOthers>();
        Button(flight, "flying", 20, 320);
        var ok = Button(can, "ok", 500, 20);
        Text(ok, "label", "OK", 0, 0, 120, 40);
        // The translucent backdrop covers ok, and popup_button, added after it, lies across ok as
        // well. Neither counts, because ok is under the backdrop.
        var backdrop = ScreenNodes.Box(can, "backdrop", 0, 0, 800, 200);
        backdrop.GetComponent<Image>()!.Color = new Scopa.Engine.Rendering.Color(0, 0, 0, 100);
        Button(can, "popup_button", 520, 30);
        Assert.Empty(Faults(host));
    }

    [Fact]
    public void A_mark_for_one_node_lets_its_subtree_lie_over_that_node_only()
    {
        var (host, can) = Screen();
        var plate = Button(can, "plate", 10, 10, 200, 100);
        var other = Button(can, "other", 300, 10, 200, 100);
        var bubble = ScreenNodes.At(can, "bubble", 150, 50, 200, 40);
        bubble.AddComponent(new LiesOverOthers { Only = plate });
        // The line's right end reaches over the other plate, its left end over its own.
        Text(bubble, "line", "ciao a tutti voi", 0, 0, 200, 40).HorizontalAlign = Scopa.Engine.Text.HorizontalAlign.Center;
        Assert.Equal([$"can/bubble/line: lies over {other.Path}"], Faults(host));
        // The plate ends at x 210 and the bubble starts at 150, so they do overlap: the silence
        // about the plate comes from the mark.
        Assert.True(plate.ScreenRect.XMax > 170);
    }
}
