namespace Scopa.Game;

/// <summary>The turn timer on the game screen's timer display.</summary>
public sealed partial class timer_game_script
{
    /// <summary>Seconds per turn; the menu copies its own setting here before a match.</summary>
    public static int max_time = 15;
    /// <summary>Seconds left in the current turn, rounded after each update; negative once the time is over.</summary>
    public static float timeLeft;
}
