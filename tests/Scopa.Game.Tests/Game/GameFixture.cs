using System.Numerics;
using Scopa.Engine.Hosting;
using Scopa.Engine.Scene;
using Scopa.Engine.Settings;
using Scopa.Game;

namespace Scopa.Game.Tests.Game;

/// <summary>
/// A headless app on the game screen with its own data folder. Every match parameter is reset before and after,
/// and the match's random choices are seeded so the deck and the computer's timing repeat.
/// </summary>
public sealed class GameFixture : IDisposable
{
    public HeadlessHost Host { get; }
    public string DataDir { get; }

    public GameFixture(string play = "computer2", int width = 1280, int height = 720, int seed = 7, bool autoplay = false,
        Action? beforeStart = null)
    {
        GameManager.ResetMatchParameters();
        DataDir = Path.Combine(Path.GetTempPath(), "scopa-game-tests-" + Guid.NewGuid().ToString("N"));
        Host = new HeadlessHost(width, height);
        GameManager.RandomSeed = seed;
        beforeStart?.Invoke();
        ScopaApp.Start(Host, new AppOptions { DataDir = DataDir, Play = play, Autoplay = autoplay });
        GameManager.RandomSeed = seed;
        Host.AdvanceFrames(1);
    }

    public GameManager Game => GameManager.instance ?? throw new InvalidOperationException("the game screen is not loaded");
    public SettingsStore Settings => Host.Services.Get<SettingsStore>();

    /// <summary>Runs until the first deal is on screen and it is sud's turn (or the computer's, when it leads).</summary>
    public void WaitForDeal()
    {
        Assert.True(Host.AdvanceUntil(() => GameManager.instance is { } g && g.numero_di_mano >= 1 &&
            g.carte_mano_giocatore_tavolo.ChildCount == 10, 20), "the first deal never showed");
    }

    /// <summary>Runs until sud may play.</summary>
    public bool WaitForSudTurn(double seconds = 30) =>
        Host.AdvanceUntil(() => GameManager.giocatore_attivo == 1 && !GameManager.is_gameover &&
            Game.carte_mano_giocatore_tavolo.ChildCount == Game.carte_in_mano_giocatore.Count &&
            Game.carte_in_mano_giocatore.Count > 0 && Game.CardsInFlight == 0, seconds);

    /// <summary>Sud's hand card objects in row order.</summary>
    public List<Node> Hand() => [.. Game.carte_mano_giocatore_tavolo.Children.Where(c => c.Tag == GameManager.CardTag)];

    /// <summary>Drags a hand card onto the table area with real pointer events.</summary>
    public void PlayToTable(Node card)
    {
        Host.RunLayout();
        var area = Game.carte_in_terra_tavolo;
        var target = area.ScreenCenter + new Vector2(0, -area.ScreenRect.Height * 0.3f);
        Host.Drag(card, target, 8);
    }

    /// <summary>Taps a card with a real press and release.</summary>
    public void Tap(Node card)
    {
        Host.RunLayout();
        Host.ClickAt(card.ScreenCenter);
    }

    public void Dispose()
    {
        GameManager.ResetMatchParameters();
        try { Host.Services.TryGet<Scopa.Engine.Storage.AppServices>()?.Dispose(); } catch (Exception) { }
        try { Directory.Delete(DataDir, true); } catch (Exception) { }
    }
}
