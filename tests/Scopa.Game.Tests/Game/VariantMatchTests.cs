/*
 * Plays whole matches under each variant's rules and checks them against figures worked out again
 * from the cards. The variant and the computer's level are written to the settings before the
 * match starts, and the host is then advanced until a result appears. One test recounts the final
 * piles, another samples Master's log during play and compares it with the real hands and stock.
 * The rest cover how a variant is read from the command line, adapted to the number of players and
 * described in the rules panel.
 */
using Scopa.Cards;
using Scopa.Cards.Variants;
using Scopa.Game;
using Scopa.Game.Assets.Screens;

namespace Scopa.Game.Tests.Game;

/// <summary>Whole matches of each variant against the computer on the headless host, the variant chosen in the settings.</summary>
public sealed class VariantMatchTests
{
    [Theory]
    [InlineData("computer2", "tre-carte", PlayerLevel.Normal, 3)]
    [InlineData("computer4", "tre-carte,re-bello", PlayerLevel.Normal, 4)]
    [InlineData("computer4", "scopone,napola", PlayerLevel.Expert, 5)]
    [InlineData("computer2", "asso-piglia-tutto", PlayerLevel.Expert, 6)]
    [InlineData("computer2", "tre-carte,asso-piglia-tutto,napola", PlayerLevel.Normal, 7)]
    public void An_autoplayed_match_of_the_chosen_variant_is_scored_by_its_rules(string play, string name, PlayerLevel level, int seed)
    {
        var variant = Variant.Parse(name);
        // The settings are written in beforeStart because the match takes its variant and level
        // from them when it is set up.
        using var f = new GameFixture(play, seed: seed, autoplay: true, beforeStart: s =>
        {
            ComputerOptions.SetVariant(s, variant);
            ComputerOptions.SetLevel(s, level);
        });
        var g = f.Game;
        Assert.True(f.Host.AdvanceUntil(() => g.Match is { Deals: > 0 }, 20), "the match was never dealt");
        Assert.Equal(variant, g.Match.Variant);
        Assert.Equal(variant.TableAtStart, g.Match.Table.Count + g.Match.Plays.Count);
        Assert.True(f.Host.AdvanceUntil(() => g.Result is not null, 900), "the match never ended");

        var sud = g.PileCodes(g.mazzetto_giocatore);
        var other = g.PileCodes(g.mazzetto_nord);
        var table = g.TableCards().Select(c => c.Name).ToList();
        // Forty distinct names across both piles and the table mean that no card was lost; a
        // duplicate standing in for another card would bring the count below forty.
        Assert.Equal(40, sud.Concat(other).Concat(table).Distinct().Count());
        int players = play == "computer4" ? 4 : 2;
        // The cards not laid on the table at the start are shared out in full hands. With four on
        // the table, two players and hands of three, that is 36 / 6 = 6 deals.
        Assert.Equal((40 - variant.TableAtStart) / (players * variant.HandSize), g.Match.Deals);
        // The score is worked out afresh from the piles. The scopa points cannot be read from a
        // pile, so they are taken from the game.
        var recount = VariantRules.ScoreMatch(variant, Scoring.Mask(sud), Scoring.Mask(other), g.punto_scopa_giocatore, g.punto_scopa_avversario);
        Assert.Equal(recount.Sud.Total, g.Result!.SudTotal);
        Assert.Equal(recount.Other.Total, g.Result.OtherTotal);
        var rows = g.scoreboard!.Rows;
        Assert.Equal(variant.Napola, rows.Any(r => r.Key == "napola"));
        if (variant.Napola) Assert.Equal(recount.Sud.NapolaPoints, rows.Single(r => r.Key == "napola").Sud);
    }

    /// <summary>
    /// Compares what Master can infer from its log with what is really hidden, once for each
    /// decision, to show that the log stays complete across deals.
    /// </summary>
    [Theory]
    [InlineData("computer2", "tre-carte", 3)]
    [InlineData("computer4", "scopone", 5)]
    public void Master_reads_the_log_of_every_deal_of_the_variant(string play, string name, int seed)
    {
        var variant = Variant.Parse(name);
        using var f = new GameFixture(play, seed: seed, autoplay: true, beforeStart: s =>
        {
            ComputerOptions.SetVariant(s, variant);
            ComputerOptions.SetLevel(s, PlayerLevel.Master);
        });
        var g = f.Game;
        // Each of Master's decisions is played at once. Just after it, its card back in the hand of its seat: the
        // cards the log never showed, less that hand, are exactly the other hands and the stock.
        var decisions = new List<(int Logged, ulong FromLog, ulong InMatch)>();
        // Serves as the wait's condition, so it is called again and again as the host advances. It
        // takes a sample on the way and ends the wait only when the match has a result.
        bool Watch()
        {
            // A log one entry behind the plays is the log the last decision was made from. The
            // second condition keeps one decision from being sampled twice while the counts stand
            // still.
            if (g.MasterLog is { } log && log.Count == g.Plays.Count - 1 && g.Plays[^1] is { Seat: > Seats.Sud, NewDeal: false } last
                && (decisions.Count == 0 || decisions[^1].Logged != log.Count))
            {
                // Each card is one bit. The cards on the table before the first entry were never
                // played, so they are added here; the entries then supply the rest.
                ulong seen = log.Entries[0].TableBefore;
                foreach (var e in log.Entries) seen |= 1UL << e.Card;
                // The chosen card has already left the hand, so it is put back to rebuild what
                // Master held when it decided.
                ulong hand = Scoring.Mask(g.Match.Hand(last.Seat)) | Scoring.Mask([last.Card]);
                ulong hidden = Scoring.Mask(g.Match.Deck);
                for (int s = Seats.Sud; s <= Seats.Est; s++) if (s != last.Seat) hidden |= Scoring.Mask(g.Match.Hand(s));
                // Subtraction binds tighter than the ampersand, so this is the full deck's mask
                // with the seen cards and the hand taken out.
                decisions.Add((log.Count, (1UL << CardCode.DeckSize) - 1 & ~seen & ~hand, hidden));
            }
            return g.Result is not null;
        }
        Assert.True(f.Host.AdvanceUntil(Watch, 900), "the match never ended");
        Assert.True(g.MasterChoices > 0);
        // decisions in every deal after the first, with the table cards laid at the start in the log
        int players = play == "computer4" ? 4 : 2;
        // Two players with hands of three need more than 12 logged plays, which is past the second
        // deal. Scopone deals only once and could never pass that bound, so more than 20 plays are
        // asked of it. This also proves that the list checked next is not empty.
        Assert.Contains(decisions, d => d.Logged > 2 * players * variant.HandSize || variant.Deal == DealKind.Scopone && d.Logged > 20);
        Assert.All(decisions, d => Assert.Equal(d.InMatch, d.FromLog));
    }

    /// <summary>
    /// A null variant marks a refused command line: the option without autoplay, scopone for two
    /// players, and a name that is no variant. The error must name the option.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--play", "computer2", "--autoplay", "--variant", "tre-carte,napola" }, "tre-carte,napola")]
    [InlineData(new[] { "--play", "computer4", "--autoplay", "--variant", "scopone" }, "scopone")]
    [InlineData(new[] { "--play", "computer2", "--variant", "tre-carte" }, null)]
    [InlineData(new[] { "--play", "computer2", "--autoplay", "--variant", "scopone" }, null)]
    [InlineData(new[] { "--play", "computer2", "--autoplay", "--variant", "briscola" }, null)]
    public void The_command_line_names_the_variant_of_an_autoplayed_match(string[] args, string? variant)
    {
        bool ok = AppOptions.TryParse(args, out var options, out string? error);
        Assert.Equal(variant is not null, ok);
        if (ok) Assert.Equal(variant, options.Variant!.Name);
        else Assert.Contains("--variant", error);
    }

    /// <summary>
    /// For two players only the deal changes, from scopone to standard, and the napola rule is
    /// kept.
    /// </summary>
    [Fact]
    public void Two_players_play_the_house_rules_of_scopone_on_the_standard_deal()
    {
        var chosen = Variant.Parse("scopone,napola");
        Assert.Equal(chosen, ComputerOptions.ForPlayers(chosen, 4));
        Assert.Equal(Variant.Parse("standard,napola"), ComputerOptions.ForPlayers(chosen, 2));
    }
}

/// <summary>The rules panel's paragraph names every rule of the chosen variant.</summary>
public sealed class VariantHelpTests
{
    /// <summary>
    /// The keys are compared in order, the deal's line first and the extra rules after it.
    /// Tre-carte alone brings the line about no king, while re-bello on scopone brings its own.
    /// </summary>
    [Theory]
    [InlineData("standard", "rules_variant_standard")]
    [InlineData("standard,asso-piglia-tutto,napola", "rules_variant_standard rules_variant_asso rules_variant_napola")]
    [InlineData("tre-carte", "rules_variant_tre_carte rules_variant_no_king")]
    [InlineData("scopone,re-bello", "rules_variant_scopone rules_variant_re_bello")]
    public void Each_rule_of_the_variant_has_its_line(string variant, string keys)
    {
        Assert.Equal(keys.Split(' '), Scopa.Game.UI.VariantHelp.Keys(Variant.Parse(variant)));
        var known = Scopa.Game.Assets.Phrases.VariantPhrases.All.Select(p => p.Key).ToHashSet();
        // Every expected key must also exist among the phrases, or the panel would have a line
        // without a text.
        Assert.All(keys.Split(' '), k => Assert.Contains(k, known));
    }
}
