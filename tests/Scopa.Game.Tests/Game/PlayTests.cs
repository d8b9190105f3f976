/*
 * Drives sud's turn with simulated taps and drags and compares the game's lists with the nodes on
 * screen. Each test starts on sud's turn, uses Rig to lay out known cards, then acts through Tap,
 * PlayToTable or DragTo. The lists change at the play itself, while piles, labels and table nodes
 * follow once the cards have flown, so checks of the screen first advance the host. The selection
 * lives in the host's setup values as a card list and its sum.
 */
using Scopa.Game;

namespace Scopa.Game.Tests.Game;

/// <summary>Sud's plays through real pointer events: taps select, a drag onto the table plays.</summary>
public sealed class PlayTests : IDisposable
{
    readonly GameFixture f = new("computer2", seed: 11);

    /// <summary>
    /// xUnit runs this before each test case, so each one has its own dealt match. Waiting for
    /// sud's turn matters because taps and drags do nothing outside it.
    /// </summary>
    public PlayTests()
    {
        f.WaitForDeal();
        Assert.True(f.WaitForSudTurn(), "sud never got the turn");
    }

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Each row holds the hand, the table, the card played, the cards tapped first, the table left
    /// afterwards and the expected move string. In the lower-mask row, counting bits from the first
    /// table card, 2+5 is mask 3 and 3+4 is mask 12, so 2+5 is taken. In the longer-set row 1+2+4
    /// beats 2+5 by three cards to two.
    /// </summary>
    public static TheoryData<string[], string[], string, string[], string[], string> Captures => new()
    {
        // A single table card of the played value beats a selected set that adds up to it.
        { ["07_coppe"], ["07_spade", "03_basto", "04_coppe"], "07_coppe", ["03_basto", "04_coppe"], ["03_basto", "04_coppe"], "07_coppe,07_spade" },
        // One selected card is taken as selected.
        { ["07_coppe"], ["07_spade", "03_basto", "04_coppe"], "07_coppe", ["07_spade"], ["03_basto", "04_coppe"], "07_coppe,07_spade," },
        // Nothing selected: of two sets the one with the lower mask.
        { ["07_coppe"], ["02_basto", "05_coppe", "03_spade", "04_basto"], "07_coppe", [], ["03_spade", "04_basto"], "07_coppe,02_basto,05_coppe," },
        // Nothing selected: the longer set wins.
        { ["07_coppe"], ["01_basto", "02_coppe", "05_spade", "04_basto"], "07_coppe", [], ["05_spade"], "07_coppe,01_basto,02_coppe,04_basto," },
        // A selection that does not add up is ignored: the automatic capture decides.
        { ["07_coppe"], ["02_basto", "05_coppe", "06_spade"], "07_coppe", ["06_spade"], ["06_spade"], "07_coppe,02_basto,05_coppe," },
        // Nothing to take: the card stays on the table.
        { ["09_coppe"], ["02_basto", "05_coppe"], "09_coppe", [], ["02_basto", "05_coppe", "09_coppe"], "09_coppe" },
        // The selected set is taken and the move string ends with a comma.
        { ["07_coppe"], ["02_basto", "05_coppe", "03_spade", "04_basto"], "07_coppe", ["03_spade", "04_basto"], ["02_basto", "05_coppe"], "07_coppe,03_spade,04_basto," },
    };

    [Theory]
    [MemberData(nameof(Captures))]
    public void A_play_takes_what_the_capture_rules_say(string[] hand, string[] table, string played, string[] tapped,
        string[] remaining, string moveString)
    {
        // The extra 10_spade keeps sud's hand from running empty with the play. No row plays it or
        // expects it on the table.
        f.Rig([.. hand, "10_spade"], table);
        foreach (var code in tapped) f.Tap(f.CardNode(code));
        f.PlayToTable(f.CardNode(played));
        Assert.Equal(moveString, f.Game.LastMoveString);
        // Read straight after the release: the list already holds the outcome while the cards may
        // still be flying. The nodes are compared only after the flight.
        Assert.Equal(remaining.OrderBy(c => c), f.Game.carte_in_terra.OrderBy(c => c));
        Assert.True(f.Host.AdvanceUntil(() => f.Game.CardsInFlight == 0, 5));
        Assert.Equal(remaining.OrderBy(c => c), f.TableCodes().OrderBy(c => c));
        // A capture puts the played card and the taken ones in the pile: with four on the table
        // and one left, 4 + 1 - 1 = 4. A card that stays on the table captured nothing, so the
        // pile is empty.
        int inPile = remaining.Contains(played) ? 0 : table.Length + 1 - remaining.Length;
        Assert.Equal(inPile, f.Game.PileCodes(f.Game.mazzetto_giocatore).Count);
        // Every row leaves at least one card on the table, so none is a sweep.
        Assert.Equal(0, f.Game.punto_scopa_giocatore);
    }

    [Fact]
    public void Taps_build_the_selection_in_table_order_and_a_second_tap_undoes_it()
    {
        // 04_coppe lies last but is tapped first, so the expected order 03, 04 can only come from
        // the table and not from the taps.
        f.Rig(["07_coppe", "10_spade"], ["03_basto", "05_spade", "04_coppe"]);
        f.Tap(f.CardNode("04_coppe"));
        f.Tap(f.CardNode("03_basto"));
        Assert.Equal(7, f.Host.Setup().somma_in_terra);
        Assert.Equal(["03_basto", "04_coppe"], f.Host.Setup().carte_da_ritirare_da_terra.Select(c => c.Name));
        Assert.True(f.Game.Card(f.CardNode("03_basto")).Sprite.tinted);
        f.Tap(f.CardNode("04_coppe"));
        // The second tap takes 4 off the sum of 7 and leaves the 3 of 03_basto.
        Assert.Equal(3, f.Host.Setup().somma_in_terra);
        Assert.False(f.Game.Card(f.CardNode("04_coppe")).Drag.cliccked);
        Assert.False(f.Game.Card(f.CardNode("04_coppe")).Sprite.tinted);
    }

    [Fact]
    public void Sweep_with_stock_left_counts_and_the_last_card_of_the_match_does_not()
    {
        // 3 + 4 = 7 clears the table, and 06_coppe stays in hand, so this is not the last play.
        f.Rig(["07_coppe", "06_coppe"], ["03_basto", "04_coppe"]);
        f.PlayToTable(f.CardNode("07_coppe"));
        // The sweep is counted when the card is played and shown when it reaches the pile.
        Assert.Equal(1, f.Game.punto_scopa_giocatore);
        Assert.False(f.Game.scopa_scritta.ActiveSelf);
        Assert.True(f.Host.AdvanceUntil(() => f.Game.scopa_scritta.ActiveSelf, 5), "no sweep shown");
        Assert.Equal(1, f.Game.punto_scopa_giocatore);
        Assert.Equal(f.Game.Phrase("scopa").Trim() + ": 1", GameManager.LabelText(f.Game.punti_giocatore));
        // The sweep label takes itself down again after a while; no input is needed.
        f.Host.Advance(1.6);
        Assert.False(f.Game.scopa_scritta.ActiveSelf);

        // The last play of the match: stock and nord's hand empty.
        Assert.True(f.WaitForSudTurn());
        // 2 + 4 = 6 clears the table again, but with no card left in any hand or in the stock. The
        // count must therefore stay at the 1 reached above.
        f.Rig(["06_coppe"], ["02_basto", "04_spade"], nord: [], deck: []);
        f.PlayToTable(f.CardNode("06_coppe"));
        Assert.True(f.Host.AdvanceUntil(() => f.Host.Setup().is_gameover && f.Game.CardsInFlight == 0, 5));
        Assert.Equal(1, f.Game.punto_scopa_giocatore);
        // The result comes later than the game-over flag and the last landing, so it has its own
        // wait. The scoring must have run just once by then.
        Assert.True(f.Host.AdvanceUntil(() => f.Game.Result is not null, 10));
        Assert.Equal(1, f.Game.ScoringCount);
    }

    [Fact]
    public void Moving_a_table_card_changes_only_its_place_and_drops_it_from_the_selection()
    {
        f.Rig(["07_coppe", "10_spade"], ["03_basto", "04_coppe", "05_spade"]);
        f.Tap(f.CardNode("03_basto"));
        f.Tap(f.CardNode("04_coppe"));
        // A copy, so that the later comparison is with the order before the drag and not with the
        // live list itself.
        var lists = f.Game.carte_in_terra.ToList();
        var moved = f.CardNode("03_basto");
        var before = moved.ScreenCenter;
        var area = f.Game.carte_in_terra_tavolo;
        // Three tenths of the height from the centre is still inside the table area, so the card
        // is moved and not dropped outside.
        f.DragTo(moved, area.ScreenCenter + new System.Numerics.Vector2(0, area.ScreenRect.Height * 0.3f));
        Assert.Equal(lists, f.Game.carte_in_terra);
        Assert.Equal(area, moved.Parent);
        // Only the node goes to the end of its siblings; carte_in_terra keeps its order, which the
        // selection order and the capture masks depend on.
        Assert.Equal(area.ChildCount - 1, moved.SiblingIndex);
        Assert.NotEqual(before, moved.ScreenCenter);
        Assert.False(f.Game.Card(moved).Drag.cliccked);
        Assert.Equal(["04_coppe"], f.Host.Setup().carte_da_ritirare_da_terra.Select(c => c.Name));
        // 3 + 4 = 7 less the moved 3.
        Assert.Equal(4, f.Host.Setup().somma_in_terra);
        Assert.Equal(1, f.Host.Setup().giocatore_attivo);
    }

    [Fact]
    public void A_hand_card_released_off_the_table_goes_back_to_the_end_of_the_row()
    {
        f.Rig(["07_coppe", "10_spade", "02_basto"], ["03_basto"]);
        var card = f.CardNode("07_coppe");
        // Nord's panel lies outside the table, so the release plays nothing and sud keeps the
        // turn.
        f.DragTo(card, f.Game.panel_giocatore_nord.ScreenCenter);
        Assert.Equal(f.Game.carte_mano_giocatore_tavolo, card.Parent);
        // The card was first of three and comes back as the last, at index 2.
        Assert.Equal(2, card.SiblingIndex);
        Assert.Equal(3, f.Game.carte_in_mano_giocatore.Count);
        Assert.Equal(1, f.Host.Setup().giocatore_attivo);
    }

    [Fact]
    public void The_last_two_cards_fan_out_and_the_last_one_stands_straight()
    {
        // Nothing on the table adds up to 9, and the play brings the hand from three cards to two,
        // which is when the fan appears.
        f.Rig(["09_coppe", "10_spade", "08_basto"], ["01_basto"]);
        f.PlayToTable(f.CardNode("09_coppe"));
        Assert.Equal(15, f.CardNode("10_spade").Rotation);
        Assert.Equal(-15, f.CardNode("08_basto").Rotation);
        Assert.True(f.WaitForSudTurn());
        var c8 = f.CardNode("08_basto");
        f.PlayToTable(c8);
        Assert.Equal(["10_spade"], f.Game.carte_in_mano_giocatore);
        Assert.Equal(0, f.CardNode("10_spade").Rotation);
    }

    [Fact]
    public void Nothing_responds_outside_sud_s_turn()
    {
        // 1 + 2 is not 9, so nothing is captured and 01_basto is still there to be tapped during
        // the hand-over.
        f.Rig(["09_coppe", "10_spade"], ["01_basto", "02_coppe"]);
        f.PlayToTable(f.CardNode("09_coppe"));
        // 0 means that no seat has the turn on screen: the hand-over is running.
        Assert.Equal(0, f.Host.Setup().giocatore_attivo);
        // During the hand-over and nord's turn neither taps nor drags do anything.
        f.Host.AdvanceFrames(2);
        f.Tap(f.CardNode("01_basto"));
        Assert.Empty(f.Host.Setup().carte_da_ritirare_da_terra);
        // Copied before the drag, since the live list would equal itself whatever the drag did.
        var hand = f.Game.carte_in_mano_giocatore.ToList();
        f.PlayToTable(f.CardNode("10_spade"));
        Assert.Equal(hand, f.Game.carte_in_mano_giocatore);
        Assert.DoesNotContain("10_spade", f.Game.carte_in_terra);
    }

    [Fact]
    public void A_hand_over_unselects_the_table()
    {
        // The tapped 5 does not make 9, and neither does any other set here (all three give 8). So
        // 05_spade is still on the table when its selection is checked.
        f.Rig(["09_coppe", "10_spade"], ["01_basto", "02_coppe", "05_spade"]);
        f.Tap(f.CardNode("05_spade"));
        f.PlayToTable(f.CardNode("09_coppe"));
        f.Host.Advance(0.6);
        Assert.All(f.Game.TableCards(), c => Assert.False(f.Game.Card(c).Drag.cliccked || f.Game.Card(c).Sprite.tinted));
        Assert.Empty(f.Host.Setup().carte_da_ritirare_da_terra);
        Assert.Equal(0, f.Host.Setup().somma_in_terra);
    }
}
