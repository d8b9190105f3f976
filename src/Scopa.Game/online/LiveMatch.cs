using System.Globalization;
using System.Text;
using Scopa.Engine.Hosting;
using Scopa.Engine.Storage;

namespace Scopa.Game.Online;

/// <summary>
/// The online match this device is in, kept in the data folder while it runs, so the app can go back to it after
/// it was closed or crashed: the table key, the player count, the chair, the names at the table, and the local
/// plays not yet acknowledged by the server (sent again, in order, on the way back), and whether the match is
/// sealed (rated: the server deals it, so the way back rebuilds it from this device's view and the server's plays).
/// A file that cannot be read is dropped quietly.
/// </summary>
public sealed record LiveMatch(string Key, int Players, int Chair, IReadOnlyList<string> Names, IReadOnlyList<(int Number, string Move)> Unsent,
    string Server = "", bool Sealed = false)
{
    public const string FileName = "live_match.txt";

    static string? PathOf(EngineHost host) => host.Services.TryGet<AppFolders>()?.DataPath(FileName);

    /// <summary>The match the game screen is playing now, with the given unacknowledged plays.</summary>
    public static LiveMatch Current(EngineHost host, IEnumerable<(int, string)> unsent) => Current(host.Setup(), unsent, Lobby.ServerAccess.Address(host));

    static LiveMatch Current(MatchSetup setup, IEnumerable<(int, string)> unsent, string server) => new(
        setup.password_game, setup.numero_di_giocatori_totali, setup.posizione_al_tavolo,
        [setup.enemyname, setup.enemy_user_id, setup.player1name, setup.player2name, setup.player3name,
         setup.player4name, setup.enemy_user_player1_id, setup.enemy_user_player2_id, setup.enemy_user_player3_id,
         setup.enemy_user_player4_id],
        [.. unsent], server, setup.deck_string == RatedPlay.SealedDeck);

    /// <summary>Writes the file (a temporary file renamed over the old one, so a crash never leaves half of it).</summary>
    public void Save(EngineHost host)
    {
        if (PathOf(host) is not { } path) return;
        var text = new StringBuilder();
        text.Append("key=").Append(Key).Append('\n');
        text.Append("players=").Append(Players.ToString(CultureInfo.InvariantCulture)).Append('\n');
        text.Append("chair=").Append(Chair.ToString(CultureInfo.InvariantCulture)).Append('\n');
        text.Append("server=").Append(OneLine(Server)).Append('\n');
        if (Sealed) text.Append("sealed=1\n");
        foreach (var n in Names) text.Append("name=").Append(OneLine(n)).Append('\n');
        foreach (var (number, move) in Unsent) text.Append("unsent=").Append(number.ToString(CultureInfo.InvariantCulture)).Append(';').Append(move).Append('\n');
        try
        {
            string temp = path + ".tmp";
            File.WriteAllText(temp, text.ToString());
            File.Move(temp, path, overwrite: true);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    static string OneLine(string? s) => (s ?? "").Replace('\n', ' ').Replace('\r', ' ');

    /// <summary>The stored match, or null when there is none or it cannot be read (then the file is removed).</summary>
    public static LiveMatch? Load(EngineHost host)
    {
        if (PathOf(host) is not { } path || !File.Exists(path)) return null;
        string[] lines;
        try { lines = File.ReadAllLines(path); }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
        string key = "", server = "";
        int players = 0, chair = 0;
        bool isSealed = false;
        var names = new List<string>();
        var unsent = new List<(int, string)>();
        foreach (var line in lines)
        {
            int eq = line.IndexOf('=');
            if (eq <= 0) continue;
            string k = line[..eq], v = line[(eq + 1)..];
            switch (k)
            {
                case "key": key = v; break;
                case "server": server = Lobby.ServerAccess.Normalise(v) ?? ""; break;
                case "players": _ = int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out players); break;
                case "chair": _ = int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out chair); break;
                case "name": names.Add(v); break;
                case "sealed": isSealed = v == "1"; break;
                case "unsent":
                    var parts = v.Split(';', 2);
                    if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n is >= 1 and <= 40
                        && Scopa.Cards.MoveString.TryParse(parts[1], out _, out _))
                        unsent.Add((n, parts[1]));
                    break;
            }
        }
        bool keyOk = key.Length is > 0 and <= 32 && key.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-');
        if (!keyOk || players is not (2 or 4) || chair < 1 || chair > players)
        {
            Remove(host);
            return null;
        }
        return new LiveMatch(key, players, chair, names, unsent, server, isSealed);
    }

    public static void Remove(EngineHost host)
    {
        if (PathOf(host) is not { } path) return;
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>Writes the match parameters of the stored match, as the lobby would, before the game screen loads.</summary>
    public void TakeParameters(EngineHost host)
    {
        var setup = host.Setup();
        setup.password_game = Key;
        setup.numero_di_giocatori_totali = Players;
        setup.posizione_al_tavolo = Chair;
        setup.contro_computer = false;
        setup.doubleplayer = false;
        // A sealed match's deck stays on the server: the rebuild deals it from this device's view.
        setup.deck_string = Sealed ? RatedPlay.SealedDeck : "";
        string N(int i) => i < Names.Count ? Names[i] : "";
        setup.enemyname = N(0);
        setup.enemy_user_id = N(1);
        setup.player1name = N(2); setup.player2name = N(3); setup.player3name = N(4); setup.player4name = N(5);
        setup.enemy_user_player1_id = N(6); setup.enemy_user_player2_id = N(7);
        setup.enemy_user_player3_id = N(8); setup.enemy_user_player4_id = N(9);
    }
}
