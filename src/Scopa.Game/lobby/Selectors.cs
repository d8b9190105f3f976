namespace Scopa.Game.Lobby;

/// <summary>Index arithmetic of the menu's left/right selectors (deck art, table background).</summary>
public static class Selectors
{
    public const int DeckArtCount = 9;
    public const int BackgroundCount = 15;

    /// <summary>The next index, wrapping from the last entry to 0.</summary>
    public static int Next(int index, int count) => index + 1 >= count || index < 0 ? 0 : index + 1;

    /// <summary>The previous index, wrapping from 0 to the last entry.</summary>
    public static int Previous(int index, int count) => index <= 0 || index > count ? count - 1 : index - 1;

    /// <summary>A stored index brought into range; anything outside becomes <paramref name="fallback"/>.</summary>
    public static int Clamp(int index, int count, int fallback = 0) => index >= 0 && index < count ? index : fallback;
}
