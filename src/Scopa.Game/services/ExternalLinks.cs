using System.Collections;
using Microsoft.Extensions.Logging;
using Scopa.Engine.Hosting;
using Scopa.Engine.Runtime;

namespace Scopa.Game.Services;

/// <summary>
/// The outbound links: the store page and the maker's page, opened with the system's opener. Their addresses are
/// settings (<see cref="ServiceSettings"/>); an empty address makes the button say that none is set, and a link no
/// opener takes is copied to the clipboard with a note.
/// </summary>
public static class ExternalLinks
{
    public const string KeyRated = "Rated_playstore";

    /// <summary>
    /// Opens the store page and stores "Rated_playstore" = 1, as the menu's rate button does (also when no opener took
    /// the link and it went to the clipboard); false when no address is set.
    /// </summary>
    public static bool OpenStorePage(EngineHost host)
    {
        var address = DeviceServices.Of(host)?.Settings.StorePage ?? "";
        if (address.Length == 0)
        {
            Open(host, address);
            return false;
        }
        Open(host, address);
        Lobby.MenuServices.Settings(host).SetInt(KeyRated, 1);
        return true;
    }

    /// <summary>True when an installed app has exactly the package name <paramref name="package"/>.</summary>
    public static bool checkPackageAppIsPresent(EngineHost host, string package)
    {
        var packages = host.Services.TryGet<IDevicePackages>() ?? new NoDevicePackages();
        foreach (var p in packages.InstalledPackages())
            if (string.Equals(p, package, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>The maker's page: through its app's link when that app is installed, else its web address; then a
    /// second's wait.</summary>
    public static IEnumerator OpenFacebookPage(EngineHost host)
    {
        var s = DeviceServices.Of(host)?.Settings ?? new ServiceSettings();
        if (s.MakerAppPage.Length > 0 && checkPackageAppIsPresent(host, s.MakerAppPackage)) Open(host, s.MakerAppPage);
        else Open(host, s.MakerPage);
        yield return new WaitForSeconds(1);
    }

    /// <summary>Opens an address (already checked when the settings were read); a note when there is none or
    /// nothing took it. True when the opener took it.</summary>
    public static bool Open(EngineHost host, string address)
    {
        var services = DeviceServices.Of(host);
        if (string.IsNullOrEmpty(address))
        {
            services?.Notify("link_not_set");
            return false;
        }
        if (host.Platform.OpenUrl(address)) return true;
        host.CreateLogger("Scopa.Links").LogInformation("no opener took the link; it is copied to the clipboard");
        host.Platform.SetClipboardText(address);
        services?.Notify("menu_link_copied");
        return false;
    }
}
