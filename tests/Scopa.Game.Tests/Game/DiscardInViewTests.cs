using System.Numerics;
using Scopa.Engine.Input;
using Scopa.Engine.Scene;

namespace Scopa.Game.Tests.Game;

/// <summary>
/// A discard never hides a card already on the table: each way of letting a card go (the keys, a double click, a
/// drag released right over a table card) leaves every table card in view, and the table shows what the match holds.
/// </summary>
public sealed class DiscardInViewTests
{
    public static TheoryData<string> Ways => new() { "keys", "double click", "drop on a card" };

    [Theory]
    [MemberData(nameof(Ways))]
    public void Two_discards_in_a_row_leave_every_table_card_in_view(string way)
    {
        using var f = new GameFixture("computer2", seed: 7);
        f.WaitForDeal();
        Assert.True(f.WaitForSudTurn());
        // One card alone lies in the very middle of the table, where a card let go without a spot would land.
        f.Rig(hand: ["05_denar", "06_coppe", "09_spade"], table: ["02_basto"], nord: ["10_coppe", "10_basto"]);
        f.Host.AdvanceFrames(2);
        Discard(f, way, f.CardNode("05_denar"), f.CardNode("02_basto"));
        AssertAllInView(f);

        // Nord plays; then sud's next discard goes onto the card he has just laid.
        Assert.True(f.WaitForSudTurn(60), "sud never got the turn back");
        f.Host.AdvanceFrames(5);
        var laid = f.CardNode("05_denar");
        var next = f.Game.carte_in_mano_giocatore.Contains("06_coppe") ? "06_coppe" : "09_spade";
        Discard(f, way, f.CardNode(next), laid);
        AssertAllInView(f);
    }

    static void Discard(GameFixture f, string way, Node card, Node over)
    {
        string code = card.Name;
        int index = f.Hand().IndexOf(card);
        switch (way)
        {
            case "keys":
                f.Host.Key(Key.D1 + index);
                f.Host.Key(Key.Enter);
                break;
            case "double click":
                f.Tap(card);
                f.Host.AdvanceFrames(3);
                f.Tap(card);
                break;
            default:
                f.Host.RunLayout();
                f.DragTo(card, over.ScreenCenter);
                break;
        }
        Assert.DoesNotContain(code, f.Game.carte_in_mano_giocatore);
        f.Host.AdvanceFrames(3);
    }

    static void AssertAllInView(GameFixture f)
    {
        f.Host.RunLayout();
        var table = f.Game.TableCards();
        Assert.Equal(f.Game.carte_in_terra.OrderBy(c => c), table.Select(c => c.Name).OrderBy(c => c));
        for (int i = 0; i < table.Count; i++)
            for (int j = i + 1; j < table.Count; j++)
                Assert.True(Vector2.Distance(table[i].ScreenRect.Center, table[j].ScreenRect.Center) > table[i].ScreenRect.Size.X * 0.5f,
                    $"{table[j].Name} lies on {table[i].Name}");
    }
}
