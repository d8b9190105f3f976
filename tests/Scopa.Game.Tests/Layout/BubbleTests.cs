/*
 * Checks how a chat bubble is shaped and placed, by sending messages in a headless game and
 * measuring the laid-out rectangles. The fonts come from a fixture shared by the class, because
 * the line widths depend on real text measuring. One test looks at the wrapping and the tail for
 * several seats and screen shapes, the other lays a card under a bubble and expects it to move
 * away.
 */
using System.Numerics;
using Scopa.Engine.Widgets;
using Scopa.Game.Tests.Game;
using Scopa.Game.Tests.Menu;

namespace Scopa.Game.Tests.Layout;

/// <summary>A chat bubble beside its seat: lines of even length, the tail on the side that faces the seat, and a new
/// place when a card lands under it.</summary>
public sealed class BubbleTests(MenuTextFitTests.Fonts fonts) : IClassFixture<MenuTextFitTests.Fonts>
{
    [Theory]
    [InlineData("computer2", "nord", 1280, 720)]
    [InlineData("computer4", "ovest", 800, 480)]
    [InlineData("computer4", "est", 720, 1280)]
    public void A_long_line_wraps_evenly_and_the_tail_faces_the_seat(string play, string seat, int width, int height)
    {
        using var f = new GameFixture(play, width, height, seed: 5, textMeasurer: fonts.Measurer);
        f.WaitForDeal();
        var g = f.Game;
        g.appare_messaggio(0, "Che fortuna hai avuto con quel sette bello, la prossima volta tocca a me", seat);
        f.Host.AdvanceFrames(3);
        var frame = seat == "nord" ? g.fumetto_nord : seat == "ovest" ? g.fumetto_ovest : g.fumetto_est;
        var plate = seat == "nord" ? g.panel_giocatore_nord : seat == "ovest" ? g.panel_giocatore_ovest : g.panel_giocatore_est;
        var bubble = frame.GetChild(0);
        var label = bubble.FindDescendant("testo")!.GetComponent<Label>()!;
        var lines = label.Layout.LineWidths;
        Assert.True(lines.Count >= 2, $"{lines.Count} line(s)");
        // The shortest line must reach 60 percent of the longest: beside a line of 200, one of 120
        // passes and one of 100 fails.
        Assert.True(lines.Min() >= 0.6f * lines.Max(), $"lines of {string.Join(", ", lines.Select(w => w.ToString("F0")))}");
        var body = bubble.Find("corpo")!.ScreenRect;
        var tail = bubble.Find("coda")!;
        Assert.True(tail.ActiveSelf);
        var p = plate.ScreenRect.Center;
        var t = tail.ScreenCenter;
        // The tail stands on the edge of the body nearest the plate's centre.
        float toLeft = body.X - p.X, toRight = p.X - body.XMax, toTop = body.Y - p.Y, toBottom = p.Y - body.YMax;
        float most = new[] { toLeft, toRight, toTop, toBottom }.Max();
        if (most == toLeft) Assert.Equal(body.X, t.X, 1);
        else if (most == toRight) Assert.Equal(body.XMax, t.X, 1);
        else if (most == toTop) Assert.Equal(body.Y, t.Y, 1);
        else Assert.Equal(body.YMax, t.Y, 1);
    }

    [Fact]
    public void A_card_that_lands_under_a_bubble_moves_it()
    {
        using var f = new GameFixture("computer2", seed: 5, textMeasurer: fonts.Measurer);
        Assert.True(f.WaitForSudTurn());
        var g = f.Game;
        g.appare_messaggio(0, "ciao", "nord");
        f.Host.AdvanceFrames(3);
        var bubble = g.fumetto_nord.GetChild(0);
        var before = bubble.ScreenRect;
        var card = g.CreaCarta("07_denar", g.carte_in_terra_tavolo, faceUp: true, draggable: false);
        // Position counts y the opposite way from ScreenRect, so the height is mirrored: on a
        // screen 720 high, a centre at 200 becomes 520. The card then lands in the middle of the
        // bubble.
        card.Position = new Vector2(before.Center.X, f.Host.ScreenSize.Y - before.Center.Y);
        // The bubble is given a short time to react to the card, and the layout is run so that the
        // new rectangles can be read.
        f.Host.Advance(0.3);
        f.Host.RunLayout();
        Assert.NotEqual(before, bubble.ScreenRect);
        Assert.False(Scopa.Game.BubblePlacement.Crosses(bubble.ScreenRect, card.ScreenRect));
    }
}
