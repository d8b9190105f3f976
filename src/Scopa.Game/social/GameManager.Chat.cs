using Scopa.Engine.Scene;
using Scopa.Game.Social;

namespace Scopa.Game;

// The table chat's typed lines.
public sealed partial class GameManager
{
    /// <summary>
    /// A line typed at the table. Against the computer it shows in sud's bubble after 2 s and goes nowhere. Online
    /// it shows in sud's bubble at once as typed and goes out through the match link; the server hands it back with
    /// '#' and '*' blanked, which is then not shown a second time.
    /// </summary>
    public void SendTypedChat(string text)
    {
        string line = text.Length > ChatText.MaxLength ? text[..ChatText.MaxLength] : text;
        if (line.Trim().Length == 0) return;
        chat_panel?.SetActive(false);
        if (Setup.contro_computer || Setup.doubleplayer || Setup.password_game == "sfida_bot")
        {
            appare_messaggio(2, line.Trim(), "sud");
            return;
        }
        appare_messaggio(0, line, "sud");
        int own = Players == 4 ? Math.Clamp(Setup.posizione_al_tavolo, 1, 4) - 1 : 0;
        chatShown[own] = ChatText.AsKept(line);
        Link.SendChat(line);
    }

    /// <summary>
    /// Writes a shown bubble to the match trace as "chat chair=C TEXT" (C the absolute chair of the speaker), so the
    /// devices of one match can be compared.
    /// </summary>
    void TraceBubble(Node frame, string text)
    {
        if (Host.Services.TryGet<MatchTrace>() is not { } trace) return;
        int seat = frame == fumetto_nord ? 3 : frame == fumetto_ovest ? 2 : frame == fumetto_est ? 4 : 1;
        int chair = ChairOfSeat(seat);
        trace.Line("chat chair=" + chair.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + text);
    }
}
/// <summary>Types the <c>--chat</c> line at the table once the match has begun.</summary>
public sealed class ChatAtStart : Component
{
    public GameManager? game;
    public string line = "";
    public double after = 3;

    protected override void Start() => StartCoroutine(Say());

    private System.Collections.IEnumerator Say()
    {
        yield return new Scopa.Engine.Runtime.WaitForSeconds(after);
        game?.SendTypedChat(line);
    }
}
