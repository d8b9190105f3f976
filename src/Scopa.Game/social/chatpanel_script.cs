using System.Numerics;
using Scopa.Engine.Scene;
using Scopa.Engine.Widgets;
using Scopa.Game.Assets.Art;

namespace Scopa.Game.Social;

/// <summary>
/// The table chat's typed line: an entry with emoji buttons and a preview of the line as the bubbles show it.
/// Online the line goes out through the match link and shows at once in sud's bubble as typed; against the
/// computer it only shows in sud's bubble, two seconds later.
/// </summary>
public sealed class chatpanel_script : Component
{
    public TextField? inputfield_tmp;
    public GameManager? game;
    public Label? preview;

    protected override void OnEnable()
    {
        if (inputfield_tmp is null) return;
        inputfield_tmp.Text = "";
        inputfield_tmp.Focus();
    }

    /// <summary>Adds an emoji tag while the line is at most 90 characters long.</summary>
    public void aggiungi_emojoi(int index_emojoi)
    {
        if (inputfield_tmp is null) return;
        inputfield_tmp.Text = ChatText.AddEmoji(inputfield_tmp.Text, index_emojoi);
        inputfield_tmp.CaretPosition = inputfield_tmp.Text.Length;
        inputfield_tmp.Focus();
    }

    public void send_button()
    {
        if (inputfield_tmp is null || game is null) return;
        string text = inputfield_tmp.Text;
        if (text.Trim().Length == 0) return;
        game.SendTypedChat(text);
        inputfield_tmp.Text = "";
    }

    protected override void LateUpdate()
    {
        if (preview is null || inputfield_tmp is null) return;
        string shown = ChatText.ForBubble(inputfield_tmp.Text, ChatEmoji.Count);
        if (preview.Text != shown) preview.Text = shown;
    }
}
