using System.Numerics;
using Scopa.Cards;
using Scopa.Engine.Rendering;
using Scopa.Engine.Scene;
using Scopa.Engine.Text;
using Scopa.Engine.Widgets;

namespace Scopa.Game.Access;

/// <summary>
/// The turn shown by more than the lit hand area's colour: the seat whose turn it is has its name in bold and a
/// bar under it; the other names are drawn as they were built.
/// </summary>
public sealed class TurnMarks : Component
{
    public GameManager game = null!;

    private readonly Dictionary<Label, bool> _builtBold = [];
    private readonly Dictionary<Node, Node> _markers = [];

    public static TurnMarks Attach(Node screen, GameManager game) =>
        new Node("turn_marks", screen).AddComponent(new TurnMarks { game = game });

    private IEnumerable<(int Seat, Node Name)> Names() =>
    [
        (Seats.Sud, game.nome_avatar_giocatore), (Seats.Ovest, game.nome_avatar_ovest),
        (Seats.Nord, game.nome_avatar_nord), (Seats.Est, game.nome_avatar_est),
    ];

    /// <summary>The bar's colour: a deep shade of the turn's cyan, which shows on the ivory plates.</summary>
    public static readonly Color MarkerColor = new(0x00, 0x7A, 0xB8);

    /// <summary>The marker under a seat's name: a bar along the name's lower edge (made when first asked).</summary>
    public Node MarkerOf(Node name)
    {
        if (_markers.TryGetValue(name, out var marker) && !marker.IsDestroyed) return marker;
        marker = new Node("turn_marker", name);
        marker.AnchorMin = new Vector2(0, 0);
        marker.AnchorMax = new Vector2(1, 0);
        marker.Pivot = new Vector2(0.5f, 0);
        var bar = marker.AddComponent<Image>();
        bar.Color = MarkerColor;
        bar.BlocksHits = false;
        marker.SetActive(false);
        return _markers[name] = marker;
    }

    protected override void LateUpdate()
    {
        if (game.IsDestroyed) return;
        int lit = Host.Setup().is_gameover ? 0 : game.HighlightedSeat;
        foreach (var (seat, name) in Names())
        {
            if (name is null || name.IsDestroyed || name.GetComponent<Label>() is not { } label) continue;
            if (!_builtBold.TryGetValue(label, out bool built)) _builtBold[label] = built = label.Bold;
            bool on = seat == lit && name.ActiveInHierarchy;
            label.Bold = on || built;
            var marker = MarkerOf(name);
            if (on) marker.SizeDelta = new Vector2(0, MathF.Max(3, label.FontSize * 0.16f));
            if (marker.ActiveSelf != on) marker.SetActive(on);
        }
    }
}
