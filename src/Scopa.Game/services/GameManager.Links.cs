using Scopa.Game.Services;

namespace Scopa.Game;

// The game screen's outbound links.
public sealed partial class GameManager
{
    /// <summary>The score screen's rate button: our rating dialog, as the menu's button opens; without the device
    /// services it opens the store page and stores "Rated_playstore" = 1 (a note says so where no address is set).</summary>
    public void rate_me()
    {
        if (DeviceServices.Of(Host)?.Review is { } review) review.RateNow();
        else ExternalLinks.OpenStorePage(Host);
    }
}
