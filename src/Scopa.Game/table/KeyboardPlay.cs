using System.Numerics;
using Scopa.Engine.Hosting;
using Scopa.Engine.Input;
using Scopa.Engine.Rendering;
using Scopa.Engine.Scene;
using Scopa.Engine.Widgets;
using Scopa.Game.Access;

namespace Scopa.Game;

/// <summary>
/// Sud's turn played from the keyboard or a gamepad, and a double click on a hand card. By default the arrow keys or
/// 1 to 9 choose a hand card, Tab (Shift+Tab back) moves among the table cards and Space selects or unselects the one
/// in focus, Enter plays the chosen card onto the table and Escape clears the selection; the player may give these
/// commands keys of his own (<see cref="TableKeys"/>). A play goes through the very calls a drag
/// and drop makes (lift, drop on the table area, release), so the rules and the movements are the same. The cards in
/// focus are framed: light gold for the hand card, the hint's gold edged in ink for the table card (it must show on
/// light wood as on dark felt). While a popup is open over the table its keys
/// are the popup's (Tab, Enter; Escape or a right click closes it when it has a close button).
/// </summary>
public sealed class KeyboardPlay : Component
{
    /// <summary>Two clicks on one hand card within this many seconds play it.</summary>
    public const double DoubleClickSeconds = 0.4;

    public GameManager game = null!;

    /// <summary>The table card's focus frame: the hint's gold, with a dark line inside it.</summary>
    public static readonly Color TableFocusColor = Scopa.Game.UI.Theme.Gold, TableFocusEdge = new(30, 22, 12);

    private EngineHost? _host;
    private Node? _screen;
    private KeyNavigation? _popupKeys;
    private Node? _handFocus, _tableFocus;
    private Node? _handFrame, _tableFrame;
    private Node? _lastClicked;
    private double _lastClickAt = double.NegativeInfinity;

    /// <summary>The hand card that Enter would play; null when none is chosen.</summary>
    public Node? HandFocus => Alive(_handFocus) && IsHandCard(_handFocus!) ? _handFocus : null;

    /// <summary>The table card that Space would select; null when none is in focus.</summary>
    public Node? TableFocus => Alive(_tableFocus) && game.TableCards().Contains(_tableFocus!) ? _tableFocus : null;

    /// <summary>Adds the keyboard play to the game screen: a layer over the whole screen for the focus frames.</summary>
    public static KeyboardPlay Attach(Node screen, GameManager game)
    {
        var layer = new Node("keyboard_play", screen);
        layer.Stretch();
        layer.SetAsLastSibling();
        // A popup over the table (a question of the device's services) is worked with Tab and Enter meanwhile.
        var popups = layer.AddComponent(new KeyNavigation { OnlyInScope = true, Listens = false });
        popups.Scope = () => Scopa.Game.UI.Popups.Top(screen);
        return layer.AddComponent(new KeyboardPlay { game = game, _screen = screen, _popupKeys = popups });
    }

    protected override void Awake()
    {
        _handFrame = Frame("key_focus_hand", new Color(0xF2, 0xC1, 0x4E));
        _tableFrame = Frame("key_focus_table", TableFocusColor, edge: TableFocusEdge);
    }

    protected override void OnEnable()
    {
        _host = Host;
        _host.Input.KeyDown += OnKey;
        _host.Input.Processed += OnPointer;
    }

    protected override void OnDisable()
    {
        if (_host is not null)
        {
            _host.Input.KeyDown -= OnKey;
            _host.Input.Processed -= OnPointer;
        }
        _host = null;
    }

    /// <summary>Sud's turn, and no popup open over the table (its keys are the popup's then).</summary>
    private bool SudMayPlay => Host.Setup().giocatore_attivo == 1 && !Host.Setup().is_gameover && !game.IsDestroyed
        && (_screen is null || Scopa.Game.UI.Popups.Top(_screen) is null);

    private static bool Alive(Node? n) => n is not null && !n.IsDestroyed;

    private bool IsHandCard(Node c) =>
        c.Parent == game.carte_mano_giocatore_tavolo && c.Tag == GameManager.CardTag && c.ActiveSelf
        && !game.IsTravelling(c) && game.carte_in_mano_giocatore.Contains(c.Name);

    /// <summary>Sud's hand cards in row order (left to right).</summary>
    public List<Node> Hand() => [.. game.carte_mano_giocatore_tavolo.Children.Where(c => !c.IsDestroyed && IsHandCard(c))];

    /// <summary>The keys of the table's commands (the player's own, from the settings).</summary>
    public TableKeys Keys => _keys ??= TableKeys.Load(game.Settings);

    /// <summary>Heard with the narration commands (hear the hand, the table, the score).</summary>
    public event Action<TableCommand>? Asked;

    private TableKeys? _keys;

    /// <summary>A gamepad moved the focus onto the table cards: its A selects there until the d-pad goes back to the hand.</summary>
    private bool _padOnTable;

    private void OnKey(InputEvent e)
    {
        // While a popup is open over the table its keys are the popup's, and nothing reaches the table.
        if (_screen is not null && Scopa.Game.UI.Popups.Top(_screen) is not null)
        {
            if (e.Key == Key.Escape) Scopa.Game.UI.Popups.CloseTop(_screen);
            else _popupKeys?.Handle(e);
            return;
        }
        if (Gamepad.IsPad(e) && PadCommand(e)) return;
        var command = Keys.CommandOf(e.Key);
        if (command is TableCommand.HearHand or TableCommand.HearTable or TableCommand.HearScore)
        {
            Asked?.Invoke(command.Value);
            return;
        }
        if (!SudMayPlay) return;
        if (e.Key is >= Key.D1 and <= Key.D9) { ChooseHand(e.Key - Key.D1); return; }
        switch (command)
        {
            case TableCommand.PreviousCard: MoveHand(-1); return;
            case TableCommand.NextCard: MoveHand(+1); return;
            case TableCommand.NextTableCard: MoveTable((e.Modifiers & KeyModifiers.Shift) != 0 ? -1 : +1); return;
            case TableCommand.SelectTableCard: ToggleTable(); return;
            case TableCommand.Play when (e.Modifiers & KeyModifiers.Alt) == 0: PlayChosen(); return;
            case TableCommand.ClearSelection: ClearSelection(); return;
        }
        // The arrow keys keep choosing hand cards when the player gave the commands other keys.
        if (e.Key == Key.Up && Keys.CommandOf(Key.Up) is null) MoveHand(-1);
        else if (e.Key == Key.Down && Keys.CommandOf(Key.Down) is null) MoveHand(+1);
    }

    /// <summary>
    /// A gamepad at the table: left and right choose a hand card, up and down (or the shoulders) move among the table
    /// cards, A selects the table card in focus or plays the chosen hand card, X selects, B clears, Y tells the hand
    /// and the table, Start asks to leave (the table's menu), and A on the score sheet closes it.
    /// </summary>
    private bool PadCommand(in InputEvent e)
    {
        if (e.Key == Key.F10) { if (!Host.Setup().is_gameover) game.btn_abbandona_gioco_rosso_cliccked(); return true; }
        if (e.Key == Key.F9) { Asked?.Invoke(TableCommand.HearHand); Asked?.Invoke(TableCommand.HearTable); return true; }
        if (Host.Setup().is_gameover)
        {
            if (e.Key == Key.Enter && game.esci_button is { } ok && ok.ActiveInHierarchy) ok.GetComponent<Button>()?.OnClick.Invoke();
            return true;
        }
        if (!SudMayPlay) return true;
        switch (e.Key)
        {
            case Key.Left or Key.Right: _padOnTable = false; _tableFocus = null; MoveHand(e.Key == Key.Left ? -1 : +1); break;
            case Key.Up or Key.Down or Key.Tab:
                _padOnTable = true;
                MoveTable(e.Key == Key.Up || (e.Modifiers & KeyModifiers.Shift) != 0 ? -1 : +1);
                break;
            case Key.Enter when _padOnTable && TableFocus is not null: ToggleTable(); break;
            case Key.Enter: PlayChosen(); break;
            case Key.Space: ToggleTable(); break;
            case Key.Escape: _padOnTable = false; ClearSelection(); break;
        }
        return true;
    }

    private void MoveHand(int step)
    {
        var hand = Hand();
        if (hand.Count == 0) return;
        int at = HandFocus is { } f ? hand.IndexOf(f) : step > 0 ? -1 : hand.Count;
        ChooseHand(Math.Clamp(at + step, 0, hand.Count - 1));
    }

    /// <summary>Chooses the hand card at <paramref name="index"/> (0 is the leftmost), as a tap on it would.</summary>
    public void ChooseHand(int index)
    {
        var hand = Hand();
        if (index < 0 || index >= hand.Count) return;
        _handFocus = hand[index];
        game.TapCard(_handFocus, game.Card(_handFocus).Drag);
    }

    private void MoveTable(int step)
    {
        var table = game.TableCards();
        if (table.Count == 0) { _tableFocus = null; return; }
        int at = TableFocus is { } f ? table.IndexOf(f) : step > 0 ? -1 : table.Count;
        _tableFocus = table[((at + step) % table.Count + table.Count) % table.Count];
    }

    private void ToggleTable()
    {
        if (TableFocus is { } card) game.TapCard(card, game.Card(card).Drag);
    }

    /// <summary>Unselects every selected table card and the chosen hand card.</summary>
    public void ClearSelection()
    {
        foreach (var card in game.TableCards())
            if (game.Card(card).Drag is { cliccked: true } d) game.TapCard(card, d);
        _tableFocus = null;
        // The hand card chosen by a key or a tap is let go too: Enter plays nothing until one is chosen again.
        if (HandFocus is { } hand) game.Card(hand).Drag.somma_in_mano_giocatore = 0;
        _handFocus = null;
        Host.Setup().somma_in_mano_giocatore = 0;
    }

    private void PlayChosen()
    {
        if (HandFocus is { } card) Play(card);
    }

    /// <summary>Plays a hand card onto a free spot of the table, through the same steps as a drag and drop.</summary>
    public bool Play(Node card)
    {
        if (!SudMayPlay || !IsHandCard(card)) return false;
        var drag = game.Card(card).Drag;
        if (!drag.Begin()) return false;
        var area = game.carte_in_terra_tavolo;
        drag.MoveTo(game.FreeDropPoint(card));
        game.DropOnTable(card, area);
        drag.Finish();
        _handFocus = null;
        _tableFocus = null;
        _padOnTable = false;
        return true;
    }

    private void OnPointer(InputEvent e)
    {
        // A right click closes the popup on top, as on the menu.
        if (e.Kind == InputKind.PointerDown && e.Button == 1 && _screen is not null) { Scopa.Game.UI.Popups.CloseTop(_screen); return; }
        if (e.Kind != InputKind.PointerUp || e.Button != 0 || _host is null || !SudMayPlay) return;
        if (_host.Input.HitTest(e.Position) is not { } hit) return;
        var card = hit;
        while (card is not null && card.Tag != GameManager.CardTag) card = card.Parent;
        if (card is null || !IsHandCard(card)) { _lastClicked = null; return; }
        double now = _host.Clock.Time;
        if (_lastClicked == card && now - _lastClickAt <= DoubleClickSeconds)
        {
            _lastClicked = null;
            Play(card);
            return;
        }
        _lastClicked = card;
        _lastClickAt = now;
    }

    protected override void LateUpdate()
    {
        var hand = SudMayPlay ? HandFocus : null;
        Place(_handFrame, hand, hand is null ? null : CoveringNeighbour(hand));
        Place(_tableFrame, SudMayPlay ? TableFocus : null);
    }

    /// <summary>
    /// The hand card drawn over <paramref name="card"/>'s right part in the fanned row (the next one to its right
    /// that overlaps it); null when the card shows whole.
    /// </summary>
    private Node? CoveringNeighbour(Node card)
    {
        var hand = Hand();
        int at = hand.IndexOf(card);
        if (at < 0 || at + 1 >= hand.Count) return null;
        var next = hand[at + 1];
        var r = card.ScreenRect;
        float nx = next.ScreenRect.X;
        return nx > r.X && nx < r.X + r.Width ? next : null;
    }

    /// <summary>A focus frame; with <paramref name="edge"/>, a thin line of that colour runs just inside it.</summary>
    private Node Frame(string name, Color color, Color? edge = null)
    {
        var frame = new Node(name, Node);
        frame.AnchorMin = frame.AnchorMax = Vector2.Zero;
        frame.Pivot = new Vector2(0.5f, 0.5f);
        frame.AddComponent<OutlineRect>().Color = color;
        if (edge is { } e) new Node("edge", frame).Stretch().AddComponent<OutlineRect>().Color = e;
        frame.SetActive(false);
        return frame;
    }

    /// <summary>
    /// Draws a frame around <paramref name="card"/>'s bounds on screen, or only around the part of it that shows
    /// left of <paramref name="coveredBy"/> (so the frame never runs over the neighbours); hides it without a card.
    /// </summary>
    private void Place(Node? frame, Node? card, Node? coveredBy = null)
    {
        if (frame is null) return;
        if (card is null || _host is null) { if (frame.ActiveSelf) frame.SetActive(false); return; }
        var r = card.ScreenRect;
        float pad = MathF.Max(3, r.Width * 0.05f);
        float left = r.X - pad, right = coveredBy is null ? r.X + r.Width + pad : coveredBy.ScreenRect.X;
        frame.SizeDelta = new Vector2(right - left, r.Height + 2 * pad);
        frame.Position = new Vector2((left + right) / 2, _host.ScreenSize.Y - (r.Y + r.Height / 2));
        float thickness = MathF.Max(3, r.Width * 0.045f);
        frame.GetComponent<OutlineRect>()!.Thickness = thickness;
        if (frame.Find("edge") is { } edge)
        {
            edge.SetOffsets(new Vector2(thickness, thickness), new Vector2(-thickness, -thickness));
            edge.GetComponent<OutlineRect>()!.Thickness = MathF.Max(1.5f, thickness / 3);
        }
        if (!frame.ActiveSelf) frame.SetActive(true);
        frame.SetAsLastSibling();
    }
}
