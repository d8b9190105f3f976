/*
 * Plays whole matches through pad or key presses and checks how assigned keys are stored. In the
 * match, Computer.Choose picks each of sud's moves and a Controls record carries it out, so one
 * loop serves both input devices. KeyboardPlay holds the focus for the pad as well as the keys,
 * and the test reads it back to see where the presses landed. The player's own keys must be in the
 * settings before the game starts.
 */
using Scopa.Cards;
using Scopa.Engine.Input;
using Scopa.Engine.Scene;
using Scopa.Game.Access;
using Scopa.Game.Tests.Game;

namespace Scopa.Game.Tests.Access;

/// <summary>Whole matches played with a gamepad alone, and with keys the player assigned himself.</summary>
public sealed class PadAndOwnKeysPlayTests
{
    private static KeyboardPlay Keys(GameFixture f) => f.Host.Find("keyboard_play")!.GetComponent<KeyboardPlay>()!;

    /// <summary>The ways of working sud's turn: moving the table focus, selecting there, choosing a hand card, playing.</summary>
    private sealed record Controls(Action<GameFixture> NextTable, Action<GameFixture> Select, Action<GameFixture, int> Choose, Action<GameFixture> Play);

    private static readonly Controls Pad = new(
        f => f.Host.Pad(PadButton.Down),
        f => f.Host.Pad(PadButton.A),
        (f, index) =>
        {
            // Ten steps left are more than the hand needs, so the focus rests on the first card
            // wherever it was before, provided it stops at that end. The steps right then count
            // from there: index 2 means ten lefts and two rights.
            for (int i = 0; i < 10; i++) f.Host.Pad(PadButton.Left);
            for (int i = 0; i < index; i++) f.Host.Pad(PadButton.Right);
        },
        f => f.Host.Pad(PadButton.A));

    private static readonly Controls OwnKeys = new(
        f => f.Host.Key(Key.N),
        f => f.Host.Key(Key.E),
        (f, index) =>
        {
            for (int i = 0; i < 10; i++) f.Host.Key(Key.J);
            for (int i = 0; i < index; i++) f.Host.Key(Key.L);
        },
        f => f.Host.Key(Key.P));

    private static void OwnKeysFor(Scopa.Engine.Settings.SettingsStore s)
    {
        // Assign writes through to the store it was loaded from, so nothing has to be saved
        // afterwards.
        var keys = TableKeys.Load(s);
        keys.Assign(TableCommand.NextTableCard, Key.N);
        keys.Assign(TableCommand.SelectTableCard, Key.E);
        keys.Assign(TableCommand.PreviousCard, Key.J);
        keys.Assign(TableCommand.NextCard, Key.L);
        keys.Assign(TableCommand.Play, Key.P);
    }

    [Theory]
    [InlineData("pad", 7)]
    [InlineData("pad", 4)]
    [InlineData("own keys", 7)]
    [InlineData("own keys", 2)]
    public void A_whole_match_is_played_to_its_results(string how, int seed)
    {
        bool pad = how == "pad";
        var controls = pad ? Pad : OwnKeys;
        using var f = new GameFixture("computer2", seed: seed, beforeStart: pad ? null : OwnKeysFor);
        f.WaitForDeal();
        var keys = Keys(f);
        int plays = 0, selections = 0;
        // Sud makes 20 of the 40 plays in a two-player match, so the limit is a full match and
        // also ends the loop if no result comes.
        while (f.Game.Result is null && plays < 20)
        {
            // Leaving early keeps the play count under 20, so the check after the loop reports the
            // stall.
            if (!f.WaitForSudTurn(120)) break;
            var hand = keys.Hand();
            var table = f.Game.TableCards();
            var choice = Computer.Choose(hand.Select(c => c.Name).ToList(), table.Select(c => c.Name).ToList());
            // The combination is turned into indexes into the same table list that was given to
            // Computer.Choose, so both must keep one order.
            var set = Captures.Positions(choice.Combination).Select(i => table[i]).ToList();
            // A capture of several cards is selected by hand, for example a three and a four for a
            // seven. For one card or none, nothing is selected and the hand card is simply played.
            if (set.Count > 1)
            {
                foreach (var t in set)
                {
                    // Allows one step more than there are table cards, enough to go round once
                    // even when no card has the focus yet. If the card is still not reached, the
                    // next check fails instead of looping forever.
                    for (int i = 0; i <= table.Count && keys.TableFocus != t; i++) controls.NextTable(f);
                    Assert.Same(t, keys.TableFocus);
                    controls.Select(f);
                    selections++;
                }
                // Both sides are sorted because only the set of selected cards matters, not the
                // order of selection.
                Assert.Equal(set.Select(c => c.Name).Order(), f.Host.Setup().carte_da_ritirare_da_terra.Select(c => c.Name).Order());
            }
            controls.Choose(f, choice.HandIndex);
            Assert.Same(hand[choice.HandIndex], keys.HandFocus);
            if (!pad && plays == 0)
            {
                // Enter was given away with the play command: it plays nothing now.
                f.Host.Key(Key.Enter);
                Assert.Contains(hand[choice.HandIndex].Name, f.Game.carte_in_mano_giocatore);
            }
            controls.Play(f);
            Assert.False(f.Game.carte_in_mano_giocatore.Contains(hand[choice.HandIndex].Name), $"{hand[choice.HandIndex].Name} was not played");
            plays++;
        }
        Assert.Equal(20, plays);
        Assert.True(f.Host.AdvanceUntil(() => f.Game.Result is not null, 60), "the match never reached its results");
        // Guards the test itself: with a seed that never offers a capture of several cards, the
        // selection controls would go untried.
        Assert.True(selections > 0, "no capture of several cards was chosen");
        if (!pad) return;
        // The pad's A closes the score sheet as its OK button does.
        Assert.True(f.Host.AdvanceUntil(() => f.Game.esci_button.ActiveInHierarchy, 10));
        f.Host.Pad(PadButton.A);
        Assert.True(f.Host.AdvanceUntil(() => GameManager.Of(f.Host) is null, 10), "A did not leave the score sheet");
    }

    [Fact]
    public void A_key_given_to_a_second_command_swaps_the_two_and_is_kept_across_loads()
    {
        // The random folder name gives each run an empty store, so the checks start from the
        // default keys.
        var store = Scopa.Engine.Settings.SettingsStore.Open(Path.Combine(Path.GetTempPath(), "scopa-keys-" + Guid.NewGuid().ToString("N"), "settings.txt"));
        var keys = TableKeys.Load(store);
        // Space belongs to SelectTableCard at this point, so that command receives Enter, the key
        // Play gives up.
        Assert.True(keys.Assign(TableCommand.Play, Key.Space));
        Assert.Equal(Key.Space, keys.KeyOf(TableCommand.Play));
        Assert.Equal(Key.Enter, keys.KeyOf(TableCommand.SelectTableCard));
        // Keys the table keeps for itself cannot be given.
        Assert.False(keys.Assign(TableCommand.HearHand, Key.D3));
        Assert.False(keys.Assign(TableCommand.HearHand, Key.F11));
        var again = TableKeys.Load(store);
        Assert.Equal(Key.Space, again.KeyOf(TableCommand.Play));
        Assert.Equal(Key.Enter, again.KeyOf(TableCommand.SelectTableCard));
        // A damaged or doubled entry falls back to the default.
        store.SetString(TableKeys.StoreKey(TableCommand.HearTable), "NoSuchKey");
        // Space is already stored for Play, so this entry is the doubled one and HearScore goes
        // back to S.
        store.SetString(TableKeys.StoreKey(TableCommand.HearScore), "Space");
        var damaged = TableKeys.Load(store);
        Assert.Equal(Key.T, damaged.KeyOf(TableCommand.HearTable));
        Assert.Equal(Key.S, damaged.KeyOf(TableCommand.HearScore));
        // The nine commands must still have nine different keys after the fallbacks, or one press
        // would mean two things.
        Assert.Equal(9, Enum.GetValues<TableCommand>().Select(damaged.KeyOf).Distinct().Count());
    }
}
