using Scopa.Engine.Settings;

namespace Scopa.Game.Services.Ads;

public enum ConsentStatus { Unknown, Granted, Refused }

/// <summary>
/// The player's answer to the ads question, kept in the settings store so it is asked once: 1 = ads allowed,
/// 0 = no ads. Any other stored value counts as no answer, and the question is asked again.
/// </summary>
public sealed class ConsentModule(SettingsStore settings)
{
    public const string Key = "consenso_annunci";

    public ConsentStatus Status =>
        settings.TryGetInt(Key, out var v) ? v switch { 1 => ConsentStatus.Granted, 0 => ConsentStatus.Refused, _ => ConsentStatus.Unknown }
        : ConsentStatus.Unknown;

    /// <summary>True when the consent form must be shown: no valid answer is stored.</summary>
    public bool FormRequired => Status == ConsentStatus.Unknown;

    /// <summary>True when ads may be requested: the player said yes.</summary>
    public bool CanRequestAds => Status == ConsentStatus.Granted;

    public void Answer(bool allowAds)
    {
        settings.SetInt(Key, allowAds ? 1 : 0);
        settings.Save();
    }
}
