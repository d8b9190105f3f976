/*
 * Checks the geometry of the table, first as plain arithmetic in TableMetrics and then on a
 * running game. The game tests start a fixture, let frames pass, run a layout pass and compare the
 * screen rectangles of cards, labels, panels and piles. The long ones play a whole match by
 * autoplay and take samples on the way, so cards in flight are measured too. Others cover the
 * stored background, the music button, banners and a window resized during play.
 */
using Scopa.Engine.Rendering;
using System.Numerics;
using Scopa.Engine.Scene;
using Scopa.Engine.Widgets;
using Scopa.Game;

namespace Scopa.Game.Tests.Game;

/// <summary>The table's shape: sizes, spacing, backgrounds, the music switch and what stays inside the window.</summary>
public sealed class TableLayoutTests
{
    /// <summary>
    /// The steps are at 1440 and 801: a height of 1440 already gets 160 x 274, while 1439 down to
    /// 801 get 100 x 170 and 800 drops to 72 x 123.
    /// </summary>
    [Theory]
    [InlineData(2160, 192, 328)]
    [InlineData(1440, 160, 274)]
    [InlineData(1439, 100, 170)]
    [InlineData(801, 100, 170)]
    [InlineData(800, 72, 123)]
    public void Card_size_follows_the_screen_height(float height, float w, float h) =>
        Assert.Equal((w, h), TableMetrics.CardSize(height));

    /// <summary>
    /// Ten cards of 100 need 1000 units, 400 more than the row has; shared among ten cards that is
    /// -40. Three or six cards would fit without overlap, but the spacing never rises above -30.
    /// </summary>
    [Theory]
    [InlineData(600, 10, 100, -40)]
    [InlineData(600, 3, 100, -30)]
    [InlineData(600, 6, 100, -30)]
    public void Row_spacing_fits_the_hand_with_at_least_thirty_units_of_overlap(float width, int n, float w, float expected) =>
        Assert.Equal(expected, TableMetrics.RowSpacing(width, n, w));

    /// <summary>
    /// The occupied points form a grid with steps of 20 over the whole area, so any spot drawn lies
    /// within 10 units of one on each axis and collides with a card size of 123. Every try fails,
    /// and the last one has to be returned.
    /// </summary>
    [Fact]
    public void A_crowded_table_takes_the_last_spot_drawn()
    {
        var occupied = new List<Vector2>();
        for (int x = -300; x <= 300; x += 20)
            for (int y = -200; y <= 200; y += 20) occupied.Add(new Vector2(x, y));
        // A second generator with the same seed repeats the draws: X before Y, 41 pairs in all,
        // within the half size less 50 on each side. Changing the order or number of draws in
        // DiscardSpot breaks this match.
        var expected = new Random(9);
        Vector2 last = default;
        for (int i = 0; i <= 40; i++) last = new Vector2(-250 + (float)expected.NextDouble() * 500, -150 + (float)expected.NextDouble() * 300);
        var spot = TableMetrics.DiscardSpot(new Vector2(300, 200), occupied, 123, new Random(9));
        Assert.Equal(last, spot);
    }

    /// <summary>
    /// One card at the centre blocks 200 x 200 of the 700 x 400 units open to a spot, about one
    /// draw in seven. Running out of tries is therefore practically impossible, and all 200 spots
    /// must come out clear.
    /// </summary>
    [Fact]
    public void A_spot_stays_inside_the_half_size_and_clear_of_other_cards()
    {
        var rng = new Random(3);
        var occupied = new List<Vector2> { Vector2.Zero };
        for (int i = 0; i < 200; i++)
        {
            var spot = TableMetrics.DiscardSpot(new Vector2(400, 250), occupied, 100, rng);
            Assert.InRange(spot.X, -350, 350);
            Assert.InRange(spot.Y, -200, 200);
            Assert.False(MathF.Abs(spot.X) < 100 && MathF.Abs(spot.Y) < 100);
        }
    }

    [Fact]
    public void Sud_row_spacing_on_screen_follows_the_formula()
    {
        using var f = new GameFixture("computer2", seed: 11);
        f.WaitForDeal();
        Assert.True(f.WaitForSudTurn());
        var g = f.Game;
        var row = g.carte_mano_giocatore_tavolo.GetComponent<Scopa.Engine.Layout.LayoutGroup>()!;
        // Measured on the cards as shown (1.3 times their size): neighbours overlap by at least 30 units on screen.
        float w = g.dimensione_carte().Width, shown = 1.3f * w;
        // The layout steps by the unscaled width plus the spacing, but the cards are drawn 1.3
        // times as wide, so the difference is added back. With w = 100 and a row spacing of -30
        // the result is 0: cards stand 100 apart, are shown 130 wide and overlap by 30.
        float expected = TableMetrics.RowSpacing(g.carte_mano_giocatore_tavolo.Size.X, 10, shown) + (shown - w);
        Assert.Equal(expected, row.Spacing, 3);
        var hand = f.Hand();
        f.Host.RunLayout();
        float overlap = hand[0].ScreenRect.XMax - hand[1].ScreenRect.X;
        // Slightly under 30, to absorb rounding in the screen positions.
        Assert.True(overlap >= 29.9f, $"neighbours overlap by {overlap}");
        // An empty hand is left alone.
        float before = row.Spacing;
        // Copied to an array because detaching a card changes the Children list being walked.
        foreach (var c in g.carte_mano_giocatore_tavolo.Children.ToArray()) { c.SetParent(null); c.Destroy(); }
        g.rimodulo_spazio(null);
        Assert.Equal(before, row.Spacing);
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(9, true)]
    public void The_stored_background_paints_the_table_and_the_idle_hand_areas(int choice, bool wood)
    {
        using var f = new GameFixture("computer2", seed: 11, beforeStart: s => s.SetInt("sfondo_lastSelected", choice));
        f.WaitForDeal();
        var g = f.Game;
        Assert.Equal(choice, g.BackgroundIndex);
        // Wood leaves the hand areas transparent so that the background shows through; a plain
        // table gives them its own colour.
        if (wood) Assert.Equal(Scopa.Engine.Rendering.Color.Transparent, g.colore_sfondo);
        else Assert.Equal(GameManager.PlainTableColors[2], g.colore_sfondo);
        var background = g.tavolo_verde.GetComponent<Image>()!;
        // Either a picture or the fallback colour counts as wood, so the test does not depend on
        // the picture being available.
        if (wood) Assert.True(background.Picture is not null || background.Color == TableLook.WoodFallback(5));
        else
        {
            Assert.Null(background.Picture);
            Assert.Equal(GameManager.PlainTableColors[2], background.Color);
        }
        // The duel uses seats 1 and 3 only, so the seat that is not highlighted is the idle one.
        int idle = g.HighlightedSeat == 1 ? 3 : 1;
        Assert.Equal(g.colore_sfondo, g.HandArea(idle).GetComponent<Image>()!.Color);
        Assert.Equal(GameManager.HighlightColor, g.HandArea(g.HighlightedSeat).GetComponent<Image>()!.Color);
    }

    [Fact]
    public void The_music_button_toggles_for_this_match_only()
    {
        using var f = new GameFixture("computer2", seed: 11, beforeStart: s => s.SetInt("ToggleValueMusic", 1));
        f.WaitForDeal();
        var g = f.Game;
        Assert.True(g.UseMusic);
        f.Host.Click(g.music_btn);
        Assert.False(g.UseMusic);
        // The bar is shown exactly while the music is off, so it has to change with every click.
        Assert.True(g.music_btn.FindDescendant("bar")!.ActiveSelf);
        f.Host.Click(g.music_btn);
        Assert.True(g.UseMusic);
        Assert.False(g.music_btn.FindDescendant("bar")!.ActiveSelf);
        Assert.Equal(1, f.Settings.GetInt("ToggleValueMusic"));
    }

    [Fact]
    public void No_banner_leaves_the_layout_alone_and_a_bottom_banner_lifts_the_table()
    {
        using var f = new GameFixture("computer2", seed: 11);
        var g = f.Game;
        var before = g.tavolo_verde.OffsetMin;
        g.admb_adjust(0, 0);
        Assert.Equal(before, g.tavolo_verde.OffsetMin);
        // A bottom banner of 50 raises the table's lower edge by 50 and leaves the left edge at 0.
        // The change is there at once, without a frame in between.
        g.admb_adjust(50, 0);
        Assert.Equal(new Vector2(0, 50), g.tavolo_verde.OffsetMin);
    }

    /// <summary>
    /// A banner under the four-seat table takes its room off the table: the seat panels and name plates are placed
    /// for the table that is left, so none lies across another and all stay on the table.
    /// </summary>
    [Theory]
    [InlineData(0f, 1280, 720)]
    [InlineData(60f, 1280, 720)]
    [InlineData(90f, 1080, 1920)]
    public void With_a_banner_the_four_seat_panels_keep_apart_on_the_table(float banner, int width, int height)
    {
        using var f = new GameFixture("computer4", width, height, seed: 5);
        f.WaitForDeal();
        var g = f.Game;
        g.admb_adjust(banner, 0);
        // The panels are placed anew for the reduced table, so frames and a layout pass must
        // follow the banner before anything is measured.
        f.Host.AdvanceFrames(2);
        f.Host.RunLayout();
        var table = g.tavolo_verde.ScreenRect;
        var panels = new[] { g.panel_giocatore, g.panel_giocatore_nord, g.panel_giocatore_est, g.panel_giocatore_ovest };
        static bool Inside(Rect outer, Rect r) =>
            r.X >= outer.X - 0.5f && r.Y >= outer.Y - 0.5f && r.X + r.Width <= outer.X + outer.Width + 0.5f && r.Y + r.Height <= outer.Y + outer.Height + 0.5f;
        // Clear on a single axis is enough. Unlike Overlap, this one accepts up to half a pixel of
        // shared width or height as apart.
        static bool Apart(Rect a, Rect b) =>
            a.X + a.Width <= b.X + 0.5f || b.X + b.Width <= a.X + 0.5f || a.Y + a.Height <= b.Y + 0.5f || b.Y + b.Height <= a.Y + 0.5f;
        foreach (var p in panels) Assert.True(Inside(table, p.ScreenRect), $"{p.Name} {p.ScreenRect} leaves the table {table}");
        for (int i = 0; i < panels.Length; i++)
            for (int j = i + 1; j < panels.Length; j++)
                Assert.True(Apart(panels[i].ScreenRect, panels[j].ScreenRect), $"{panels[i].Name} {panels[i].ScreenRect} lies across {panels[j].Name} {panels[j].ScreenRect}");
        // Nord's pile may hang over the table's edge, as long as a box of 2 x 2 round its centre
        // stays on the table.
        Assert.True(Inside(table, g.pile_slot_nord.ScreenRect) || Inside(table, new Rect(g.pile_slot_nord.ScreenCenter.X - 1, g.pile_slot_nord.ScreenCenter.Y - 1, 2, 2)));
    }

    /// <summary>
    /// Yields the active cards and the active labels that have text. A label scaled to zero is left
    /// out because it is hidden that way, as the timer is. The walk is lazy, so finish it before
    /// advancing the host.
    /// </summary>
    static IEnumerable<Node> Visible(Node root)
    {
        foreach (var n in root.Descendants(n => n.ActiveInHierarchy))
        {
            if (n.Tag == GameManager.CardTag) yield return n;
            else if (n.GetComponent<Label>() is { } l && l.Text.Length > 0 && n.Scale != Vector2.Zero) yield return n;
        }
    }

    [Theory]
    [InlineData("computer2", 800, 480)]
    [InlineData("computer4", 800, 480)]
    [InlineData("computer2", 1280, 720)]
    [InlineData("computer4", 1920, 1080)]
    [InlineData("computer4", 1080, 1920)]
    [InlineData("computer2", 3840, 2160)]
    [InlineData("computer4", 3840, 2160)]
    public void No_card_or_label_leaves_the_window_during_a_whole_match(string play, int width, int height)
    {
        using var f = new GameFixture(play, width, height, seed: 6, autoplay: true);
        // One pixel of slack on every side: the box starts at -1 and ends at width + 1 and height
        // + 1.
        var bounds = new Scopa.Engine.Rendering.Rect(-1, -1, width + 2, height + 2);
        int checks = 0;
        // The time limit ends the loop if the match never finishes; the check for a Result after
        // it then reports the failure.
        while (f.Game.Result is null && f.Host.Clock.Time < 400)
        {
            // Sampling every seventh frame keeps a whole match affordable and still catches cards
            // in the middle of a flight.
            f.Host.AdvanceFrames(7);
            f.Host.RunLayout();
            foreach (var n in Visible(f.Game.can))
            {
                var r = n.ScreenRect;
                Assert.True(r.X >= bounds.X && r.Y >= bounds.Y && r.XMax <= bounds.XMax && r.YMax <= bounds.YMax,
                    $"{n.Path} at {r} leaves the {width}x{height} window at {f.Host.Clock.Time:F2} s");
            }
            checks++;
        }
        Assert.NotNull(f.Game.Result);
        // Guards against a loop that ended after a few samples and so proved next to nothing.
        Assert.True(checks > 100);
    }

    /// <summary>
    /// Needs more than half a pixel in common on both axes, so neighbours with touching edges pass.
    /// </summary>
    static bool Overlap(Rect a, Rect b) =>
        a.X < b.XMax - 0.5f && b.X < a.XMax - 0.5f && a.Y < b.YMax - 0.5f && b.Y < a.YMax - 0.5f;

    static bool Within(Rect outer, Rect r) =>
        r.X >= outer.X - 0.5f && r.Y >= outer.Y - 0.5f && r.XMax <= outer.XMax + 0.5f && r.YMax <= outer.YMax + 0.5f;

    /// <summary>
    /// A window taller than wide, through a whole match: no hand card lies over a seat panel, every name shows
    /// whole at a readable size, sud's buttons and timer stay inside sud's panel and off its picture, both piles
    /// stay in the window, the table area takes most of the width; at the end the score lines and buttons of the
    /// results are readable beside the title.
    /// </summary>
    [Theory]
    [InlineData("computer4", 1080, 1920)]
    [InlineData("computer2", 1080, 1920)]
    [InlineData("computer4", 720, 1280)]
    public void A_portrait_table_keeps_hands_off_the_panels_and_names_whole(string play, int width, int height)
    {
        using var f = new GameFixture(play, width, height, seed: 6, autoplay: true);
        var g = f.Game;
        var window = new Rect(0, 0, width, height);
        var panels = new[] { g.panel_giocatore, g.panel_giocatore_nord, g.panel_giocatore_ovest, g.panel_giocatore_est };
        var hands = new[] { g.carte_mano_giocatore_tavolo, g.carte_mano_nord_tavolo, g.carte_mano_ovest_tavolo, g.carte_mano_est_tavolo };
        int checks = 0;
        while (g.Result is null && f.Host.Clock.Time < 400)
        {
            f.Host.AdvanceFrames(9);
            f.Host.RunLayout();
            // Panels that are not shown are skipped, which lets the duel and the four-seat table
            // share the loop.
            foreach (var p in panels.Where(p => p.ActiveInHierarchy))
            {
                var pr = p.ScreenRect;
                Assert.True(Within(window, pr), $"{p.Name} {pr} leaves the window");
                // Every hand is checked against every panel, since a wide hand can also reach a
                // neighbour's panel.
                foreach (var hand in hands)
                    foreach (var c in hand.Children.Where(c => c.ActiveInHierarchy && c.Tag == GameManager.CardTag))
                        Assert.False(Overlap(pr, c.ScreenRect), $"{c.Path} {c.ScreenRect} lies over {p.Name} {pr} at {f.Host.Clock.Time:F2} s");
                var name = p.Find("nome")!.GetComponent<Label>()!;
                // Only the name checks follow in this loop, so skipping an empty name leaves out
                // nothing else.
                if (name.Text.Length == 0) continue;
                Assert.False(name.Layout.Truncated, $"{p.Name}'s name \"{name.Text}\" is cut");
                // Text can also run past its box without being cut, which Truncated would not
                // show.
                Assert.True(name.Layout.Width <= name.Node.Size.X + 0.5f, $"{p.Name}'s name \"{name.Text}\" runs out of its box");
                Assert.True(name.UsedFontSize >= 20, $"{p.Name}'s name \"{name.Text}\" is {name.UsedFontSize} px");
            }
            var sud = g.panel_giocatore.ScreenRect;
            var timer = g.timer_display.ScreenRect;
            foreach (var b in new[] { g.abandon_button, g.music_btn, g.button_msg })
            {
                Assert.True(Within(sud, b.ScreenRect), $"{b.Name} {b.ScreenRect} sticks out of sud's panel {sud}");
                Assert.False(Overlap(timer, b.ScreenRect), $"the timer {timer} lies over {b.Name} {b.ScreenRect}");
            }
            Assert.True(Within(sud, timer), $"the timer {timer} sticks out of sud's panel {sud}");
            Assert.False(Overlap(timer, g.avatar_giocatore.ScreenRect), "the timer covers sud's picture");
            foreach (var pile in new[] { g.pile_slot_giocatore, g.pile_slot_nord })
            {
                // A turned pile lies across: its half-size on screen is the other way round.
                var c = pile.ScreenCenter;
                // A pile of 100 x 170 turned by 90 or -90 degrees covers 170 x 100 on screen, so
                // its half size becomes 85 x 50. Other angles keep the size as it is.
                var half = (MathF.Abs(pile.Rotation) % 180 == 90 ? new Vector2(pile.Size.Y, pile.Size.X) : pile.Size) / 2;
                Assert.True(Within(window, new Rect(c.X - half.X, c.Y - half.Y, 2 * half.X, 2 * half.Y)), $"{pile.Name} at {c} leaves the window");
            }
            checks++;
        }
        Assert.NotNull(g.Result);
        Assert.True(checks > 50);
        Assert.True(g.carte_in_terra_tavolo.ScreenRect.Width >= width * 0.5f, $"the table area is {g.carte_in_terra_tavolo.ScreenRect.Width} wide");

        // The result panel needs a few frames and a layout pass after the Result before its font
        // sizes can be read.
        f.Host.AdvanceFrames(5);
        f.Host.RunLayout();
        var card = g.panel_punteggi.GetChild(0);
        float title = g.punteggi_titolo.GetComponent<Label>()!.UsedFontSize;
        // The score screen's lines are read in its table.
        var readable = g.scoreboard!.Node.GetComponentsInChildren<Label>().Where(l => l.PlainText.Length > 0).ToList();
        Assert.NotEmpty(readable);
        // A button that is missing or hidden is passed over; one on screen must be as readable as
        // the table's lines.
        foreach (var name in new[] { Scopa.Game.Assets.Screens.ResultsServices.ShareButton, Scopa.Game.Assets.Screens.ResultsServices.RateButton })
            if (card.Find(name)?.GetComponentInChildren<Label>() is { } l && l.Node.ActiveInHierarchy) readable.Add(l);
        // Two limits apply: at least 16 pixels, and no less than the title divided by 3.5. Under a
        // title of 70 pixels a line needs at least 20.
        foreach (var l in readable)
            Assert.True(l.UsedFontSize >= 16 && l.UsedFontSize * 3.5f >= title, $"{l.Node.Path} is {l.UsedFontSize} px under a title of {title} px ({l.Node.Size} {l.FontSize} '{l.Text}')");
    }

    /// <summary>
    /// The resize comes after 30 seconds of play, with cards already on the table, so existing
    /// nodes have to adapt and not just those created later.
    /// </summary>
    [Fact]
    public void A_window_made_smaller_mid_match_keeps_every_card_inside()
    {
        using var f = new GameFixture("computer2", 1920, 1080, seed: 6, autoplay: true);
        f.Host.Advance(30);
        f.Host.Resize(800, 480);
        // The size expected after the resize: a height of 480 gives 72 x 123, less than the cards
        // had at 1080.
        var (w, h) = TableMetrics.CardSize(480);
        // Watches up to 600 frames after the resize, or fewer if the match ends first.
        for (int i = 0; i < 60 && f.Game.Result is null; i++)
        {
            f.Host.AdvanceFrames(10);
            f.Host.RunLayout();
            foreach (var n in Visible(f.Game.can))
            {
                var r = n.ScreenRect;
                Assert.True(r.X >= -1 && r.Y >= -1 && r.XMax <= 801 && r.YMax <= 481, $"{n.Path} at {r} leaves the window");
                // Every visible card must have the new size from the first sample on, including
                // those created before the resize.
                if (n.Tag == GameManager.CardTag) Assert.True(Vector2.Distance(new Vector2(w, h), n.Size) < 0.01f, $"{n.Path} is {n.Size}");
            }
        }
    }
}
