using System.Collections;
using System.Numerics;
using Scopa.Cards;
using Scopa.Engine.Runtime;
using Scopa.Engine.Scene;

namespace Scopa.Game;

// Card movements: pile flights, throws out of another seat's hand and discards laid on the table. Every play is
// settled before its cards move; the arrival of a played card in a pile shows its sweep and, after another seat's
// capture, passes the turn.
public sealed partial class GameManager
{
    /// <summary>Speed increment of a pile flight, in layout units per second per frame.</summary>
    public float step_value = 100;

    /// <summary>Cards travelling to a pile; they no longer lie on the table nor in a hand.</summary>
    readonly HashSet<Node> inFlight = [];

    /// <summary>Number of cards travelling to a pile now.</summary>
    public int CardsInFlight => inFlight.Count;

    /// <summary>Heard when a movement has put its card where it ends (a throw's stop, a discard's spot, a pile).</summary>
    internal event Action<Node>? CardSettled;

    /// <summary>Sends a card to the sud side's pile (the play it belongs to is already settled).</summary>
    public void spostaCartanelMazzoGiocatore(Node carta)
    {
        if (!inFlight.Add(carta)) return;
        SetDraggable(carta, false);
        StartCoroutine(ToSudPile(carta, TakeShownPlay(carta)));
    }

    IEnumerator ToSudPile(Node carta, ShownPlay? shown)
    {
        yield return FlyTo(carta, mazzetto_giocatore);
        Arrive(carta, mazzetto_giocatore, keepTurn: true);
        if (shown is not { } s) yield break;
        if (s.Play.Sweep)
        {
            SetText(punti_giocatore, Setup.numero_di_giocatori_totali == 2
                ? Phrase("scopa").Trim() + ": " + punto_scopa_giocatore
                : "Scope: " + punto_scopa_giocatore);
            ShowSweep(carta);
            yield return SweepPause();
        }
        if (s.HandOver) cambia_turno_giocatore();
    }

    /// <summary>Sends a card to the other side's pile (the play it belongs to is already settled).</summary>
    public void spostaCartanelMazzoNord(Node carta)
    {
        if (!inFlight.Add(carta)) return;
        SetDraggable(carta, false);
        StartCoroutine(ToOtherPile(carta, TakeShownPlay(carta)));
    }

    IEnumerator ToOtherPile(Node carta, ShownPlay? shown)
    {
        yield return new WaitForSeconds(1.5);
        yield return FlyTo(carta, mazzetto_nord);
        Arrive(carta, mazzetto_nord, keepTurn: false);
        if (shown is not { } s) yield break;
        if (s.Play.Sweep)
        {
            ShowSweep(carta);
            yield return SweepPause();
        }
        if (s.HandOver) cambia_turno_giocatore();
    }

    /// <summary>The play a flying card shows on arrival: only the played card of a capture carries one.</summary>
    ShownPlay? TakeShownPlay(Node carta) => shownPlays.Remove(carta, out var shown) ? shown : null;

    /// <summary>Sweeps counted so far by each side's arrivals, and the banner's state.</summary>
    int sweepBannerUsers;

    void ShowSweep(Node carta)
    {
        scopa_scritta.SetActive(true);
        sweepBannerUsers++;
        PlaySound(sound3);
        if (UseVoci && audioclips_array.Count > 0) PlaySound(audioclips_array[rng.Next(audioclips_array.Count)]);
        // The sweeping card lies face up across the pile, under the face-down stack, so both its ends show.
        Card(carta).faceUp = true;
        carta.Rotation = 90;
        carta.SetAsFirstSibling();
        carta.LocalPosition = Vector2.Zero;
    }

    IEnumerator SweepPause()
    {
        yield return new WaitForSeconds(1.5);
        if (--sweepBannerUsers <= 0)
        {
            sweepBannerUsers = 0;
            scopa_scritta.SetActive(false);
        }
    }

    /// <summary>Flies a card to a pile anchor, faster and faster, until it is within 5 units.</summary>
    IEnumerator FlyTo(Node carta, Node target)
    {
        LiftForFlight(carta);
        var pace = CardPace.Flight(step_value);
        float length = Vector2.Distance(carta.Position, target.Position);
        yield return Travel(carta, () => target.Position, pace, pace.Arrival(length, stopShort: 5));
    }

    /// <summary>
    /// Moves a card in a straight line from where it is towards a target (read again every frame: a pile follows the
    /// window's size) at a pace of elapsed time, and ends <paramref name="seconds"/> after it started, at that very
    /// moment of the clock whatever the frame rate, so what follows the arrival keeps its time too. The card is
    /// placed every frame by a routine of its own; the caller puts it where it ends.
    /// </summary>
    IEnumerator Travel(Node carta, Func<Vector2> target, CardPace pace, double seconds, Action<Vector2>? place = null)
    {
        if (seconds <= 0) yield break;
        // Reduced motion: the same path, sooner over (what follows the arrival keeps its own time).
        if (Access.AccessOptions.ReducedMotion(Settings))
        {
            pace = pace.Hastened(Access.AccessOptions.ReducedMotionShare);
            seconds *= Access.AccessOptions.ReducedMotionShare;
        }
        // The path was drawn in the window as it was at the start; a window made smaller meanwhile keeps the card inside.
        StartCoroutine(Follow(carta, target, pace, Time.Now, seconds, place ?? (p => carta.Position = InsideWindow(carta, p))));
        yield return new WaitForSeconds(seconds);
    }

    /// <summary>Places a travelling card once a frame until its time is up or it has left the container it set off in.</summary>
    IEnumerator Follow(Node carta, Func<Vector2> target, CardPace pace, double start, double seconds, Action<Vector2> place)
    {
        var from = carta.Position;
        var parent = carta.Parent;
        float length = Vector2.Distance(from, target());
        while (!carta.IsDestroyed && carta.Parent == parent && Time.Time < start + seconds - 1e-9)
        {
            place(PointOnPath(from, target(), length, pace.Travelled(Time.Time - start)));
            yield return null;
        }
    }

    /// <summary>
    /// The point <paramref name="travelled"/> units along the straight path from <paramref name="from"/> to
    /// <paramref name="to"/>, whose length was <paramref name="length"/> at the start; never past the end.
    /// </summary>
    internal static Vector2 PointOnPath(Vector2 from, Vector2 to, float length, double travelled) =>
        length <= 0 ? from : Vector2.Lerp(from, to, (float)Math.Min(1, travelled / length));

    /// <summary>Moves a card into the flight layer, above the hands and piles, remembering the container it left.</summary>
    void LiftForFlight(Node carta)
    {
        if (carta.Parent == volo) return;
        Card(carta).origin = carta.Parent;
        carta.SetParent(volo, keepWorldPosition: true);
        carta.SetAsLastSibling();
    }

    /// <summary>The container a card belongs to: for a card in the flight layer, the one it left.</summary>
    Node? ContainerOf(Node carta) => carta.Parent == volo ? Card(carta).origin : carta.Parent;

    void Arrive(Node carta, Node pile, bool keepTurn, bool quiet = false)
    {
        carta.SetParent(pile, keepWorldPosition: false);
        Card(carta).origin = null;
        carta.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        // A thin stack: each card a hair above the last, so the pile shows its height.
        int n = Math.Min(pile.ChildCount - 1, 20);
        carta.AnchoredPosition = new Vector2(n * 0.4f, n * 0.6f);
        carta.Scale = Vector2.One;
        if (!keepTurn) carta.Rotation = 0;
        Card(carta).faceUp = false;
        SetDraggable(carta, false);
        SetTint(carta, false);
        Card(carta).Drag.cliccked = false;
        inFlight.Remove(carta);
        if (quiet) return;
        PlaySound(sound1);
        CardSettled?.Invoke(carta);
    }

    /// <summary>Nord's capturing card leaves the hand face up, then travels to its side's pile.</summary>
    public IEnumerator getta_carta_da_nord(Node carta) => ThrowFromSeat(carta, Seats.Nord);

    /// <summary>Ovest's capturing card leaves the hand face up, then travels to the other side's pile.</summary>
    public IEnumerator getta_carta_da_ovest(Node carta) => ThrowFromSeat(carta, Seats.Ovest);

    /// <summary>Est's capturing card leaves the hand face up, then travels to the other side's pile.</summary>
    public IEnumerator getta_carta_da_est(Node carta) => ThrowFromSeat(carta, Seats.Est);

    // A throw was tuned as a step every frame of 20 (nord) or 50 (ovest, est) times 80 × the frame's time: 1600 or
    // 4000 units a second.
    const float ThrowSpeedDown = 20 * 80, ThrowSpeedAcross = 50 * 80;

    /// <summary>
    /// A capturing card of another seat drops out of the hand face up, towards the table, until it is a sixth of
    /// the screen in from that seat's edge (nord: from the top; ovest and est: from their side, plus 100 units);
    /// half a second later it flies to a pile: nord's to the sud side's in the four-seat game (nord is the partner),
    /// every other to the other side's.
    /// </summary>
    IEnumerator ThrowFromSeat(Node carta, int seat)
    {
        PlaySound(sound);
        Card(carta).faceUp = true;
        LiftForFlight(carta);
        var (end, speed) = ThrowEnd(carta.Position, seat, Host.ScreenSize);
        var pace = CardPace.Steady(speed);
        yield return Travel(carta, () => end, pace, pace.Arrival(Vector2.Distance(carta.Position, end)));
        // A window made smaller meanwhile keeps the card inside it (the stop was found in the window as it was).
        carta.Position = InsideWindow(carta, end);
        CardSettled?.Invoke(carta);
        yield return new WaitForSeconds(0.5);
        if (seat == Seats.Nord && Setup.numero_di_giocatori_totali == 4) spostaCartanelMazzoGiocatore(carta);
        else spostaCartanelMazzoNord(carta);
    }

    /// <summary>
    /// Where a card thrown from a seat stops and how fast it goes there: straight out of the hand, to the line a
    /// sixth of the screen in from that seat's edge (in whole units); a card already past the line stays put.
    /// </summary>
    internal static (Vector2 End, float Speed) ThrowEnd(Vector2 at, int seat, Vector2 screen)
    {
        int width = (int)screen.X, height = (int)screen.Y;
        switch (seat)
        {
            case Seats.Ovest: return (new Vector2(Math.Max(at.X, width / 6 + 100), at.Y), ThrowSpeedAcross);
            case Seats.Est: return (new Vector2(Math.Min(at.X, width * 5 / 6 - 100), at.Y), ThrowSpeedAcross);
            default: return (new Vector2(at.X, Math.Min(at.Y, height * 5 / 6)), ThrowSpeedDown);
        }
    }

    /// <summary>
    /// A free spot of the table area for a card, relative to the area's centre, clear of the cards and markers
    /// already there. The spot is drawn within the table area's own half-size, less a card's half-size, so the card
    /// lies wholly on the table.
    /// </summary>
    Vector2 FreeTableSpot(Node carta, Node? marker = null)
    {
        var (w, h) = dimensione_carte();
        var occupied = new List<Vector2>();
        foreach (var c in carte_in_terra_tavolo.Children)
            if (c != carta && c != marker) occupied.Add(c.LocalPosition);
        var half = carte_in_terra_tavolo.Size / 2 - new Vector2(w / 2 + 6 - 50, h / 2 + 6 - 50);
        half = Vector2.Max(half, new Vector2(50, 50));
        // Where the table is roomy the spot keeps a card's height from every other; on a low table (a small
        // window) a card's width apart side by side is enough, so cards lie in a row rather than on each other.
        var clearance = carte_in_terra_tavolo.Size.Y >= 2.2f * h ? new Vector2(h, h) : new Vector2(w + 8, h * 0.55f);
        return TableMetrics.DiscardSpot(half, occupied, clearance, rng);
    }

    /// <summary>
    /// Where a card played without a pointer (the keys, a double click) is let go: a free spot of the table, in the
    /// window's coordinates, so that it never lands on a card already lying in the middle.
    /// </summary>
    public Vector2 FreeDropPoint(Node carta)
    {
        var marker = new Node("drop_point");
        marker.SetParent(carte_in_terra_tavolo);
        marker.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        marker.LocalPosition = FreeTableSpot(carta, marker);
        var at = marker.Position;
        marker.Destroy();
        return at;
    }

    /// <summary>A card another seat discards travels to a free spot of the table, then the turn passes.</summary>
    public IEnumerator muoviCartaalCentroDelTavolo1(Node carta)
    {
        PlaySound(sound);
        Card(carta).faceUp = true;
        var marker = new Node("target_point");
        marker.SetParent(carte_in_terra_tavolo);
        marker.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        marker.LocalPosition = FreeTableSpot(carta, marker);
        float length = Vector2.Distance(carta.Position, marker.Position);
        yield return Travel(carta, () => marker.Position, CardPace.Doubling, CardPace.Doubling.Arrival(length, stopShort: 5));
        carta.Position = marker.Position;
        marker.Destroy();
        // The window may have changed size while the card travelled.
        KeepOnTable(carta);
        carta.Rotation = (float)(rng.NextDouble() * 30 - 15);
        CardSettled?.Invoke(carta);
        cambia_turno_giocatore();
    }
}
