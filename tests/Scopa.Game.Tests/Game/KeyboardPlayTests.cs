/*
 * Drives sud's side of the table through key presses, taps and pushed input events, and checks
 * what KeyboardPlay focuses and what the game then does. Each test builds its own seeded
 * GameFixture, waits for the deal and for sud's turn, and only then sends input, since keys off
 * turn are ignored. Tab moves the focus among the table cards and Space selects the one in focus;
 * digits or arrows choose a hand card, Enter plays it and Escape clears the choice. TabTo and
 * Choose wrap these presses and assert that the focus arrived, so a failure shows up at the step
 * that caused it.
 */
using System.Numerics;
using Scopa.Cards;
using Scopa.Engine.Input;
using Scopa.Engine.Scene;
using Scopa.Game;

namespace Scopa.Game.Tests.Game;

/// <summary>Sud's turns played with keys alone, and the double click on a hand card.</summary>
public sealed class KeyboardPlayTests
{
    /// <summary>
    /// The node is looked up by name in the running scene, so this is called after the table has
    /// been set up; a missing node or component ends in a null reference.
    /// </summary>
    private static KeyboardPlay Keys(GameFixture f) =>
        f.Host.Find("keyboard_play")!.GetComponent<KeyboardPlay>()!;

    /// <summary>Puts the table focus on <paramref name="card"/> with Tab (or Shift+Tab) presses alone.</summary>
    private static void TabTo(GameFixture f, KeyboardPlay keys, Node card, bool back)
    {
        // One press more than there are table cards is enough to go round them once, even from no
        // focus. If the card is already in focus no key is pressed, and if it is never reached the
        // assertion below fails.
        for (int i = 0; i <= f.Game.TableCards().Count && keys.TableFocus != card; i++)
            f.Host.Key(Key.Tab, back ? KeyModifiers.Shift : KeyModifiers.None);
        Assert.Same(card, keys.TableFocus);
    }

    /// <summary>Chooses the hand card at <paramref name="index"/> with a digit, or with the arrows.</summary>
    private static void Choose(GameFixture f, KeyboardPlay keys, int index, bool arrows)
    {
        // Ten presses of Left bring the focus to the first card of a hand of up to ten, and then
        // Right and Down take turns, as both step forward: index 3 is Right, Down, Right. Digits
        // serve only indexes 0 to 8, so callers must ask for arrows from index 9 on.
        if (arrows)
        {
            for (int i = 0; i < 10; i++) f.Host.Key(Key.Left);
            for (int i = 0; i < index; i++) f.Host.Key(i % 2 == 0 ? Key.Right : Key.Down);
        }
        else f.Host.Key(Key.D1 + index);
        Assert.Same(keys.Hand()[index], keys.HandFocus);
    }

    [Theory]
    [InlineData(7)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(8)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(9)]
    [InlineData(10)]
    public void A_whole_two_player_match_is_played_by_keys_to_the_results_panel(int seed)
    {
        using var f = new GameFixture("computer2", seed: seed);
        f.WaitForDeal();
        var keys = Keys(f);
        int plays = 0, selections = 0;
        while (f.Game.Result is null && plays < 20)
        {
            // If the turn does not come in time the loop ends, and the count of 20 plays below
            // reports it.
            if (!f.WaitForSudTurn(120)) break;
            var hand = keys.Hand();
            var table = f.Game.TableCards();
            // A card played by the keys lies where it can be seen: never on another table card.
            for (int i = 0; i < table.Count; i++)
                for (int j = i + 1; j < table.Count; j++)
                    Assert.True(Vector2.Distance(table[i].ScreenRect.Center, table[j].ScreenRect.Center) > table[i].ScreenRect.Size.X * 0.5f,
                        $"{table[i].Name} lies on {table[j].Name}");
            var choice = Computer.Choose(hand.Select(c => c.Name).ToList(), table.Select(c => c.Name).ToList());
            // The combination is turned into positions in the table list read just above, so hand
            // and table must be read afresh before each play.
            var set = Captures.Positions(choice.Combination).Select(i => table[i]).ToList();
            // Only captures of several cards are selected by hand. With one card or none to take,
            // the play is made without a selection.
            if (set.Count > 1)
            {
                foreach (var t in set)
                {
                    // Odd plays go backwards with Shift+Tab and even ones forwards, so one match
                    // covers both directions.
                    TabTo(f, keys, t, back: plays % 2 == 1);
                    f.Host.Key(Key.Space);
                    selections++;
                }
                // The names are sorted on both sides because the order of selection does not
                // matter here, only which cards are chosen.
                Assert.Equal(set.Select(c => c.Name).Order(), f.Host.Setup().carte_da_ritirare_da_terra.Select(c => c.Name).Order());
            }
            // Every third play uses the arrows (plays 2, 5, 8 and so on, counted from 0), as does
            // the tenth card, which no digit reaches.
            Choose(f, keys, choice.HandIndex, arrows: plays % 3 == 2 || choice.HandIndex >= 9);
            var card = hand[choice.HandIndex];
            f.Host.Key(Key.Enter);
            // The card must leave the hand list at the key press itself: no frame is advanced
            // between Enter and this check.
            Assert.False(f.Game.carte_in_mano_giocatore.Contains(card.Name), $"{card.Name} was not played");
            plays++;
        }
        Assert.Equal(20, plays);
        Assert.True(f.Host.AdvanceUntil(() => f.Game.Result is not null, 60), "the match never reached its results");
        Assert.True(f.Game.panel_punteggi.ActiveSelf);
        var g = f.Game;
        var all = g.PileCodes(g.mazzetto_giocatore).Concat(g.PileCodes(g.mazzetto_nord)).Concat(g.TableCards().Select(c => c.Name)).ToList();
        // Both piles and whatever still lies on the table must together hold 40 different cards,
        // so no card got lost on the way.
        Assert.Equal(40, all.Distinct().Count());
        // Guards the test itself: a seed that never led to a capture of several cards would leave
        // Tab and Space untried.
        Assert.True(selections > 0, "no capture of several cards was chosen by keys");
    }

    [Fact]
    public void Escape_clears_the_selection_and_keys_do_nothing_off_turn()
    {
        using var f = new GameFixture("computer2", seed: 7);
        f.WaitForDeal();
        Assert.True(f.WaitForSudTurn());
        // The 3 and the 4 come first on the table, so two rounds of Tab and Space select just the
        // pair that adds up to the 7. The 2 is there to stay behind.
        f.Rig(hand: ["07_denar", "03_coppe"], table: ["03_basto", "04_spade", "02_coppe"]);
        f.Host.AdvanceFrames(2);
        var keys = Keys(f);

        f.Host.Key(Key.Tab);
        f.Host.Key(Key.Space);
        f.Host.Key(Key.Tab);
        f.Host.Key(Key.Space);
        f.Host.Key(Key.D1);
        Assert.Equal(2, f.Host.Setup().carte_da_ritirare_da_terra.Count);
        Assert.NotNull(keys.HandFocus);
        f.Host.Key(Key.Escape);
        Assert.Empty(f.Host.Setup().carte_da_ritirare_da_terra);
        Assert.Null(keys.TableFocus);
        Assert.Null(keys.HandFocus);

        // Enter with no hand card chosen plays nothing; a digit past the hand chooses nothing.
        f.Host.Key(Key.Enter);
        f.Host.Key(Key.D9);
        // The hand has two cards, so the 9 key points past its end and must leave both the hand
        // and the focus as they were.
        Assert.Equal(2, f.Game.carte_in_mano_giocatore.Count);
        Assert.Null(keys.HandFocus);

        // The capture of 7 with 3 + 4 chosen by keys is taken as the drop would take it.
        f.Host.Key(Key.Tab);
        f.Host.Key(Key.Space);
        f.Host.Key(Key.Tab);
        f.Host.Key(Key.Space);
        f.Host.Key(Key.D1);
        // The chosen hand card and the table card in focus are framed (light gold, and the hint's gold edged in ink).
        f.Host.AdvanceFrames(1);
        var list = new Scopa.Engine.Rendering.DrawList();
        f.Host.Render(list);
        // Counts filled rectangles of exactly this colour. A frame is drawn as four bars, so 4
        // means that one frame of the colour is on the screen.
        int Bars(Scopa.Engine.Rendering.Color c) => list.Commands.Count(cmd => cmd.Op == Scopa.Engine.Rendering.DrawOp.FillRect && cmd.Color == c);
        Assert.Equal(4, Bars(new(0xF2, 0xC1, 0x4E)));
        Assert.Equal(4, Bars(KeyboardPlay.TableFocusColor));
        Assert.Equal(4, Bars(KeyboardPlay.TableFocusEdge));
        f.Host.Key(Key.Enter);
        Assert.Equal(["03_coppe"], f.Game.carte_in_mano_giocatore);
        // The cards travel to the pile over several frames, so the test waits for the count before
        // it looks at the names.
        Assert.True(f.Host.AdvanceUntil(() => f.Game.PileCodes(f.Game.mazzetto_giocatore).Count == 3, 10), "the capture never reached the pile");
        Assert.Equal(["03_basto", "04_spade", "07_denar"], f.Game.PileCodes(f.Game.mazzetto_giocatore).Order());

        // Nord's turn now: sud's keys are not heard.
        Assert.NotEqual(1, f.Host.Setup().giocatore_attivo);
        // The 3 of cups is still in the hand and could be chosen, so only the turn keeps these two
        // keys from playing it.
        f.Host.Key(Key.D1);
        f.Host.Key(Key.Enter);
        Assert.Equal(["03_coppe"], f.Game.carte_in_mano_giocatore);
    }

    [Fact]
    public void A_double_click_on_a_hand_card_plays_it_and_two_slow_clicks_do_not()
    {
        using var f = new GameFixture("computer2", seed: 7);
        f.WaitForDeal();
        Assert.True(f.WaitForSudTurn());
        f.Rig(hand: ["05_denar", "06_coppe"], table: ["02_basto"]);
        f.Host.AdvanceFrames(2);
        var card = f.CardNode("05_denar");

        // With a second between them the two taps must count as single clicks, and the card stays
        // in the hand.
        f.Tap(card);
        f.Host.Advance(1.0);
        f.Tap(card);
        Assert.Contains("05_denar", f.Game.carte_in_mano_giocatore);

        f.Host.AdvanceFrames(5);
        // Taps only five frames apart are quick enough for a double click. The card leaves the
        // hand list at once but reaches the table later, hence the wait below. The 5 cannot take
        // the 2, so it has to lie down.
        f.Tap(card);
        f.Host.AdvanceFrames(5);
        f.Tap(card);
        Assert.DoesNotContain("05_denar", f.Game.carte_in_mano_giocatore);
        Assert.True(f.Host.AdvanceUntil(() => f.Game.TableCards().Any(c => c.Name == "05_denar"), 5), "the card never lay on the table");
    }

    [Fact]
    public void A_popup_over_the_table_takes_the_keys_until_it_is_answered()
    {
        using var f = new GameFixture("computer2", seed: 7);
        f.WaitForDeal();
        Assert.True(f.WaitForSudTurn());
        var keys = Keys(f);
        // A question over the table, drawn by a layer above the game screen (as the device's services draw theirs).
        var layer = new Node("question_layer", f.Host.Root) { SortOrder = 100 };
        layer.Stretch();
        var ui = new Scopa.Game.UI.UiKit(layer, null);
        // The popup is built first and shown only after a hand card has been chosen, so that an
        // old choice is waiting when Enter comes.
        var popup = ui.Overlay(layer, "question", "question", _ => new System.Numerics.Vector2(400, 300), out var body, closeButton: false);
        bool answered = false;
        ui.Button(body, "btn_yes", "Yes", Scopa.Game.UI.ButtonStyle.Primary, () => { answered = true; popup.SetActive(false); }, literal: true);
        // A card chosen before the question came must not be played by the Enter that answers it.
        f.Host.Key(Key.D1);
        Assert.NotNull(keys.HandFocus);
        popup.SetActive(true);
        f.Host.AdvanceFrames(20);

        f.Host.Key(Key.D2);
        f.Host.Key(Key.Tab);
        // The digit 2 would have moved the focus to the second card and Tab would have set a table
        // focus. Neither happened, so the popup took both keys.
        Assert.Same(keys.Hand()[0], keys.HandFocus);
        Assert.Null(keys.TableFocus);
        f.Host.Key(Key.Enter);
        Assert.True(answered);
        // Enter pressed the button and went no further: the full hand of ten is still there,
        // although a card was chosen.
        Assert.Equal(10, f.Game.carte_in_mano_giocatore.Count);

        f.Host.Key(Key.D2);
        Assert.Same(keys.Hand()[1], keys.HandFocus);
    }

    [Fact]
    public void Escape_and_a_right_click_close_a_popup_over_the_table_and_then_leave_the_table_alone()
    {
        using var f = new GameFixture("computer2", seed: 7);
        f.WaitForDeal();
        Assert.True(f.WaitForSudTurn());
        var layer = new Node("notice_layer", f.Host.Root) { SortOrder = 100 };
        layer.Stretch();
        var ui = new Scopa.Game.UI.UiKit(layer, null);
        var notice = ui.Overlay(layer, "notice", "notice", _ => new System.Numerics.Vector2(400, 300), out _);

        // Both ways of closing run against the same popup, which is shown again each time. The
        // right click is a press and a release of button 1 near the corner, away from the panel,
        // and needs a frame to be handled.
        foreach (var close in new Action[] { () => f.Host.Key(Key.Escape), () =>
        {
            f.Host.PushInput(InputEvent.Down(new System.Numerics.Vector2(5, 5), button: 1));
            f.Host.PushInput(InputEvent.Up(new System.Numerics.Vector2(5, 5), button: 1));
            f.Host.AdvanceFrames(1);
        } })
        {
            notice.SetActive(true);
            f.Host.AdvanceFrames(20);
            close();
            Assert.False(notice.ActiveSelf);
        }

        // With no popup open, Escape is the table's again: it clears the selection and closes nothing.
        f.Host.Key(Key.Tab);
        f.Host.Key(Key.Space);
        Assert.NotEmpty(f.Host.Setup().carte_da_ritirare_da_terra);
        f.Host.Key(Key.Escape);
        Assert.Empty(f.Host.Setup().carte_da_ritirare_da_terra);
        Assert.True(f.Game.tavolo_verde.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1080, 1920)]
    public void The_chosen_card_frame_never_runs_over_the_next_cards_of_the_fanned_hand(int width, int height)
    {
        using var f = new GameFixture("computer4", width, height);
        f.WaitForDeal();
        Assert.True(f.WaitForSudTurn(60));
        var keys = Keys(f);
        var hand = keys.Hand();
        Assert.True(hand.Count >= 2);
        // The frame is hidden until a card is chosen, so the search has to include inactive nodes.
        var frame = f.Host.Find("key_focus_hand", includeInactive: true)!;
        for (int i = 0; i < hand.Count; i++)
        {
            Choose(f, keys, i, arrows: i >= 9);
            // One frame must pass after the choice, so that the frame is placed around the new
            // card before it is measured.
            f.Host.Advance(1 / 60.0);
            Assert.True(frame.ActiveSelf);
            var card = hand[i].ScreenRect;
            var box = frame.ScreenRect;
            // Around the card's left edge, top and bottom…
            Assert.True(box.X <= card.X && box.Y <= card.Y && box.Y + box.Height >= card.Y + card.Height, $"card {i}: {box} around {card}");
            // …and on its right no further than what shows of it.
            float right = i + 1 < hand.Count ? MathF.Min(card.X + card.Width, hand[i + 1].ScreenRect.X) : card.X + card.Width;
            // In a fan the next card covers part of this one. With a card at 100, 90 wide, and the
            // next at 130, the frame may reach 130.5 and not 190. The last card has nothing to its
            // right, so its frame may run over by a fifth of its width.
            Assert.True(box.X + box.Width <= right + (i + 1 < hand.Count ? 0.5f : card.Width * 0.2f), $"card {i}: frame to {box.X + box.Width}, card shows to {right}");
        }
    }
}
