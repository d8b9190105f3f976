using Scopa.Engine.Settings;

namespace Scopa.Game.Social;

/// <summary>A player of the server's list: name, push id, server id, points, age, province, country.</summary>
public sealed record PlayerRow(string Name, string PushId, string ServerId, string Points, string Age, string Province, string Country);

/// <summary>The player list of "/getusers_2020.php" and the favourites kept under "list_friends".</summary>
public static class FriendRecords
{
    public const string FavouritesKey = "list_friends";

    /// <summary>
    /// Rows separated by ",", fields by ";" (empty ones dropped). A row is used when it has at least 8 fields, its
    /// points are a whole number and its push id is not the player's own.
    /// </summary>
    public static List<PlayerRow> Players(string? answer, string ownPushId)
    {
        var list = new List<PlayerRow>();
        foreach (var row in (answer ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var f = row.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            if (f.Length < 8 || f[1] == ownPushId || f[0].Length == 0 || !int.TryParse(f[4], out _)) continue;
            list.Add(new PlayerRow(f[0], f[1], f[2], f[4], f[5], f[6], f[7]));
        }
        return list;
    }

    /// <summary>
    /// The search runs when the trimmed text is 4, 6 or 8 characters long, except for the starts of the proposed
    /// default names.
    /// </summary>
    public static bool SearchesAt(string text)
    {
        if (text is "uten" or "utente") return false;
        return text.Trim().Length is 4 or 6 or 8;
    }

    /// <summary>One favourite's entry: name "#" push id "##".</summary>
    public static string Entry(string name, string pushId) => name + "#" + pushId + "##";

    /// <summary>A name and push id can be kept only when neither carries the separator.</summary>
    public static bool Storable(string name, string pushId) =>
        name.Length > 0 && pushId.Trim().Length > 0 && !name.Contains('#') && !pushId.Contains('#');

    /// <summary>The favourites in saving order; parts that are not exactly a name and a push id are skipped.</summary>
    public static List<(string Name, string PushId)> Favourites(SettingsStore settings)
    {
        var list = new List<(string, string)>();
        foreach (var part in settings.GetString(FavouritesKey, "").Split("##", StringSplitOptions.RemoveEmptyEntries))
        {
            var f = part.Split('#');
            if (f.Length == 2 && f[0].Length > 0 && f[1].Length > 0) list.Add((f[0], f[1]));
        }
        return list;
    }

    /// <summary>Saves a favourite at the end; false (and nothing changed) when it is already saved or cannot be kept.</summary>
    public static bool Save(SettingsStore settings, string name, string pushId)
    {
        if (!Storable(name, pushId)) return false;
        string entry = Entry(name, pushId);
        if (!settings.TryGetString(FavouritesKey, out var text))
        {
            settings.SetString(FavouritesKey, entry);
            return true;
        }
        if (Favourites(settings).Contains((name, pushId))) return false;
        // A stored text that does not end an entry gets its end first, so the new entry stays whole.
        if (text.Length > 0 && !text.EndsWith("##", StringComparison.Ordinal)) text += "##";
        settings.SetString(FavouritesKey, text + entry);
        return true;
    }

    /// <summary>Removes every occurrence of the favourite.</summary>
    public static void Delete(SettingsStore settings, string name, string pushId)
    {
        if (!settings.TryGetString(FavouritesKey, out var text)) return;
        var kept = Favourites(settings).Where(f => f != (name, pushId)).Select(f => Entry(f.Name, f.PushId));
        settings.SetString(FavouritesKey, string.Concat(kept));
    }
}
