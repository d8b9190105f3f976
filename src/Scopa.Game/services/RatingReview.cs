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
    /// <summary>Settings key of the line the player wrote with the stars.</summary>
    public const string KeyLine = "valutazione_testo";

    /// <summary>Settings key of the player's choice to send his ratings to the game's makers (1) or not (0, the default).</summary>
    public const string KeySendToMakers = "valutazione_invio";

    public RatingDialog? Dialog { get; set; }

    /// <summary>Sends the rating to the game's server under the device's push id; a failure is only logged.</summary>
    private void Send(int stars, string line)
    {
        string pushId = Lobby.DuelMatch.PushId(Host);
        if (pushId.Length == 0) return;
        var server = Lobby.GameServer.For(Host);
        StartCoroutine(server.Request("/review.php", new Scopa.Engine.Web.FormFields
        {
            { "author", pushId }, { "stars", stars }, { "line", line }, { "app_version", Lobby.panel_setting_script.Version },
        }, _ => Host.CreateLogger("Scopa.Review").LogDebug("rating sent to the game's server")));
    }

    /// <summary>True between a request and the dialog's answer.</summary>
    public bool InProgress { get; private set; }

    public int Requests { get; private set; }

    public void RequestReview()
    {
        Requests++;
        StartCoroutine(Review_now(1));
    }

    /// <summary>The player asked to rate (the score screen's button): the dialog opens at once.</summary>
    public void RateNow()
    {
        Requests++;
        StartCoroutine(Review_now(0));
    }

    public void review_now_funt() => RequestReview();

    private IEnumerator Review_now(double wait)
    {
        var log = Host.CreateLogger("Scopa.Review");
        if (wait > 0) yield return new WaitForSeconds(wait);
        if (Dialog is null || InProgress)
        {
            log.LogDebug("review flow request failed: {Error}", Dialog is null ? "no review dialog" : "a review is already in progress");
            yield break;
        }
        InProgress = true;
        yield return new WaitWhile(() => AdManagerScript.Service(Host) is Ads.HouseAdLayer { FullScreenShowing: true });
        int answer = -1;
        Dialog.Answered = stars => answer = stars;
        // The dialog opens with the choice the player made last time.
        Dialog.SendToMakers = Lobby.MenuServices.Settings(Host).GetInt(KeySendToMakers, 0) == 1;
        Dialog.Open();
        yield return new WaitUntil(() => answer >= 0 || Dialog.IsDestroyed);
        Dialog.Answered = null;
        InProgress = false;
        if (answer <= 0) yield break;
        var settings = Lobby.MenuServices.Settings(Host);
        settings.SetInt(KeyStars, answer);
        settings.SetString(KeyLine, Dialog.SentLine);
        settings.SetInt(KeySendToMakers, Dialog.SendToMakers ? 1 : 0);
        settings.Save();
        if (Dialog.SendToMakers) Send(answer, Dialog.SentLine);
        if (DeviceServices.Of(Host) is { } services)
        {
            if (services.Settings.StorePage.Length > 0) ExternalLinks.OpenStorePage(Host);
            else services.Notify("review_thanks");
        }
    }
}
