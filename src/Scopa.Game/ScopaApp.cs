using Scopa.Engine.Hosting;
namespace Scopa.Game;

/// <summary>
/// The app's composition root: registers the screens with the engine host and loads the first one. The desktop
/// program and the headless tests both start the app through it.
/// </summary>
public static partial class ScopaApp
{
    /// <summary>Name of the game screen.</summary>
    public const string GameScene = "level1";
    /// <summary>Name of the menu screen.</summary>
    public const string MenuScene = "menu_scene";
    /// <summary>Name of the replay screen of a kept match.</summary>
    public const string ReplayScene = "replay_scene";

    /// <summary>
    /// Player-like names under which the computer plays when the app starts a match directly (no menu in between).
    /// The menu keeps its own list.
    /// </summary>
    public static readonly IReadOnlyList<string> DefaultBotHandles =
    [
        "Utente435627", "Marco_81", "giulia.rm", "Sandrone", "lupo_solitario", "Nonna_Pina",
        "tony1977", "ElenaB", "Fabio_NA", "carlotta99", "Peppe_scopa", "Rossella_T",
    ];

    /// <summary>
    /// Writes the match parameters for a match against the computer as the menu's buttons do: "computer2" for two
    /// players (the computer at nord), "computer4" for four seats (the computer at ovest, nord and est).
    /// Returns false for any other text and leaves the parameters untouched.
    /// </summary>
    public static bool PrepareComputerMatch(EngineHost host, string? play, Random rng, IReadOnlyList<string>? botHandles = null)
    {
        var setup = host.Setup();
        var bots = botHandles is { Count: >= 3 } ? botHandles : DefaultBotHandles;
        switch (play)
        {
            case "computer2":
            {
                setup.numero_di_giocatori_totali = 2;
                setup.contro_computer = true;
                setup.doubleplayer = false;
                setup.password_game = "sfida_bot";
                int k = rng.Next(bots.Count);
                setup.enemyname = bots[k];
                setup.enemy_user_id = k.ToString(System.Globalization.CultureInfo.InvariantCulture);
                return true;
            }
            case "computer4":
            {
                setup.doubleplayer = true;
                setup.numero_di_giocatori_totali = 4;
                setup.contro_computer = true;
                int a = rng.Next(bots.Count), b, c;
                do b = rng.Next(bots.Count); while (b == a);
                do c = rng.Next(bots.Count); while (c == a || c == b);
                var inv = System.Globalization.CultureInfo.InvariantCulture;
                setup.player2name = bots[a]; setup.enemy_user_player2_id = a.ToString(inv);
                setup.player3name = bots[b]; setup.enemy_user_player3_id = b.ToString(inv);
                setup.player4name = bots[c]; setup.enemy_user_player4_id = c.ToString(inv);
                return true;
            }
            default:
                return false;
        }
    }
}
