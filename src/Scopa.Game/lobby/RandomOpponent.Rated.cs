using Scopa.Engine.Localization;
using Scopa.Engine.Widgets;
using Scopa.Game.Online;

namespace Scopa.Game.Lobby;

// The "Rated" button beside "Random opponent": the same request, paired only with another rated request and never
// given to the computer. The button shows the player's one-on-one rating, read whenever the panel opens.
public sealed partial class RandomOpponent
{
    public Button? rated_button;

    /// <summary>The player's two-player rating as last read; null before it is.</summary>
    public PlayerRating? Rating { get; private set; }

    public void scelgo_classificato() => Ask(rated: true);

    protected override void OnEnable()
    {
        if (DuelMatch.PushId(Host).Length == 0) return;
        StartCoroutine(RatedPlay.ReadRating(GameServer.For(Host), DuelMatch.PushId(Host), 2, r =>
        {
            if (r is null || rated_button is not { IsDestroyed: false } button) return;
            Rating = r;
            if (button.Node.GetComponentInChildren<LocalizedLabel>(true) is { } label)
            {
                label.Format = text => text + " · " + r.Shown.ToString(System.Globalization.CultureInfo.InvariantCulture);
                label.Refresh();
            }
        }));
    }
}
