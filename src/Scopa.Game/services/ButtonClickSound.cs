using Scopa.Engine.Audio;
using Scopa.Engine.Hosting;
using Scopa.Engine.Scene;
using Scopa.Engine.Widgets;
using Scopa.Game.Assets;

namespace Scopa.Game.Services;

/// <summary>Plays the click sound once whenever its node's button is clicked.</summary>
public sealed class ButtonClickSound : Component
{
    public const float Volume = 0.5f;

    private Button? _button;
    // Kept from Awake: a button whose own click removes it (a drop-down's item closing its list) is already out of
    // the host when this listener runs, and its click is still heard.
    private EngineHost? _host;

    protected override void Awake()
    {
        _host = Host;
        _button = Node.GetComponent<Button>();
        _button?.OnClick.AddListener(PlayClickSound);
    }

    protected override void OnDestroy() => _button?.OnClick.RemoveListener(PlayClickSound);

    public void PlayClickSound()
    {
        if ((Node.Host ?? _host)?.Services.TryGet<AudioMixer>() is { } mixer && GameSounds.TryGet(GameSounds.ButtonClick, out var clip))
            mixer.Play(clip, AudioChannel.Effects, Volume);
    }

    /// <summary>Gives every button under <paramref name="root"/> that has none its click sound.</summary>
    public static void AttachAll(Node root)
    {
        foreach (var node in root.Descendants(n => n.GetComponent<Button>() is not null && n.GetComponent<ButtonClickSound>() is null).ToList())
            node.AddComponent<ButtonClickSound>();
    }
}

/// <summary>Gives the buttons that screens create after they were built (list rows, lobby tables) their click sound,
/// twice a second.</summary>
public sealed class ClickSoundWatcher : Component
{
    public const double Every = 0.5;

    protected override void OnEnable() => InvokeRepeating(Scan, Every, Every);

    private void Scan() => ButtonClickSound.AttachAll(Host.Root);
}
