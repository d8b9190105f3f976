using Scopa.Cards;
using Scopa.Engine.Localization;
using Scopa.Engine.Platform;
using Scopa.Engine.Scene;

namespace Scopa.Game.Access;

/// <summary>
/// Narration at the table, when the player turned it on and the system has a speech service: every play with what it
/// took and its sweep, said when the played card has arrived on the screen (the match state settles a play at once;
/// its card lands a moment later), whose turn it is when the screen lights that seat, and the score when the match
/// is scored. The table's keys (<see cref="TableKeys"/>) ask for the hand, the table and the running score.
/// It only reads the match as the screen shows it: the settled plays, the card movements' arrivals, the lit seat.
/// </summary>
public sealed class TableNarrator : Component
{
    /// <summary>A play whose card never reports its arrival (a movement cut short) is said after this many seconds.</summary>
    public const double LateSeconds = 3;

    public GameManager game = null!;
    public KeyboardPlay? keys;

    private readonly List<(PlayRecord Play, double Since)> _pending = [];
    private int _playsSeen, _turnSaid = -1, _scoringsSeen;

    /// <summary>Adds narration to the game screen, beside its keyboard play.</summary>
    public static TableNarrator Attach(Node screen, GameManager game, KeyboardPlay keys) =>
        new Node("narration", screen).AddComponent(new TableNarrator { game = game, keys = keys });

    /// <summary>The speech service, while narration is on and the system has one; null otherwise.</summary>
    private ISpeech? Speech =>
        Host.Services.TryGet<ISpeech>() is { Available: true } speech && AccessOptions.Narration(game.Settings) ? speech : null;

    protected override void OnEnable()
    {
        game.CardSettled += OnCardSettled;
        if (keys is not null) keys.Asked += OnAsked;
    }

    protected override void OnDisable()
    {
        game.CardSettled -= OnCardSettled;
        if (keys is not null) keys.Asked -= OnAsked;
    }

    private string Language => Host.Services.TryGet<Localizer>()?.CurrentLanguage ?? "English";

    private void Say(string text) => Speech?.Say(text, Narration.CodeOf(Language));

    /// <summary>The name a seat shows on the table.</summary>
    private string SeatName(int seat)
    {
        var label = seat switch
        {
            Seats.Ovest => game.nome_avatar_ovest,
            Seats.Nord => game.nome_avatar_nord,
            Seats.Est => game.nome_avatar_est,
            _ => game.nome_avatar_giocatore,
        };
        string name = GameManager.LabelText(label).Trim();
        return name.Length > 0 ? name : seat switch { Seats.Ovest => "Ovest", Seats.Nord => "Nord", Seats.Est => "Est", _ => "Sud" };
    }

    protected override void Update()
    {
        if (game.IsDestroyed) return;
        TakeNewPlays();
        while (_pending.Count > 0 && Time.Time - _pending[0].Since >= LateSeconds) SayFirstPending();

        // A seat lit anew means the plays before it are shown: they are told first, then the turn.
        int lit = game.HighlightedSeat;
        if (lit != _turnSaid)
        {
            while (_pending.Count > 0) SayFirstPending();
            _turnSaid = lit;
            if (lit > 0 && !Host.Setup().is_gameover) Say(Narration.Turn(lit == Seats.Sud ? null : SeatName(lit), Language));
        }
        if (game.ScoringCount != _scoringsSeen)
        {
            _scoringsSeen = game.ScoringCount;
            while (_pending.Count > 0) SayFirstPending();
            SayScore();
        }
    }

    private void TakeNewPlays()
    {
        var plays = game.Plays;
        // A match rebuilt from the server starts its list again.
        if (plays.Count < _playsSeen) { _playsSeen = 0; _pending.Clear(); }
        for (; _playsSeen < plays.Count; _playsSeen++) _pending.Add((plays[_playsSeen], Time.Time));
    }

    private void OnCardSettled(Node card)
    {
        TakeNewPlays();
        // Plays are said in their order: an arrival says every play up to the one its card belongs to.
        int at = _pending.FindIndex(p => p.Play.Card == card.Name);
        for (int i = 0; i <= at; i++) SayFirstPending();
    }

    private void SayFirstPending()
    {
        var play = _pending[0].Play;
        _pending.RemoveAt(0);
        Say(Narration.Play(SeatName(play.Seat), play.Card, play.Taken, play.Sweep, Language));
    }

    private void OnAsked(TableCommand command)
    {
        switch (command)
        {
            case TableCommand.HearHand: Say(Narration.Hand(game.carte_in_mano_giocatore, Language)); break;
            case TableCommand.HearTable: Say(Narration.Table(game.carte_in_terra, Language)); break;
            case TableCommand.HearScore: SayScore(); break;
        }
    }

    /// <summary>The points the piles hold now with the sweeps (at the end of the match, its score).</summary>
    private void SayScore()
    {
        var score = Scoring.Score(game.SudPile.Distinct().ToList(), game.OtherPile.Distinct().ToList(), game.punto_scopa_giocatore, game.punto_scopa_avversario);
        Say(Narration.Score(score.Sud.Total, score.Other.Total, game.punto_scopa_giocatore, game.punto_scopa_avversario, Language));
    }
}
