using Scopa.Engine.Settings;

namespace Scopa.Game.Access;

/// <summary>
/// The accessibility choices, kept in the settings store with the other settings: narration (off until the player
/// turns it on), reduced motion and the high-contrast look. A store that cannot give a value gives the default.
/// </summary>
public static class AccessOptions
{
    public const string KeyNarration = "access_narration";
    public const string KeyReducedMotion = "access_reduced_motion";
    public const string KeyHighContrast = "access_high_contrast";

    /// <summary>Flights last this share of their usual time with reduced motion.</summary>
    public const double ReducedMotionShare = 0.35;

    public static bool Narration(SettingsStore? s) => On(s, KeyNarration);
    public static bool ReducedMotion(SettingsStore? s) => On(s, KeyReducedMotion);
    public static bool HighContrast(SettingsStore? s) => On(s, KeyHighContrast);

    public static void Set(SettingsStore s, string key, bool on) => s.SetInt(key, on ? 1 : 0);

    private static bool On(SettingsStore? s, string key) => s is not null && s.TryGetInt(key, out int v) && v == 1;
}
