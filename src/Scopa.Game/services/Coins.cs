namespace Scopa.Game.Services;

/// <summary>The coin balance "monete": a missing key counts as 0, and it may go below 0.</summary>
public static class Coins
{
    public const string Key = "monete";

    /// <summary>The fewest coins a match may start with.</summary>
    public const int MinimumToPlay = 5;

    /// <summary>A match may start only when the balance is stored and greater than 4.</summary>
    public static bool EnoughToPlay(int? stored) => stored is > MinimumToPlay - 1;

    /// <summary>The balance, 0 when absent.</summary>
    public static int Read(Scopa.Engine.Settings.SettingsStore settings) => settings.GetInt(Key, 0);
}
