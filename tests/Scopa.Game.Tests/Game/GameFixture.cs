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

    /// <param name="tipSeen">The first turn's tip was closed in an earlier match (false: it opens at sud's first turn).</param>
    /// <param name="server">The game server's address for this device; null for the default.</param>
    public GameFixture(string play = "computer2", int width = 1280, int height = 720, int seed = 7, bool autoplay = false,
        Action<SettingsStore>? beforeStart = null, double frameStep = 1.0 / 60, Scopa.Engine.Rendering.ITextMeasurer? textMeasurer = null,
        bool tipSeen = true, string? server = null)
    {
        DataDir = Path.Combine(Path.GetTempPath(), "scopa-game-tests-" + Guid.NewGuid().ToString("N"));
        Host = new HeadlessHost(width, height, textMeasurer, frameStep: frameStep);
        Scopa.Engine.Storage.AppServices.EnsureInstalled(Host, DataDir);
        ia_review.Install(Host, Reviews = new NullReviewService());
        Host.Setup().RandomSeed = seed;
        if (tipSeen) Host.Services.Get<SettingsStore>().SetInt(FirstTurnTip.KeySeen, 1);
        beforeStart?.Invoke(Host.Services.Get<SettingsStore>());
        ScopaApp.Start(Host, new AppOptions { DataDir = DataDir, Play = play, Autoplay = autoplay, ServerUrl = server });
        Host.Setup().RandomSeed = seed;
        Host.AdvanceFrames(1);
    }

    /// <summary>The review requests made during the test.</summary>
    public NullReviewService Reviews { get; }

    public GameManager Game => GameManager.Of(Host) ?? throw new InvalidOperationException("the game screen is not loaded");
    public SettingsStore Settings => Host.Services.Get<SettingsStore>();

    /// <summary>Runs until the first deal is on screen and it is sud's turn (or the computer's, when it leads).</summary>
    public void WaitForDeal()
    {
        Assert.True(Host.AdvanceUntil(() => GameManager.Of(Host) is { } g && g.numero_di_mano >= 1 &&
            g.carte_mano_giocatore_tavolo.ChildCount == 10, 20), "the first deal never showed");
    }

    /// <summary>Runs until sud may play.</summary>
    public bool WaitForSudTurn(double seconds = 30) =>
        Host.AdvanceUntil(() => Host.Setup().giocatore_attivo == 1 && !Host.Setup().is_gameover &&
            Game.carte_mano_giocatore_tavolo.ChildCount == Game.carte_in_mano_giocatore.Count &&
            Game.carte_in_mano_giocatore.Count > 0 && Game.CardsInFlight == 0 &&
            Game.carte_mano_nord_tavolo.Children.Count(c => c.Tag == GameManager.CardTag) == Game.carte_in_mano_nord.Count &&
            Game.carte_mano_est_tavolo.Children.Count(c => c.Tag == GameManager.CardTag) == Game.carte_in_mano_est.Count &&
            Game.carte_mano_ovest_tavolo.Children.Count(c => c.Tag == GameManager.CardTag) == Game.carte_in_mano_ovest.Count &&
            Game.Timer is { keepTime: true }, seconds);

    /// <summary>Sud's hand card objects in row order.</summary>
    public List<Node> Hand() => [.. Game.carte_mano_giocatore_tavolo.Children.Where(c => c.Tag == GameManager.CardTag)];

    /// <summary>A point of a card that no card above it covers: hand cards overlap, each showing its left strip.</summary>
    public Vector2 VisiblePoint(Node card)
    {
        Host.RunLayout();
        var row = Game.carte_mano_giocatore_tavolo;
        if (card.Parent != row || card.SiblingIndex == row.ChildCount - 1) return card.ScreenCenter;
        var r = card.LocalRect;
        return card.LocalToScreen(new Vector2(r.X + Math.Min(12, r.Width / 4), r.Y + r.Height / 2));
    }

    /// <summary>Drags a card with real pointer events from a visible point to a screen point.</summary>
    public void DragTo(Node card, Vector2 to, int steps = 8)
    {
        var from = VisiblePoint(card);
        Host.PointerDown(from);
        for (int i = 1; i <= steps; i++) Host.PointerMove(Vector2.Lerp(from, to, i / (float)steps));
        Host.PointerUp(to);
    }

    /// <summary>Drags a hand card onto the table area with real pointer events.</summary>
    public void PlayToTable(Node card)
    {
        Host.RunLayout();
        DragTo(card, FreeTablePoint(card));
    }

    /// <summary>
    /// A point of the table area where a card dropped with its centre there covers as little of the table cards
    /// as can be (the farthest from them among equally free points), so every table card stays in reach of a tap.
    /// </summary>
    public Vector2 FreeTablePoint(Node card)
    {
        var area = Game.carte_in_terra_tavolo.ScreenRect;
        var onTable = Game.TableCards().Select(c => c.ScreenRect).ToList();
        var size = onTable.Count > 0 ? onTable[0].Size : card.ScreenRect.Size / card.Scale;
        var best = area.Center;
        (float Overlap, float Distance) bestScore = (float.MaxValue, 0);
        const int Columns = 12, Rows = 6;
        for (int i = 0; i <= Columns; i++)
            for (int j = 0; j <= Rows; j++)
            {
                var p = new Vector2(area.X + size.X / 2 + i * Math.Max(0, area.Width - size.X) / Columns,
                                    area.Y + size.Y / 2 + j * Math.Max(0, area.Height - size.Y) / Rows);
                float overlap = 0, distance = float.MaxValue;
                foreach (var r in onTable)
                {
                    float w = Math.Min(p.X + size.X / 2, r.XMax) - Math.Max(p.X - size.X / 2, r.X);
                    float h = Math.Min(p.Y + size.Y / 2, r.YMax) - Math.Max(p.Y - size.Y / 2, r.Y);
                    if (w > 0 && h > 0) overlap += w * h;
                    distance = Math.Min(distance, Vector2.Distance(p, r.Center));
                }
                if (overlap < bestScore.Overlap - 0.5f || (Math.Abs(overlap - bestScore.Overlap) <= 0.5f && distance > bestScore.Distance))
                {
                    bestScore = (overlap, distance);
                    best = p;
                }
            }
        return best;
    }

    /// <summary>Taps a card with a real press and release.</summary>
    public void Tap(Node card)
    {
        Host.ClickAt(VisiblePoint(card));
    }

    /// <summary>
    /// Lays out a position to play from during sud's turn: sud's hand, the table (in this order, spread across the
    /// table area), nord's hand and the stock. Every other card of the deal leaves the screen.
    /// </summary>
    public void Rig(string[] hand, string[] table, string[]? nord = null, string[]? deck = null, string[]? ovest = null, string[]? est = null)
    {
        var g = Game;
        foreach (var container in new[] { g.carte_mano_giocatore_tavolo, g.carte_mano_nord_tavolo, g.carte_in_terra_tavolo, g.carte_mano_ovest_tavolo, g.carte_mano_est_tavolo })
            foreach (var c in container.Children.ToArray())
                if (c.Tag == GameManager.CardTag) { c.SetParent(null); c.Destroy(); }
        g.carte_in_mano_giocatore.Clear();
        g.carte_in_mano_giocatore.AddRange(hand);
        g.carte_in_mano_nord.Clear();
        g.carte_in_mano_nord.AddRange(nord ?? ["10_coppe"]);
        g.carte_in_terra.Clear();
        g.carte_in_terra.AddRange(table);
        g.deck.Clear();
        g.deck.AddRange(deck ?? ["01_coppe", "02_coppe"]);
        foreach (var code in hand) g.CreaCarta(code, g.carte_mano_giocatore_tavolo, true, true).Scale = new Vector2(1.3f, 1.3f);
        foreach (var code in g.carte_in_mano_nord) g.CreaCarta(code, g.carte_mano_nord_tavolo, false, false);
        if (Host.Setup().numero_di_giocatori_totali == 4)
        {
            g.carte_in_mano_ovest.Clear();
            g.carte_in_mano_ovest.AddRange(ovest ?? ["10_basto"]);
            g.carte_in_mano_est.Clear();
            g.carte_in_mano_est.AddRange(est ?? ["10_denar"]);
            foreach (var code in g.carte_in_mano_ovest) g.CreaCarta(code, g.carte_mano_ovest_tavolo, false, false).Rotation = 90;
            foreach (var code in g.carte_in_mano_est) g.CreaCarta(code, g.carte_mano_est_tavolo, false, false).Rotation = 90;
        }
        var area = g.carte_in_terra_tavolo;
        float width = area.Size.X;
        for (int i = 0; i < table.Length; i++)
        {
            var c = g.CreaCarta(table[i], area, true, true);
            c.LocalPosition = new Vector2(-width / 2 + (i + 0.5f) * width / table.Length, 0);
        }
        g.rimodulo_spazio(null);
        Host.AdvanceFrames(1);
        Host.RunLayout();
    }

    /// <summary>The card object named by a code anywhere on the screen.</summary>
    public Node CardNode(string code) =>
        Game.can.Descendants(n => n.Name == code && n.Tag == GameManager.CardTag).First();

    public IEnumerable<string> TableCodes() => Game.TableCards().Select(c => c.Name);

    public void Dispose()
    {
        try { Host.Services.TryGet<Scopa.Engine.Storage.AppServices>()?.Dispose(); } catch (Exception) { }
        try { Directory.Delete(DataDir, true); } catch (Exception) { }
    }
}
