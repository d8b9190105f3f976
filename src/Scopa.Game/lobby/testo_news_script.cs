using Scopa.Engine.Scene;

namespace Scopa.Game.Lobby;

/// <summary>The news text: its link opens the full list of what is new.</summary>
public sealed class testo_news_script : Component
{
    public Node? testo_new, testo_elenco;

    protected override void OnEnable()
    {
        testo_new?.SetActive(true);
        testo_elenco?.SetActive(false);
    }

    /// <summary>A tap on the link hides the news text and shows the list.</summary>
    public void OnLinkClicked()
    {
        testo_new?.SetActive(false);
        testo_elenco?.SetActive(true);
    }
}
