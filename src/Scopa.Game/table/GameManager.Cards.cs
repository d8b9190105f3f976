using Scopa.Engine.Layout;
using System.Collections;
using System.Numerics;
using Scopa.Cards;
using Scopa.Engine.Runtime;
using Scopa.Engine.Scene;
using Scopa.Engine.Widgets;

namespace Scopa.Game;

// Card objects: creation, look, input gating, taps, the drop on the table and the automatic local player.
public sealed partial class GameManager
{
    /// <summary>The tag every card object carries.</summary>
    public const string CardTag = "Card";

    /// <summary>A card object's identity component.</summary>
    public selectable_gio Card(Node card) => card.GetComponent<selectable_gio>()!;

    /// <summary>Creates a card object named by its code in <paramref name="area"/>, sized for the screen.</summary>
    public Node CreaCarta(string code, Node area, bool faceUp, bool draggable)
    {
        var (w, h) = dimensione_carte();
        var node = new Node(code) { Tag = CardTag };
        node.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        node.Pivot = new Vector2(0.5f, 0.5f);
        node.SizeDelta = new Vector2(w, h);
        var image = node.AddComponent<Image>();
        image.CornerRadius = MathF.Round(w * 0.08f);
        image.ShadowColor = new Scopa.Engine.Rendering.Color(0, 0, 0, 90);
        image.ShadowOffset = new Vector2(0, MathF.Max(2, h * 0.02f));
        image.ShadowSize = MathF.Max(4, h * 0.05f);
        // Nothing but another card may lie across a card.
        node.AddComponent<ShownWhole>();
        var sel = node.AddComponent<selectable_gio>();
        sel.faceUp = faceUp;
        int index = CardCode.TryGetIndex(code, out int i) ? i : -1;
        var face = index >= 0 ? CardLook.Face(Hooks, carte_scelte, index, (int)w, (int)h) : null;
        var back = CardLook.Back(Hooks, carte_scelte, (int)w, (int)h);
        Node? placeholder = face is null ? CardLook.BuildPlaceholder(node, sel, w, h) : null;
        var sprite = new updateSprite_gio { cardFace = face, cardBack = back, placeholderFace = placeholder };
        node.AddComponent(sprite);
        var drag = new dragable { game = this };
        node.AddComponent(drag);
        sel.Drag = drag;
        sel.Sprite = sprite;
        node.SetParent(area);
        // A card dealt to nord's hand never responds to the local player; once on the table the gating governs it.
        drag.Enabled = draggable && area != carte_mano_nord_tavolo;
        return node;
    }

    /// <summary>Shows a card selected (blue) or plain.</summary>
    public void SetTint(Node card, bool selected)
    {
        var s = Card(card).Sprite;
        s.tinted = selected;
        s.Apply();
    }

    /// <summary>Switches a card's drag component (and so its taps and drags) on or off.</summary>
    public void SetDraggable(Node card, bool on)
    {
        if (card.GetComponent<dragable>() is { } d && d.Enabled != on) d.Enabled = on;
    }

    /// <summary>Makes a card take pointer hits or let them through to what lies below.</summary>
    public void SetBlocksHits(Node card, bool blocks)
    {
        if (card.GetComponent<Image>() is { } img) img.BlocksHits = blocks;
        foreach (var child in card.Children)
            if (child.GetComponent<Graphic>() is { } g) g.BlocksHits = false;
    }

    /// <summary>True while a card travels to a pile.</summary>
    public bool IsTravelling(Node card) => inFlight.Contains(card);

    /// <summary>Keeps a card released on the table wholly inside the table area.</summary>
    public void KeepOnTable(Node card)
    {
        var half = carte_in_terra_tavolo.Size / 2;
        var size = card.Size * card.Scale;
        var room = Vector2.Max(Vector2.Zero, half - size / 2);
        var p = card.LocalPosition;
        card.LocalPosition = Vector2.Clamp(p, -room, room);
    }

    /// <summary>
    /// Moves a card just let go on the table to a free spot when it lies on another table card, so that card is
    /// never hidden under it (a card played from the keys, a double click or dropped over a card).
    /// </summary>
    public void KeepClearOfTableCards(Node card)
    {
        if (card.Parent != carte_in_terra_tavolo || inFlight.Contains(card)) return;
        var (w, _) = dimensione_carte();
        foreach (var other in carte_in_terra_tavolo.Children)
        {
            if (other == card || other.Tag != CardTag || other.IsDestroyed || inFlight.Contains(other)) continue;
            if (Vector2.Distance(other.LocalPosition, card.LocalPosition) >= w * 0.6f) continue;
            card.LocalPosition = FreeTableSpot(card);
            KeepOnTable(card);
            return;
        }
    }

    /// <summary>A tap on a card: a hand card is pressed, a table card is selected or unselected.</summary>
    public void TapCard(Node card, dragable d)
    {
        if (card.Parent == carte_mano_giocatore_tavolo)
        {
            if (Setup.giocatore_attivo != 1) return;
            foreach (var c in carte_mano_giocatore_tavolo.Children)
            {
                if (c.Tag != CardTag) continue;
                Card(c).Drag.cliccked = false;
                SetTint(c, false);
            }
            int v = Card(card).value;
            d.somma_in_mano_giocatore = v;
            Setup.somma_in_mano_giocatore = v;
            return;
        }
        if (card.Parent == carte_in_terra_tavolo && Setup.giocatore_attivo == 1 && carte_in_terra.Contains(card.Name) && !inFlight.Contains(card))
        {
            d.cliccked = !d.cliccked;
            SetTint(card, d.cliccked);
            RecountSelection();
        }
    }

    /// <summary>Rebuilds the selection from the table cards that are selected, in table order.</summary>
    public void RecountSelection()
    {
        Setup.carte_da_ritirare_da_terra.Clear();
        int sum = 0;
        foreach (var c in TableCards())
        {
            var d = Card(c).Drag;
            if (!d.cliccked) continue;
            d.somma_a_terra = sum += Card(c).value;
            Setup.carte_da_ritirare_da_terra.Add(c);
        }
        foreach (var c in TableCards()) Card(c).Drag.somma_a_terra = 0;
        Setup.somma_in_terra = sum;
    }

    /// <summary>The drop of a dragged card on the table area: a table card moves, a hand card is played.</summary>
    public void DropOnTable(Node card, Node target)
    {
        if (Setup.giocatore_attivo != 1 || Match.ActiveSeat != Seats.Sud || Setup.is_gameover || tableLaying) return;
        if (target.Name != "centro_terra_tavolo") return;
        if (card.GetComponent<dragable>() is not { } d) return;
        PlaySound(dropSound);
        d.parentToreturn = carte_in_terra_tavolo;
        d.cliccked = false;
        SetTint(card, false);
        if (carte_in_terra.Contains(card.Name))
        {
            // A table card moved while selected leaves the selection at once.
            RecountSelection();
        }
        else if (carte_in_mano_giocatore.Contains(card.Name))
        {
            card.Scale = Vector2.One;
            Setup.carta_da_ritirare_da_giocatore = card;
            Setup.somma_in_mano_giocatore = Card(card).value;
            if (!controlla_gioco(Setup.giocatore_attivo)) controlla_gioco_automatico(card);
            cambia_turno_giocatore();
            var hand = HandCards(carte_mano_giocatore_tavolo);
            if (carte_in_mano_giocatore.Count == 2 && hand.Count >= 2)
            {
                hand[0].Rotation = 15;
                hand[1].Rotation = -15;
            }
            else if (carte_in_mano_giocatore.Count == 1 && hand.Count >= 1) hand[0].Rotation = 0;
        }
        rimodulo_spazio(null);
    }

    bool autoplayPending;

    const double AutoplaySlideSeconds = 0.2;

    /// <summary>The computer's rule plays the local seat: it selects the chosen table cards and drops the card on the table.</summary>
    IEnumerator AutoplayMove()
    {
        autoplayPending = true;
        // Counted from the moment sud's turn began: the frame that notices the turn comes up to two frames after it.
        double turnBegan = Timer is { keepTime: true } timer
            ? Math.Clamp(timer.StartedAt, Time.Now - 2 * Time.DeltaTime, Time.Now)
            : Time.Now;
        yield return new WaitForSeconds(turnBegan + 0.6 - Time.Now);
        yield return WaitForDealtHand(carte_mano_giocatore_tavolo, carte_in_mano_giocatore);
        if (Setup.giocatore_attivo != 1 || Setup.is_gameover) { autoplayPending = false; yield break; }
        var hand = HandCards(carte_mano_giocatore_tavolo);
        var table = TableCards();
        if (hand.Count == 0) { autoplayPending = false; yield break; }
        var choice = EvaluateHand(Codes(hand), Codes(table));
        var card = hand[choice.HandIndex];
        var combination = Captures.Positions(choice.Combination);
        if (combination.Length > 0)
        {
            // The chosen cards are selected first and stay in view a moment, as a player would tap them.
            foreach (int pos in combination)
                if (pos < table.Count) TapCard(table[pos], Card(table[pos]).Drag);
            yield return new WaitForSeconds(1.0);
            if (Setup.giocatore_attivo != 1 || Setup.is_gameover) { autoplayPending = false; yield break; }
        }
        var drag = Card(card).Drag;
        if (!drag.Enabled || !drag.Begin()) { autoplayPending = false; yield break; }
        // Slide the card over the table for a fifth of a second before dropping it.
        var to = carte_in_terra_tavolo.Position + FreeTableSpot(card);
        yield return Travel(card, () => to, CardPace.Steady(Vector2.Distance(card.Position, to) / AutoplaySlideSeconds),
            AutoplaySlideSeconds, drag.MoveTo);
        drag.MoveTo(to);
        DropOnTable(card, carte_in_terra_tavolo);
        drag.Finish();
        autoplayPending = false;
    }
}
