using Microsoft.Extensions.Logging;
using Scopa.Engine.Hosting;
using Scopa.Engine.Settings;
using Scopa.Game.Services.Ads;

namespace Scopa.Game.Services;

/// <summary>The coin balance "monete": a missing key counts as 0, and a loss never takes it below 0.</summary>
public static class Coins
{
    public const string Key = "monete";

    /// <summary>The fewest coins a match may start with.</summary>
    public const int MinimumToPlay = 5;

    /// <summary>A match may start only when the balance is stored and greater than 4.</summary>
    public static bool EnoughToPlay(int? stored) => stored is > MinimumToPlay - 1;

    /// <summary>The balance, 0 when absent.</summary>
    public static int Read(SettingsStore settings) => settings.GetInt(Key, 0);

    /// <summary>
    /// Changes the balance by <paramref name="amount"/> in one step: reads it (0 when absent), adds and writes it back
    /// at once, so no other change can come between the read and the write. A subtraction stops at 0. Returns the
    /// new balance.
    /// </summary>
    public static int Add(SettingsStore settings, int amount)
    {
        int balance = checked(Read(settings) + amount);
        if (amount < 0) balance = Math.Max(0, balance);
        settings.SetInt(Key, balance);
        return balance;
    }
}

/// <summary>
/// The welcome coins of the very first start, given as the app starts whatever it opens with (the menu, a match
/// asked for on the command line, a stored match): a data folder with neither a balance nor a previous start gets
/// <see cref="DailyGift.FirstStartCoins"/>. The menu's daily gift then finds the balance stored and leaves it.
/// </summary>
public static class WelcomeCoins
{
    /// <summary>Gives the welcome coins when this is the first start; true when it gave them.</summary>
    public static bool GrantOnFirstStart(SettingsStore settings)
    {
        if (settings.Has(Coins.Key) || settings.Has(Lobby.NetworkManager.KeyPreviousStart)) return false;
        settings.SetInt(Coins.Key, DailyGift.FirstStartCoins);
        return true;
    }
}

/// <summary>The grant of a rewarded ad watched to its end: always 15 coins, whatever the ad reports.</summary>
public static class RewardedCoins
{
    public const int Amount = 15;

    /// <summary>Adds the reward's 15 coins to the balance of the host's settings.</summary>
    public static int Grant(EngineHost host, AdReward reward)
    {
        host.CreateLogger("Scopa.Coins").LogInformation(
            "Rewarded ad rewarded the user. Type: {0}, amount: {1}.", reward.Type, reward.Amount);
        var settings = Lobby.MenuServices.Settings(host);
        return Coins.Add(settings, Amount);
    }
}
