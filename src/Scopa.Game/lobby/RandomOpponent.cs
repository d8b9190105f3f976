using Scopa.Engine.Scene;
using Scopa.Engine.Widgets;
using Scopa.Game.Services;

namespace Scopa.Game.Lobby;

/// <summary>
/// The random-opponent button: asks the server for any waiting player. When nobody waits, the request waits in
/// the sent-invitations list as "qualcuno" and the computer takes over after its fourth pending check.
/// </summary>
public sealed partial class RandomOpponent : Component
{
    public Button? scelgo_a_caso;
    /// <summary>The sent-invitations list that shows the waiting request.</summary>
    public content_notification_multip_script? sentList;
    public Node? notification_panel, lobby;
    public bool in_attesa_di_giocatore_a_caso;

    public void scelgo_utente_a_caso() => Ask(rated: false);

    void Ask(bool rated)
    {
        if (!DuelMatch.CoinsOk(Host)) return;
        if (scelgo_a_caso is not null) scelgo_a_caso.Interactable = false;
        in_attesa_di_giocatore_a_caso = true;
        sentList?.wait?.SetActive(true);
        PushInbox.Run(Host, ChallengeActions.RandomRequest(Host, rated, waiting =>
        {
            if (scelgo_a_caso is { IsDestroyed: false }) scelgo_a_caso.Interactable = true;
            if (!waiting)
            {
                in_attesa_di_giocatore_a_caso = false;
                if (sentList is { IsDestroyed: false }) sentList.wait?.SetActive(false);
                return;
            }
            DuelMatch.Progress(Host, "waiting for an opponent");
            lobby?.SetActive(false);
            notification_panel?.SetActive(true);
            // The waiting request shows at once rather than at the list's next tick.
            if (sentList is { IsActiveAndEnabled: true }) sentList.getnotification_invited();
        }));
    }

    /// <summary>Cancels a waiting request.</summary>
    public void blocca_utente_a_caso()
    {
        if (in_attesa_di_giocatore_a_caso)
        {
            in_attesa_di_giocatore_a_caso = false;
            Online.RatedPlay.For(Host).RequestRated = false;
            PushInbox.Run(Host, ChallengeActions.CancelRandom(Host));
        }
        lobby?.SetActive(false);
    }
}
