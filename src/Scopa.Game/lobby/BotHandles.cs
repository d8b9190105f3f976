namespace Scopa.Game.Lobby;

/// <summary>
/// The twelve player-like names under which the computer plays. A match against the computer shows one of them as
/// the opponent; an invited or randomly found opponent carrying one of them is played by the computer.
/// </summary>
public static class BotHandles
{
    /// <summary>The twelve handles; the app's direct start of a match uses the same list.</summary>
    public static IReadOnlyList<string> Defaults => ScopaApp.DefaultBotHandles;

    /// <summary>One index drawn uniformly from the list.</summary>
    public static int DrawOne(Random random, int count) => random.Next(count);

    /// <summary>Three different indices: a, then b until b ≠ a, then c until c differs from both.</summary>
    public static (int A, int B, int C) DrawThree(Random random, int count)
    {
        if (count < 3) throw new ArgumentOutOfRangeException(nameof(count), "three different handles need at least three names");
        int a = random.Next(count);
        int b;
        do b = random.Next(count); while (b == a);
        int c;
        do c = random.Next(count); while (c == a || c == b);
        return (a, b, c);
    }
}
