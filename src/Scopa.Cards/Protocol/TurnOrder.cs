namespace Scopa.Cards.Protocol;

/// <summary>
/// Which chair makes which play of an online match. Every play passes the turn to the next chair (two players:
/// 1 and 2 in turn; four: 1, 2, 3, 4, 1 …), and the next deal goes on in the same order, so play n is made by the
/// chair n − 1 places after the leading chair.
/// </summary>
public static class TurnOrder
{
    public const int PlaysPerMatch = 40;

    /// <summary>The chair that makes play <paramref name="number"/> (1 to 40); 0 outside the match.</summary>
    public static int ChairOfPlay(int players, int leadingChair, int number)
    {
        if (players is not (2 or 4) || leadingChair < 1 || leadingChair > players || number < 1 || number > PlaysPerMatch) return 0;
        return (leadingChair - 1 + number - 1) % players + 1;
    }

    /// <summary>The chair to play after <paramref name="made"/> plays; 0 once the fortieth is made.</summary>
    public static int ChairToPlay(int players, int leadingChair, int made) => ChairOfPlay(players, leadingChair, made + 1);

    /// <summary>The number of the latest play of <paramref name="chair"/> among the first <paramref name="made"/>; 0 when it has made none.</summary>
    public static int LatestPlayOf(int players, int leadingChair, int chair, int made)
    {
        for (int n = Math.Min(made, PlaysPerMatch); n >= 1; n--)
            if (ChairOfPlay(players, leadingChair, n) == chair) return n;
        return 0;
    }
}
