using Scopa.Cards;

namespace Scopa.Server.Tests;

/// <summary>
/// The legal plays of a match on the server, worked out from its deck as every device works them out: the
/// computer's choice for the chair to play. Plays are sent through the real move endpoint.
/// </summary>
internal sealed class PlayBook
{
    private readonly RefereedMatch _match;
    private readonly Device[] _byChair;
    private readonly string _key;

    private PlayBook(RefereedMatch match, Device[] byChair, string key)
    {
        _match = match;
        _byChair = byChair;
        _key = key;
    }

    public RefereedMatch Match => _match;
    public int Players => _match.Players;

    /// <summary>A two-player match: chair 1 the inviter, chair 2 the invitee, who leads; by the standard rules unless <paramref name="variant"/> names others.</summary>
    public static async Task<PlayBook> TwoPlayer(Device inviter, Device invitee, string key, Cards.Variants.Variant? variant = null)
    {
        string deck = (await inviter.Post("/scarica_mazzo.php", ("password_game", key), ("numero_giocatori", "2"))).Ok();
        return new PlayBook(RefereedMatch.Start(deck, 2, 2, variant), [null!, inviter, invitee], key);
    }

    /// <summary>A four-player table whose chairs 1 to 4 are <paramref name="chairs"/>; the first chair is read from the lobby.</summary>
    public static async Task<PlayBook> FourPlayer(Device[] chairs, string table)
    {
        string deck = (await chairs[0].Post("/scarica_mazzo.php", ("password_game", table), ("numero_giocatori", "4"))).Ok();
        string list = (await chairs[0].Post("/getallnotifications4.php", ("author", chairs[0].PushId), ("stanza", "0"))).Ok();
        int first = int.Parse(list.Split('#').Single(r => r.Split(',')[1] == table).Split(',')[15]);
        return new PlayBook(RefereedMatch.Start(deck, 4, first), [null!, .. chairs], table);
    }

    /// <summary>The chair to play, its device and the play the rules' computer would make there.</summary>
    public (int Chair, Device By, string Move) Next()
    {
        int chair = _match.TurnChair;
        var hand = _match.Hand(chair).ToList();
        var table = _match.Table.ToList();
        var choice = Computer.Choose(hand, table);
        var capture = choice.Capture;
        // The computer's rule knows the standard captures only: an ace that takes all takes the table.
        byte[] cards = [.. table.Select(c => (byte)CardCode.ToIndex(c))];
        if (Cards.Variants.VariantRules.AceTakesAll(_match.Variant, CardCode.Value(hand[choice.HandIndex]), cards))
            capture = Cards.Variants.VariantRules.AllOf(table.Count);
        return (chair, _byChair[chair], Captures.MoveString(hand[choice.HandIndex], capture, table));
    }

    /// <summary>Sends the next play (as play number <paramref name="number"/> when given) and applies it here once the server took it.</summary>
    public async Task<string> Play(bool numbered = false)
    {
        var (chair, by, move) = Next();
        var fields = new List<(string, string)>
        {
            ("password_game", _key), ("myid", by.PushId), ("string_da_notificare", move), ("numero_giocatori", Players.ToString()),
        };
        if (numbered) fields.Add(("numero_mossa", (_match.Plays + 1).ToString()));
        (await by.Post("/notifica_mossa_al_server.php", [.. fields])).Ok();
        Assert.Equal(PlayVerdict.Ok, _match.Play(chair, move, out _));
        return move;
    }

    public Device DeviceAt(int chair) => _byChair[chair];

    /// <summary>The same match, its devices talking to <paramref name="other"/> (another instance on the same storage).</summary>
    public PlayBook On(TestServer other) => new(_match, [null!, .. _byChair.Skip(1).Select(d => d.On(other))], _key);
}
