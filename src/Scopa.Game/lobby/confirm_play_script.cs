namespace Scopa.Game.Lobby;

/// <summary>The invitation confirmation's shared state: the bot handles and the server address the menu hands over,
/// and the player chosen in a friend list.</summary>
public static class confirm_play_script
{
    /// <summary>A copy of the menu's bot handles; an invited player carrying one is played by the computer.</summary>
    public static List<string> array_bot = [];

    public static string server_path = ServerAccess.DefaultAddress;

    /// <summary>The player chosen for an invitation, written by the friend lists.</summary>
    public static string friendtoinvite_id = "", friendtoinvite_name = "", age = "", provincia = "", paese = "";

    /// <summary>The choice came from the four-player friend search.</summary>
    public static bool players_4_tag;

    /// <summary>The lobby's room index.</summary>
    public static int stanza_da_gioco;
}
