using Scopa.Engine.Settings;
using Scopa.Game.Lobby;
using Scopa.Game.Services;

namespace Scopa.Game.Tests.Services;

/// <summary>The balance's floor and the welcome coins of the first start, whatever the app opens with.</summary>
public sealed class CoinBalanceTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("coins-").FullName;
    readonly SettingsStore _settings;

    public CoinBalanceTests() => _settings = SettingsStore.Open(Path.Combine(_dir, "settings.txt"));

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData(null, -5, 0)]
    [InlineData(3, -5, 0)]
    [InlineData(5, -5, 0)]
    [InlineData(12, -5, 7)]
    [InlineData(-5, -5, 0)]   // a balance left below 0 by an older build comes back to 0
    [InlineData(-5, 15, 10)]
    [InlineData(0, 10, 10)]
    public void A_loss_stops_at_zero_and_a_gain_adds(int? stored, int amount, int expected)
    {
        if (stored is { } v) _settings.SetInt(Coins.Key, v);
        Assert.Equal(expected, Coins.Add(_settings, amount));
        Assert.Equal(expected, _settings.GetInt(Coins.Key));
    }

    [Theory]
    [InlineData(false, null, true, 30)]
    [InlineData(false, 12, false, 12)]   // the start time alone was lost: the balance stands
    [InlineData(true, null, false, null)] // started before, balance lost: the menu's gift decides, not a welcome
    [InlineData(true, 0, false, 0)]
    public void The_welcome_coins_come_on_the_first_start_only(bool startedBefore, int? stored, bool granted, int? expected)
    {
        if (startedBefore) _settings.SetString(NetworkManager.KeyPreviousStart, DailyGift.Encode(DateTime.Now));
        if (stored is { } v) _settings.SetInt(Coins.Key, v);
        Assert.Equal(granted, WelcomeCoins.GrantOnFirstStart(_settings));
        Assert.Equal(expected, _settings.TryGetInt(Coins.Key, out var m) ? m : null);
        Assert.False(WelcomeCoins.GrantOnFirstStart(_settings));
    }
}
