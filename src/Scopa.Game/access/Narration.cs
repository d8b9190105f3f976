using Scopa.Cards;

namespace Scopa.Game.Access;

/// <summary>
/// The sentences narration speaks, in the game's four languages ("English", "Italian", "Spanish", "Portuguese";
/// English for anything else): the turn, every play and what it took, sweeps, the hand, the table and the score.
/// Cards are always named with their suit, so nothing is carried by colour or picture alone.
/// </summary>
public static class Narration
{
    private enum Lang { En, It, Es, Pt }

    private static Lang Of(string language) => language switch
    {
        "Italian" => Lang.It,
        "Spanish" => Lang.Es,
        "Portuguese" => Lang.Pt,
        _ => Lang.En,
    };

    /// <summary>The speech service's code of a game language.</summary>
    public static string CodeOf(string language) => Of(language) switch
    {
        Lang.It => "it",
        Lang.Es => "es",
        Lang.Pt => "pt",
        _ => "en",
    };

    private static readonly string[][] Values =
    [
        ["ace", "two", "three", "four", "five", "six", "seven", "jack", "knight", "king"],
        ["asso", "due", "tre", "quattro", "cinque", "sei", "sette", "fante", "cavallo", "re"],
        ["as", "dos", "tres", "cuatro", "cinco", "seis", "siete", "sota", "caballo", "rey"],
        ["ás", "dois", "três", "quatro", "cinco", "seis", "sete", "valete", "cavalo", "rei"],
    ];

    // In the deck's suit order: basto, coppe, denar, spade.
    private static readonly string[][] Suits =
    [
        ["clubs", "cups", "coins", "swords"],
        ["bastoni", "coppe", "denari", "spade"],
        ["bastos", "copas", "oros", "espadas"],
        ["paus", "copas", "ouros", "espadas"],
    ];

    /// <summary>A card with its article: "the seven of coins", "l'asso di coppe", "la sota de oros", "o ás de copas".</summary>
    public static string Card(string code, string language)
    {
        var l = Of(language);
        int index = CardCode.ToIndex(code);
        int value = CardCode.ValueOf(index);
        string v = Values[(int)l][value - 1], s = Suits[(int)l][CardCode.SuitOf(index)];
        return l switch
        {
            Lang.It => (value == 1 ? "l'" : "il ") + v + " di " + s,
            Lang.Es => (value == 8 ? "la " : "el ") + v + " de " + s,
            Lang.Pt => "o " + v + " de " + s,
            _ => "the " + v + " of " + s,
        };
    }

    private static string List(IEnumerable<string> codes, string language)
    {
        var names = codes.Select(c => Card(c, language)).ToList();
        if (names.Count <= 1) return names.FirstOrDefault() ?? "";
        string and = Of(language) switch { Lang.It => " e ", Lang.Es => " y ", Lang.Pt => " e ", _ => " and " };
        return string.Join(", ", names.Take(names.Count - 1)) + and + names[^1];
    }

    /// <summary>Whose turn it is: the local player's (<paramref name="who"/> null) or a named seat's.</summary>
    public static string Turn(string? who, string language) => (Of(language), who) switch
    {
        (Lang.It, null) => "Tocca a te",
        (Lang.Es, null) => "Tu turno",
        (Lang.Pt, null) => "Sua vez",
        (_, null) => "Your turn",
        (Lang.It, _) => "Tocca a " + who,
        (Lang.Es, _) => "Turno de " + who,
        (Lang.Pt, _) => "Vez de " + who,
        _ => who + "'s turn",
    };

    /// <summary>One play: who played which card, what it took, and whether it swept the table.</summary>
    public static string Play(string who, string card, IReadOnlyList<string> taken, bool sweep, string language)
    {
        var l = Of(language);
        string played = Card(card, language);
        string text = taken.Count == 0
            ? l switch
            {
                Lang.It => $"{who} cala {played}",
                Lang.Es => $"{who} deja {played}",
                Lang.Pt => $"{who} deixa {played}",
                _ => $"{who} lays {played}",
            }
            : l switch
            {
                Lang.It => $"{who} gioca {played} e prende {List(taken, language)}",
                Lang.Es => $"{who} juega {played} y se lleva {List(taken, language)}",
                Lang.Pt => $"{who} joga {played} e leva {List(taken, language)}",
                _ => $"{who} plays {played} and takes {List(taken, language)}",
            };
        if (sweep) text += l switch { Lang.Es => ". ¡Escoba!", Lang.Pt => ". Escova!", _ => ". Scopa!" };
        return text + (sweep ? "" : ".");
    }

    /// <summary>The hint's play in words, its cards named with their suits: the card to play and what it takes.</summary>
    public static string Hint(string card, IReadOnlyList<string> taken, string language)
    {
        var l = Of(language);
        string played = Card(card, language);
        string head = l switch
        {
            Lang.It => "Suggerimento: gioca " + played,
            Lang.Es => "Pista: juega " + played,
            Lang.Pt => "Dica: jogue " + played,
            _ => "Hint: play " + played,
        };
        if (taken.Count == 0) return head + ".";
        return head + l switch { Lang.It => " e prendi ", Lang.Es => " y llévate ", Lang.Pt => " e leve ", _ => " and take " } + List(taken, language) + ".";
    }

    /// <summary>The local player's hand, card by card.</summary>
    public static string Hand(IReadOnlyList<string> hand, string language)
    {
        var l = Of(language);
        if (hand.Count == 0)
            return l switch { Lang.It => "Non hai carte in mano.", Lang.Es => "No tienes cartas en la mano.", Lang.Pt => "Você não tem cartas na mão.", _ => "Your hand is empty." };
        string head = l switch { Lang.It => "In mano hai ", Lang.Es => "En la mano tienes ", Lang.Pt => "Na mão você tem ", _ => "In your hand: " };
        return head + List(hand, language) + ".";
    }

    /// <summary>The table cards in table order.</summary>
    public static string Table(IReadOnlyList<string> table, string language)
    {
        var l = Of(language);
        if (table.Count == 0)
            return l switch { Lang.It => "La tavola è vuota.", Lang.Es => "La mesa está vacía.", Lang.Pt => "A mesa está vazia.", _ => "The table is empty." };
        string head = l switch { Lang.It => "In tavola: ", Lang.Es => "En la mesa: ", Lang.Pt => "Na mesa: ", _ => "On the table: " };
        return head + List(table, language) + ".";
    }

    /// <summary>The running points: the local side's first.</summary>
    public static string Score(int own, int other, int ownSweeps, int otherSweeps, string language) => Of(language) switch
    {
        Lang.It => $"Punti: noi {own}, loro {other}. Scope: noi {ownSweeps}, loro {otherSweeps}.",
        Lang.Es => $"Puntos: nosotros {own}, ellos {other}. Escobas: nosotros {ownSweeps}, ellos {otherSweeps}.",
        Lang.Pt => $"Pontos: nós {own}, eles {other}. Escovas: nós {ownSweeps}, eles {otherSweeps}.",
        _ => $"Points: us {own}, them {other}. Sweeps: us {ownSweeps}, them {otherSweeps}.",
    };
}
