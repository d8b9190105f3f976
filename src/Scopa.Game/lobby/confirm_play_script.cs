namespace Scopa.Game.Lobby;

/// <summary>The invitation confirmation's shared state: the bot handles and the server address the menu hands over.</summary>
public static class confirm_play_script
{
    /// <summary>A copy of the menu's bot handles; an invited player carrying one is played by the computer.</summary>
    public static List<string> array_bot = [];

    public static string server_path = ServerAccess.DefaultAddress;
}
