using System.Numerics;
using Scopa.Engine.Rendering;
using Scopa.Engine.Scene;
using Scopa.Engine.Widgets;

namespace Scopa.Game;

/// <summary>
/// Keeps the message strip as wide as its line needs and where it covers no card, plate or bubble: as near the top
/// of the table area as that allows. It looks again while it shows, so a card or a bubble that comes under it
/// moves it aside.
/// </summary>
public sealed class TipPlacement : Component
{
    public GameManager? game;
    public Label? text;
    double _nextCheck;
    Rect _placed;

    const float CheckEvery = 0.2f;

    protected override void OnEnable() => _nextCheck = 0;

    protected override void LateUpdate()
    {
        if (game is null || text is null || Node.Parent is not { } table || Time.Time < _nextCheck) return;
        _nextCheck = Time.Time + CheckEvery;
        var obstacles = BubblePlacement.Obstacles(game, null, Node);
        var now = Node.ScreenRect;
        if (now == _placed && !obstacles.Any(o => BubblePlacement.Crosses(o, now))) return;
        var area = game.carte_in_terra_tavolo.ScreenRect;
        float h = Node.SizeDelta.Y, pad = h * 0.6f;
        // As wide as its text, within the table's width (a large text in a tall window wraps or fits inside it).
        float w = MathF.Min(area.Width, text.Measure().X + 2 * pad + h * 0.5f);
        var top = new Rect(area.Center.X, area.Y, 0, 0);
        var window = new Rect(0, 0, Host.ScreenSize.X, Host.ScreenSize.Y);
        var spot = BubblePlacement.FindSpot(top, new Vector2(w, h), 0, obstacles, window);
        var t = table.ScreenRect;
        Node.SetAnchors(Vector2.Zero, Vector2.Zero);
        Node.Pivot = new Vector2(0.5f, 0.5f);
        Node.SizeDelta = new Vector2(w, h);
        Node.AnchoredPosition = new Vector2(spot.Center.X - t.X, t.YMax - spot.Center.Y);
        _placed = Node.ScreenRect;
    }
}
