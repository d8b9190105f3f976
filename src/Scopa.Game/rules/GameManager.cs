namespace Scopa.Game;

/// <summary>
/// The game screen's controller. The match parameters are the host's <see cref="MatchSetup"/> (<see cref="Setup"/>):
/// the menu writes them just before it loads "level1". The instance fields are the match state, fresh every time
/// the game screen loads. The behaviour is split by concern
/// over the partial files in rules/, table/ and online/.
/// </summary>
public sealed partial class GameManager
{
    /// <summary>Settings key of the local player's name.</summary>
    public static readonly string playerNamePrefKey = "PlayerName";

    MatchSetup? setup;

    /// <summary>The match parameters of this screen's device.</summary>
    public MatchSetup Setup => setup ??= Host.Setup();

    /// <summary>The controller of the game screen loaded on <paramref name="host"/> now, or null.</summary>
    public static GameManager? Of(Scopa.Engine.Hosting.EngineHost host) => host.Live<GameManager>();
}
