using Scopa.Cards;
using Scopa.Engine.Headless;
using Scopa.Engine.Input;
using Scopa.Engine.Localization;
using Scopa.Engine.Platform;
using Scopa.Game.Access;
using Scopa.Game.Tests.Game;

namespace Scopa.Game.Tests.Access;

/// <summary>What narration says at the table, heard through a speech service that records it.</summary>
public sealed class TableNarrationTests
{
    private static (GameFixture Fixture, RecordingSpeech Speech) Start(bool narration, int seed = 7, bool autoplay = false, string? language = null)
    {
        var f = new GameFixture("computer2", seed: seed, autoplay: autoplay, beforeStart: s =>
        {
            if (narration) AccessOptions.Set(s, AccessOptions.KeyNarration, true);
        });
        var speech = new RecordingSpeech();
        f.Host.Services.Set<ISpeech>(speech);
        if (language is not null) f.Host.Services.Get<Localizer>().CurrentLanguage = language;
        return (f, speech);
    }

    private static string SeatName(GameFixture f, int seat) => GameManager.LabelText(seat == Seats.Sud ? f.Game.nome_avatar_giocatore : f.Game.nome_avatar_nord).Trim();

    [Theory]
    [InlineData("English", "en", 7)]
    [InlineData("Italian", "it", 3)]
    public void A_whole_match_is_told_play_by_play_with_the_turns_and_the_score_in_the_game_language(string language, string code, int seed)
    {
        var (f, speech) = Start(narration: true, seed: seed, autoplay: true, language: language);
        using var _ = f;
        f.WaitForDeal();
        Assert.True(f.Host.AdvanceUntil(() => f.Game.Result is not null, 400), "the match never ended");
        f.Host.AdvanceFrames(2);

        var said = speech.Said;
        Assert.All(said, s => Assert.Equal(code, s.Language));
        var lines = said.Select(s => s.Text).ToList();
        var plays = f.Game.Plays.Select(p => Narration.Play(SeatName(f, p.Seat), p.Card, p.Taken, p.Sweep, language)).ToList();
        Assert.Equal(40, plays.Count);
        // Every play is told once, in the order it was made, and its sweep with it.
        Assert.Equal(plays, lines.Where(plays.Contains).ToList());
        Assert.Equal(f.Game.Plays.Count(p => p.Sweep), lines.Count(l => l.EndsWith("Scopa!")));
        // The turn is told as the seat is lit: sud's turns in the second person, never twice running.
        string yours = Narration.Turn(null, language), nord = Narration.Turn(SeatName(f, Seats.Nord), language);
        Assert.Equal(20, lines.Count(l => l == yours));
        Assert.InRange(lines.Count(l => l == nord), 19, 20);
        for (int i = 1; i < lines.Count; i++) Assert.False(lines[i] == lines[i - 1] && (lines[i] == yours || lines[i] == nord), $"turn told twice at {i}");
        // After a play, the turn that follows is told after it, never before it.
        int firstPlay = lines.IndexOf(plays[0]);
        Assert.True(lines.Skip(firstPlay + 1).First() is var next && (next == yours || next == nord), string.Join("\n", lines.Take(8)));
        // The score comes last, with the sweeps of each side.
        Assert.Equal(Narration.Score(f.Game.Result!.SudTotal, f.Game.Result.OtherTotal, f.Game.punto_scopa_giocatore, f.Game.punto_scopa_avversario, language), lines[^1]);
    }

    [Fact]
    public void Narration_is_off_until_the_player_turns_it_on()
    {
        var (f, speech) = Start(narration: false);
        using var _ = f;
        f.WaitForDeal();
        Assert.True(f.WaitForSudTurn());
        f.Host.Key(Key.H);
        f.PlayToTable(f.Hand()[0]);
        f.Host.Advance(5);
        Assert.Empty(speech.Said);
    }

    [Fact]
    public void The_hand_the_table_and_the_score_are_told_on_their_keys_and_on_keys_of_ones_own()
    {
        var (f, speech) = Start(narration: true);
        using var _ = f;
        f.WaitForDeal();
        Assert.True(f.WaitForSudTurn());
        f.Rig(hand: ["07_denar", "03_coppe"], table: ["03_basto", "10_spade"]);
        f.Host.AdvanceFrames(2);
        int before = speech.Said.Count;
        f.Host.Key(Key.H);
        f.Host.Key(Key.T);
        f.Host.Key(Key.S);
        Assert.Equal(new[]
        {
            "In your hand: the seven of coins and the three of cups.",
            "On the table: the three of clubs and the king of swords.",
            "Points: us 0, them 0. Sweeps: us 0, them 0.",
        }, speech.Said.Skip(before).Select(s => s.Text));

        // The player gives "hear the hand" the key K: K tells it, H now means what K meant (nothing).
        var keys = TableKeys.Load(f.Settings);
        Assert.True(keys.Assign(TableCommand.HearHand, Key.K));
        Assert.Equal("K", f.Settings.GetString(TableKeys.StoreKey(TableCommand.HearHand)));
        f.Host.Find("keyboard_play")!.GetComponent<KeyboardPlay>()!.Keys.Assign(TableCommand.HearHand, Key.K);
        before = speech.Said.Count;
        f.Host.Key(Key.H);
        f.Host.Key(Key.K);
        Assert.Equal(["In your hand: the seven of coins and the three of cups."], speech.Said.Skip(before).Select(s => s.Text));
    }
}
