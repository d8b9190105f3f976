using Scopa.Engine.Hosting;
using Scopa.Game.Online;

namespace Scopa.Game;

// Going back to the online match the data folder keeps: the plays the server had not acknowledged are sent again
// in order, then the match is read from the server and rebuilt.
public sealed partial class GameManager
{
    LiveMatch? goingBack;

    /// <summary>True when this screen opened to go back to a stored match (it waits for the server's record).</summary>
    bool TakeBackToMatch()
    {
        goingBack = Setup.BackToMatch;
        Setup.BackToMatch = null;
        if (goingBack is null) return false;
        prepara_campo();
        ShowTimer(false);
        StartCoroutine(mostra_messaggio(Phrase("back_to_match")));
        if (Link is ServerLink server) server.Resend(goingBack.Unsent);
        Link.Resync();
        return true;
    }

    /// <summary>
    /// Loads the game screen to go back to the match stored in the data folder; false (and nothing changes) when
    /// there is none.
    /// </summary>
    public static bool GoBackToStoredMatch(EngineHost host)
    {
        if (LiveMatch.Load(host) is not { } live) return false;
        live.TakeParameters(host);
        // The match lives on the server it was played on, unless the command line names another.
        string? stored = host.Services.TryGet<Scopa.Engine.Settings.SettingsStore>() is { } settings
            && settings.TryGetString(Lobby.ServerAccess.SettingsKey, out var s) ? s : null;
        string? commandLine = host.Services.TryGet<AppOptions>()?.ServerUrl;
        Lobby.ServerAccess.Distribute(host, Lobby.ServerAccess.Resolve(commandLine, live.Server.Length > 0 ? live.Server : stored));
        host.Setup().BackToMatch = live;
        host.Scenes.Load(ScopaApp.GameScene);
        return true;
    }
}
