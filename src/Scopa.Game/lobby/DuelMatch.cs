using Scopa.Engine.Hosting;

namespace Scopa.Game.Lobby;

/// <summary>
/// The ways into a two-player online match: the invited player who accepted (he leads), the inviter whose
/// invitation was accepted (the other leads), and the random pairing (the player whose request found a waiting
/// one leads). Each writes the match parameters and loads the game screen.
/// </summary>
public static class DuelMatch
{
    /// <summary>Seat whose turn comes first on this device: 1 the local player, 3 the opponent.</summary>
    public const int LocalLeads = 1, OpponentLeads = 3;

    public static void Start(EngineHost host, string key, string deck, string enemyName, string enemyId, int leader)
    {
        var menu = NetworkManager.Of(host);
        var setup = host.Setup();
        setup.max_time = menu?.max_time ?? 15;
        var settings = MenuServices.Settings(host);
        setup.UseHScore = !settings.TryGetInt(NetworkManager.KeyScore, out var score) || score != 0;
        setup.numero_di_giocatori_totali = 2;
        setup.contro_computer = false;
        setup.doubleplayer = false;
        setup.password_game = key;
        setup.enemyname = enemyName;
        setup.enemy_user_id = enemyId;
        setup.deck_string = deck;
        setup.giocatore_attivo = leader;
        // Chairs of a two-player match: 1 the inviter (the waiting side of a random pairing), 2 the invited, who leads.
        setup.posizione_al_tavolo = leader == LocalLeads ? 2 : 1;
        // The invitation carries no deck art: each player sees the one he chose.
        setup.selected_carte = settings.TryGetInt(NetworkManager.KeyDeckArt, out var art) && art is >= 0 and <= 8
            ? art.ToString(System.Globalization.CultureInfo.InvariantCulture) : "0";
        setup.LastKey = key;
        Progress(host, $"match key={key} against {enemyName}");
        host.Scenes.Load(ScopaApp.GameScene);
    }

    /// <summary>A progress line of an unattended run (nothing when a player is at the controls).</summary>
    public static void Progress(EngineHost host, string line) => host.Services.TryGet<UnattendedRun>()?.Note(line);

    /// <summary>The coins check of the live menu; without a menu (an unattended start) the stored balance decides.</summary>
    public static bool CoinsOk(EngineHost host)
    {
        if (NetworkManager.Of(host) is { IsDestroyed: false } menu) return menu.controllo_monete_sufficienti();
        var s = MenuServices.Settings(host);
        return Services.Coins.EnoughToPlay(s.TryGetInt(Services.Coins.Key, out var m) ? m : null);
    }

    /// <summary>The bot handles in force.</summary>
    public static IReadOnlyList<string> Bots(EngineHost host) =>
        NetworkManager.Of(host) is { array_bot.Count: >= 3 } menu ? menu.array_bot : BotHandles.Defaults;

    public static bool IsBot(EngineHost host, string? name) => name is not null && Bots(host).Contains(name.Trim());

    /// <summary>The own push id, empty when the player has none yet.</summary>
    public static string PushId(EngineHost host) => MenuServices.Settings(host).GetString(NetworkManager.KeyPushId, "");

    /// <summary>The registered name, empty when the player has not registered.</summary>
    public static string PlayerName(EngineHost host) => MenuServices.Settings(host).GetString(NetworkManager.playerNamePrefKey, "").Trim();

    /// <summary>The local date and time as the invitations carry it.</summary>
    public static string Now(EngineHost host) =>
        MenuServices.Now(host).ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.GetCultureInfo("en-US"));
}
