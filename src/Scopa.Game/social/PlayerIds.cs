namespace Scopa.Game.Social;

/// <summary>
/// The forms of the two player ids as the game server makes them. Anything that names a file after an id (a cached
/// picture, a conversation) checks the id here first, so a server answer or a message cannot reach another path.
/// </summary>
public static class PlayerIds
{
    public const int MaxPushIdLength = 64;
    public const int MaxServerIdLength = 18;

    /// <summary>A push id: 1 to 64 of A-Z a-z 0-9 '_' '-'.</summary>
    public static bool IsPushId(string? id)
    {
        if (string.IsNullOrEmpty(id) || id.Length > MaxPushIdLength) return false;
        foreach (char c in id)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-')) return false;
        return true;
    }

    /// <summary>A server id: the decimal number of a player's row, 1 to 18 digits, no leading zero.</summary>
    public static bool IsServerId(string? id)
    {
        if (string.IsNullOrEmpty(id) || id.Length > MaxServerIdLength || id[0] == '0') return false;
        foreach (char c in id)
            if (!char.IsAsciiDigit(c)) return false;
        return true;
    }
}
