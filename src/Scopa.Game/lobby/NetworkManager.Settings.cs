/*
 * Handles the settings panel's deck, table, toggle and language choices, and the warning shown
 * while no notification choice is stored. Each handler writes its result to the settings store,
 * which OnEnable and Start read back when the menu opens. The arrow buttons keep their position on
 * the device object, then pass it to the method that shows and stores it. Toggle handlers read the
 * switch itself, so the switch must already hold the new value when they run.
 */
using System.Collections;
using System.Globalization;
using Microsoft.Extensions.Logging;
using Scopa.Engine.Runtime;

namespace Scopa.Game.Lobby;

public sealed partial class NetworkManager
{
    /// <summary>The deck-art names in index order.</summary>
    public static readonly IReadOnlyList<string> DeckArtNames =
        ["Piacentine", "Bergamasche", "Napoletane", "Trentine", "Genovesi", "Romagnole", "Sarde", "Piemontesi", "Española"];

    public void initialise_carte() => carte = [.. DeckArtNames];

    /// <summary>The deck-art name of a decimal index text; empty for anything else.</summary>
    public string get_carte(string index) =>
        int.TryParse(index, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) && i >= 0 && i < carte.Count ? carte[i] : "";

    /// <summary>Shows and stores a deck art.</summary>
    public void set_carte(int index)
    {
        // The clamp and the lookup below need a filled list, and a call can come before Start has
        // filled it.
        if (carte.Count == 0) initialise_carte();
        index = Selectors.Clamp(index, carte.Count);
        View.ShowDeckArt(carte[index], index);
        // Kept as decimal text, the form get_carte parses: index 2 becomes "2", which reads back
        // as "Napoletane".
        Setup.selected_carte = index.ToString(CultureInfo.InvariantCulture);
        _settings.SetInt(KeyDeckArt, index);
    }

    public void select_right()
    {
        Host.Device().carte_index = Selectors.Next(Host.Device().carte_index, carte.Count);
        set_carte(Host.Device().carte_index);
    }

    public void select_left()
    {
        Host.Device().carte_index = Selectors.Previous(Host.Device().carte_index, carte.Count);
        set_carte(Host.Device().carte_index);
    }

    /// <summary>Shows a table background on the settings panel's preview and stores it.</summary>
    public void set_sfondo(int index)
    {
        index = Selectors.Clamp(index, Selectors.BackgroundCount);
        View.ShowBackground(index, _localizer);
        // Storing ends the "none chosen yet" state, so Start calls this only when a background is
        // already stored; otherwise the random wood would be lost.
        _settings.SetInt(KeyBackground, index);
    }

    public void select_right_sfondo()
    {
        Host.Device().sfondo_index = Selectors.Next(Host.Device().sfondo_index, Selectors.BackgroundCount);
        set_sfondo(Host.Device().sfondo_index);
    }

    public void select_left_sfondo()
    {
        Host.Device().sfondo_index = Selectors.Previous(Host.Device().sfondo_index, Selectors.BackgroundCount);
        set_sfondo(Host.Device().sfondo_index);
    }

    // ------------------------------------------------------------------ toggles

    public void ChangeToggleValueMusic()
    {
        UseMusic = View.ToggleValue(View.music_Toggle, UseMusic);
        ApplyMusic();
        _settings.SetInt(KeyMusic, UseMusic ? 1 : 0);
    }

    public void ChangeToggleValueVoci()
    {
        // No field mirrors this setting, so a missing switch counts as on and stores 1.
        bool on = View.ToggleValue(View.vociVospel_Toggle, true);
        _settings.SetInt(KeyVoices, on ? 1 : 0);
    }

    public void ChangeToggleValueHighScore()
    {
        // The match setup is not touched here; singlePlayer and doublePlayer copy UseScore into it
        // before loading the game.
        UseScore = View.ToggleValue(View.score_Toggle, UseScore);
        _settings.SetInt(KeyScore, UseScore ? 1 : 0);
    }

    public void ChangeToggleValueNotification()
    {
        UseNotifications = View.ToggleValue(View.notification_Toggle, UseNotifications);
        _log.LogInformation("Push delivery {State}", UseNotifications ? "on" : "off");
        _settings.SetInt(KeyNotification, UseNotifications ? 1 : 0);
    }

    /// <summary>
    /// Mutes instead of stopping, so the loop keeps its handle. The view remembers the flag, so
    /// OnEnable may call this before Start begins the music.
    /// </summary>
    private void ApplyMusic() => View.MuteMusic(!UseMusic);

    // ------------------------------------------------------------------ notifications warning

    public IEnumerator control_notification_permission()
    {
        yield return new WaitForSeconds(0.1);
        // Tests that the key exists, not its value: a stored 0 is also an answer and keeps the
        // warning closed.
        if (!_settings.Has(KeyNotification)) View.Show(View.warning_notifications);
    }

    public void privacy_control_notification_permission() => StartCoroutine(control_notification_permission());

    public void grant_permission_notification()
    {
        _settings.SetString(acceptedTermsPrefKey, "1");
        View.SetToggle(View.notification_Toggle, true);
        // SetToggle does not notify, so the handler is called by hand, after the switch is on, to
        // store the 1.
        ChangeToggleValueNotification();
        View.warning_notifications?.SetActive(false);
    }

    public void exit_btn_warning_avviso()
    {
        _settings.SetInt(KeyNotification, 0);
        View.warning_notifications?.SetActive(false);
    }

    // ------------------------------------------------------------------ language

    /// <summary>Waits half a second, then puts the language selector on the current language without firing it.</summary>
    public IEnumerator setta_lingua()
    {
        yield return new WaitForSeconds(0.5);
        // With no stored language the device's is used, and one outside the four selects option 0,
        // English.
        string language = _localizer.StoredLanguage ?? _localizer.DeviceLanguage;
        View.SetLanguageOption(MenuLanguage.OptionOf(language));
    }

    /// <summary>The language selector's change handler: the selected language becomes current and every text follows.</summary>
    public void DropdownValueChanged_lingua(int change)
    {
        _localizer.CurrentLanguage = MenuLanguage.LanguageOf(change);
        // This is a copied string, so it must be fetched again after the language changes.
        subject_sharing = _localizer.Get("gioca_con_me");
    }
}
