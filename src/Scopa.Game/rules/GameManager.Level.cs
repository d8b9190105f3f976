using Scopa.Cards;
using Scopa.Engine.Scene;

namespace Scopa.Game;

// The computer's level: Normal plays the greedy rule, Expert the ExpertPlayer and Master the MasterPlayer of
// Scopa.Cards on the position as the seat to move may see it (Master also reads the plays made so far, which every
// seat saw). The computer's seats choose the level (online matches have none: they are between people).
public sealed partial class GameManager
{
    ExpertPlayer? expert;
    MasterPlayer? master;

    /// <summary>The hint button, in matches against the computer while the hint setting is on.</summary>
    public HintButton? Hint { get; private set; }

    /// <summary>Puts the hint button on the table when the player asked for hints (matches against the computer only).</summary>
    void AddHint()
    {
        if (Setup.contro_computer && ComputerOptions.Hint(Settings) && Hint is null) Hint = HintButton.Add(this);
    }

    /// <summary>
    /// The Expert of this screen. Its play depends only on what the seat to move may see, so the hint shows the play
    /// an Expert computer seat would make in the same place.
    /// </summary>
    ExpertPlayer Expert => expert ??= new ExpertPlayer();

    /// <summary>The Master of this screen; like Expert, it sees only what the seat to move may see.</summary>
    MasterPlayer Master => master ??= new MasterPlayer();

    /// <summary>The rules of a match of <paramref name="players"/> against the computer: the command line's, else the settings'.</summary>
    public Cards.Variants.Variant ComputerVariant(int players) =>
        ComputerOptions.ForPlayers(Setup.VariantOverride ?? ComputerOptions.Variant(Settings), players);

    /// <summary>The level whose play the hint shows: Expert, unless the player chose Master for the hint too.</summary>
    public PlayerLevel HintLevel => ComputerOptions.HintLevel(Settings);

    /// <summary>Computer plays chosen by Expert so far in this match.</summary>
    public int ExpertChoices { get; private set; }

    /// <summary>Computer plays chosen by Master so far in this match.</summary>
    public int MasterChoices { get; private set; }

    /// <summary>The play of a computer seat in the match as it stands: by the player of <paramref name="level"/>, falling back on the greedy rule.</summary>
    internal ComputerChoice ChooseFor(int seat, PlayerLevel level)
    {
        var hand = Match.Hand(seat);
        if (level != PlayerLevel.Normal && PlayFor(level, seat, hand, carte_in_terra) is { } play)
        {
            if (level == PlayerLevel.Master) MasterChoices++;
            else ExpertChoices++;
            ClearSearchState();
            var rule = play.Capture.Takes ? ComputerRule.Longest : ComputerRule.Discard;
            return new ComputerChoice(play.HandIndex, rule, play.Capture.Positions, play.Capture);
        }
        var greedy = EvaluateHand(hand, carte_in_terra);
        // The greedy rule knows only the standard captures; an ace that takes all takes the table.
        return Match.ForcedCapture(hand[greedy.HandIndex]) is { } forced ? greedy with { Capture = forced, Rule = ComputerRule.Longest } : greedy;
    }

    /// <summary>
    /// The play Expert makes for <paramref name="seat"/> holding <paramref name="hand"/> (card objects in hand
    /// order) on <paramref name="table"/> (in table order); null when the screen's cards do not make a whole match.
    /// </summary>
    public (int HandIndex, Capture Capture)? ExpertPlay(int seat, IReadOnlyList<Node> hand, IReadOnlyList<Node> table) =>
        PlayFor(PlayerLevel.Expert, seat, hand, table);

    /// <summary>The play of Expert or Master (<paramref name="level"/>) in the same place; null as for <see cref="ExpertPlay"/>.</summary>
    public (int HandIndex, Capture Capture)? PlayFor(PlayerLevel level, int seat, IReadOnlyList<Node> hand, IReadOnlyList<Node> table) =>
        PlayFor(level, seat, Codes(hand), Codes(table));

    /// <summary>The play of Expert or Master for <paramref name="seat"/> holding <paramref name="hand"/> on <paramref name="table"/> (codes in order).</summary>
    (int HandIndex, Capture Capture)? PlayFor(PlayerLevel level, int seat, IReadOnlyList<string> hand, IReadOnlyList<string> table)
    {
        var position = LeanPosition(seat, hand, table);
        if (position is null) return null;
        ICardPlayer player = Expert;
        if (level == PlayerLevel.Master)
        {
            Master.Log = PlayLogOf(position);
            player = Master;
        }
        var play = player.Choose(position);
        return play.HandIndex < hand.Count ? play : null;
    }

    /// <summary>
    /// The plays settled so far as a log of the rules, the table before each replayed from the cards laid at the
    /// start; null when they do not lead to <paramref name="position"/> (a screen set up some other way).
    /// </summary>
    PlayLog? PlayLogOf(LeanMatch position)
    {
        try
        {
            var log = PlayLog.Of(Match);
            return log.Fits(position) ? log : null;
        }
        catch (Exception e) when (e is ArgumentException or FormatException or InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>The log Master read at its last decision in this screen; null before one, or when it had none.</summary>
    internal PlayLog? MasterLog => master?.Log;

    /// <summary>
    /// The match as the rules hold it, with <paramref name="seat"/> to play: its hand and the table in the order
    /// given, the other hands, the stock, the piles, the sweeps and the last taker from the match. Null when the
    /// cards are not each in exactly one place.
    /// </summary>
    LeanMatch? LeanPosition(int seat, IReadOnlyList<string> hand, IReadOnlyList<string> table)
    {
        try
        {
            static byte[] Indices(IEnumerable<string> codes) => [.. codes.Select(c => (byte)CardCode.ToIndex(c))];
            byte[] Hand(int s) => s == seat ? Indices(hand) : Players == 2 && (s == Seats.Ovest || s == Seats.Est) ? [] : Indices(HandList(s));
            var position = new LeanMatch();
            position.SetPosition(Players, seat, Indices(deck), Hand(Seats.Sud), Hand(Seats.Ovest), Hand(Seats.Nord), Hand(Seats.Est),
                Indices(table), Scoring.Mask(SudPile), Scoring.Mask(OtherPile),
                punto_scopa_giocatore, punto_scopa_avversario, Match.LastTakerSeat, Match.Variant);
            return position;
        }
        catch (Exception e) when (e is ArgumentException or FormatException)
        {
            Log($"no position for the computer's search: {e.Message}");
            return null;
        }
    }
}
