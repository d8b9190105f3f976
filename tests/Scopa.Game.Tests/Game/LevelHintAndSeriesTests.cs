/*
 * Tests the options of a match against the computer by setting them before the game starts and
 * then playing on the real screen. RigEnd lays out a known end of a hand in which the greedy rule
 * and the stronger levels choose differently, and the hint and level tests tell the players apart
 * by it. Other tests run whole seeded matches and check hints, counters and totals along the way.
 * Records reads the stored coins, match count and scores, to show that hints and unfinished series
 * write nothing to them.
 */
using Scopa.Cards;
using Scopa.Game;

namespace Scopa.Game.Tests.Game;

/// <summary>The computer's level, the hint button and the longer matches against the computer, on the game screen.</summary>
public sealed class LevelHintAndSeriesTests
{
    // The last three cards each, the stock empty: every card is known, and Expert sees a better end than the greedy
    // rule does, for sud (keep the 9 and throw the 7) and for nord after sud's 9 takes the 9 (keep the 2 of coins).
    static readonly string[] SudHand = ["07_coppe", "09_spade", "06_basto"];
    static readonly string[] Table = ["03_basto", "09_coppe", "02_spade"];
    static readonly string[] NordHand = ["09_denar", "06_denar", "02_denar"];
    /// <summary>
    /// With the nine cards in the hands and on the table, the 15 here and the 16 of the other pile
    /// make up the 40 cards, each once. Moving a card means taking it out of its old place, or the
    /// end is no longer a possible one.
    /// </summary>
    static readonly string[] SudPile = "01_basto 05_denar 04_denar 08_basto 06_coppe 10_denar 07_basto 10_spade 04_spade 07_denar 10_coppe 02_coppe 05_coppe 01_denar 10_basto".Split(' ');
    static readonly string[] OtherPile = "08_denar 04_basto 07_spade 01_coppe 03_denar 08_coppe 01_spade 05_spade 08_spade 02_basto 09_basto 05_basto 06_spade 03_coppe 03_spade 04_coppe".Split(' ');

    static void RigEnd(GameFixture f)
    {
        // Sud must have the turn before the cards are replaced, since the position is built for
        // sud to move.
        Assert.True(f.WaitForSudTurn(), "sud never got the turn");
        f.Rig(SudHand, Table, NordHand, deck: []);
        var g = f.Game;
        g.SudPile.Clear(); g.SudPile.AddRange(SudPile);
        g.OtherPile.Clear(); g.OtherPile.AddRange(OtherPile);
        // In scopa the last player to capture gets the cards left on the table, so the seat of the
        // last capture is part of the position and can change which play is best.
        g.giocatore_ultima_presa = 3;
    }

    /// <summary>
    /// The fallbacks -999 and -1 stand for a value not yet stored, so a first write shows up as a
    /// change even if it writes zero.
    /// </summary>
    static (int, int, string) Records(GameFixture f) =>
        (f.Settings.GetInt("monete", -999), f.Settings.GetInt("numero_partite_giocato", -1), f.Settings.GetString("Scores"));

    [Fact]
    public void Hint_lights_up_experts_play_and_plays_nothing()
    {
        // The setting has to be there before the game starts, because the table is built with or
        // without the button according to it.
        using var f = new GameFixture("computer2", seed: 5, beforeStart: s => ComputerOptions.SetHint(s, true));
        RigEnd(f);
        var hint = f.Game.Hint ?? throw new InvalidOperationException("no hint button with the hint setting on");
        f.Host.AdvanceFrames(2);
        // The button needs a layout before its centre on the screen can be clicked.
        f.Host.RunLayout();
        Assert.True(hint.Button.ActiveInHierarchy);
        var before = Records(f);

        f.Host.ClickAt(hint.Button.ScreenCenter);
        // Expert keeps the 9 (the greedy rule would take the 9 on the table with it) and lays down the 7.
        Assert.NotEqual("07_coppe", SudHand[Computer.Choose(SudHand, Table).HandIndex]);
        // One lit card means a play that captures nothing: no cards among the 3, the 9 and the 2
        // on the table add up to 7.
        Assert.Equal(["07_coppe"], hint.Lit.Select(n => n.Name));
        // the same play as the Expert player makes on this position
        static byte[] I(IEnumerable<string> codes) => [.. codes.Select(c => (byte)CardCode.ToIndex(c))];
        // The same end is rebuilt as a LeanMatch, with cards as byte indexes and piles as masks,
        // so that a separate ExpertPlayer can be asked without the screen. A change to RigEnd has
        // to be made here too, or the two would judge different positions.
        var position = new LeanMatch();
        position.SetPosition(2, Seats.Sud, [], I(SudHand), [], I(NordHand), [], I(Table),
            Scoring.Mask(SudPile), Scoring.Mask(OtherPile), 0, 0, Seats.Nord);
        var (index, capture) = new ExpertPlayer().Choose(position);
        // Lit holds the hand card first and then the cards it takes, and this order is compared as
        // well.
        Assert.Equal([SudHand[index], .. Captures.Taken(capture, Table)], hint.Lit.Select(n => n.Name));
        Assert.Contains(f.CardNode("07_coppe").Children, c => c.Name == HintButton.GlowName);
        // The light is told in words too, the card named with its suit, in the message strip.
        Assert.Equal("Hint: play the seven of cups.", hint.Said);
        Assert.True(f.Game.panel_warning.ActiveSelf);
        Assert.Equal(hint.Said, GameManager.LabelText(f.Game.panel_warning.GetChild(0)));
        // Thirty frames leave time for a play to be made by mistake. The turn, the hand and the
        // stored records must all be as before.
        f.Host.AdvanceFrames(30);
        Assert.Equal(1, f.Host.Setup().giocatore_attivo);
        Assert.Equal(SudHand, f.Game.carte_in_mano_giocatore);
        Assert.Equal(before, Records(f));

        // a second press puts the light out; so does sud's play
        f.Host.ClickAt(hint.Button.ScreenCenter);
        Assert.Empty(hint.Lit);
        Assert.DoesNotContain(f.CardNode("07_coppe").Children, c => c.Name == HintButton.GlowName);
        f.Host.ClickAt(hint.Button.ScreenCenter);
        Assert.Single(hint.Lit);
        // Sud plays the 6 and not the card shown, so the light has to go out for any play and not
        // just for the one hinted. The button goes with the turn.
        f.PlayToTable(f.CardNode("06_basto"));
        f.Host.AdvanceFrames(2);
        Assert.Empty(hint.Lit);
        Assert.False(hint.Button.ActiveInHierarchy);
        Assert.Equal(before, Records(f));
    }

    [Theory]
    [InlineData("computer2", 3)]
    [InlineData("computer4", 6)]
    public void Every_hint_of_a_match_is_a_play_the_rules_make_as_shown(string play, int seed)
    {
        using var f = new GameFixture(play, seed: seed, beforeStart: s => ComputerOptions.SetHint(s, true));
        f.WaitForDeal();
        var g = f.Game;
        var hint = g.Hint!;
        int checkedPlays = 0;
        // A limit on the game's own clock: if the match gets stuck the loop ends, and the
        // assertion on Result reports it.
        double end = f.Host.Clock.Time + 900;
        while (g.Result is null && f.Host.Clock.Time < end)
        {
            f.Host.AdvanceFrames(1);
            // Having the turn is not enough. No card may be in flight, the hand nodes must match
            // the hand list, and the timer must be running, or the click and the play would come
            // in the middle of a deal or a move.
            bool sudMayPlay = f.Host.Setup().giocatore_attivo == 1 && !f.Host.Setup().is_gameover && g.CardsInFlight == 0 &&
                g.carte_in_mano_giocatore.Count > 0 && g.carte_mano_giocatore_tavolo.ChildCount == g.carte_in_mano_giocatore.Count &&
                g.Timer is { keepTime: true };
            if (!sudMayPlay) continue;
            // the button follows the turn from the next frame
            f.Host.AdvanceFrames(1);
            f.Host.RunLayout();
            Assert.True(hint.Button.ActiveInHierarchy, "no hint button during sud's turn");
            f.Host.ClickAt(hint.Button.ScreenCenter);
            Assert.NotEmpty(hint.Lit);
            var card = hint.Lit[0];
            var taken = hint.Lit.Skip(1).ToList();
            // Kept to prove that the hint made no play, and then used as the index of the play sud
            // is about to make.
            int plays = g.Plays.Count;
            f.Host.AdvanceFrames(3);
            Assert.Equal(plays, g.Plays.Count);   // the hint plays nothing
            f.Host.RunLayout();
            // A taken card counts as reachable if a hit test at its visible point finds that very
            // card. If something covers one of them, none is tapped and the play goes ahead
            // without a selection.
            bool reachable = taken.All(t => f.Host.Input.HitTest(f.VisiblePoint(t)) == t);
            if (reachable) foreach (var t in taken) f.Tap(t);
            f.PlayToTable(card);
            Assert.True(f.Host.AdvanceUntil(() => g.Plays.Count > plays, 5), "sud's play was not made");
            var made = g.Plays[plays];
            // Seat and card are checked for each play. The captured cards are compared only when
            // they could be selected, since otherwise the game picks the capture and may pick
            // another one.
            Assert.Equal((Seats.Sud, card.Name), (made.Seat, made.Card));
            if (reachable)
            {
                Assert.Equal(taken.Select(t => t.Name).Order(), made.Taken.Order());
                checkedPlays++;
            }
        }
        Assert.True(g.Result is not null, "the match never ended");
        // Sud has 20 plays with two players and 10 with four, so the limits of 15 and 7 leave room
        // for some hints whose cards could not be tapped.
        Assert.True(checkedPlays >= (play == "computer2" ? 15 : 7), $"{checkedPlays} hints checked");
    }

    [Fact]
    public void Without_the_hint_setting_the_table_has_no_hint_button()
    {
        using var f = new GameFixture("computer2", seed: 5);
        Assert.True(f.WaitForSudTurn());
        // Both the property and the node tree are checked, so a button that is built but not
        // assigned would be found too.
        Assert.Null(f.Game.Hint);
        Assert.Empty(f.Game.can.Descendants(n => n.Name == "hint_button"));
    }

    [Theory]
    [InlineData(PlayerLevel.Expert)]
    [InlineData(PlayerLevel.Master)]
    public void The_hint_shows_the_play_of_the_level_chosen_for_it(PlayerLevel hintLevel)
    {
        using var f = new GameFixture("computer2", seed: 5, beforeStart: s =>
        {
            ComputerOptions.SetHint(s, true);
            ComputerOptions.SetHintLevel(s, hintLevel);
        });
        RigEnd(f);
        var hint = f.Game.Hint!;
        f.Host.AdvanceFrames(2);
        f.Host.RunLayout();
        f.Host.ClickAt(hint.Button.ScreenCenter);
        var hand = f.Game.HandCards(f.Game.carte_mano_giocatore_tavolo);
        var table = f.Game.TableCards();
        var (index, capture) = f.Game.PlayFor(hintLevel, Seats.Sud, hand, table)!.Value;
        // Positions in the capture are turned into names through the table list that was given to
        // PlayFor. The hand card comes first, as in Lit.
        Assert.Equal([hand[index].Name, .. capture.PositionList().Select(p => table[p].Name)], hint.Lit.Select(n => n.Name));
        // on this end every card is known, and Master solves it exactly: it keeps the 9 as Expert does
        Assert.Equal("07_coppe", hint.Lit[0].Name);
        // The counters are for plays the computer seats make. Neither the hint nor the direct call
        // to PlayFor may raise them.
        Assert.Equal(0, f.Game.MasterChoices + f.Game.ExpertChoices);
    }

    [Theory]
    [InlineData(PlayerLevel.Normal, "02_denar")]   // the greedy rule takes the 2 with the 2 of coins
    [InlineData(PlayerLevel.Expert, "09_denar")]   // Expert throws the 9 and keeps the 2 of coins for later
    [InlineData(PlayerLevel.Master, "09_denar")]   // so does Master, which solves the known end exactly
    public void The_level_chooses_the_computers_play(PlayerLevel level, string nordCard)
    {
        using var f = new GameFixture("computer2", seed: 5, beforeStart: s => ComputerOptions.SetLevel(s, level));
        RigEnd(f);
        var g = f.Game;
        int plays = g.Plays.Count;
        // Sud's 9 takes the 9 and leaves the 3 and the 2. Nord can then take the 2 with the 2 of
        // coins, or lay down the 9, which takes nothing, and that choice separates the levels.
        f.PlayToTable(f.CardNode("09_spade"));
        // Two more plays are awaited: sud's own and nord's answer, read below at plays and plays +
        // 1.
        Assert.True(f.Host.AdvanceUntil(() => g.Plays.Count >= plays + 2, 20), "nord never played");
        Assert.Equal(("09_spade", Seats.Sud), (g.Plays[plays].Card, g.Plays[plays].Seat));
        Assert.Equal((nordCard, Seats.Nord), (g.Plays[plays + 1].Card, g.Plays[plays + 1].Seat));
    }

    [Theory]
    [InlineData("computer2", PlayerLevel.Expert)]
    [InlineData("computer4", PlayerLevel.Expert)]   // ovest, est and nord, sud's partner
    [InlineData("computer4", PlayerLevel.Normal)]
    [InlineData("computer2", PlayerLevel.Master)]
    [InlineData("computer4", PlayerLevel.Master)]
    public void At_the_expert_level_expert_plays_every_computer_seat(string play, PlayerLevel level)
    {
        using var f = new GameFixture(play, seed: 8, autoplay: true, beforeStart: s => ComputerOptions.SetLevel(s, level));
        Assert.True(f.Host.AdvanceUntil(() => f.Game.Result is not null, 900), "the match never ended");
        Assert.Equal(40, f.Game.Plays.Count);
        int computerPlays = f.Game.Plays.Count(p => p.Seat != Seats.Sud);
        // Each seat plays ten cards with four players and twenty with two, so the computer has 3 ×
        // 10 = 30 or 20 plays.
        Assert.Equal(play == "computer2" ? 20 : 30, computerPlays);
        // Equality, not a minimum: sud's automatic plays must not be counted either. At the Normal
        // level both counters stay at 0.
        Assert.Equal(level == PlayerLevel.Expert ? computerPlays : 0, f.Game.ExpertChoices);
        Assert.Equal(level == PlayerLevel.Master ? computerPlays : 0, f.Game.MasterChoices);
    }

    [Theory]
    [InlineData("computer2", 11, 4)]
    [InlineData("computer4", 11, 4)]
    [InlineData("computer2", 21, 6)]
    public void A_match_to_points_plays_hands_until_a_side_is_there_and_records_it_once(string play, int target, int seed)
    {
        // The target and a purse of 50 coins are set before the start, so the payment at the end
        // can be told from the starting sum.
        using var f = new GameFixture(play, seed: seed, autoplay: true, beforeStart: s =>
        {
            ComputerOptions.SetMatchTarget(s, target);
            s.SetInt("monete", 50);
        });
        var leaders = new List<int>();
        var handTotals = new List<(int, int)>();
        GameManager? screen = null;
        var openings = new List<(GameManager Screen, string Text)>();
        bool sawRunningTotals = false;
        double end = f.Host.Clock.Time + 3000;
        // Each hand gets a GameManager of its own, so it is looked up again on each pass and may
        // be null between two screens. Result stays null after the earlier hands, so the loop runs
        // on until the whole match is decided.
        while (f.Host.Clock.Time < end && GameManager.Of(f.Host)?.Result is null)
        {
            f.Host.AdvanceFrames(1);
            var g = GameManager.Of(f.Host);
            if (g is null) continue;
            // a later hand opens with its number and the match's points so far
            string strip = g.panel_warning.ActiveSelf ? GameManager.LabelText(g.panel_warning.GetChild(0)) : "";
            // The strip stays up for many frames, so an opening is stored once for each screen, by
            // reference.
            if (strip.StartsWith("Hand ") && !openings.Exists(o => ReferenceEquals(o.Screen, g))) openings.Add((g, strip));
            // The screen is remembered only once it has a play, so the leader of a hand is read
            // from its first play and noted once.
            if (!ReferenceEquals(g, screen) && g.Plays.Count > 0)
            {
                screen = g;
                leaders.Add(Seats.SideOf(g.Plays[0].Seat, play == "computer4" ? 4 : 2));
            }
            if (g.SeriesHandShown && !sawRunningTotals)
            {
                sawRunningTotals = true;
                // between hands: the running totals, and nothing recorded yet
                var series = f.Host.Setup().Series!;
                Assert.Equal(series.SudPoints.ToString(), GameManager.LabelText(g.punteggi_totale_giocatore));
                Assert.Equal(series.OtherPoints.ToString(), GameManager.LabelText(g.punteggi_totale_avversario));
                Assert.Equal("Next hand", GameManager.LabelText(g.esci_button.GetChild(0)));
                Assert.Equal((50, -1, ""), Records(f));
            }
            // Adds one entry for each finished hand. After hand 1 the list has 0 entries against 1
            // hand and takes the totals; on the next frames 1 is no longer below 1, until hand 2
            // is counted.
            if (g.SeriesHandShown && handTotals.Count < f.Host.Setup().Series!.Hands)
                handTotals.Add((f.Host.Setup().Series!.SudPoints, f.Host.Setup().Series!.OtherPoints));
        }
        var last = GameManager.Of(f.Host)!;
        var result = last.Result ?? throw new InvalidOperationException($"the match never ended: {f.Host.Setup().Series?.Hands} hands, {f.Host.Setup().Series?.SudPoints}:{f.Host.Setup().Series?.OtherPoints}, shown {last.SeriesHandShown}, time {f.Host.Clock.Time}, plays {last.Plays.Count}");
        var done = f.Host.Setup().Series!;
        Assert.True(done.IsOver);
        // Fewer than two hands would leave the steps between hands untested, so the seeds must
        // lead to a longer match.
        Assert.True(done.Hands >= 2, $"{done.Hands} hands, {result.SudTotal}:{result.OtherTotal}");
        Assert.True(sawRunningTotals);
        Assert.Equal((done.SudPoints, done.OtherPoints), (result.SudTotal, result.OtherTotal));
        Assert.EndsWith($" · Hand {done.Hands} · Match {done.SudPoints} – {done.OtherPoints}, to {target}", GameManager.LabelText(last.punteggi_titolo));
        // Reaching the target is not enough to end a match, as the totals must differ too: 11 to
        // 11 would not pass.
        Assert.True(Math.Max(result.SudTotal, result.OtherTotal) >= target && result.SudTotal != result.OtherTotal);
        // The first hand has no such opening, so there is one fewer than hands played. Opening 0
        // belongs to hand 2 and must show the totals stored after hand 1.
        Assert.Equal(done.Hands - 1, openings.Count);
        for (int i = 0; i < openings.Count; i++)
            Assert.StartsWith($"Hand {i + 2} · Match {handTotals[i].Item1} – {handTotals[i].Item2}, to {target} · ", openings[i].Text);
        // the lead alternates from hand to hand
        Assert.Equal(done.Hands, leaders.Count);
        for (int i = 1; i < leaders.Count; i++) Assert.NotEqual(leaders[i - 1], leaders[i]);
        // one match in the statistics, one record of the whole match's points, the coins once
        var (coins, played, scores) = Records(f);
        // The count was missing before, read as -1, and is 1 now: the whole series counts as one
        // match, however many hands it took.
        Assert.Equal(1, played);
        var records = scores.Split(';', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(records);
        Assert.StartsWith($"{result.SudTotal},{result.OtherTotal},", records[0]);
        // From the 50 coins at the start, a win adds 10 and a loss takes 5, once for the match.
        // Paying for each hand would give another sum.
        Assert.Equal(result.SudTotal > result.OtherTotal ? 60 : 45, coins);
    }
}
