using System.Collections;
using Scopa.Engine.Runtime;
using Scopa.Cards.Protocol;
using Scopa.Engine.Scene;
using Scopa.Engine.Web;
using Scopa.Game.Lobby;

namespace Scopa.Game.Online;

/// <summary>
/// The menu's offer to go back to the online match the data folder keeps: shown while the server still has that
/// match live, asked when the menu opens and again every few seconds until the server answers (the connection may
/// come back later). A match the server no longer knows is dropped without a word.
/// </summary>
public sealed class BackToMatchOffer : Component
{
    /// <summary>Seconds between two questions to the server while it cannot be reached.</summary>
    public const double RetrySeconds = 10;

    /// <summary>The offer's card (shown and hidden).</summary>
    public Node? card;

    /// <summary>True while the offer is on show.</summary>
    public bool Shown => card is { ActiveSelf: true };

    protected override void OnEnable()
    {
        card?.SetActive(false);
        StartCoroutine(AskServer());
    }

    IEnumerator AskServer()
    {
        // The menu's controller hands out the server address when it starts, in the first frame.
        yield return null;
        yield return null;
        while (LiveMatch.Load(Host) is { } live)
        {
            var myId = MenuServices.Settings(Host).GetString(NetworkManager.KeyPushId, "");
            var call = GameServer.For(Host).Post("/match_state.php", new FormFields
            {
                { "password_game", live.Key },
                { "numero_giocatori", live.Players },
                { "myid", myId },
            });
            yield return call;
            // A sealed record (no deck) is only this device's to go back to when it kept the match as sealed.
            if (call.Ok && MatchState.TryParse(call.Value) is { State: "live" } state && (!state.IsSealed || live.Sealed))
            {
                card?.SetActive(true);
                Host.Services.TryGet<UnattendedRun>()?.Note("offer back_to_match");
                yield break;
            }
            if (call.Result.StatusCode is 404 or 403 || call.Ok)
            {
                // Ended, unknown, or not this player's any more: nothing to go back to.
                LiveMatch.Remove(Host);
                yield break;
            }
            yield return new WaitForSeconds(RetrySeconds);
        }
    }

    /// <summary>The offer's button.</summary>
    public void GoBack()
    {
        card?.SetActive(false);
        // The stored match may have gone since the offer showed: then the menu simply stays.
        GameManager.GoBackToStoredMatch(Host);
    }

    /// <summary>The offer's close button: the match stays stored, the offer comes back with the next menu.</summary>
    public void Dismiss() => card?.SetActive(false);
}
