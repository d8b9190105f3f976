using Scopa.Game.Services;

namespace Scopa.Game;

// The game screen's outbound links.
public sealed partial class GameManager
{
    /// <summary>The score screen's rate button: opens the store page and stores "Rated_playstore" = 1, as the menu's
    /// button does; where no address is set, a note says so.</summary>
    public void rate_me() => ExternalLinks.OpenStorePage(Host);
}
