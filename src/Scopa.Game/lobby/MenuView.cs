using Scopa.Engine.Audio;
using Scopa.Engine.Localization;
using Scopa.Engine.Platform;
using Scopa.Engine.Rendering;
using Scopa.Engine.Scene;
using Scopa.Engine.Widgets;
using Scopa.Game.Assets.Art;
using Scopa.Game.UI;

namespace Scopa.Game.Lobby;

/// <summary>
/// The menu screen's widgets as the controller sees them. The screen design fills the fields; any of them may be
/// missing (a test builds only what it needs), and the controller then skips that part of the look.
/// </summary>
public sealed class MenuView
{
    // Panels, by the names the controller knows them by.
    public Node? MainMenupanel, Slides_presentazione, scorepanel, NotificationPanel, HSpanel, MultiPlayerPanel;
    public Node? NamePlayerPanel, SetNamePanel, FindFriendPanel, FindFriendPanel_4, lista_amici_panel, Message_panel;
    public Node? confirmplay_panel, panelsetting, panelrules, privacy_panel, panel_performance, panel_news;
    public Node? warning_notifications, panel_popup_momete_quotidiane, monete_cadenti, Panel_popup_interstit_reward;
    public Node? notifications_badge, notifications_number_text, contentPanel_notification, panel_tavoli_da_gioco_content;
    public Node? background, share_btn_android;

    /// <summary>A panel built under the screen's root by its name (for panels the controller has no field for).</summary>
    public Func<string, Node?> Find { get; set; } = _ => null;

    /// <summary>The panel that says online play is coming.</summary>
    public Node? panel_online;

    public Switch? music_Toggle, score_Toggle, vociVospel_Toggle, notification_Toggle;

    /// <summary>The language selector: one option per language, in the order English, Spanish, Italian, Portuguese.</summary>
    public Dropdown? drop_down_lingua;

    /// <summary>The deck-art selector's label and its sample card.</summary>
    public Label? carte_display;
    public Image? carte_sample;

    /// <summary>The settings panel's table preview and the background's name under it.</summary>
    public Image? sfondo_preview;
    public Label? sfondo_name;

    /// <summary>The menu's background layers, with the pictures for the portrait and landscape screens.</summary>
    public MenuBackdrop? backdrop;

    /// <summary>Labels that show the coin balance.</summary>
    public List<Label> coinLabels = [];

    public Label? toast;

    /// <summary>Sample face of a deck art (by index), and the wood picture of a table background (4 to 14).</summary>
    public Func<int, Picture?>? deckSample;
    public Func<int, Picture?>? woodPicture;

    /// <summary>The menu's music, and the audio it plays on.</summary>
    public SoundClip? music;
    public AudioMixer? audio;
    private int _musicHandle = -1;
    private bool _muted;
    private Action? _hideToast;

    // ------------------------------------------------------------------ panels

    public void Show(Node? panel) => panel?.SetActive(true);

    // ------------------------------------------------------------------ toggles

    public void SetToggle(Switch? toggle, bool on) => toggle?.SetIsOnWithoutNotify(on);

    public bool ToggleValue(Switch? toggle, bool fallback) => toggle?.IsOn ?? fallback;

    public void SetLanguageOption(int option) => drop_down_lingua?.SetValueWithoutNotify(option);

    // ------------------------------------------------------------------ deck art and table

    public void ShowDeckArt(string name, int index)
    {
        if (carte_display is not null) carte_display.Text = name;
        if (carte_sample is not null && deckSample?.Invoke(index) is { } pic)
        {
            carte_sample.Picture = pic;
            carte_sample.Color = Color.White;
        }
    }

    /// <summary>The number of plain table colours (backgrounds 0 to 3); the woods follow.</summary>
    public static int PlainCount => GamePictures.TableColours.Count;

    /// <summary>The name of the table choice "none yet": a different wood each match.</summary>
    public const string RandomTablePhrase = "table_random";

    /// <summary>The plain table colour of a background 0 to 3.</summary>
    public static Color PlainColour(int index) => GamePictures.TableColours[index];

    /// <summary>
    /// Shows a table background 0 to 14 on the settings panel; below 0 (none chosen yet), what a match then draws: a
    /// wood picked at random for each match.
    /// </summary>
    public void ShowBackground(int index, Localizer? phrases)
    {
        bool random = index < 0;
        if (random) index = PlainCount;
        if (sfondo_preview is not null)
        {
            if (index < PlainCount)
            {
                sfondo_preview.Picture = null;
                sfondo_preview.Color = PlainColour(index);
            }
            else
            {
                var wood = woodPicture?.Invoke(index);
                sfondo_preview.Picture = wood;
                sfondo_preview.Color = wood is null ? new Color(140, 96, 56) : Color.White;
            }
        }
        // The name follows the language: a plain colour has a phrase of its own, a wood its number.
        if (sfondo_name?.Node.GetComponent<LocalizedLabel>() is { } name)
        {
            int n = index - PlainCount + 1;
            name.Format = random || index < PlainCount ? null : t => string.Format(System.Globalization.CultureInfo.InvariantCulture, t, n);
            name.Key = random ? RandomTablePhrase : index < PlainCount ? "table_colour_" + index : "table_wood";
        }
        else if (sfondo_name is not null && phrases is not null)
        {
            sfondo_name.Text = random ? phrases.Get(RandomTablePhrase) : index < PlainCount
                ? phrases.Get("table_colour_" + index)
                : string.Format(System.Globalization.CultureInfo.InvariantCulture, phrases.Get("table_wood"), index - PlainCount + 1);
        }
    }

    public void ShowMenuBackground(bool portrait) => backdrop?.Show(portrait);

    // ------------------------------------------------------------------ coins, music, toast

    public void RefreshCoins(int coins)
    {
        foreach (var l in coinLabels) l.Text = coins.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void StartMusic()
    {
        if (audio is null || music is null || _musicHandle >= 0) return;
        audio.SetMuted(AudioChannel.Music, _muted);
        _musicHandle = audio.Play(music, AudioChannel.Music, MusicVolume, loop: true);
    }

    public const float MusicVolume = 0.45f;

    public bool MusicMuted => _muted;

    public void MuteMusic(bool muted)
    {
        _muted = muted;
        audio?.SetMuted(AudioChannel.Music, muted);
    }

    public void StopMusic()
    {
        if (audio is not null && _musicHandle >= 0) audio.Stop(_musicHandle);
        _musicHandle = -1;
    }

    /// <summary>Shows a short note at the bottom of the screen for a few seconds.</summary>
    public void Toast(string text)
    {
        if (toast is null) return;
        toast.Text = text;
        toast.Node.Parent?.SetActive(true);
        _hideToast?.Invoke();
    }

    /// <summary>Set by the screen design: hides the toast after its time.</summary>
    public void OnToast(Action hideLater) => _hideToast = hideLater;
}
