using Scopa.Engine.Scene;
using Scopa.Engine.Widgets;
using Scopa.Game.Services;

namespace Scopa.Game.Lobby;

/// <summary>One received challenge: the inviter's name, accept (only while its score is "0") and decline.</summary>
public sealed class Image_notification_item_script : Component
{
    public Label? _user_from;
    public Button? accept_button;
    public string _password = "", _score_to = "", enemyname = "";
    /// <summary>Nothing fills it: the invitation carries no deck art.</summary>
    public string _subject = "";
    private bool _busy;

    /// <param name="rules">The rules the challenge is played by: other than the standard game's, they are named
    /// after the inviter, so the player knows them before accepting.</param>
    public void Setup(string user, string password, string score, Scopa.Cards.Variants.Variant? rules = null)
    {
        _score_to = score;
        enemyname = user;
        _password = password;
        if (_user_from is not null)
            _user_from.Text = rules is null || rules.IsStandard ? user : user + " · " + OnlineVariants.Describe(rules, MenuServices.Localizer(Host).Get);
        if (accept_button is not null) accept_button.Interactable = score == "0";
    }

    /// <summary>Accept: the received list stops asking, the match starts; a failed accept lets the player try again.</summary>
    public void ClickedButtonFriend()
    {
        if (_busy || _score_to != "0") return;
        _busy = true;
        var list = GetComponentInParent<content_notification_script>();
        list?.stop_repeat_funct();
        // The accept outlives this item (the list is rebuilt meanwhile). A failed one lets the list ask again, so a
        // challenge that went away meanwhile leaves it.
        PushInbox.Run(Host, ChallengeActions.Accept(Host, enemyname, _password, ok =>
        {
            if (ok) return;
            _busy = false;
            if (list is { IsActiveAndEnabled: true }) list.start_repeat_funct();
        }));
    }

    public void ClickedButtonDecline()
    {
        PushInbox.Run(Host, ChallengeActions.Decline(Host, enemyname, _password));
        Node.Destroy();
    }
}
