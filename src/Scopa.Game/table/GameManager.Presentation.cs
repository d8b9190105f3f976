using Scopa.Engine.Audio;
using System.Collections;
using Microsoft.Extensions.Logging;
using Scopa.Engine.Localization;
using Scopa.Engine.Platform;
using Scopa.Engine.Runtime;
using Scopa.Engine.Scene;
using Scopa.Engine.Settings;
using Scopa.Engine.Widgets;
using Scopa.Game.Assets;
using Scopa.Game.Assets.Art;
using Scopa.Engine.Rendering;
using Scopa.Engine.Storage;

namespace Scopa.Game;

// Texts, phrases, sounds, the message strip and the speech bubbles.
public sealed partial class GameManager
{
    ILogger? logger;
    int musicHandle = -1;

    /// <summary>The app's settings store, when the host has one.</summary>
    public SettingsStore? Settings => Node?.Host?.Services.TryGet<SettingsStore>();

    Localizer? Localizer => Node?.Host?.Services.TryGet<Localizer>();

    /// <summary>The host's picture sources and menu hooks.</summary>
    AppHooks? Hooks => Node?.Host?.Services.TryGet<AppHooks>();

    /// <summary>The turn timer on the timer display.</summary>
    public timer_game_script? Timer => timer_display?.GetComponent<timer_game_script>();

    void Log(string line)
    {
        logger ??= Host.CreateLogger("GameManager");
        logger.LogInformation("{Line}", line);
    }

    /// <summary>The phrase of a key in the current language.</summary>
    public string Phrase(string key)
    {
        if (Localizer is { } l && l.Has(key)) return l.Get(key);
        if (GamePhrases.Find(key) is { } p) return p.English;
        if (Online.OnlinePhrases.Find(key) is { } o) return o.English;
        if (Scopa.Game.Assets.Phrases.ScreenPhrases.All.FirstOrDefault(p => p.Key == key) is { } s) return s.English;
        return key;
    }

    void AddGamePhrases()
    {
        if (Localizer is not { } l) return;
        foreach (var p in GamePhrases.All) l.Add(p.Key, p.English, p.Italian, p.Spanish, p.Portuguese);
        foreach (var p in GamePhrases.ScoreLabels)
            if (!l.Has(p.Key)) l.Add(p.Key, p.English, p.Italian, p.Spanish, p.Portuguese);
        foreach (var p in GamePhrases.QuickChat) l.Add(p.Key, p.English, p.Italian, p.Spanish, p.Portuguese);
        foreach (var p in Online.OnlinePhrases.All) l.Add(p.Key, p.English, p.Italian, p.Spanish, p.Portuguese);
        foreach (var p in Scopa.Game.Assets.Phrases.LevelPhrases.All) l.Add(p.Key, p.English, p.Italian, p.Spanish, p.Portuguese);
        foreach (var p in Scopa.Game.Assets.Phrases.VariantPhrases.All) l.Add(p.Key, p.English, p.Italian, p.Spanish, p.Portuguese);
        foreach (var p in Scopa.Game.Assets.Phrases.ScreenPhrases.All) l.Add(p.Key, p.English, p.Italian, p.Spanish, p.Portuguese);
        Scopa.Game.Assets.Phrases.ServicePhrases.AddTo(l);
    }

    /// <summary>Sets the text of the label on a node.</summary>
    public void SetText(Node? node, string text)
    {
        if (node?.GetComponent<Label>() is { } label) label.Text = text;
    }

    /// <summary>The text of the label on a node ("" when none).</summary>
    public static string LabelText(Node? node) => node?.GetComponent<Label>()?.Text ?? "";

    /// <summary>Plays a sound once; a missing clip is silent.</summary>
    public void PlaySound(SoundClip? clip)
    {
        if (clip is null) return;
        SoundsPlayed.Add(clip.Name);
        try { Sounds(AudioChannel.Effects).Play(clip, 1f, false); }
        catch (Exception e) { Log($"sound {clip.Name} failed: {e.Message}"); }
    }

    /// <summary>Names of the sounds played so far, in order.</summary>
    public List<string> SoundsPlayed { get; } = [];

    void StartMusic()
    {
        if (musicClip is null) return;
        try { musicHandle = Sounds(AudioChannel.Music).Play(musicClip, 0.45f, true); }
        catch (Exception e) { Log($"music failed: {e.Message}"); }
    }

    void StopMusic()
    {
        if (musicHandle < 0 || Node?.Host is null) return;
        try { Sounds(AudioChannel.Music).Stop(musicHandle); } catch (Exception) { }
        musicHandle = -1;
    }

    void SetMusicMuted(bool muted)
    {
        if (musicHandle < 0) return;
        try { Sounds(AudioChannel.Music).SetVolume(musicHandle, muted ? 0f : 0.45f); } catch (Exception) { }
    }

    /// <summary>Where a sound of the channel goes: the mixer, so the player's volume levels apply; the bare audio
    /// backend on a host without one.</summary>
    IAudioBackend Sounds(AudioChannel channel) =>
        Host.Services.TryGet<AudioMixer>() is { } mixer ? mixer.Channel(channel) : Host.Audio;

    /// <summary>Shows <paramref name="msg"/> in the message strip for 3 s.</summary>
    public IEnumerator mostra_messaggio(string msg)
    {
        messageSerial++;
        int mine = messageSerial;
        panel_warning.SetActive(true);
        SetText(panel_warning.GetChild(0), msg);
        if (panel_warning.ChildCount > 1) panel_warning.GetChild(1).SetActive(false);
        yield return new WaitForSeconds(3);
        // A later message keeps the strip for its own 3 s; leaving keeps it for the farewell.
        if (mine == messageSerial && !Leaving) panel_warning.SetActive(false);
    }

    int messageSerial;

    /// <summary>Shows a chat line in a bubble at a seat ("sud", "nord", "ovest", "est") after a delay.</summary>
    public void appare_messaggio(float ritardo, string messaggio, string player_frame)
    {
        var frame = player_frame switch
        {
            "nord" => fumetto_nord,
            "ovest" => fumetto_ovest,
            "est" => fumetto_est,
            _ => fumetto_sud,
        };
        StartCoroutine(appare_messaggio_cour(ritardo, messaggio, frame));
    }

    /// <summary>The timed part of a bubble: it appears after the delay and removes itself 4 s later.</summary>
    public IEnumerator appare_messaggio_cour(float ritardo, string messaggio, Node player_frame_transf)
    {
        if (ritardo > 0) yield return new WaitForSeconds(ritardo);
        var seat = player_frame_transf == fumetto_nord ? panel_giocatore_nord : player_frame_transf == fumetto_ovest ? panel_giocatore_ovest
            : player_frame_transf == fumetto_est ? panel_giocatore_est : panel_giocatore;
        var bubble = Level1Screen.BuildBubble(player_frame_transf, this, seat, messaggio);
        TraceBubble(player_frame_transf, messaggio);
        yield return new WaitForSeconds(4);
        if (!bubble.IsDestroyed) bubble.Destroy();
    }

    /// <summary>Shows a seat's picture: the computer's for a computer seat, the anonymous user's otherwise (a
    /// downloaded picture replaces it when the online layer fetches one).</summary>
    void ShowSeatPicture(Node avatar, string userId, bool computer)
    {
        int size = (int)MathF.Max(32, MathF.Ceiling(MathF.Max(avatar.Size.X, avatar.Size.Y)));
        var picture = SafePicture(() => computer ? GamePictures.Computer(size) : GamePictures.AnonymousUser(size));
        ShowAvatar(avatar, picture, computer ? "CPU" : "?");
        if (!computer) FetchSeatPicture(avatar, userId);
    }

    static void ShowAvatar(Node avatar, Picture? picture, string fallback)
    {
        var img = avatar.GetComponent<Image>();
        if (img is not null && picture is not null)
        {
            img.Picture = picture;
            img.Color = Scopa.Engine.Rendering.Color.White;
            img.PreserveAspect = true;
        }
        if (avatar.FindDescendant("initial") is { } initial)
        {
            initial.SetActive(picture is null);
            if (initial.GetComponent<Label>() is { } l) l.Text = fallback;
        }
    }

    static Picture? SafePicture(Func<Picture> make)
    {
        try { return make(); }
        catch (Exception) { return null; }
    }

    /// <summary>Sud's picture from the local profile file, when there is one; the anonymous user's otherwise.</summary>
    public void set_image_avatar_giocatore()
    {
        string name = string.IsNullOrWhiteSpace(Setup.playername) ? "Sud" : Setup.playername.Trim();
        if (string.IsNullOrWhiteSpace(Setup.playername)) SetText(nome_avatar_giocatore, "Sud");
        int size = (int)MathF.Max(32, MathF.Ceiling(avatar_giocatore.Size.X));
        ShowAvatar(avatar_giocatore, SafePicture(() => GamePictures.AnonymousUser(size)), name[..1].ToUpperInvariant());
        // The local file replaces the placeholder once it is read and decoded off the main loop.
        ShowOwnPicture(avatar_giocatore);
    }
}

public sealed partial class GameManager
{
    /// <summary>Takes the game's sounds: the cues, the music and the ten voice clips.</summary>
    public void LoadClips()
    {
        static SoundClip? Clip(string name) => GameSounds.TryGet(name, out var c) ? c : null;
        musicClip = Clip(GameSounds.Music);
        sound = Clip(GameSounds.CardLaid);
        sound1 = Clip(GameSounds.CardToPile);
        sound2 = Clip(GameSounds.YourTurn);
        sound3 = Clip(GameSounds.Sweep);
        dropSound = Clip(GameSounds.Drop);
        tikClock = Clip(GameSounds.ClockTick);
        lossVoice = Clip(GameSounds.LostMatchVoice);
        audioclips_array = [];
        foreach (var name in GameSounds.VoiceClipNames)
            if (Clip(name) is { } c) audioclips_array.Add(c);
    }

    /// <summary>The chat button: opens or closes the row of quick lines.</summary>
    public void write_button_clicked()
    {
        if (chat_panel is null) return;
        bool open = !chat_panel.ActiveSelf;
        chat_panel.SetActive(open);
        if (!open) return;
        int i = 0;
        foreach (var p in GamePhrases.QuickChat)
            if (i < chat_panel.ChildCount) SetText(chat_panel.GetChild(i++).Find("label"), Phrase(p.Key));
    }

    /// <summary>Sends a quick line through the match link (against the computer it is only shown in sud's bubble, 2 s later).</summary>
    public void SendChatLine(string key)
    {
        chat_panel?.SetActive(false);
        Link.SendChat(Phrase(key));
    }
}
