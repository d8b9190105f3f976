#pragma warning disable CS8981 // the game's own component names
using System.Numerics;
using Scopa.Cards;
using Scopa.Engine.Input;
using Scopa.Engine.Rendering;
using Scopa.Engine.Scene;
using Scopa.Engine.Widgets;

namespace Scopa.Game;

/// <summary>A card's identity, read from its object's name ("07_denar").</summary>
public sealed class selectable_gio : Component
{
    public string valueString = "";
    public int value;
    public string suit = "";
    public bool faceUp;
    /// <summary>While the card travels: the container it left.</summary>
    public Node? origin;

    /// <summary>The card's drag component.</summary>
    public dragable Drag = null!;
    /// <summary>The card's picture component.</summary>
    public updateSprite_gio Sprite = null!;

    protected override void OnAttached() => Parse(Node.Name);

    /// <summary>Reads value and suit from a card name; a name that is no card code leaves the value 0.</summary>
    public void Parse(string name)
    {
        name = name.TrimEnd();
        valueString = name.Length >= 2 ? name[..2] : name;
        suit = name.Length > 3 ? name[3..] : "";
        value = int.TryParse(valueString, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int v) && v is >= 1 and <= 10 ? v : 0;
    }
}

/// <summary>Shows a card's face or back by its <see cref="selectable_gio.faceUp"/>, tinted while selected.</summary>
public sealed class updateSprite_gio : Component
{
    public Picture? cardFace;
    public Picture? cardBack;
    public selectable_gio selectable = null!;
    /// <summary>Drawn on the face side when there is no face picture: the card's value and suit.</summary>
    public Node? placeholderFace;
    /// <summary>The card is shown selected.</summary>
    public bool tinted;
    Image image = null!;

    protected override void Awake()
    {
        Bind();
        Apply();
    }

    void Bind()
    {
        image ??= Node.GetComponent<Image>()!;
        selectable ??= Node.GetComponent<selectable_gio>()!;
    }

    protected override void LateUpdate() => Apply();

    /// <summary>Brings the picture and colour in line with the card's state.</summary>
    public void Apply()
    {
        Bind();
        bool face = selectable.faceUp;
        var picture = face ? cardFace : cardBack;
        if (!ReferenceEquals(image.Picture, picture)) image.Picture = picture;
        placeholderFace?.SetActive(face && cardFace is null);
        var baseColor = picture is not null ? Color.White : face ? CardLook.Ivory : CardLook.BackRed;
        image.Color = tinted ? baseColor.Multiply(CardLook.SelectedTint) : baseColor;
        if (tinted != shownSelected) ShowSelected(tinted);
    }

    /// <summary>The outline drawn round a selected card, so the selection never rests on its tint alone.</summary>
    public static readonly Color SelectedOutline = new(0x12, 0x1A, 0x3C);

    bool shownSelected;
    Node? outline;
    Vector2 raisedAt;
    float raisedBy;

    /// <summary>
    /// A selected card also stands a little higher, outlined in dark ink; unselected it goes back down, unless it
    /// was put somewhere else meanwhile (a capture's flight, a new layout), which then holds.
    /// </summary>
    void ShowSelected(bool selected)
    {
        shownSelected = selected;
        if (outline is null)
        {
            outline = new Node("selected_outline", Node);
            outline.Stretch();
            outline.AddComponent<OutlineRect>().Color = SelectedOutline;
        }
        outline.SetActive(selected);
        if (selected)
        {
            outline.GetComponent<OutlineRect>()!.Thickness = MathF.Max(2, Node.Size.X * 0.04f);
            raisedBy = Node.Size.Y * 0.08f;
            Node.Position += new Vector2(0, raisedBy);
            raisedAt = Node.Position;
        }
        else if (Node.Position == raisedAt) Node.Position -= new Vector2(0, raisedBy);
    }
}

/// <summary>Dragging, tapping and selecting a card.</summary>
public sealed class dragable : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerClickHandler
{
    public Node? parentToreturn;
    public GameManager game = null!;
    public bool cliccked;
    public int somma_a_terra;
    public int somma_in_mano_giocatore;
    Vector2 grabOffset;

    public void OnBeginDrag(PointerEventData e)
    {
        if (Begin()) grabOffset = Node.Position - e.LayoutPosition;
    }

    public void OnDrag(PointerEventData e) => MoveTo(e.LayoutPosition + grabOffset);

    public void OnEndDrag(PointerEventData e) => Finish();

    /// <summary>Lifts the card into the green table, above everything on it; false when the card may not be dragged now.</summary>
    public bool Begin()
    {
        if (Host.Setup().giocatore_attivo != 1 || Node.Parent == game.carte_mano_nord_tavolo || Node.Parent == game.tavolo_verde) return false;
        parentToreturn = Node.Parent;
        Node.SetParent(game.tavolo_verde, keepWorldPosition: true);
        Node.SetAsLastSibling();
        game.SetBlocksHits(Node, false);
        return true;
    }

    /// <summary>Moves a lifted card to a layout-space point.</summary>
    public void MoveTo(Vector2 layoutPosition)
    {
        if (Host.Setup().giocatore_attivo != 1 || Node.Parent != game.tavolo_verde) return;
        Node.Position = layoutPosition;
    }

    /// <summary>Ends a drag: the card goes back under <see cref="parentToreturn"/> where it was released.</summary>
    public void Finish()
    {
        if (Node.IsDestroyed) return;
        var target = parentToreturn ?? game.carte_mano_giocatore_tavolo;
        if (Node.Parent == game.tavolo_verde)
        {
            Node.SetParent(target, keepWorldPosition: true);
            Node.SetAsLastSibling();
            if (target == game.carte_in_terra_tavolo && !game.IsTravelling(Node))
            {
                game.KeepOnTable(Node);
                game.KeepClearOfTableCards(Node);
            }
        }
        game.Card(Node).faceUp = true;
        game.SetBlocksHits(Node, true);
        if (target == game.carte_mano_giocatore_tavolo) game.rimodulo_spazio(null);
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (Node.Tag != GameManager.CardTag || e.Dragging) return;
        game.TapCard(Node, this);
    }
}

/// <summary>The drop target on the table area.</summary>
public sealed class dropzone : Component, IDropHandler
{
    public GameManager game = null!;

    public void OnDrop(PointerEventData e)
    {
        if (e.DraggedNode is not { } card) return;
        game.DropOnTable(card, Node);
    }
}
