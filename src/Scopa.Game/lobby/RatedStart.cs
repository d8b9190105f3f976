using System.Collections;
using Scopa.Engine.Hosting;
using Scopa.Game.Online;

namespace Scopa.Game.Lobby;

/// <summary>
/// The way into a rated match: the player's rating and his sealed view are read first (the deck stays on the
/// server), then the game screen loads as for any online match, its deck text saying that the match is sealed.
/// </summary>
public static class RatedStart
{
    /// <summary>A rated two-player match paired by the random queue.</summary>
    public static IEnumerator Duel(EngineHost host, string key, string enemyName, string enemyId, int leader)
    {
        var rated = RatedPlay.For(host);
        rated.RequestRated = false;
        bool ready = false;
        yield return rated.Prepare(host, key, 2, r => ready = r);
        if (!ready)
        {
            host.Services.TryGet<UnattendedRun>()?.Error("the rated match's view could not be read");
            yield break;
        }
        if (rated.Before is { } before) DuelMatch.Progress(host, $"rated match rating={before.Shown}");
        DuelMatch.Start(host, key, RatedPlay.SealedDeck, enemyName, enemyId, leader);
    }
}
