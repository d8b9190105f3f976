/*
 * Plays rigged positions on the headless game screen and checks what reaches the table, the piles,
 * the sounds and the speech bubbles. Most tests get a fixture from AtSudTurn, replace the dealt
 * cards through Rig, drag one of sud's cards and then step the host's clock until the expected
 * state appears. Rig has to come after the deal and during sud's turn, because it swaps the card
 * objects and the code lists together. Seats are numbered 1 sud, 2 ovest, 3 nord and 4 est.
 */
using Scopa.Engine.Platform;
using Scopa.Game;

namespace Scopa.Game.Tests.Game;

/// <summary>The computer seats' plays as they reach the table, the four-seat turn order, sweeps' sounds and bubbles.</summary>
public sealed class ComputerAndSeatsTests
{
    /// <summary>
    /// Deals with a fixed seed and steps on until sud may play, so a computer seat that leads
    /// finishes its play first. The before callback gets the settings store before the app starts.
    /// The caller owns the fixture and disposes it.
    /// </summary>
    static GameFixture AtSudTurn(string play, int seed = 11, Action<Scopa.Engine.Settings.SettingsStore>? before = null)
    {
        var f = new GameFixture(play, seed: seed, beforeStart: before);
        f.WaitForDeal();
        Assert.True(f.WaitForSudTurn(), "sud never got the turn");
        return f;
    }

    /// <summary>
    /// The columns are sud's discard, the table, nord's hand, the cards expected in nord's pile
    /// (his own played card included) and the cards left on the table. Sud's card must take
    /// nothing: in the first row a nine meets 4 and 7, which match it neither singly nor as a sum.
    /// </summary>
    public static TheoryData<string, string[], string[], string[], string[]> NordCaptures => new()
    {
        // The settebello rule: the seven of cups takes the seven of coins.
        { "09_basto", ["04_spade", "07_denar"], ["07_coppe", "03_basto"], ["07_coppe", "07_denar"], ["04_spade", "09_basto"] },
        // The settebello rule picks the seven; the single-card rule then takes the settebello alone.
        { "09_basto", ["07_denar", "03_coppe", "04_basto"], ["07_spade"], ["07_spade", "07_denar"], ["03_coppe", "04_basto", "09_basto"] },
        // The diecibello is played when both tens could take the same set.
        { "09_basto", ["05_spade", "02_basto", "03_coppe"], ["10_coppe", "10_denar"], ["10_denar", "05_spade", "02_basto", "03_coppe"], ["09_basto"] },
        // The largest capture: the nine takes three cards rather than the three taking two.
        { "10_basto", ["01_spade", "02_basto", "06_coppe"], ["03_spade", "09_coppe"], ["09_coppe", "01_spade", "02_basto", "06_coppe"], ["10_basto"] },
    };

    [Theory]
    [MemberData(nameof(NordCaptures))]
    public void Nord_captures_by_its_rules(string sud, string[] table, string[] nord, string[] taken, string[] left)
    {
        using var f = AtSudTurn("computer2");
        // Sud lays a card that takes nothing, then nord plays.
        f.Rig([sud, "08_spade"], table, nord: nord);
        f.PlayToTable(f.CardNode(sud));
        Assert.Contains(sud, f.Game.carte_in_terra);
        Assert.True(f.Host.AdvanceUntil(() => f.Game.PileCodes(f.Game.mazzetto_nord).Count == taken.Length, 10), "nord's capture never reached its pile");
        Assert.Equal(taken.OrderBy(c => c), f.Game.PileCodes(f.Game.mazzetto_nord).OrderBy(c => c));
        // Either outcome lets the table settle before it is compared, since some rows leave nord
        // with an empty hand.
        Assert.True(f.WaitForSudTurn(10) || f.Host.Setup().is_gameover);
        Assert.Equal(left.OrderBy(c => c), f.TableCodes().OrderBy(c => c));
        // 3 is the code for nord's side here; in the four-seat test below nord's capture gives 1,
        // because he shares sud's side.
        Assert.Equal(3, f.Game.giocatore_ultima_presa);
    }

    [Fact]
    public void Nord_discards_its_first_card_onto_the_table_when_it_can_take_nothing()
    {
        using var f = AtSudTurn("computer2");
        // Neither 6 nor 5 can take from 8 and 9, so the first card of the hand has to go down.
        f.Rig(["09_basto", "10_spade"], ["08_coppe"], nord: ["06_spade", "05_coppe"]);
        f.PlayToTable(f.CardNode("09_basto"));
        Assert.True(f.WaitForSudTurn(10));
        // Compared unsorted: a discard is appended to the end of the table list.
        Assert.Equal(["08_coppe", "09_basto", "06_spade"], f.Game.carte_in_terra);
        var area = f.Game.carte_in_terra_tavolo;
        var card = f.CardNode("06_spade");
        Assert.Equal(area, card.Parent);
        Assert.True(f.Game.Card(card).faceUp);
        // Local positions are measured from the centre of the area, so half its size is the limit
        // on each side.
        var half = area.Size / 2;
        Assert.InRange(card.LocalPosition.X, -half.X, half.X);
        Assert.InRange(card.LocalPosition.Y, -half.Y, half.Y);
    }

    [Fact]
    public void Four_seats_go_round_and_the_partner_s_capture_lands_on_sud_s_pile()
    {
        using var f = AtSudTurn("computer4", seed: 5);
        // Sud and ovest lay cards that take nothing, nord takes with sud's side, est lays, then sud's turn.
        f.Rig(["09_basto", "10_spade"], ["01_coppe"], nord: ["03_spade", "04_basto"], ovest: ["02_denar", "08_basto"], est: ["08_coppe", "06_denar"]);
        f.Game.SoundsPlayed.Clear();
        f.PlayToTable(f.CardNode("09_basto"));
        Assert.True(f.Host.AdvanceUntil(() => f.Host.Setup().giocatore_attivo == 2, 2));
        Assert.True(f.Host.AdvanceUntil(() => f.Host.Setup().giocatore_attivo == 3, 10));
        Assert.True(f.Host.AdvanceUntil(() => f.Game.PileCodes(f.Game.mazzetto_giocatore).Count == 3, 10), "nord's capture never reached sud's pile");
        Assert.Equal(["01_coppe", "02_denar", "03_spade"], f.Game.PileCodes(f.Game.mazzetto_giocatore).OrderBy(c => c));
        Assert.Equal(1, f.Game.giocatore_ultima_presa);
        Assert.True(f.Host.AdvanceUntil(() => f.Host.Setup().giocatore_attivo == 4, 3));
        Assert.True(f.WaitForSudTurn(10));
        Assert.Equal("your_turn", f.Game.SoundsPlayed[^1]);
        // The passes are 1 to 2, 2 to 3, 3 to 4 and 4 to 1. The counter is not cleared here as the
        // sounds are, so the figure relies on seed 5 having no earlier pass counted.
        Assert.Equal(4, f.Game.HandOverCount);
        Assert.Equal(["09_basto", "08_coppe"], f.Game.carte_in_terra);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void A_sweep_speaks_only_with_voices_on(int voices, bool spoken)
    {
        using var f = AtSudTurn("computer2", before: s => s.SetInt("ToggleValueVoci", voices));
        // 7 takes 3+4 and empties the table, while the 6 stays in hand so that this is not the
        // match's last play.
        f.Rig(["07_coppe", "06_coppe"], ["03_basto", "04_coppe"]);
        f.Game.SoundsPlayed.Clear();
        f.PlayToTable(f.CardNode("07_coppe"));
        Assert.True(f.Host.AdvanceUntil(() => f.Game.SoundsPlayed.Contains("sweep"), 5));
        Assert.Equal(1, f.Game.punto_scopa_giocatore);
        bool voice = f.Game.SoundsPlayed.Any(n => Scopa.Game.Assets.GameSounds.VoiceClipNames.Contains(n));
        Assert.Equal(spoken, voice);
        // The sweeping card lies face up across the pile.
        var card = f.CardNode("07_coppe");
        Assert.Equal(f.Game.mazzetto_giocatore, card.Parent);
        Assert.True(f.Game.Card(card).faceUp);
        Assert.Equal(90, card.Rotation);
    }

    /// <summary>
    /// A seat name that is not known, such as the third one, falls back to sud's frame.
    /// </summary>
    [Theory]
    [InlineData("est", "fumetto_est")]
    [InlineData("nord", "fumetto_nord")]
    [InlineData("chissà", "fumetto_sud")]
    public void A_bubble_shows_at_its_seat_and_goes_after_four_seconds(string seat, string frame)
    {
        using var f = AtSudTurn("computer4", seed: 5);
        f.Game.appare_messaggio(0, "ciao", seat);
        f.Host.AdvanceFrames(1);
        var node = f.Host.Get(frame);
        Assert.Equal(1, node.ChildCount);
        Assert.Equal("ciao", Scopa.Engine.Hosting.HeadlessHost.ReadLabel(node.GetChild(0)));
        // 3.9 and then 0.2 more seconds bracket the four-second life: still there just before,
        // gone at about 4.1.
        f.Host.Advance(3.9);
        Assert.Equal(1, node.ChildCount);
        f.Host.Advance(0.2);
        Assert.Equal(0, node.ChildCount);
    }

    [Fact]
    public void A_quick_chat_line_against_the_computer_shows_at_sud_two_seconds_later()
    {
        using var f = AtSudTurn("computer2");
        f.Host.Click(f.Game.button_msg);
        Assert.True(f.Game.chat_panel!.ActiveSelf);
        f.Host.Click(f.Game.chat_panel.GetChild(1));
        Assert.False(f.Game.chat_panel.ActiveSelf);
        var frame = f.Game.fumetto_sud;
        // The line is still missing at 1.9 seconds and present by about 2.1.
        f.Host.Advance(1.9);
        Assert.Equal(0, frame.ChildCount);
        f.Host.Advance(0.2);
        Assert.Equal(f.Game.Phrase("chat_bella"), Scopa.Engine.Hosting.HeadlessHost.ReadLabel(frame.GetChild(0)));
    }

    [Fact]
    public void Sud_s_last_card_of_a_four_seat_match_takes_the_table_without_a_sweep_and_ends_it_once()
    {
        using var f = AtSudTurn("computer4", seed: 5);
        // Empty arrays, not null, are needed: Rig replaces a null hand or deck with default cards,
        // and the match would go on. The 7 takes 3+4 and clears the table, yet as the last play it
        // scores no sweep.
        f.Rig(["07_coppe"], ["03_basto", "04_coppe"], nord: [], deck: [], ovest: [], est: []);
        int handOvers = f.Game.HandOverCount;
        int sweeps = f.Game.punto_scopa_giocatore;
        f.PlayToTable(f.CardNode("07_coppe"));
        Assert.True(f.Host.AdvanceUntil(() => f.Game.Result is not null, 10), "the match never ended");
        // Runs on past the result so that a second hand-over, scoring or saved score would show up
        // in the counts below.
        f.Host.Advance(5);
        Assert.Equal(sweeps, f.Game.punto_scopa_giocatore);
        Assert.True(f.Host.Setup().is_gameover);
        Assert.Equal(handOvers + 1, f.Game.HandOverCount);
        Assert.Equal(1, f.Game.ScoringCount);
        // Scores are stored as entries separated by semicolons; the fixture's data folder is new,
        // so a single entry means one save.
        Assert.Single(f.Settings.GetString("Scores").Split(';', StringSplitOptions.RemoveEmptyEntries));
    }

    /// <summary>
    /// 8 is the highest choice accepted here; 9 and 12 lie beyond it and give art 0.
    /// </summary>
    [Theory]
    [InlineData("0", 0)]
    [InlineData("8", 8)]
    [InlineData("3", 3)]
    [InlineData("9", 0)]
    [InlineData("", 0)]
    [InlineData("12", 0)]
    public void The_deck_art_choice_falls_back_to_the_first_art(string choice, int art) =>
        Assert.Equal(art, GameManager.DeckArtIndex(choice));
}
