/*
 * Rains coins down the screen each time the component is enabled, then deactivates its own node.
 * OnEnable clears the coins of the previous showing, builds new ones above the top edge and starts
 * their tweens. It also schedules distruggi_monete for when the slowest coin lands, which starts
 * the coroutine that waits and hides the node.
 */
using System.Collections;
using System.Numerics;
using Scopa.Engine.Rendering;
using Scopa.Engine.Runtime;
using Scopa.Engine.Scene;
using Scopa.Engine.Tweens;
using Scopa.Engine.Widgets;

namespace Scopa.Game.Services;

/// <summary>
/// The falling-coins effect that marks a coin gift: when shown, coins rain from the top of the screen; when the
/// animation ends it calls <see cref="distruggi_monete"/>, which hides the effect 2 seconds later.
/// </summary>
public sealed class monete_script : Component
{
    public Picture? coin;
    public int count = 28;
    public float fallSeconds = 1.6f;

    private readonly List<Node> _coins = [];

    protected override void OnEnable()
    {
        // Coins outlive the hiding of the node, so without this they would pile up with each
        // showing.
        foreach (var c in _coins) c.Destroy();
        _coins.Clear();
        // The fixed seed repeats the same sequence of random values at each showing.
        var rng = new Random(7);
        var size = Host.ScreenSize;
        // 7% of the shorter side, at least 32: a 1080 by 1920 screen gives 75.6.
        float d = MathF.Max(32, MathF.Min(size.X, size.Y) * 0.07f);
        float longest = 0;
        for (int i = 0; i < count; i++)
        {
            var n = new Node("coin" + i, Node);
            n.AnchorMin = n.AnchorMax = new Vector2((float)rng.NextDouble(), 1);
            n.SizeDelta = new Vector2(d, d);
            n.AnchoredPosition = new Vector2(0, d);
            var img = n.AddComponent<Image>();
            img.Picture = coin;
            img.Color = coin is null ? new Color(214, 162, 38) : Color.White;
            // Without a picture, a radius of half the side turns the tinted square into a disc.
            img.CornerRadius = coin is null ? d / 2 : 0;
            img.BlocksHits = false;
            _coins.Add(n);
            float delay = (float)rng.NextDouble() * 0.8f;
            // 80% to 120% of fallSeconds: 1.28 to 1.92 seconds at the default 1.6.
            float secs = fallSeconds * (0.8f + 0.4f * (float)rng.NextDouble());
            longest = MathF.Max(longest, delay + secs);
            Host.Tweens.MoveAnchored(n, new Vector2(0, -size.Y - d), secs).SetDelay(delay).SetEase(Ease.InQuad);
            Host.Tweens.Rotate(n, (rng.Next(2) == 0 ? -1 : 1) * (180 + rng.Next(360)), secs).SetDelay(delay);
        }
        Invoke(distruggi_monete, longest);
        if (Host.Services.TryGet<Scopa.Engine.Audio.AudioMixer>() is { } mixer && Scopa.Game.Assets.GameSounds.TryGet(Scopa.Game.Assets.GameSounds.Coin, out var clip))
            mixer.Play(clip, Scopa.Engine.Audio.AudioChannel.Effects);
    }

    /// <summary>The end of the animation.</summary>
    public void distruggi_monete() => StartCoroutine(disattiva_monete());

    private IEnumerator disattiva_monete()
    {
        yield return new WaitForSeconds(2);
        Node.SetActive(false);
    }
}
