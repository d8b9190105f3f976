using Scopa.Engine.Localization;
using Scopa.Engine.Widgets;
using Scopa.Game.Online;

namespace Scopa.Game.Lobby;

// The lobby's rated tables: a button opens one, and shows the player's four-player rating, read as the lobby opens.
public sealed partial class multiplayerPanel_script
{
    public Button? rated_table_button;

    /// <summary>The player's four-player rating as last read; null before it is.</summary>
    public PlayerRating? OwnRating { get; private set; }

    private void ShowOwnRating()
    {
        if (my_playerid.Length == 0) return;
        StartCoroutine(RatedPlay.ReadRating(_server, my_playerid, 4, r =>
        {
            if (r is null || rated_table_button is not { IsDestroyed: false } button) return;
            OwnRating = r;
            if (button.Node.GetComponentInChildren<LocalizedLabel>(true) is { } label)
            {
                label.Format = text => text + " · " + r.Shown.ToString(System.Globalization.CultureInfo.InvariantCulture);
                label.Refresh();
            }
        }));
    }
}
