namespace Scopa.Cards;

/// <summary>The whole table at one moment of a replay, every hand face up; seats as the record's own player sees them.</summary>
public sealed record ReplayPosition(
    IReadOnlyList<string>[] Hands, IReadOnlyList<string> Table, IReadOnlyList<string> Stock,
    IReadOnlyList<string> SudPile, IReadOnlyList<string> OtherPile, int SudSweeps, int OtherSweeps, int LastTakerSeat, int ActiveSeat)
{
    /// <summary>The hand of a seat (1..4).</summary>
    public IReadOnlyList<string> Hand(int seat) => Hands[seat];
}

/// <summary>
/// A kept match played again from its deck and its plays: the position before each play, the play itself (what
/// it took, whether it swept) and the position at the end. Seat 1 (sud) is the record's own player.
/// </summary>
public sealed class MatchReplay
{
    private readonly List<ReplayPosition> _positions = [];
    private readonly List<PlayRecord> _plays = [];

    private MatchReplay(MatchRecord record) => Record = record;

    public MatchRecord Record { get; }

    public int Players => Record.Players;

    /// <summary>The plays in order, with their seats on this replay's table.</summary>
    public IReadOnlyList<PlayRecord> Plays => _plays;

    /// <summary>
    /// The position before play <paramref name="step"/> (0-based); <see cref="Plays"/>.Count gives the end, the
    /// last cards given to the last taker.
    /// </summary>
    public ReplayPosition PositionAt(int step) => _positions[Math.Clamp(step, 0, _plays.Count)];

    private ScopaMatch _match = null!;

    /// <summary>The seat at which a chair of the record sits on the replay's table (its own chair at sud).</summary>
    public int SeatOf(int chair) => _match.SeatOf(chair);

    /// <summary>The chair behind a seat of the replay's table.</summary>
    public int ChairOf(int seat) => _match.ChairOf(seat);

    /// <summary>Plays the record again.</summary>
    /// <exception cref="ArgumentException">The deck or a play does not fit the rules, a play is out of turn, or the match is not played to its end.</exception>
    public static MatchReplay Of(MatchRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        if (record.Players is not (2 or 4) || record.OwnChair < 1 || record.OwnChair > record.Players || record.LeaderChair < 1 || record.LeaderChair > record.Players)
            throw new ArgumentException("a chair is not one of the table");
        var replay = new MatchReplay(record);
        var match = new ScopaMatch(record.Players, record.OwnChair, dealInChairOrder: record.Online, variant: record.Variant);
        replay._match = match;
        match.Begin(record.Deck, match.SeatOf(record.LeaderChair));
        foreach (var (play, n) in record.Plays.Select((p, i) => (p, i + 1)))
        {
            if (match.IsOver) throw new ArgumentException($"play {n} comes after the last play");
            if (play.Chair < 1 || play.Chair > record.Players || match.SeatOf(play.Chair) != match.ActiveSeat)
                throw new ArgumentException($"play {n} is not of the chair to play");
            var move = ReceivedMove.Resolve(play.Move, match.Hand(match.ActiveSeat), match.Table, match.Variant);
            if (move.Status != MoveStatus.Ok) throw new ArgumentException($"play {n} ({play.Move}) is not allowed there: {move.Status}");
            replay._positions.Add(Snapshot(match));
            replay._plays.Add(match.Play(move.HandIndex, move.Capture));
        }
        if (!match.IsOver) throw new ArgumentException("the record stops before the match's end");
        match.TakeLastCards();
        replay._positions.Add(Snapshot(match));
        return replay;
    }

    private static ReplayPosition Snapshot(ScopaMatch m) => new(
        [[], [.. m.Hand(1)], [.. m.Hand(2)], [.. m.Hand(3)], [.. m.Hand(4)]], [.. m.Table], [.. m.Deck],
        [.. m.SudPile], [.. m.OtherPile], m.SudSweeps, m.OtherSweeps, m.LastTakerSeat, m.ActiveSeat);

    /// <summary>
    /// The position before play <paramref name="step"/> in the lean model, for the coach: every card is where it
    /// was; the coach itself reads only what the seat to move could see.
    /// </summary>
    public LeanMatch LeanAt(int step, LeanMatch? into = null)
    {
        var p = PositionAt(step);
        var lean = into ?? new LeanMatch();
        lean.SetPosition(Players, p.ActiveSeat, Indices(p.Stock), Indices(p.Hand(1)), Indices(p.Hand(2)), Indices(p.Hand(3)),
            Indices(p.Hand(4)), Indices(p.Table), Mask(p.SudPile), Mask(p.OtherPile), p.SudSweeps, p.OtherSweeps, p.LastTakerSeat,
            _match.Variant);
        return lean;
    }

    private static byte[] Indices(IReadOnlyList<string> cards) => [.. cards.Select(c => (byte)CardCode.ToIndex(c))];

    private static ulong Mask(IReadOnlyList<string> cards) => cards.Aggregate(0UL, (m, c) => m | 1UL << CardCode.ToIndex(c));

    /// <summary>The indices in <see cref="Plays"/> of the own player's plays.</summary>
    public IEnumerable<int> OwnSteps() => Enumerable.Range(0, _plays.Count).Where(i => _plays[i].Seat == Seats.Sud);

    /// <summary>Grades every own play with <paramref name="coach"/>: the step of the play and its grade.</summary>
    public IReadOnlyDictionary<int, GradedPlay> GradeOwnPlays(Coach coach)
    {
        ArgumentNullException.ThrowIfNull(coach);
        var grades = new Dictionary<int, GradedPlay>();
        var lean = new LeanMatch();
        foreach (int step in OwnSteps())
        {
            LeanAt(step, lean);
            var p = PositionAt(step);
            var play = _plays[step];
            int handIndex = IndexOf(p.Hand(Seats.Sud), play.Card);
            grades[step] = coach.Grade(lean, handIndex, AsListed(play, p.Table));
        }
        return grades;
    }

    /// <summary>
    /// A capture of one card of the played value as the rules' list of plays names it: the screens write it as a
    /// set of one card, and the list holds only the first such card of the table (another one of the same value
    /// is graded as that one).
    /// </summary>
    private static Capture AsListed(PlayRecord play, IReadOnlyList<string> table)
    {
        if (!play.Capture.Takes || play.Capture.Count != 1 || CardCode.Value(play.Taken[0]) != CardCode.Value(play.Card)) return play.Capture;
        int first = Captures.FirstEqual(CardCode.Value(play.Card), table);
        return new Capture(CaptureKind.EqualCard, 1UL << first);
    }

    private static int IndexOf(IReadOnlyList<string> cards, string card)
    {
        for (int i = 0; i < cards.Count; i++)
            if (cards[i] == card) return i;
        return -1;
    }

    /// <summary>The move string of the better play a grade names, from the position before <paramref name="step"/>.</summary>
    public string BetterMove(int step, GradedPlay grade)
    {
        var p = PositionAt(step);
        string card = p.Hand(Seats.Sud)[grade.BestHandIndex];
        return Captures.MoveString(card, grade.BestCapture, p.Table);
    }
}
