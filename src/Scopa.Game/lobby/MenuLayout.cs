namespace Scopa.Game.Lobby;

/// <summary>The menu's two layouts, chosen from the screen's shape.</summary>
public static class MenuLayout
{
    /// <summary>Portrait when the screen is narrower than it is tall; a square screen is landscape.</summary>
    public static bool IsPortrait(float width, float height) => width < height;

    /// <summary>The horizontal span of the main menu as fractions of its parent's width.</summary>
    public static (float Min, float Max) MainMenuSpan(bool portrait) => portrait ? (0.05f, 0.95f) : (0.2f, 0.8f);
}
