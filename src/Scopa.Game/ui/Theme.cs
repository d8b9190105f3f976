using Scopa.Engine.Rendering;

namespace Scopa.Game.UI;

/// <summary>
/// The shared look of both screens: warm ivory panels with rounded corners and a soft shadow over the table, one
/// accent for main actions, gold for coins, three text sizes that follow the window and short ease-out motion.
/// </summary>
public static class Theme
{
    // Surfaces
    public static readonly Color Panel = new(251, 245, 230);
    public static readonly Color PanelEdge = new(222, 207, 176);
    public static readonly Color PanelSunken = new(242, 233, 211);
    public static readonly Color Shadow = new(0, 0, 0, 90);
    public static readonly Color Scrim = new(10, 20, 14, 150);

    // Text
    public static readonly Color Ink = new(43, 33, 24);
    public static readonly Color InkMuted = new(110, 94, 76);
    public static readonly Color InkOnAccent = new(255, 250, 240);
    public static readonly Color InkOnTable = new(250, 244, 228);

    // Actions
    public static readonly Color Accent = new(176, 48, 38);
    public static readonly Color AccentDark = new(130, 32, 26);
    public static readonly Color Secondary = new(233, 223, 200);
    public static readonly Color SecondaryInk = Ink;
    public static readonly Color Danger = new(150, 40, 36);

    // Coins and marks
    public static readonly Color Gold = new(214, 162, 38);
    public static readonly Color GoldDark = new(140, 100, 14);
    public static readonly Color GoldLight = new(250, 222, 130);
    public static readonly Color Win = new(46, 125, 50);
    public static readonly Color Loss = new(176, 48, 38);

    // Table
    public static readonly Color Felt = new(24, 98, 54);
    public static readonly Color FeltDark = new(12, 58, 32);

    /// <summary>Corner radius of panels and buttons, relative to the size basis.</summary>
    public const float CornerFraction = 0.018f;

    /// <summary>Length of interface motion (showing panels, popups) in seconds; eased out.</summary>
    public const float MotionSeconds = 0.2f;

    public const float MinTextSize = 14f;
    public const float MinButtonHeight = 44f;

    /// <summary>
    /// The length the interface scales with: the window's height, but never more than its width in portrait, nor
    /// more than three quarters of it in landscape (where panels take a part of the width), so a square or tall
    /// window does not get text too big for its width.
    /// </summary>
    public static float Basis(float width, float height) =>
        MathF.Max(1f, MathF.Min(height, width < height ? width : width * 0.75f));

    public static float BodySize(float basis) => MathF.Max(MinTextSize, MathF.Round(basis * 0.026f));
    public static float ButtonTextSize(float basis) => MathF.Max(16f, MathF.Round(basis * 0.03f));
    public static float TitleSize(float basis) => MathF.Max(22f, MathF.Round(basis * 0.052f));
    public static float ButtonHeight(float basis) => MathF.Max(MinButtonHeight, MathF.Round(basis * 0.068f));
    public static float Corner(float basis) => MathF.Max(6f, MathF.Round(basis * CornerFraction));
    public static float Gap(float basis) => MathF.Max(6f, MathF.Round(basis * 0.014f));
    public static float Padding(float basis) => MathF.Max(10f, MathF.Round(basis * 0.028f));
}
