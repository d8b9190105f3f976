using Scopa.Engine.Hosting;
using Scopa.Engine.Localization;
using Scopa.Engine.Settings;
using Scopa.Engine.Storage;
using Scopa.Game.Assets.Phrases;

namespace Scopa.Game.Lobby;

/// <summary>
/// The host services the menu relies on. A host that was not given them gets them here, under the data folder of
/// the app's options, so the menu never runs without them.
/// </summary>
public static class MenuServices
{
    /// <summary>The host's services, built under the options' data folder when the host has none yet.</summary>
    public static AppServices Ensure(EngineHost host) =>
        AppServices.EnsureInstalled(host, host.Services.TryGet<AppOptions>()?.DataDir);

    public static SettingsStore Settings(EngineHost host) => host.Services.TryGet<SettingsStore>() ?? Ensure(host).Settings;

    public static Localizer Localizer(EngineHost host) => host.Services.TryGet<Localizer>() ?? Ensure(host).Localizer;

    /// <summary>The current local date and time on the host's clock (a test host may register a clock of its own).</summary>
    public static DateTime Now(EngineHost host) =>
        (host.Services.TryGet<TimeProvider>() ?? host.Clock.TimeProvider).GetLocalNow().DateTime;

    /// <summary>Adds the menu's phrase tables: the shared phrases, then the menu's own texts.</summary>
    public static void AddPhrases(Localizer localizer)
    {
        foreach (var table in new[] { NetworkPhrases.All, MenuPhrases.All, IdentityPhrases.All, LevelPhrases.All, VariantPhrases.All, ServicePhrases.All, AccessPhrases.All })
            foreach (var p in table)
                localizer.Add(p.Key, p.English, p.Italian, p.Spanish, p.Portuguese);
        DuelPhrases.AddTo(localizer);
        ReplayPhrases.AddTo(localizer);
        foreach (var p in Online.OnlinePhrases.All) localizer.Add(p.Key, p.English, p.Italian, p.Spanish, p.Portuguese);
    }
}
