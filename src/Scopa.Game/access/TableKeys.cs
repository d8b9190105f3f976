using Scopa.Engine.Input;
using Scopa.Engine.Settings;

namespace Scopa.Game.Access;

/// <summary>The table's keyboard commands a player can assign keys to.</summary>
public enum TableCommand { PreviousCard, NextCard, NextTableCard, SelectTableCard, Play, ClearSelection, HearHand, HearTable, HearScore }

/// <summary>
/// The keys of the table's commands: the defaults, or the player's own, kept in the settings store under
/// "keys_COMMAND" as the key's name. A stored name that is no key, or a key the table keeps for itself (the digits,
/// F11), or a key stored for two commands, gives the default. Giving a command a key another command has swaps the two, so no key ever means two things.
/// Shift with the next-table-card key goes back; the digits 1 to 9 always choose a hand card.
/// </summary>
public sealed class TableKeys
{
    public static readonly IReadOnlyDictionary<TableCommand, Key> Defaults = new Dictionary<TableCommand, Key>
    {
        [TableCommand.PreviousCard] = Key.Left,
        [TableCommand.NextCard] = Key.Right,
        [TableCommand.NextTableCard] = Key.Tab,
        [TableCommand.SelectTableCard] = Key.Space,
        [TableCommand.Play] = Key.Enter,
        [TableCommand.ClearSelection] = Key.Escape,
        [TableCommand.HearHand] = Key.H,
        [TableCommand.HearTable] = Key.T,
        [TableCommand.HearScore] = Key.S,
    };

    /// <summary>The gamepad's button for a command at the table (the d-pad's left and right choose hand cards, RB the
    /// next table card, X selects, A plays, B clears, Y tells the hand and the table); null where none has one.</summary>
    public static PadButton? PadButtonOf(TableCommand command) => command switch
    {
        TableCommand.PreviousCard => PadButton.Left,
        TableCommand.NextCard => PadButton.Right,
        TableCommand.NextTableCard => PadButton.RightShoulder,
        TableCommand.SelectTableCard => PadButton.X,
        TableCommand.Play => PadButton.A,
        TableCommand.ClearSelection => PadButton.B,
        TableCommand.HearHand or TableCommand.HearTable => PadButton.Y,
        _ => null,
    };

    private readonly Dictionary<TableCommand, Key> _keys;
    private readonly SettingsStore? _store;

    private TableKeys(SettingsStore? store)
    {
        _store = store;
        _keys = new(Defaults);
        if (store is null) return;
        foreach (var command in Enum.GetValues<TableCommand>())
            if (store.TryGetString(StoreKey(command), out var name) && Parse(name) is { } key)
                _keys[command] = key;
        // A damaged file may give one key to two commands: those of them off their default go back to it, until
        // every key means one command (the defaults are all different, so this ends).
        while (_keys.GroupBy(p => p.Value).Where(g => g.Count() > 1).SelectMany(g => g).Where(p => p.Value != Defaults[p.Key]).ToList() is { Count: > 0 } clash)
            foreach (var (command, _) in clash) _keys[command] = Defaults[command];
    }

    /// <summary>The keys as the store has them (the defaults without a store).</summary>
    public static TableKeys Load(SettingsStore? store) => new(store);

    public static string StoreKey(TableCommand command) => "keys_" + command;

    /// <summary>A key a command may have: not a digit (those choose hand cards), not F11 (full screen), not none.</summary>
    public static bool Assignable(Key key) => key is not (Key.None or Key.F11) and not (>= Key.D1 and <= Key.D9);

    private static Key? Parse(string name) =>
        Enum.TryParse<Key>(name, ignoreCase: false, out var key) && Enum.IsDefined(key) && Assignable(key) ? key : null;

    public Key KeyOf(TableCommand command) => _keys[command];

    /// <summary>The command a key stands for; null when it stands for none.</summary>
    public TableCommand? CommandOf(Key key)
    {
        foreach (var (command, k) in _keys)
            if (k == key) return command;
        return null;
    }

    /// <summary>Gives <paramref name="command"/> the key (the command that had it takes this one's old key) and keeps
    /// both; false, and nothing changes, for a key that cannot be assigned.</summary>
    public bool Assign(TableCommand command, Key key)
    {
        if (!Assignable(key)) return false;
        var old = _keys[command];
        if (CommandOf(key) is { } other && other != command)
        {
            _keys[other] = old;
            _store?.SetString(StoreKey(other), old.ToString());
        }
        _keys[command] = key;
        _store?.SetString(StoreKey(command), key.ToString());
        return true;
    }

    /// <summary>Every command back to its default key.</summary>
    public void Reset()
    {
        foreach (var (command, key) in Defaults)
        {
            _keys[command] = key;
            _store?.SetString(StoreKey(command), key.ToString());
        }
    }
}
