using Scopa.Engine.Hosting;
using Scopa.Engine.Rendering;

namespace Scopa.Game;

/// <summary>
/// The connections between the app's parts that are not the game's own state: where card and wood pictures come
/// from, and which menu panel the game screen asks for on its way back. They live in <c>host.Services</c>, so two
/// hosts in one process (tests, tools) never share them.
/// </summary>
public sealed class AppHooks
{
    /// <summary>Face picture of a deck art (0..8) for a deck index (0..39) at a size; null draws the plain face.</summary>
    public Func<int, int, int, int, Picture?>? FaceSource { get; set; }
    /// <summary>Back picture of a deck art at a size; null draws a plain back.</summary>
    public Func<int, int, int, Picture?>? BackSource { get; set; }
    /// <summary>Wood picture by index 0..10 for a window size; null falls back to a plain tone.</summary>
    public Func<int, int, int, Picture?>? WoodSource { get; set; }

    /// <summary>Sets the menu's <c>openscorepanel</c> (1 results, 2 challenges, 3 high scores); the menu installs it.</summary>
    public Action<int> OpenScorePanelSetter { get; set; } = _ => { };

    /// <summary>The panel asked for by the last return from the game screen.</summary>
    public int LastOpenScorePanel { get; private set; }

    public void SetOpenScorePanel(int panel)
    {
        LastOpenScorePanel = panel;
        OpenScorePanelSetter(panel);
    }

    /// <summary>The host's hooks, made empty the first time they are asked for.</summary>
    public static AppHooks For(EngineHost host)
    {
        if (host.Services.TryGet<AppHooks>() is { } hooks) return hooks;
        hooks = new AppHooks();
        host.Services.Set(hooks);
        return hooks;
    }
}
