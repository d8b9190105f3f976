namespace Scopa.Game;

/// <summary>What the command line asks of the app. Parsed by the desktop program; tests build it directly.</summary>
public sealed record AppOptions
{
    /// <summary>Folder that holds the player's data and cache; null for the platform's per-user data folder.</summary>
    public string? DataDir { get; init; }
    /// <summary>Base address of the game server; null for the stored setting or the default.</summary>
    public string? ServerUrl { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    /// <summary>Write a screenshot to this file after <see cref="Frames"/> frames, then quit.</summary>
    public string? ScreenshotPath { get; init; }
    public int Frames { get; init; } = 10;
    /// <summary>"computer2" or "computer4": start a match against the computer at once.</summary>
    public string? Play { get; init; }
    /// <summary>The computer plays the local seat too.</summary>
    public bool Autoplay { get; init; }
    /// <summary>"widgets", "decks" or "assets": open a review gallery instead of the game.</summary>
    public string? Gallery { get; init; }
    public int Deck { get; init; }
}
