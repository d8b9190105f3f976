using Scopa.Engine.Localization;
using Scopa.Engine.Scene;
using Scopa.Engine.Widgets;
using Scopa.Game.Services;

namespace Scopa.Game.Lobby;

/// <summary>
/// The notice of a challenge that arrives while the menu is open: the inviter's name with accept and later. It
/// shows unless "Challenge notifications" is switched off; the challenge waits in the received list either way.
/// </summary>
public sealed class ChallengeToast : Component
{
    public const string Kind = "challenge";

    /// <summary>The notice's card (shown and hidden), its text and its accept button.</summary>
    public Node? card;
    public Label? text;
    public Button? accept;
    public Localizer? phrases;

    /// <summary>The challenge on show: inviter's name and key.</summary>
    public (string Name, string Key)? Showing { get; private set; }

    private IDisposable? _registration;
    private double _hideAt;

    public const double ShowSeconds = 20;

    protected override void OnEnable()
    {
        card?.SetActive(false);
        _registration = PushInbox.For(Host).On(Kind, OnChallenge);
    }

    protected override void OnDisable()
    {
        _registration?.Dispose();
        _registration = null;
    }

    /// <summary>True unless the player switched challenge notifications off (a player who never answered hears of them).</summary>
    public static bool NotificationsOn(Scopa.Engine.Hosting.EngineHost host) =>
        !MenuServices.Settings(host).TryGetInt(NetworkManager.KeyNotification, out var on) || on != 0;

    private void OnChallenge(PushNotification n)
    {
        string key = n.DataOr("key").Trim();
        string name = n.DataOr("name").Trim();
        if (!DuelRecords.IsKey(key) || name.Length == 0 || !NotificationsOn(Host)) return;
        Showing = (name, key);
        if (text is not null)
        {
            text.RichText = false;
            string format = phrases?.Get("duel_toast") ?? "{0} challenges you!";
            text.Text = format.Replace("{0}", name, StringComparison.Ordinal);
        }
        if (accept is not null) accept.Interactable = true;
        card?.SetActive(true);
        _hideAt = Time.Time + ShowSeconds;
    }

    protected override void Update()
    {
        if (card is { ActiveSelf: true } && Time.Time >= _hideAt) Dismiss();
    }

    public void Accept()
    {
        if (Showing is not { } c) return;
        if (accept is not null) accept.Interactable = false;
        PushInbox.Run(Host, ChallengeActions.Accept(Host, c.Name, c.Key, ok => { if (!ok) Dismiss(); }));
    }

    public void Dismiss()
    {
        Showing = null;
        card?.SetActive(false);
    }
}
