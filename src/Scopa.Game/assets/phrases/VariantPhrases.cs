/*
 * Holds wording only, as one static table: each row pairs a string key with the same text in
 * English, Italian, Spanish and Portuguese, in that order. No rule is computed here, so the
 * paragraphs describe dealing and scoring in prose, and editing them changes what players read,
 * not how a hand is played. The numbers in the prose therefore have to agree with the game's own
 * dealing and scoring, and a change to one language needs the same change in the other three. Key
 * prefixes group the rows: settings and variant rows are short choice names, rules_variant rows
 * are full paragraphs.
 */
namespace Scopa.Game.Assets.Phrases;

/// <summary>
/// The texts of the rule variants: their choice on the settings panel, the napola line of the score screen and the
/// paragraphs the rules panel adds for the chosen variant.
/// </summary>
public static class VariantPhrases
{
    /// <summary>
    /// The three extras (asso, re bello, napola) combine into eight choices, none to all, and each
    /// has its own name row; the rules paragraphs exist per single extra, not per combination.
    /// rules_variant_re_bello and rules_variant_no_king contradict each other on the king of coins,
    /// so they must not be shown together. The deals add up to a 40-card deck: standard with two
    /// players is 2 × 10 × 2, scopone is 4 × 9 + 4, and tre carte leaves 36 after the table's four,
    /// six rounds for two players. Napola example: ace to five of coins scores 3 + 2 = 5.
    /// </summary>
    public static readonly IReadOnlyList<PhraseEntry> All =
    [
        // Settings panel
        new("settings_variant", "Rules", "Regole", "Reglas", "Regras"),
        new("settings_variant_extras", "House rules", "Varianti", "Variantes", "Variantes"),
        new("variant_standard", "Standard", "Classica", "Clásica", "Clássica"),
        new("variant_tre_carte", "Tre carte", "Tre carte", "Tre carte", "Tre carte"),
        new("variant_scopone", "Scopone", "Scopone", "Scopone", "Scopone"),
        new("variant_no_extras", "None", "Nessuna", "Ninguna", "Nenhuma"),
        new("variant_asso", "Asso piglia tutto", "Asso piglia tutto", "Asso piglia tutto", "Asso piglia tutto"),
        new("variant_re_bello", "Re bello", "Re bello", "Re bello", "Re bello"),
        new("variant_napola", "Napola", "Napola", "Napola", "Napola"),
        new("variant_re_bello_napola", "Re bello + napola", "Re bello + napola", "Re bello + napola", "Re bello + napola"),
        new("variant_asso_re_bello", "Asso + re bello", "Asso + re bello", "Asso + re bello", "Asso + re bello"),
        new("variant_asso_napola", "Asso + napola", "Asso + napola", "Asso + napola", "Asso + napola"),
        new("variant_all_extras", "Asso + re bello + napola", "Asso + re bello + napola", "Asso + re bello + napola", "Asso + re bello + napola"),

        // Score screen
        new("napola", "Napola", "Napola", "Napola", "Napola"),

        // Rules panel: the chosen variant
        new("rules_variant_title", "<b>Your rules against the computer</b>", "<b>Le tue regole contro il computer</b>",
            "<b>Tus reglas contra el ordenador</b>", "<b>Suas regras contra o computador</b>"),
        new("rules_variant_standard",
            "Standard: ten cards to every hand and none on the table; with two players the hands are dealt twice.",
            "Classica: dieci carte a ogni mano e nessuna in tavola; in due si distribuisce due volte.",
            "Clásica: diez cartas a cada mano y ninguna en la mesa; con dos jugadores se reparte dos veces.",
            "Clássica: dez cartas a cada mão e nenhuma na mesa; com dois jogadores distribui-se duas vezes."),
        new("rules_variant_tre_carte",
            "Tre carte: three cards to each hand and four face up on the table; when every hand is empty, three more each until the deck is out. With three or four kings on the table the deal is void and the cards are shuffled again.",
            "Tre carte: tre carte a ciascuno e quattro scoperte in tavola; quando tutte le mani sono vuote, altre tre a testa finché il mazzo finisce. Con tre o quattro re in tavola la smazzata è nulla e si rimescola.",
            "Tre carte: tres cartas a cada uno y cuatro boca arriba en la mesa; cuando todas las manos están vacías, tres más a cada uno hasta acabar el mazo. Con tres o cuatro reyes en la mesa el reparto es nulo y se baraja de nuevo.",
            "Tre carte: três cartas a cada um e quatro viradas na mesa; quando todas as mãos estão vazias, mais três a cada um até acabar o baralho. Com três ou quatro reis na mesa a distribuição é nula e embaralha-se de novo."),
        new("rules_variant_scopone",
            "Scopone (four players): nine cards to each hand and four face up on the table, no second deal. With three or four kings on the table the deal is void. With two players the standard deal is played.",
            "Scopone (in quattro): nove carte a ciascuno e quattro scoperte in tavola, senza seconda distribuzione. Con tre o quattro re in tavola la smazzata è nulla. In due si gioca la distribuzione classica.",
            "Scopone (cuatro jugadores): nueve cartas a cada uno y cuatro boca arriba en la mesa, sin segundo reparto. Con tres o cuatro reyes en la mesa el reparto es nulo. Con dos jugadores se juega el reparto clásico.",
            "Scopone (quatro jogadores): nove cartas a cada um e quatro viradas na mesa, sem segunda distribuição. Com três ou quatro reis na mesa a distribuição é nula. Com dois jogadores joga-se a distribuição clássica."),
        new("rules_variant_asso",
            "Asso piglia tutto: an ace takes every card on the table, and that is not a scopa. If the table holds an ace, the ace takes only that ace (which can be a scopa); on an empty table the ace is laid down.",
            "Asso piglia tutto: l'asso prende tutte le carte in tavola, e non è scopa. Se in tavola c'è un asso, l'asso prende solo quello (e può essere scopa); a tavola vuota l'asso si cala.",
            "Asso piglia tutto: el as se lleva todas las cartas de la mesa, y no es escoba. Si en la mesa hay un as, el as se lleva solo ese (y puede ser escoba); con la mesa vacía el as se deja.",
            "Asso piglia tutto: o ás leva todas as cartas da mesa, e não é escova. Se na mesa houver um ás, o ás leva só esse (e pode ser escova); com a mesa vazia o ás é baixado."),
        new("rules_variant_re_bello",
            "Re bello: the king of coins is a point (in the standard game always; in tre carte and scopone only with this rule).",
            "Re bello: il re di denari vale un punto (nella classica sempre; in tre carte e scopone solo con questa regola).",
            "Re bello: el rey de oros vale un punto (en la clásica siempre; en tre carte y scopone solo con esta regla).",
            "Re bello: o rei de ouros vale um ponto (na clássica sempre; em tre carte e scopone só com esta regra)."),
        new("rules_variant_no_king",
            "The king of coins scores nothing (add re bello to count it).",
            "Il re di denari non vale punti (aggiungi re bello per contarlo).",
            "El rey de oros no vale puntos (añade re bello para contarlo).",
            "O rei de ouros não vale pontos (junte re bello para contá-lo)."),
        new("rules_variant_napola",
            "Napola: the ace, two and three of coins in one's pile score three points, and one more for each further coin in sequence (four, five, …).",
            "Napola: asso, due e tre di denari nel proprio mazzetto valgono tre punti, più uno per ogni altro denaro in scala (quattro, cinque, …).",
            "Napola: el as, el dos y el tres de oros en el propio montón valen tres puntos, y uno más por cada oro siguiente en escalera (cuatro, cinco, …).",
            "Napola: o ás, o dois e o três de ouros no próprio monte valem três pontos, e mais um por cada ouro seguinte em sequência (quatro, cinco, …)."),
    ];
}
