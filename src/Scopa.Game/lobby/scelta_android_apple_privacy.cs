using Scopa.Engine.Scene;

namespace Scopa.Game.Lobby;

/// <summary>On the privacy panel: the desktop text is the one shown.</summary>
public sealed class scelta_android_apple_privacy : Component
{
    public Node? text_privacy_android, text_privacy_apple;

    protected override void Start()
    {
        text_privacy_android?.SetActive(true);
        text_privacy_apple?.SetActive(false);
    }
}
