using Scopa.Engine.Input;
using Scopa.Engine.Scene;
using Scopa.Engine.Widgets;

namespace Scopa.Game.Services;

/// <summary>
/// The maker's-page button: a click opens the maker's page; on an item of a "Content_critical" list a press held
/// for more than a second opens the item's local menu (once per press), whose delete action removes the item's
/// question and answer from the list kept under a settings key.
/// </summary>
public sealed class swipe_button_script : Component, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    public const string CriticalContainer = "Content_critical";

    public float durationThreshold = 1f;
    public bool isPointerDown;
    public bool longPressTriggered;
    public double timePressStarted;
    public Node? local_menu;
    public Label? domanda, risposta_esatta;
    /// <summary>The settings key of the list the item belongs to.</summary>
    public string materia_in_corso = "";

    /// <summary>Opens the maker's page (in its app when installed, else in the browser).</summary>
    public void apri_facebook() => StartCoroutine(ExternalLinks.OpenFacebookPage(Host));

    public void OnPointerDown(PointerEventData e)
    {
        timePressStarted = Time.Time;
        isPointerDown = true;
        longPressTriggered = false;
    }

    public void OnPointerUp(PointerEventData e) => isPointerDown = false;

    public void OnPointerExit(PointerEventData e) => isPointerDown = false;

    protected override void Update()
    {
        if (!isPointerDown || longPressTriggered) return;
        if (Node.Parent?.Name != CriticalContainer) return;
        if (Time.Time - timePressStarted > durationThreshold)
        {
            longPressTriggered = true;
            local_menu?.SetActive(true);
        }
    }

    /// <summary>Removes every "question##answer###" of this item from the stored list and hides the item.</summary>
    public void delete_question()
    {
        var settings = Lobby.MenuServices.Settings(Host);
        if (materia_in_corso.Length == 0 || !settings.TryGetString(materia_in_corso, out var text)) return;
        var entry = (domanda?.Text ?? "") + "##" + (risposta_esatta?.Text ?? "") + "###";
        // An empty question and answer would match nothing a player wrote; it is not taken for every separator.
        if (entry != "#####") settings.SetString(materia_in_corso, text.Replace(entry, "", StringComparison.Ordinal));
        Node.SetActive(false);
    }
}
