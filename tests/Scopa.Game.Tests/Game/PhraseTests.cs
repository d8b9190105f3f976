/*
 * Compares the phrase table of the game screen with that of the menu for the keys found in both.
 * The shared keys are computed from the tables and feed the theory, one case per key.
 */
using Scopa.Game;
using Scopa.Game.Assets.Phrases;

namespace Scopa.Game.Tests.Game;

/// <summary>The game screen's phrases against the menu's: both add the shared keys, so a player must see one text.</summary>
public sealed class PhraseTests
{
    static HashSet<string> Shared()
    {
        var menuKeys = NetworkPhrases.All.Select(p => p.Key).ToHashSet();
        return GamePhrases.All.Concat(GamePhrases.ScoreLabels).Select(p => p.Key).Where(menuKeys.Contains).ToHashSet();
    }

    public static TheoryData<string> SharedKeys() => new(Shared());

    [Theory]
    [MemberData(nameof(SharedKeys))]
    public void A_key_in_both_tables_has_the_same_text_in_every_language(string key)
    {
        var game = GamePhrases.Find(key)!.Value;
        // Single also fails when the menu table holds the key twice.
        var menu = NetworkPhrases.All.Single(p => p.Key == key);
        foreach (var language in new[] { "English", "Italian", "Spanish", "Portuguese" })
            Assert.Equal(menu.In(language), game.In(language));
    }

    [Fact]
    public void The_keys_the_results_and_exits_show_are_shared_with_the_menu()
    {
        // The theory above sees just the shared keys, so a key dropped from one table would vanish
        // from it unnoticed; this list makes that fail.
        var keys = Shared();
        foreach (var key in new[] { "hai_abbandonato", "hai_vinto", "hai_perso", "nessun_vincitore", "scopa", "denari", "primiera",
                     "hai_impiegato_troppo_tempo_a_giocare", "ha_impiegato_troppo_tempo_a_giocare" })
            Assert.Contains(key, keys);
    }
}
