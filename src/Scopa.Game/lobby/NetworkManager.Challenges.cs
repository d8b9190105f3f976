namespace Scopa.Game.Lobby;

public sealed partial class NetworkManager
{
    /// <summary>Starts the challenges badge poll (5 s, then every 5 s).</summary>
    public void inizia_controllo_inviti() => Host.Root.GetComponentInChildren<ChallengesBadge>(true)?.inizia_controllo_inviti();

    /// <summary>One check of the challenges badge.</summary>
    public void get_number_notification() => Host.Root.GetComponentInChildren<ChallengesBadge>(true)?.get_number_notification();

    /// <summary>Leaving the challenges panel withdraws every invitation and waiting request listed there.</summary>
    public void back_button_pressed_from_notification_panel() => ChallengeActions.WithdrawAllSent(Host);
}
