using Microsoft.Extensions.Logging;
using Scopa.Engine.Settings;

namespace Scopa.Game.Services;

/// <summary>
/// The addresses the services use, read from the settings store: the three ad unit ids and the targeting keyword,
/// the store page, the maker's page (its web address and the address its own app opens) and the native bridge's name.
/// An ad unit id or a link must be an absolute http or https address; any other stored value is ignored with a log
/// line and the default is used. The links default to empty, and a button whose link is empty says so.
/// </summary>
public sealed record ServiceSettings
{
    public const string KeyBannerUnit = "ad_unit_banner";
    public const string KeyInterstitialUnit = "ad_unit_interstitial";
    public const string KeyRewardedUnit = "ad_unit_rewarded";
    public const string KeyKeyword = "ad_keyword";
    public const string KeyStorePage = "link_store_page";
    public const string KeyMakerPage = "link_maker_page";
    public const string KeyMakerAppPage = "link_maker_app_page";
    public const string KeyMakerAppPackage = "maker_app_package";
    public const string KeyNativeBridge = "native_bridge_class";

    /// <summary>The house ads' own units: every ad the app shows is one of its own cards.</summary>
    public const string HouseBannerUnit = "https://scopa.invalid/house/banner";
    public const string HouseInterstitialUnit = "https://scopa.invalid/house/interstitial";
    public const string HouseRewardedUnit = "https://scopa.invalid/house/rewarded";

    public string BannerUnit { get; init; } = HouseBannerUnit;
    public string InterstitialUnit { get; init; } = HouseInterstitialUnit;
    public string RewardedUnit { get; init; } = HouseRewardedUnit;
    /// <summary>The keyword banner and interstitial requests carry; it picks the card they show first.</summary>
    public string Keyword { get; init; } = "";
    public string StorePage { get; init; } = "";
    public string MakerPage { get; init; } = "";
    public string MakerAppPage { get; init; } = "";
    public string MakerAppPackage { get; init; } = "com.facebook.katana";
    public string NativeBridge { get; init; } = NativeBridges.LogBridgeName;

    public const int MaxKeywordLength = 40;

    /// <summary>Reads the settings; bad values are logged and left at their defaults.</summary>
    public static ServiceSettings Read(SettingsStore settings, ILogger log)
    {
        var d = new ServiceSettings();
        return new ServiceSettings
        {
            BannerUnit = Address(settings, KeyBannerUnit, d.BannerUnit, log),
            InterstitialUnit = Address(settings, KeyInterstitialUnit, d.InterstitialUnit, log),
            RewardedUnit = Address(settings, KeyRewardedUnit, d.RewardedUnit, log),
            Keyword = Keyword_(settings, log),
            StorePage = Address(settings, KeyStorePage, d.StorePage, log),
            MakerPage = Address(settings, KeyMakerPage, d.MakerPage, log),
            MakerAppPage = Address(settings, KeyMakerAppPage, d.MakerAppPage, log),
            MakerAppPackage = Plain(settings, KeyMakerAppPackage, d.MakerAppPackage, log),
            NativeBridge = Plain(settings, KeyNativeBridge, d.NativeBridge, log),
        };
    }

    /// <summary>The address as given when it is an absolute http or https address with a host; otherwise null.</summary>
    public static string? ValidAddress(string? text)
    {
        if (string.IsNullOrWhiteSpace(text) || text.Length > 2048) return null;
        text = text.Trim();
        foreach (char c in text)
            if (char.IsControl(c) || char.IsWhiteSpace(c)) return null;
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri)) return null;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return null;
        if (string.IsNullOrEmpty(uri.Host) || !string.IsNullOrEmpty(uri.UserInfo)) return null;
        return text;
    }

    private static string Address(SettingsStore settings, string key, string fallback, ILogger log)
    {
        if (!settings.TryGetString(key, out var stored)) return fallback;
        if (ValidAddress(stored) is { } ok) return ok;
        log.LogWarning("setting {Key} is not an http(s) address and is ignored", key);
        return fallback;
    }

    private static string Keyword_(SettingsStore settings, ILogger log)
    {
        if (!settings.TryGetString(key: KeyKeyword, out var stored)) return "";
        var k = stored.Trim();
        if (k.Length <= MaxKeywordLength && k.All(c => char.IsLetterOrDigit(c) || c is '-' or '_' or ' ')) return k;
        log.LogWarning("setting {Key} is not a plain keyword and is ignored", KeyKeyword);
        return "";
    }

    // A name (a package, a class): letters, digits, dots and underscores only.
    private static string Plain(SettingsStore settings, string key, string fallback, ILogger log)
    {
        if (!settings.TryGetString(key, out var stored)) return fallback;
        var v = stored.Trim();
        if (v.Length is > 0 and <= 200 && v.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '_')) return v;
        log.LogWarning("setting {Key} is not a plain name and is ignored", key);
        return fallback;
    }
}
