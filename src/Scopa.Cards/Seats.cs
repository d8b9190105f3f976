namespace Scopa.Cards;

/// <summary>
/// Seat numbers as seen on one device (1 sud, 2 ovest, 3 nord, 4 est), the two scoring sides, the turn order
/// and the dealing orders of the two games.
/// </summary>
public static class Seats
{
    /// <summary>Seat of the local player, at the bottom.</summary>
    public const int Sud = 1;
    /// <summary>Left seat (four-player game only).</summary>
    public const int Ovest = 2;
    /// <summary>Top seat: the opponent in the two-player game, the partner in the four-player game.</summary>
    public const int Nord = 3;
    /// <summary>Right seat (four-player game only).</summary>
    public const int Est = 4;

    /// <summary>The sud side ("giocatore"), whose captures go to <c>mazzetto_giocatore</c>.</summary>
    public const int SudSide = 0;
    /// <summary>The other side ("avversario"), whose captures go to <c>mazzetto_nord</c>.</summary>
    public const int OtherSide = 1;

    private static readonly string[] Words = ["", "sud", "ovest", "nord", "est"];

    /// <summary>The seat word "sud", "ovest", "nord" or "est" of a seat number 1..4.</summary>
    public static string Word(int seat)
    {
        CheckSeat(seat);
        return Words[seat];
    }

    /// <summary>
    /// The side of a seat: in the two-player game sud is the sud side and nord the other side; in the
    /// four-player game sud and nord are the sud side, ovest and est the other side.
    /// </summary>
    public static int SideOf(int seat, int players)
    {
        CheckGame(seat, players);
        return players == 2 ? (seat == Sud ? SudSide : OtherSide) : ((seat & 1) == 1 ? SudSide : OtherSide);
    }

    /// <summary>
    /// <c>giocatore_ultima_presa</c> of a side: 1 for the sud side, 3 for the other side.
    /// </summary>
    public static int LastTakerCode(int side) => side == SudSide ? 1 : 3;

    /// <summary>The seat that plays after <paramref name="seat"/>: 1 → 3 → 1 with two players, 1 → 2 → 3 → 4 → 1 with four.</summary>
    public static int Next(int seat, int players)
    {
        CheckGame(seat, players);
        return players == 2 ? (seat == Sud ? Nord : Sud) : (seat == Est ? Sud : seat + 1);
    }

    /// <summary>
    /// The seats in the order in which they receive their ten cards in the two-player game: the seat
    /// <paramref name="firstReceiver"/> (1 or 3) first, the other after. At the first deal that is the seat that
    /// leads; at the second deal it is the seat that played the last card of the first deal.
    /// </summary>
    public static int[] TwoPlayerDealOrder(int firstReceiver)
    {
        CheckGame(firstReceiver, 2);
        return firstReceiver == Sud ? [Sud, Nord] : [Nord, Sud];
    }

    /// <summary>The one deal of the four-seat computer game: est, sud, ovest, nord, ten cards each.</summary>
    public static int[] FourSeatComputerDealOrder() => [Est, Sud, Ovest, Nord];

    /// <summary>
    /// The online four-player deal: ten cards to each chair in chair order 1..4, given as the seats those chairs
    /// have on the device of the player sitting at chair <paramref name="posizioneAlTavolo"/>.
    /// </summary>
    public static int[] OnlineFourPlayerDealOrder(int posizioneAlTavolo)
    {
        var order = new int[4];
        for (int chair = 1; chair <= 4; chair++) order[chair - 1] = SeatOfChair(chair, posizioneAlTavolo);
        return order;
    }

    /// <summary>Seat at which chair <paramref name="chair"/> (1..4) is shown on the device of the player at chair <paramref name="posizioneAlTavolo"/>: ((c − p) mod 4) + 1.</summary>
    public static int SeatOfChair(int chair, int posizioneAlTavolo)
    {
        CheckSeat(chair);
        CheckSeat(posizioneAlTavolo);
        return ((chair - posizioneAlTavolo + 4) & 3) + 1;
    }

    /// <summary>
    /// The dealer choice of the computer games: the second card shown lower than the first gives the first move
    /// to nord (3); otherwise, equal values included, sud (1) leads.
    /// </summary>
    public static int DealerChoice(string firstCard, string secondCard) =>
        CardCode.Value(secondCard) < CardCode.Value(firstCard) ? Nord : Sud;

    /// <summary>
    /// True when the play that has just been made by a seat of <paramref name="side"/> is the last play of the match.
    /// Hand counts are by seat (index 1..4; index 0 unused) after the played card left its hand.
    /// In every reachable position this is true exactly when the played card was the fortieth.
    /// Two players: deck empty and the opposing hand empty. Four players: deck empty, both hands of the
    /// opposing side empty and one hand of the playing side empty.
    /// </summary>
    public static bool IsLastPlay(int players, int side, int deckCount, ReadOnlySpan<int> handCountBySeat)
    {
        if (players != 2 && players != 4) throw new ArgumentOutOfRangeException(nameof(players), players, "2 or 4 players");
        if (handCountBySeat.Length < 5) throw new ArgumentException("hand counts are indexed by seat 1..4", nameof(handCountBySeat));
        if (deckCount != 0) return false;
        if (players == 2)
            return side == SudSide ? handCountBySeat[Nord] == 0 : handCountBySeat[Sud] == 0;
        return side == SudSide
            ? handCountBySeat[Est] == 0 && handCountBySeat[Ovest] == 0 && (handCountBySeat[Sud] == 0 || handCountBySeat[Nord] == 0)
            : handCountBySeat[Sud] == 0 && handCountBySeat[Nord] == 0 && (handCountBySeat[Est] == 0 || handCountBySeat[Ovest] == 0);
    }

    private static void CheckSeat(int seat)
    {
        if (seat < 1 || seat > 4) throw new ArgumentOutOfRangeException(nameof(seat), seat, "seat must be 1..4");
    }

    private static void CheckGame(int seat, int players)
    {
        if (players == 2)
        {
            if (seat != Sud && seat != Nord) throw new ArgumentOutOfRangeException(nameof(seat), seat, "the two-player game uses seats 1 and 3");
        }
        else if (players == 4) CheckSeat(seat);
        else throw new ArgumentOutOfRangeException(nameof(players), players, "2 or 4 players");
    }
}
