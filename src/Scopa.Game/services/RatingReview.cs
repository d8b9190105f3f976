using System.Collections;
using Microsoft.Extensions.Logging;
using Scopa.Engine.Runtime;
using Scopa.Engine.Scene;
using Scopa.Game.Assets.Screens;

namespace Scopa.Game.Services;

/// <summary>
/// The in-app review with our own rating dialog. A request waits a second (and until no full-screen ad covers
/// the screen), then shows the dialog; a request while the dialog is already up fails with a debug line, and
/// the next trigger starts afresh. Rating with stars opens the store page when one is set.
/// </summary>
public sealed class RatingReview : Component, IReviewService
{
    public const string KeyStars = "valutazione_stelle";

    public RatingDialog? Dialog { get; set; }

    /// <summary>True between a request and the dialog's answer.</summary>
    public bool InProgress { get; private set; }

    public int Requests { get; private set; }

    public void RequestReview()
    {
        Requests++;
        StartCoroutine(Review_now());
    }

    public void review_now_funt() => RequestReview();

    private IEnumerator Review_now()
    {
        var log = Host.CreateLogger("Scopa.Review");
        yield return new WaitForSeconds(1);
        if (Dialog is null || InProgress)
        {
            log.LogDebug("review flow request failed: {Error}", Dialog is null ? "no review dialog" : "a review is already in progress");
            yield break;
        }
        InProgress = true;
        yield return new WaitWhile(() => AdManagerScript.Service is Ads.HouseAdLayer { FullScreenShowing: true });
        int answer = -1;
        Dialog.Answered = stars => answer = stars;
        Dialog.Open();
        yield return new WaitUntil(() => answer >= 0 || Dialog.IsDestroyed);
        Dialog.Answered = null;
        InProgress = false;
        if (answer <= 0) yield break;
        var settings = Lobby.MenuServices.Settings(Host);
        settings.SetInt(KeyStars, answer);
        if (DeviceServices.Of(Host) is { } services)
        {
            if (services.Settings.StorePage.Length > 0) ExternalLinks.OpenStorePage(Host);
            else services.Notify("review_thanks");
        }
    }
}
