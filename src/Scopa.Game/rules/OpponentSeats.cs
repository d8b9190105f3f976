using System.Collections;
using Scopa.Cards;
using Scopa.Engine.Runtime;

namespace Scopa.Game;

/// <summary>
/// The seats of a match that this device does not play itself: the computer's seats, or the seats of the players
/// of the other devices. The game screen is given one when it is built; it tells the match "this seat played that"
/// through <see cref="GameManager.SeatPlays"/> (or <see cref="GameManager.SeatTimedOut"/>), and the match decides it
/// at once.
/// </summary>
public interface IOpponentSeats
{
    /// <summary>Binds the seats to the controller of the game screen that has just woken up.</summary>
    void Attach(GameManager game);

    /// <summary>
    /// The match of <paramref name="players"/> players dealt from the match's deck, with the chairs behind the seats
    /// and <paramref name="leader"/> (the seat the set-up showed leading) to play first; null when there is no
    /// deck to deal.
    /// </summary>
    ScopaMatch? Deal(int players, int leader);

    /// <summary>The chair of the table that this device shows at sud, in a match of <paramref name="players"/>.</summary>
    int SudChair(int players);

    /// <summary>The match has just given the turn to <paramref name="seat"/>, one of these seats.</summary>
    void TurnOf(int seat);

    /// <summary>A move part of the server's answer, for the seats of other devices; the computer's seats hear nothing.</summary>
    void Heard(string move);

    /// <summary>The match is over or the screen is left: these seats play no more.</summary>
    void Stop();
}

/// <summary>
/// The computer's seats: nord in the two-player game, ovest, nord and est in the four-seat game. A seat thinks for
/// 1, 2 or 3 seconds from the moment the turn is its own (while the last play's cards may still be in the air), then
/// plays the choice of the level of the settings (the greedy rule of Scopa.Cards, ExpertPlayer or MasterPlayer).
/// </summary>
public sealed class ComputerSeats : IOpponentSeats
{
    GameManager game = null!;
    bool stopped;

    public void Attach(GameManager game) => this.game = game;

    /// <summary>A freshly shuffled deck; sud sits at chair 1. Four seats receive est, sud, ovest, nord, and a lead won by nord opens at ovest.</summary>
    public ScopaMatch? Deal(int players, int leader)
    {
        var deck = Deck.GenerateDeck();
        Deck.Shuffle(deck, game.rng);
        var variant = game.ComputerVariant(players);
        // A deal the rules throw in is dealt again from a new shuffle of the same generator.
        Cards.Variants.VariantDeal.MakePlayable(variant, players, deck, game.rng);
        var match = new ScopaMatch(players, SudChair(players), variant: variant);
        match.Begin(deck, players == 4 && leader == Seats.Nord ? Seats.Ovest : leader);
        return match;
    }

    /// <summary>The player of this device sits at chair 1 against the computer, whatever the table's size.</summary>
    public int SudChair(int players) => 1;

    public void TurnOf(int seat)
    {
        if (!stopped) game.StartCoroutine(Think(seat));
    }

    public void Heard(string move) { }

    public void Stop() => stopped = true;

    IEnumerator Think(int seat)
    {
        game.ComputerMoves++;
        // A seat thinks with its cards in view: at the start of the match, once the deal is on the table.
        while (game.DealBeingShown) yield return null;
        yield return new WaitForSeconds(game.ThinkingTime());
        var match = game.Match;
        if (stopped || match.IsOver || match.ActiveSeat != seat || match.Hand(seat).Count == 0) yield break;
        var choice = game.ChooseFor(seat, ComputerOptions.Level(game.Settings));
        // Nord's largest capture in the four-seat game takes its table cards a moment after the card leaves the hand.
        bool takeAfterThrow = match.Players == 4 && seat == Seats.Nord && choice.Rule == ComputerRule.Longest;
        game.SeatPlays(seat, choice.HandIndex, choice.Capture, takeAfterThrow);
    }
}
