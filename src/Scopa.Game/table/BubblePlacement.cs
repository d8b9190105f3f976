using System.Numerics;
using Scopa.Engine.Layout;
using Scopa.Engine.Rendering;
using Scopa.Engine.Scene;
using Scopa.Engine.Widgets;

namespace Scopa.Game;

/// <summary>
/// Sizes a speech bubble to its line, wrapped into lines of even length, and puts it beside its seat's plate where
/// it covers no card, no other seat's plate, no other bubble, no open chat panel and no notice; its tail points at
/// the seat. When a card lands under it, it moves to a free place.
/// </summary>
public sealed class BubblePlacement : Component
{
    public GameManager? game;
    /// <summary>The plate of the seat that speaks.</summary>
    public Node? seat;
    public Node? body, tail;
    public Label? text;

    Vector2 _screen;
    Vector2 _size;
    double _nextCheck;

    /// <summary>How often a placed bubble looks whether something came under it, in seconds.</summary>
    const float CheckEvery = 0.2f;

    protected override void LateUpdate()
    {
        if (game is null || seat is null || body is null || text is null || Node.Parent is not { } frame) return;
        var screen = Host.ScreenSize;
        bool resized = screen != _screen;
        if (resized)
        {
            _screen = screen;
            _size = Measure(screen);
        }
        if (!resized && Time.Time < _nextCheck) return;
        _nextCheck = Time.Time + CheckEvery;
        var obstacles = Obstacles();
        if (!resized && Spot is { } current && !obstacles.Any(o => Crosses(o, current))) return;
        var plate = seat.ScreenRect;
        var spot = FindSpot(plate, _size, TailSize(), obstacles, new Rect(0, 0, screen.X, screen.Y));
        Put(frame, spot, plate);
    }

    /// <summary>The table's body size, by the window's shorter side so a tall window does not get huge letters.</summary>
    static float Font(Vector2 screen) => MathF.Max(14, MathF.Round(MathF.Min(screen.X, screen.Y) * 0.024f));

    float Pad => MathF.Max(8, text!.FontSize * 0.6f);

    float TailSize() => MathF.Max(10, text!.FontSize * 0.8f);

    /// <summary>The bubble's size: the text at the body size, in as few lines as its widest allows, each of them
    /// about as long as the others.</summary>
    Vector2 Measure(Vector2 screen)
    {
        var label = text!;
        label.AutoSize = false;
        label.WordWrap = true;
        label.FontSize = Font(screen);
        float widest = MathF.Max(label.FontSize * 8, MathF.Min(screen.X * 0.3f, label.FontSize * 22));
        var full = label.Measure(widest);
        float lo = MathF.Min(full.X, label.Measure().X / MathF.Max(1, MathF.Round(full.Y / (label.FontSize * 1.2f)))), hi = full.X;
        // The narrowest width that keeps as many lines as the widest: the lines come out even.
        for (int i = 0; i < 12 && hi - lo > 1; i++)
        {
            float mid = (lo + hi) / 2;
            if (label.Measure(mid).Y <= full.Y + 0.5f) hi = mid; else lo = mid;
        }
        var need = label.Measure(hi);
        return new Vector2(MathF.Ceiling(need.X) + 2 * Pad + 2, MathF.Ceiling(need.Y) + Pad * 1.4f);
    }

    List<Rect> Obstacles() => Obstacles(game!, seat, Node);

    /// <summary>What a bubble or a notice on the table must leave visible, on screen: every card, every plate but
    /// <paramref name="ownPlate"/>, sud's buttons, the open chat, the notices and the other bubbles.</summary>
    internal static List<Rect> Obstacles(GameManager g, Node? ownPlate, Node self)
    {
        var seat = ownPlate;
        var Node = self;
        var list = new List<Rect>();
        foreach (var area in new[] { g.carte_mano_giocatore_tavolo, g.carte_mano_nord_tavolo, g.carte_mano_est_tavolo, g.carte_mano_ovest_tavolo, g.carte_in_terra_tavolo, g.mazzetto_giocatore, g.mazzetto_nord })
            if (area.ActiveInHierarchy)
                foreach (var card in area.Children)
                    if (card.ActiveSelf && card.Tag == GameManager.CardTag) list.Add(card.ScreenRect);
        foreach (var plate in new[] { g.panel_giocatore, g.panel_giocatore_nord, g.panel_giocatore_est, g.panel_giocatore_ovest })
            if (plate != seat && plate.ActiveInHierarchy) list.Add(plate.ScreenRect);
        // Sud's buttons stand on sud's own plate, which sud's bubble may cover; they stay in reach.
        foreach (var button in new[] { g.abandon_button, g.music_btn, g.button_msg, g.timer_display })
            if (button is not null && button.ActiveInHierarchy && button.Scale.X > 0) list.Add(button.ScreenRect);
        foreach (var panel in new[] { g.chat_panel, g.tavolo_verde.Find("chatpanel"), g.panel_warning, g.scopa_scritta })
            if (panel is { ActiveInHierarchy: true } && panel != self) list.Add(panel.ScreenRect);
        foreach (var frame in new[] { g.fumetto_sud, g.fumetto_nord, g.fumetto_est, g.fumetto_ovest })
            foreach (var other in frame.Children)
                if (other != Node && other.GetComponent<BubblePlacement>() is { Spot: { } spot }) list.Add(spot);
        return list;
    }

    /// <summary>
    /// The first free place, nearest the plate first: beside, above or under it, then anywhere on the window by
    /// distance from it; only where nothing else is free does it lie on the plate itself, and with no free place
    /// at all it lies centred on the plate.
    /// </summary>
    internal static Rect FindSpot(Rect plate, Vector2 size, float tail, List<Rect> obstacles, Rect window)
    {
        if (plate.Width > 0 && plate.Height > 0 && FreeSpot(plate, size, tail, [.. obstacles, plate], window) is { } clear) return clear;
        return FreeSpot(plate, size, tail, obstacles, window)
            ?? Clamp(new Rect(plate.Center.X - size.X / 2, plate.Center.Y - size.Y / 2, size.X, size.Y), window);
    }

    static Rect? FreeSpot(Rect plate, Vector2 size, float tail, List<Rect> obstacles, Rect window)
    {
        float w = size.X, h = size.Y, gap = tail * 0.7f;
        var near = new List<Vector2>
        {
            new(plate.XMax + gap, plate.Y), new(plate.XMax + gap, plate.Center.Y - h / 2), new(plate.XMax + gap, plate.YMax - h),
            new(plate.X - gap - w, plate.Y), new(plate.X - gap - w, plate.Center.Y - h / 2), new(plate.X - gap - w, plate.YMax - h),
            new(plate.X, plate.Y - gap - h), new(plate.Center.X - w / 2, plate.Y - gap - h), new(plate.XMax - w, plate.Y - gap - h),
            new(plate.X, plate.YMax + gap), new(plate.Center.X - w / 2, plate.YMax + gap), new(plate.XMax - w, plate.YMax + gap),
        };
        foreach (var p in near)
            if (Free(new Rect(p.X, p.Y, w, h), tail, obstacles, window, out var r)) return r;
        float step = MathF.Max(8, MathF.Min(w, h) / 3);
        var far = new List<Vector2>();
        for (float y = window.Y; y + h <= window.YMax; y += step)
            for (float x = window.X; x + w <= window.XMax; x += step) far.Add(new Vector2(x, y));
        var centre = plate.Center;
        foreach (var p in far.OrderBy(p => Vector2.DistanceSquared(p + size / 2, centre)))
            if (Free(new Rect(p.X, p.Y, w, h), tail, obstacles, window, out var r)) return r;
        return null;
    }

    static bool Free(Rect r, float tail, List<Rect> obstacles, Rect window, out Rect placed)
    {
        placed = Clamp(r, window);
        if (MathF.Abs(placed.X - r.X) > 0.5f || MathF.Abs(placed.Y - r.Y) > 0.5f) return false;
        // The tail reaches out of the body by about half its size on the side of the seat.
        var room = new Rect(r.X - tail / 2, r.Y - tail / 2, r.Width + tail, r.Height + tail);
        foreach (var o in obstacles)
            if (Crosses(o, room)) return false;
        return true;
    }

    static Rect Clamp(Rect r, Rect window) =>
        new(Math.Clamp(r.X, window.X, MathF.Max(window.X, window.XMax - r.Width)), Math.Clamp(r.Y, window.Y, MathF.Max(window.Y, window.YMax - r.Height)), r.Width, r.Height);

    internal static bool Crosses(Rect a, Rect b) =>
        MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X) > 0.5f && MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y) > 0.5f;

    /// <summary>Where the bubble stands on screen with its tail's room, once placed.</summary>
    public Rect? Spot { get; private set; }

    /// <summary>Puts the bubble at <paramref name="spot"/> (screen pixels) and turns its tail towards the plate.</summary>
    void Put(Node frame, Rect spot, Rect plate)
    {
        float room = TailSize() / 2;
        Spot = new Rect(spot.X - room, spot.Y - room, spot.Width + 2 * room, spot.Height + 2 * room);
        var area = frame.ScreenRect;
        Node.SetAnchors(Vector2.Zero, Vector2.Zero);
        Node.Pivot = Vector2.Zero;
        Node.SizeDelta = spot.Size;
        Node.AnchoredPosition = new Vector2(spot.X - area.X, area.YMax - spot.YMax);
        if (body?.GetComponent<Image>() is { } img) img.CornerRadius = MathF.Min(spot.Height / 2, text!.FontSize);
        text!.Node.SetOffsets(new Vector2(Pad, Pad * 0.7f), new Vector2(-Pad, -Pad * 0.7f));
        if (tail is null) return;
        float t = TailSize();
        tail.SizeDelta = new Vector2(t, t);
        // The body's point nearest the seat's centre, kept clear of the rounded corners.
        var c = plate.Center;
        float inset = MathF.Min(spot.Width, spot.Height) / 2;
        float inX = Math.Clamp(c.X, spot.X + MathF.Min(inset, t), spot.XMax - MathF.Min(inset, t));
        float inY = Math.Clamp(c.Y, spot.Y + MathF.Min(inset, t), spot.YMax - MathF.Min(inset, t));
        float dx = c.X < spot.X ? spot.X - c.X : c.X > spot.XMax ? c.X - spot.XMax : 0;
        float dy = c.Y < spot.Y ? spot.Y - c.Y : c.Y > spot.YMax ? c.Y - spot.YMax : 0;
        Vector2 at;
        if (dx == 0 && dy == 0) { tail.SetActive(false); return; }
        tail.SetActive(true);
        if (dx >= dy) at = new Vector2(c.X < spot.X ? spot.X : spot.XMax, inY);
        else at = new Vector2(inX, c.Y < spot.Y ? spot.Y : spot.YMax);
        tail.AnchoredPosition = new Vector2(at.X - spot.X, spot.YMax - at.Y);
    }

    /// <summary>Builds a bubble in <paramref name="frame"/>: a tail, a rounded body over it and the line in it.</summary>
    public static Node Build(Node frame, GameManager game, Node seat, string line, Func<Node, string, Label> makeText)
    {
        var bubble = new Node("fumetto", frame);
        bubble.AddComponent(new LiesOverOthers { Only = seat });
        var tail = new Node("coda", bubble);
        tail.SetAnchors(Vector2.Zero, Vector2.Zero);
        tail.Pivot = new Vector2(0.5f, 0.5f);
        tail.Rotation = 45;
        var ti = tail.AddComponent<Image>();
        ti.Color = Color.White;
        ti.BlocksHits = false;
        var body = new Node("corpo", bubble).Stretch();
        var bi = body.AddComponent<Image>();
        bi.Color = Color.White;
        bi.ShadowColor = UI.Theme.Shadow;
        bi.BlocksHits = false;
        var label = makeText(body, line);
        label.HorizontalAlign = Engine.Text.HorizontalAlign.Center;
        label.VerticalAlign = Engine.Text.VerticalAlign.Middle;
        var place = bubble.AddComponent<BubblePlacement>();
        place.game = game;
        place.seat = seat;
        place.body = body;
        place.tail = tail;
        place.text = label;
        label.Node.Stretch();
        // Hidden until its first placement, so it never shows for a frame where it does not belong.
        bubble.Scale = Vector2.Zero;
        place._reveal = true;
        return bubble;
    }

    bool _reveal;

    protected override void Update()
    {
        if (_reveal && _screen != Vector2.Zero)
        {
            _reveal = false;
            Node.Scale = Vector2.One;
        }
    }
}
