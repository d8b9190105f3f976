using System.Collections;
using System.Numerics;
using Microsoft.Extensions.Logging;
using Scopa.Engine.Runtime;

namespace Scopa.Game.Lobby;

public sealed partial class NetworkManager
{
    /// <summary>The app's page in the store, opened by the rating button.</summary>
    public string store_page = "";

    /// <summary>Portrait: the main menu spans 0.05 to 0.95 of its parent's width, over the portrait background.</summary>
    public void set_potrait_display() => ApplyLayout(portrait: true);

    /// <summary>Landscape (also a square screen): 0.2 to 0.8 of the width, over the landscape background.</summary>
    public void set_landscape_display() => ApplyLayout(portrait: false);

    /// <summary>True while the portrait layout is applied.</summary>
    public bool Portrait { get; private set; }

    private void ApplyLayout(bool portrait)
    {
        Portrait = portrait;
        var (min, max) = MenuLayout.MainMenuSpan(portrait);
        if (View.MainMenupanel is { } menu)
        {
            menu.AnchorMin = new Vector2(min, 0);
            menu.AnchorMax = new Vector2(max, 1);
        }
        View.ShowMenuBackground(portrait);
    }

    /// <summary>The end of the presentation: the main menu from now on.</summary>
    public void finita_presentazione()
    {
        View.MainMenupanel?.SetActive(true);
        View.Slides_presentazione?.SetActive(false);
        _settings.SetInt(KeyPresentationSeen, 1);
    }

    public void quit_application()
    {
        _settings.Save();
        Host.Quit();
    }

    /// <summary>
    /// The menu's rate button: our rating dialog where the device services are installed; otherwise it opens the
    /// app's store page and remembers that the player went there. Where no browser takes the link, the
    /// address goes to the clipboard and a note says so, so the button never seems to do nothing.
    /// </summary>
    public void rate_me()
    {
        // On the desktop the player rates in our own dialog; the store page follows the stars when one is set.
        if (Services.DeviceServices.Of(Host)?.Review is { } review)
        {
            review.RateNow();
            return;
        }
        if (string.IsNullOrEmpty(store_page))
        {
            View.Toast(_localizer.Get("link_not_set"));
            return;
        }
        if (!Host.Platform.OpenUrl(store_page))
        {
            _log.LogInformation("Could not open the store page");
            Host.Platform.SetClipboardText(store_page);
            View.Toast(_localizer.Get("menu_link_copied"));
        }
        _settings.SetInt(KeyRated, 1);
    }

    public void OnAndroidTextSharingClick() => StartCoroutine(ShareAndroidText());

    /// <summary>At the end of the frame, hands the invitation text to the system: on the desktop, the clipboard.</summary>
    private IEnumerator ShareAndroidText()
    {
        yield return WaitForEndOfFrame.Instance;
        Host.Platform.SetClipboardText(body.Length > 0 ? subject_sharing + "\n" + body : subject_sharing);
        View.Toast(_localizer.Get("menu_share_copied"));
    }

    /// <summary>
    /// Makes room for an ad banner of <paramref name="num"/> pixels: at the top (<paramref name="top"/> 1) the main
    /// menu's area loses its top, at the bottom (0) its bottom. Any other call changes nothing.
    /// </summary>
    public void banner_fit(float num, int top)
    {
        if (View.MainMenupanel?.Parent is not { } area || num <= 0) return;
        if (top == 1) area.OffsetMax = new Vector2(area.OffsetMax.X, -(num + 5));
        else if (top == 0) area.OffsetMin = new Vector2(area.OffsetMin.X, num + 5);
    }
}
