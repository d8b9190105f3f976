using System.Collections;
using System.Globalization;
using Scopa.Engine.Localization;
using Scopa.Engine.Runtime;
using Scopa.Engine.Scene;
using Scopa.Engine.Widgets;

namespace Scopa.Game.Services;

/// <summary>
/// The out-of-coins popup's countdown: each time the popup shows it counts 4, 3, 2, 1, 0 a second apart, then
/// shows the rewarded ad (when one is ready) and hides itself, five seconds after it appeared.
/// </summary>
public sealed class info_interstitial_reward : Component
{
    /// <summary>The label that shows the count.</summary>
    public Label? countdown;
    /// <summary>The popup's text: it tells whether an ad is about to start.</summary>
    public LocalizedLabel? body;

    public const string BodyKey = "offer_body";
    public const string NoAdBodyKey = "offer_body_no_ad";

    protected override void OnEnable()
    {
        if (body is not null) body.Key = AdManagerScript.Service(Host).RewardedAdReady ? BodyKey : NoAdBodyKey;
        StartCoroutine(Countdown());
    }

    private IEnumerator Countdown()
    {
        for (int n = 4; n >= 0; n--)
        {
            if (countdown is not null) countdown.Text = n.ToString(CultureInfo.InvariantCulture);
            yield return new WaitForSeconds(1);
        }
        AdManagerScript.ShowRewardedAd(Host);
        Node.SetActive(false);
    }
}
