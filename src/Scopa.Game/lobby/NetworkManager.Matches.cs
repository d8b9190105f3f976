using System.Globalization;
using Scopa.Game.Services;

namespace Scopa.Game.Lobby;

public sealed partial class NetworkManager
{
    /// <summary>The coins check every way into a match passes: true with more than 4 coins, else the out-of-coins popup.</summary>
    public bool controllo_monete_sufficienti()
    {
        int? stored = _settings.TryGetInt(Coins.Key, out var m) ? m : null;
        if (Coins.EnoughToPlay(stored)) return true;
        View.Show(View.Panel_popup_interstit_reward);
        return false;
    }

    /// <summary>The daily coin gift, measured from the previous start of the menu.</summary>
    public void assegna_premio_iniziale()
    {
        var now = MenuServices.Now(Host);
        string? previousStart = _settings.TryGetString(KeyPreviousStart, out var p) ? p : null;
        int? balance = _settings.TryGetInt(Coins.Key, out var m) ? m : null;
        var outcome = DailyGift.Decide(previousStart, balance, now);
        if (outcome.NewBalance is { } coins) _settings.SetInt(Coins.Key, coins);
        if (outcome.ShowPopup)
        {
            View.monete_cadenti?.SetActive(true);
            View.Show(View.panel_popup_momete_quotidiane);
            StartCoroutine(HideGiftPopup());
        }
        _settings.SetString(KeyPreviousStart, outcome.NewPrevious);
        View.RefreshCoins(Coins.Read(_settings));
    }

    private System.Collections.IEnumerator HideGiftPopup()
    {
        yield return new Scopa.Engine.Runtime.WaitForSeconds(6);
        View.panel_popup_momete_quotidiane?.SetActive(false);
    }

    /// <summary>Two-player match against the computer under <paramref name="bot_name"/>, or a random handle when it is blank.</summary>
    public void singlePlayer(string? bot_name)
    {
        Setup.max_time = max_time;
        Setup.UseHScore = UseScore;
        Setup.numero_di_giocatori_totali = 2;
        Setup.contro_computer = true;
        Setup.doubleplayer = false;
        Setup.password_game = "sfida_bot";
        if (!string.IsNullOrWhiteSpace(bot_name))
        {
            Setup.enemyname = bot_name;
        }
        else
        {
            var bots = Bots();
            int k = BotHandles.DrawOne(_random, bots.Count);
            Setup.enemyname = bots[k];
            Setup.enemy_user_id = k.ToString(CultureInfo.InvariantCulture);
        }
        Host.Scenes.Load(ScopaApp.GameScene);
    }

    /// <summary>Four seats against the computer: three different handles at ovest, nord and est.</summary>
    public void doublePlayer(string? bot_name = null)
    {
        Setup.max_time = max_time;
        Setup.UseHScore = UseScore;
        Setup.doubleplayer = true;
        Setup.numero_di_giocatori_totali = 4;
        Setup.contro_computer = true;
        var bots = Bots();
        var (a, b, c) = BotHandles.DrawThree(_random, bots.Count);
        Setup.player2name = bots[a];
        Setup.enemy_user_player2_id = a.ToString(CultureInfo.InvariantCulture);
        Setup.player3name = bots[b];
        Setup.enemy_user_player3_id = b.ToString(CultureInfo.InvariantCulture);
        Setup.player4name = bots[c];
        Setup.enemy_user_player4_id = c.ToString(CultureInfo.InvariantCulture);
        Host.Scenes.Load(ScopaApp.GameScene);
    }

    /// <summary>The menu's two-player button: the coins check, then the match.</summary>
    public void play_two_players()
    {
        if (controllo_monete_sufficienti()) singlePlayer("");
    }

    /// <summary>The menu's four-player button: the coins check, then the match.</summary>
    public void play_four_players()
    {
        if (controllo_monete_sufficienti()) doublePlayer("");
    }

    // The handles are filled just before the first frame; a call that comes earlier uses the defaults.
    private IReadOnlyList<string> Bots() => array_bot.Count >= 3 ? array_bot : BotHandles.Defaults;
}
