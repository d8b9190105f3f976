using Scopa.Engine.Audio;
using Scopa.Engine.Hosting;
using Scopa.Engine.Settings;

namespace Scopa.Game.Services;

/// <summary>
/// The player's two volume levels, music and effects (the card sounds, clicks and spoken phrases), kept in the
/// settings as whole percents and applied to the sound mixer's two channels. The on/off switches stay apart: a
/// level is kept while its sound is switched off.
/// </summary>
public static class SoundVolumes
{
    public const string KeyMusic = "VolumeMusic";
    public const string KeyEffects = "VolumeEffects";

    /// <summary>A stored level as a fraction; full volume when absent, a bad value clamped.</summary>
    public static float Get(SettingsStore? settings, string key) =>
        settings is null || !settings.Has(key) ? 1f : Math.Clamp(settings.GetInt(key, 100), 0, 100) / 100f;

    /// <summary>Stores a level and applies it at once.</summary>
    public static void Set(EngineHost host, string key, float level)
    {
        host.Services.TryGet<SettingsStore>()?.SetInt(key, (int)MathF.Round(Math.Clamp(level, 0, 1) * 100));
        Apply(host);
    }

    /// <summary>Gives the mixer the stored levels.</summary>
    public static void Apply(EngineHost host)
    {
        if (host.Services.TryGet<AudioMixer>() is not { } mixer) return;
        var settings = host.Services.TryGet<SettingsStore>();
        mixer.SetVolume(AudioChannel.Music, Get(settings, KeyMusic));
        mixer.SetVolume(AudioChannel.Effects, Get(settings, KeyEffects));
    }
}
