using System.Text;
using Scopa.Server.Data;
using Scopa.Server.Http;

namespace Scopa.Server.Endpoints;

/// <summary>
/// Moves and table chat: the send ("/notifica_mossa_al_server.php") and the table upload. The checks that read
/// them back are <see cref="MoveChecks"/>.
/// </summary>
public static class MovesEndpoints
{
    public const int MaxChatLength = 300;

    public static void MapMoves(this IEndpointRouteBuilder routes)
    {
        var group = routes.MapGroup("").RequireDeviceKey("myid");

        group.MapPost("/notifica_mossa_al_server.php", async (Fields f, MatchStore matches, BlockStore blocks) =>
        {
            string key = f.Key("password_game");
            string myid = f.PushId("myid");
            int players = f.PlayerCount("numero_giocatori");
            bool chat = f.Flag("message_control");
            string text = chat ? ChatLine(f.Raw("message") ?? "") : f.Required("string_da_notificare");
            if (!chat && !Matches.IsMoveString(text)) throw RequestError.Bad("string_da_notificare is not a move");
            int? number = chat ? null : f.OptionalInt("numero_mossa", 1, 1000);
            if (chat && await blocks.IsChatBarredAsync(myid)) throw RequestError.Forbidden("barred from table chat");
            await matches.SendAsync(players, key, myid, chat, text, number);
            return "ok";
        });
        // Names no player: acts for the push ids the device's key is bound to.
        routes.MapPost("/aggiorna_carte_a_terra.php", async (HttpContext ctx, Fields f, MatchStore matches, DeviceKeys keys) =>
        {
            string key = f.Key("password_game");
            string cards = f.Raw("carte_a_terra") ?? "";
            if (!Matches.IsCardList(cards)) throw RequestError.Bad("carte_a_terra is not a list of cards");
            return await matches.UploadTableAsync(key, cards, await keys.RequireIdsAsync(ctx)) ? "ok" : throw RequestError.NotFound("no such match");
        });
    }

    /// <summary>
    /// A chat line as it is kept: "#" and "*" would break the check's answer and a line break would end it, so
    /// they become blanks; an over-long line is refused.
    /// </summary>
    internal static string ChatLine(string message)
    {
        if (message.Length > MaxChatLength) throw RequestError.Bad("message too long");
        var sb = new StringBuilder(message.Length);
        foreach (char ch in message) sb.Append(ch is '#' or '*' || char.IsControl(ch) ? ' ' : ch);
        return sb.ToString();
    }
}
