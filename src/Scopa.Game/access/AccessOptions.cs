using Scopa.Engine.Settings;

namespace Scopa.Game.Access;

/// <summary>
/// The accessibility choices, kept in the settings store with the other settings: narration (off until the player
/// turns it on), reduced motion, the high-contrast look and the text size. A store that cannot give a value gives the default.
/// </summary>
public static class AccessOptions
{
    public const string KeyNarration = "access_narration";
    public const string KeyReducedMotion = "access_reduced_motion";
    public const string KeyHighContrast = "access_high_contrast";
    public const string KeyTextSize = "access_text_size";

    /// <summary>The text sizes offered, in per cent of the usual size.</summary>
    public static readonly IReadOnlyList<int> TextSizes = [100, 125, 150, 175, 200];

    /// <summary>Flights last this share of their usual time with reduced motion.</summary>
    public const double ReducedMotionShare = 0.35;

    public static bool Narration(SettingsStore? s) => On(s, KeyNarration);
    public static bool ReducedMotion(SettingsStore? s) => On(s, KeyReducedMotion);
    public static bool HighContrast(SettingsStore? s) => On(s, KeyHighContrast);

    public static void Set(SettingsStore s, string key, bool on) => s.SetInt(key, on ? 1 : 0);

    /// <summary>The text size in per cent, 100 to 200 (a stored value out of range is brought into it).</summary>
    public static int TextSize(SettingsStore? s) => s is not null && s.TryGetInt(KeyTextSize, out int v) ? Math.Clamp(v, 100, 200) : 100;

    /// <summary>The factor every text size is multiplied by, 1 to 2.</summary>
    public static float TextScale(SettingsStore? s) => TextSize(s) / 100f;

    public static void SetTextSize(SettingsStore s, int percent) => s.SetInt(KeyTextSize, Math.Clamp(percent, 100, 200));

    private static bool On(SettingsStore? s, string key) => s is not null && s.TryGetInt(key, out int v) && v == 1;
}
