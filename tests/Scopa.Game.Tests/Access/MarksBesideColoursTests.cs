/*
 * Stages one turn of sud and the handover to nord, and checks that the turn and the selection show
 * in nodes, bold text and position. The cards are rigged once the deal is over, key presses drive
 * the selection, and frames are advanced after each change before the scene is read. The steps
 * build on each other: the marker and the card position noted early are compared again further
 * down.
 */
using Scopa.Engine.Input;
using Scopa.Game.Access;
using Scopa.Game.Tests.Game;

namespace Scopa.Game.Tests.Access;

/// <summary>The turn and the selection shown by more than their colours.</summary>
public sealed class MarksBesideColoursTests
{
    [Fact]
    public void The_seat_with_the_turn_has_the_bar_under_its_bold_name_and_a_selected_card_stands_raised_and_outlined()
    {
        using var f = new GameFixture("computer2", seed: 7);
        f.WaitForDeal();
        Assert.True(f.WaitForSudTurn());
        f.Rig(hand: ["07_denar", "03_coppe"], table: ["03_basto", "04_spade"]);
        f.Host.AdvanceFrames(2);
        var sudMarker = f.Game.nome_avatar_giocatore.Find("turn_marker");
        Assert.True(sudMarker is { ActiveInHierarchy: true }, "no turn marker under sud's name");
        Assert.True(f.Game.nome_avatar_giocatore.GetComponent<Scopa.Engine.Widgets.Label>()!.Bold);
        Assert.False(f.Game.nome_avatar_nord.Find("turn_marker") is { ActiveInHierarchy: true });

        var card = f.CardNode("03_basto");
        // Must be read before the selection, because Escape has to bring the card back to exactly
        // this place.
        var before = card.Position;
        f.Host.Key(Key.Tab);
        f.Host.Key(Key.Space);
        f.Host.AdvanceFrames(1);
        Assert.True(card.Find("selected_outline") is { ActiveInHierarchy: true }, "the selected card has no outline");
        Assert.True(card.Position.Y > before.Y, "the selected card was not raised");
        f.Host.Key(Key.Escape);
        f.Host.AdvanceFrames(1);
        Assert.False(card.Find("selected_outline") is { ActiveInHierarchy: true });
        Assert.Equal(before, card.Position);

        // Nord's turn: the marker moves to nord's name.
        f.Host.Key(Key.D2);
        f.Host.Key(Key.Enter);
        Assert.True(f.Host.AdvanceUntil(() => f.Game.HighlightedSeat == Scopa.Cards.Seats.Nord, 10));
        f.Host.AdvanceFrames(1);
        Assert.True(f.Game.nome_avatar_nord.Find("turn_marker") is { ActiveInHierarchy: true });
        // This is the node found at the start, so it proves that sud's own marker was hidden, not
        // only that nord's appeared.
        Assert.False(sudMarker!.ActiveInHierarchy);
    }
}
