using System.Collections;
using System.Globalization;
using Scopa.Cards.Protocol;
using Scopa.Engine.Hosting;
using Scopa.Engine.Runtime;
using Scopa.Engine.Web;
using Scopa.Game.Lobby;

namespace Scopa.Game.Online;

/// <summary>A player's rating as "/rating.php" gives it: the shown whole number, provisional or not, rated matches, ladder place.</summary>
public sealed record PlayerRating(int Shown, bool Provisional, int Matches, int Place)
{
    /// <summary>"shown;provisional;matches;place;season"; null when it does not read.</summary>
    public static PlayerRating? TryParse(string? text)
    {
        var f = (text ?? "").Trim().Split(';');
        if (f.Length < 4 || !Num(f[0], out int shown) || f[1] is not ("0" or "1") || !Num(f[2], out int matches) || !Num(f[3], out int place))
            return null;
        return new PlayerRating(shown, f[1] == "1", matches, place);
    }

    static bool Num(string s, out int v) => int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out v);
}

/// <summary>
/// The rated play of one device (kept on its host): whether its random request or its table is rated, the sealed
/// view its match starts from, and the player's rating before the match. A rated match is dealt by the server: the
/// device never downloads its deck, it starts from its own view and learns the other seats' plays as they come.
/// </summary>
public sealed class RatedPlay
{
    /// <summary>The text a rated match gives where an open one gives its deck.</summary>
    public const string SealedDeck = "sealed";

    /// <summary>True while the player's random request waiting on the server is a rated one.</summary>
    public bool RequestRated { get; set; }

    /// <summary>The view of the match about to start or being played; null for an open match.</summary>
    public SealedView? View { get; private set; }

    /// <summary>The player's rating for this match's game, read as it started.</summary>
    public PlayerRating? Before { get; private set; }

    public static RatedPlay For(EngineHost host)
    {
        if (host.Services.TryGet<RatedPlay>() is { } rated) return rated;
        rated = new RatedPlay();
        host.Services.Set(rated);
        return rated;
    }

    /// <summary>Seconds between asks for a view the server has not made yet (the first chair's deal is on its way).</summary>
    const double ViewPause = 0.5;
    const int ViewTries = 20;

    /// <summary>
    /// Reads the player's rating and the match's sealed view before the game screen loads: <paramref name="ready"/>
    /// hears true once the view is there, false when the server has no sealed match under the key.
    /// </summary>
    public IEnumerator Prepare(EngineHost host, string key, int players, Action<bool> ready)
    {
        View = null;
        Before = null;
        var server = GameServer.For(host);
        string me = DuelMatch.PushId(host);
        yield return ReadRating(server, me, players, r => Before = r);
        yield return ReadView(host, key, players, 1, view => View = view);
        ready(View is not null);
    }

    /// <summary>The player's rating of the two-player (2) or four-player (4) game; null when it could not be read.</summary>
    public static IEnumerator ReadRating(GameServer server, string pushId, int players, Action<PlayerRating?> done)
    {
        var call = server.Post("/rating.php", new FormFields { { "author", pushId }, { "giocatori", players } });
        yield return call;
        done(call.Ok ? PlayerRating.TryParse(call.Value) : null);
    }

    /// <summary>
    /// The view of the current deal, read again when a new deal gives this device cards it has not seen yet;
    /// <paramref name="done"/> hears it, or null after a few failed tries.
    /// </summary>
    public static IEnumerator ReadView(EngineHost host, string key, int players, int deal, Action<SealedView?> done)
    {
        var server = GameServer.For(host);
        for (int attempt = 0; attempt < ViewTries; attempt++)
        {
            var call = server.Post("/sealed_view.php", new FormFields { { "password_game", key }, { "numero_giocatori", players }, { "myid", DuelMatch.PushId(host) } });
            yield return call;
            if (call.Ok && SealedView.TryParse(call.Value) is { } view && view.Deal >= deal)
            {
                done(view);
                yield break;
            }
            yield return new WaitForSeconds(ViewPause);
        }
        done(null);
    }

    /// <summary>
    /// Reads the view of the match being played again (to rebuild it); <paramref name="ready"/> hears whether it
    /// came. An app started again on its way back to the match reads the rating it had before the match too: the
    /// server rates the match only at its last play.
    /// </summary>
    public IEnumerator Reread(EngineHost host, string key, int players, Action<bool> ready)
    {
        if (Before is null) yield return ReadRating(GameServer.For(host), DuelMatch.PushId(host), players, r => Before = r);
        SealedView? read = null;
        yield return ReadView(host, key, players, 1, v => read = v);
        if (read is not null) View = read;
        ready(read is not null);
    }

    /// <summary>The match is left: the next one starts open unless it is prepared again.</summary>
    public void Forget() => View = null;
}
