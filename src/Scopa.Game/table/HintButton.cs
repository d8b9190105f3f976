using System.Numerics;
using Scopa.Cards;
using Scopa.Engine.Localization;
using Scopa.Engine.Rendering;
using Scopa.Engine.Scene;
using Scopa.Engine.Text;
using Scopa.Engine.Widgets;
using Scopa.Game.UI;

namespace Scopa.Game;

/// <summary>
/// The hint button of a match against the computer: shown during sud's turn while the hint setting is on; a press
/// lights up the play Expert (or Master, when the player chose it for the hint) would make there, the hand card
/// and the table cards it would take, and plays nothing. The light goes out at a second press, when sud plays, or
/// when the turn passes. A hint costs nothing and changes no record.
/// </summary>
public sealed class HintButton : Component
{
    /// <summary>Name of the glow laid over a card the hint lights up.</summary>
    public const string GlowName = "hint_glow";
    static readonly Color Glow = new(255, 214, 64, 70);

    public GameManager game = null!;
    readonly List<Node> lit = [];
    Node button = null!;
    Vector3 arrangedFor = new(-1, -1, -1);
    Image? image;
    Node? label;

    /// <summary>The cards lit up now: the hand card first, then the table cards in table order.</summary>
    public IReadOnlyList<Node> Lit => lit;

    /// <summary>The button itself.</summary>
    public Node Button => button;

    /// <summary>Builds the button on the game screen's canvas.</summary>
    public static HintButton Add(GameManager game)
    {
        // The holder stays active and shows the button only while a hint may be asked for.
        var holder = new Node("hint");
        holder.SetParent(game.can);
        holder.Stretch();
        var node = new Node("hint_button");
        node.SetParent(holder);
        node.SetAnchors(new Vector2(1, 0), new Vector2(1, 0));
        node.Pivot = new Vector2(1, 0);
        var img = node.AddComponent<Image>();
        img.Color = Theme.Gold;
        img.ShadowColor = Theme.Shadow;
        img.ShadowSize = 6;
        var button = node.AddComponent<Button>();
        button.TargetGraphic = img;
        var text = new Node("label");
        text.SetParent(node);
        text.Stretch();
        var l = text.AddComponent<Label>();
        l.Color = Theme.Ink;
        l.Bold = true;
        l.HorizontalAlign = HorizontalAlign.Center;
        l.VerticalAlign = VerticalAlign.Middle;
        l.WordWrap = false;
        l.BlocksHits = false;
        l.AutoSize = true;
        l.AutoSizeMin = 12;
        text.Localize("hint_button");
        var hint = holder.AddComponent<HintButton>();
        hint.game = game;
        hint.button = node;
        hint.image = img;
        hint.label = text;
        button.OnClick.AddListener(hint.Press);
        node.SetActive(false);
        return hint;
    }

    /// <summary>True while sud may play and a hint may be asked for.</summary>
    public bool Available =>
        Host.Setup().giocatore_attivo == Seats.Sud && !Host.Setup().is_gameover && game.CardsInFlight == 0 &&
        game.carte_in_mano_giocatore.Count > 0 && game.Result is null;

    /// <summary>Lights up the hint level's play for sud, or puts the light out when it is on.</summary>
    public void Press()
    {
        if (lit.Count > 0) { Clear(); return; }
        if (!Available) return;
        var hand = game.HandCards(game.carte_mano_giocatore_tavolo);
        var table = game.TableCards();
        if (game.PlayFor(game.HintLevel, Seats.Sud, hand, table) is not { } play) return;
        Light(hand[play.HandIndex]);
        foreach (int p in play.Capture.PositionList()) Light(table[p]);
        // The light is told in words too, each card with its suit, so the hint never rests on colour alone.
        string language = Host.Services.TryGet<Localizer>()?.CurrentLanguage ?? "English";
        var taken = play.Capture.PositionList().Select(p => table[p].Name).ToList();
        Said = Access.Narration.Hint(hand[play.HandIndex].Name, taken, language);
        game.StartCoroutine(game.mostra_messaggio(Said));
        if (Access.AccessOptions.Narration(game.Settings) && Host.Services.TryGet<Scopa.Engine.Platform.ISpeech>() is { Available: true } speech)
            speech.Say(Said, Access.Narration.CodeOf(language));
    }

    /// <summary>The last hint in words (shown in the message strip, and said with narration on).</summary>
    public string Said { get; private set; } = "";

    /// <summary>A golden wash over the card and a golden frame round it.</summary>
    void Light(Node card)
    {
        var glow = new Node(GlowName);
        glow.SetParent(card);
        glow.Stretch();
        var wash = glow.AddComponent<Image>();
        wash.Color = Glow;
        wash.CornerRadius = card.Size.X * 0.06f;
        wash.BlocksHits = false;
        float edge = MathF.Max(4, card.Size.X * 0.07f);
        // left, right, bottom, top
        foreach (var (min, max, size) in new[]
        {
            (new Vector2(0, 0), new Vector2(0, 1), new Vector2(edge, 0)),
            (new Vector2(1, 0), new Vector2(1, 1), new Vector2(edge, 0)),
            (new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, edge)),
            (new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, edge)),
        })
        {
            var strip = new Node("frame");
            strip.SetParent(glow);
            strip.SetAnchors(min, max);
            strip.Pivot = (min + max) / 2;
            strip.SizeDelta = size;
            strip.AnchoredPosition = Vector2.Zero;
            var img = strip.AddComponent<Image>();
            img.Color = Theme.Gold;
            img.BlocksHits = false;
        }
        lit.Add(card);
    }

    /// <summary>Puts the light out.</summary>
    public void Clear()
    {
        foreach (var card in lit)
            if (!card.IsDestroyed)
                foreach (var child in card.Children.ToArray())
                    if (child.Name == GlowName) { child.SetParent(null); child.Destroy(); }
        lit.Clear();
    }

    protected override void Update()
    {
        bool show = Available;
        // A lit card that left its place (played, or taken) ends the hint.
        if (lit.Count > 0 && (!show || lit.Exists(c => c.IsDestroyed || game.IsTravelling(c)) ||
            !game.carte_in_mano_giocatore.Contains(lit[0].Name)))
            Clear();
        if (button.ActiveSelf != show) button.SetActive(show);
        if (show) Arrange();
    }

    /// <summary>Above sud's pile at the right edge, a button's height, as wide as the strip beside the table area.</summary>
    void Arrange()
    {
        if (Node.Host is not { } host) return;
        var screen = host.ScreenSize;
        // Only a new window size or table area moves the button: setting its size marks the layout dirty.
        float tableRight = game.carte_in_terra_tavolo.ScreenRect.XMax;
        var key = new Vector3(screen, tableRight);
        if (key == arrangedFor) return;
        arrangedFor = key;
        // Sized by the shorter side, so that a tall window gets a button, not a disc.
        float basis = MathF.Min(screen.X, screen.Y);
        float h = Math.Clamp(MathF.Round(basis * 0.062f), 36, 130);
        float m = MathF.Max(6, MathF.Round(screen.Y * 0.012f));
        var (_, ch) = TableMetrics.CardSize(screen);
        // In the strip right of the table area, so it never lies over a table card.
        float room = screen.X - tableRight - 2 * m;
        float w = Math.Clamp(room, 2 * h, 640), y = MathF.Ceiling(ch * 1.3f) + 3 * m;
        if (screen.X < screen.Y)
        {
            // A tall window has no strip beside the table area: the button stands on sud's pile, as wide as it,
            // between sud's panel and sud's row.
            var pile = game.pile_slot_giocatore.ScreenRect;
            w = pile.Width;
            y = screen.Y - pile.Y + m / 2;
        }
        button.SizeDelta = new Vector2(w, h);
        button.AnchoredPosition = new Vector2(-m, y);
        if (image is not null) image.CornerRadius = h / 2;
        if (label?.GetComponent<Label>() is { } l) { l.FontSize = MathF.Max(14, MathF.Round(basis * 0.024f)); l.AutoSizeMax = l.FontSize; }
    }
}
