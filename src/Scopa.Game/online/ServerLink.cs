using System.Collections;
using System.Globalization;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Scopa.Cards.Protocol;
using Scopa.Engine.Runtime;
using Scopa.Engine.Settings;
using Scopa.Engine.Web;
using Scopa.Game.Lobby;

namespace Scopa.Game.Online;

/// <summary>
/// The match link of an online match, over the one server client. The local player's plays are sent in order, each
/// with its number in the match, and sent again until the server acknowledges them; the check for the other
/// devices' moves asks the server to hold its answer until something new exists (while the server answers at once
/// with the same text, a plain check every 5 s; a check that is held again brings the held rhythm back); the
/// reports and the seat leaving are sent once.
/// </summary>
public sealed class ServerLink(GameServer server) : IMatchLink
{
    /// <summary>Seconds between two plain checks, and after the start before the first one.</summary>
    public const double CheckInterval = 5;
    /// <summary>Seconds the server is asked to hold a check (within the web service's 15-second limit).</summary>
    public const int HoldSeconds = 10;
    /// <summary>An unchanged answer faster than this (on the host's clock) means the server does not hold.</summary>
    static readonly TimeSpan HoldProof = TimeSpan.FromSeconds(1);

    GameManager game = null!;
    ILogger log = NullLogger.Instance;
    readonly Queue<(int Number, string Move)> outbox = new();
    bool sending, checking, closed, stopped;
    /// <summary>False once the server has shown it does not hold checks.</summary>
    bool serverHolds = true;
    /// <summary>The whole text of the last check answer.</summary>
    string known = "";
    WebCall<string>? pendingCheck;

    /// <summary>Sends acknowledged so far, and checks answered (for tests and the benchmark).</summary>
    public int MovesAcknowledged { get; private set; }
    public int ChecksAnswered { get; private set; }
    /// <summary>False once the server answered a held check at once with the same text.</summary>
    public bool UsesHold => serverHolds;

    public void Attach(GameManager game)
    {
        this.game = game;
        log = game.Host.CreateLogger("ServerLink");
        KeepLiveMatch();
    }

    int requestsInFlight;

    public bool Idle => (outbox.Count == 0 || closed) && Volatile.Read(ref requestsInFlight) == 0;

    /// <summary>The match as the data folder keeps it, with the plays still to be acknowledged.</summary>
    void KeepLiveMatch()
    {
        if (!matchOver) LiveMatch.Current(game.Host, outbox).Save(game.Host);
    }

    bool matchOver;

    /// <summary>The match is over for this device: nothing to go back to.</summary>
    void ForgetLiveMatch()
    {
        matchOver = true;
        LiveMatch.Remove(game.Host);
    }

    /// <summary>Plays stored by an earlier run of the app that the server had not acknowledged; they go first, in order.</summary>
    public void Resend(IEnumerable<(int Number, string Move)> plays)
    {
        foreach (var p in plays) outbox.Enqueue(p);
        if (outbox.Count > 0 && !sending) game.StartCoroutine(SendInOrder());
    }

    string MyId => game.Host.Services.TryGet<SettingsStore>()?.GetString(NetworkManager.KeyPushId, "") ?? "";
    string Players => game.Setup.numero_di_giocatori_totali == 4 ? "4" : "2";

    // ------------------------------------------------------------------ sends

    int failures;

    /// <summary>Counts a failed or answered request; two failures in a row show the lost connection on the table.</summary>
    void Reached(bool ok)
    {
        failures = ok ? 0 : failures + 1;
        if (ok || failures >= 2) game.ShowConnectionLost(!ok);
    }

    public void SendMove(int number, string moveString)
    {
        if (closed) return;
        outbox.Enqueue((number, moveString));
        KeepLiveMatch();
        if (!sending) game.StartCoroutine(SendInOrder());
    }

    /// <summary>Sends the queued plays one after the other; a send that fails is sent again after a pause.</summary>
    IEnumerator SendInOrder()
    {
        sending = true;
        double pause = 0.5;
        while (outbox.Count > 0 && !closed)
        {
            var (number, move) = outbox.Peek();
            var call = server.Post("/notifica_mossa_al_server.php", new FormFields
            {
                { "password_game", game.Setup.password_game },
                { "myid", MyId },
                { "string_da_notificare", move },
                { "numero_giocatori", Players },
                { "numero_mossa", number },
            });
            yield return call;
            bool refused = IsRefusal(call.Result.StatusCode);
            Reached(call.Ok || refused);
            // The queue may have been given up meanwhile (the match ended on the server, a reload began).
            if (outbox.Count == 0 || outbox.Peek() != (number, move)) continue;
            if (call.Ok)
            {
                outbox.Dequeue();
                KeepLiveMatch();
                MovesAcknowledged++;
                game.MatchMovedOn();
                pause = 0.5;
                continue;
            }
            if (refused)
            {
                // The server's referee refused the play: this device and the match disagree. The plays queued
                // after it were made on the same mistaken table, so none of them is sent; the match is read again.
                log.LogWarning("play {Number} {Move} refused ({Status}): {Error}", number, move, call.Result.StatusCode, call.Error);
                GiveUpUnsentPlays();
                game.MatchDisagrees("play " + number.ToString(CultureInfo.InvariantCulture) + " refused");
                continue;
            }
            server.Check(call);
            yield return new WaitForSeconds(pause);
            pause = Math.Min(pause * 2, 4);
        }
        sending = false;
    }

    /// <summary>
    /// A play the server answered with one of these will never be taken, however often it is sent: a malformed
    /// request (400), a player or key that is not in the match (403), no such match (404), a refusal of the
    /// referee (409). Anything else (a network error, a busy or rate-limited server) is worth sending again.
    /// </summary>
    public static bool IsRefusal(int status) => status is 400 or 403 or 404 or 409;

    /// <summary>Drops the plays not yet acknowledged: the match will be read from the server instead.</summary>
    void GiveUpUnsentPlays()
    {
        outbox.Clear();
        KeepLiveMatch();
    }

    public void SendChat(string text)
    {
        if (closed || string.IsNullOrWhiteSpace(text)) return;
        // "#" and "*" separate the parts of the check answer; a line never carries them.
        string line = text.Replace('#', ' ').Replace('*', ' ');
        Fire("/notifica_mossa_al_server.php", new FormFields
        {
            { "myid", MyId },
            { "message_control", 1 },
            { "message", line },
            { "numero_giocatori", Players },
            { "password_game", game.Setup.password_game },
        });
    }

    /// <summary>The table upload: the table codes joined by ",".</summary>
    public void UploadTable(IEnumerable<string> table) =>
        Fire("/aggiorna_carte_a_terra.php", new FormFields
        {
            { "password_game", game.Setup.password_game },
            { "carte_a_terra", string.Join(",", table) },
        });

    // ------------------------------------------------------------------ reports

    bool timeOutReported, gameOverReported, abandonmentReported, seatLeft;

    public void ReportTimeOut()
    {
        if (timeOutReported) return;
        timeOutReported = true;
        ForgetLiveMatch();
        Report("timeout", 4, game.Setup.numero_di_giocatori_totali == 4 ? 4 : null);
    }

    public void ReportGameOver()
    {
        if (gameOverReported) return;
        gameOverReported = true;
        ForgetLiveMatch();
        Report("gameover", 2, game.Setup.numero_di_giocatori_totali == 4 ? 4 : null);
    }

    public void ReportAbandonment()
    {
        if (abandonmentReported) return;
        abandonmentReported = true;
        ForgetLiveMatch();
        Report("abandonment", 5, game.Setup.numero_di_giocatori_totali == 4 ? 4 : 2);
    }

    /// <summary>An end-of-match report, sent once; the log notes it when the server took it.</summary>
    void Report(string what, int action, int? players)
    {
        var fields = new FormFields { { "password_game", game.Setup.password_game }, { "action", action } };
        if (players is int p) fields.Add("players", p);
        Fire("/generate_deck.php", fields, evenWhenClosed: true, onOk: () => log.LogInformation("report {What} taken by the server", what));
    }

    public void LeaveTable()
    {
        if (seatLeft) return;
        seatLeft = true;
        Fire("/seduta_al_tavolo_notifications4.php", new FormFields
        {
            { "author", MyId },
            { "tavolo", game.Setup.password_game },
            { "rimuovi", game.Setup.posizione_al_tavolo },
        }, evenWhenClosed: true);
    }

    public void PostScores(string username, int wins, string date) =>
        Fire("/addscore.php?", new FormFields { { "name", username }, { "date", date }, { "score", wins } });

    /// <summary>A request whose answer is only logged. Reports made while the screen is left still go out.</summary>
    void Fire(string endpoint, FormFields fields, bool evenWhenClosed = false, Action? onOk = null)
    {
        if (closed && !evenWhenClosed) return;
        var call = server.Post(endpoint, fields);
        Interlocked.Increment(ref requestsInFlight);
        call.Task.ContinueWith(t =>
        {
            var r = t.Result;
            if (r.Ok) onOk?.Invoke();
            Interlocked.Decrement(ref requestsInFlight);
            if (r.Ok) log.LogInformation("{Endpoint}: {Answer}", endpoint, r.Value);
            else log.LogWarning("{Endpoint} failed: {Error}", endpoint, r.Error);
        }, TaskScheduler.Default);
    }

    // ------------------------------------------------------------------ deck proof

    public void CheckDeck(string playedDeck, Action verified)
    {
        if (closed) return;
        Interlocked.Increment(ref requestsInFlight);
        game.StartCoroutine(AskDeckProof(playedDeck, verified));
    }

    IEnumerator AskDeckProof(string playedDeck, Action verified)
    {
        try
        {
            var tries = new LastRequestTries();
            while (true)
            {
                var call = server.Post("/deck_proof.php", MemberFields());
                yield return call;
                // A sealed match was never downloaded: its revealed deck must replay to the plays it saw.
                bool holds = game.Match.IsSealed ? game.Match.VerifiesReveal(call.Value) : DeckProof.Verifies(call.Value, playedDeck);
                if (call.Ok && holds) verified();
                else if (call.Ok) log.LogWarning("the deck proof does not hold: {Answer}", call.Value);
                if (!tries.Again(call.Result)) break;
                server.Check(call);
                yield return new WaitForSeconds(tries.Pause);
            }
        }
        finally { Interlocked.Decrement(ref requestsInFlight); }
    }

    // ------------------------------------------------------------------ resync

    bool resyncing;

    /// <summary>Reads the match from the server and rebuilds it; a server that knows no such match ends it here.</summary>
    public void Resync()
    {
        if (resyncing || closed) return;
        resyncing = true;
        game.StartCoroutine(ReadMatchState());
    }

    IEnumerator ReadMatchState()
    {
        // Plays still on their way go first: the record read afterwards holds them.
        while (outbox.Count > 0 && !closed) yield return null;
        for (int attempt = 0; attempt < 10 && !closed; attempt++)
        {
            var call = PostMatchState();
            yield return call;
            if (closed) break;
            if (call.Ok)
            {
                if (MatchState.TryParse(call.Value) is { } state && state.Players.ToString(CultureInfo.InvariantCulture) == Players)
                {
                    Close();
                    game.RebuildFrom(state);
                    yield break;
                }
                log.LogWarning("the match state could not be read: {Answer}", call.Value);
            }
            else if (call.Result.StatusCode == 404)
            {
                log.LogWarning("the server knows this match no more");
                ForgetLiveMatch();
                game.MatchGoneOnServer();
                break;
            }
            else server.Check(call);
            yield return new WaitForSeconds(2);
        }
        resyncing = false;
    }

    /// <summary>
    /// Asks the server once for the match as it stands: <paramref name="answered"/> gets it, or null when the server
    /// has no live match under this key (or its answer does not read); nothing is called when the server could not
    /// be asked (no connection, a busy or rate-limited server).
    /// </summary>
    public IEnumerator AskMatchState(Action<MatchState?> answered)
    {
        if (closed) yield break;
        var call = PostMatchState();
        yield return call;
        if (closed) yield break;
        if (call.Ok) answered(MatchState.TryParse(call.Value));
        else if (call.Result.StatusCode == 404) answered(null);
        else server.Check(call);
    }

    WebCall<string> PostMatchState() => server.Post("/match_state.php", MemberFields());

    /// <summary>The fields by which a member asks about his match (the match state, the deck proof).</summary>
    FormFields MemberFields() => new()
    {
        { "password_game", game.Setup.password_game },
        { "numero_giocatori", Players },
        { "myid", MyId },
    };

    // ------------------------------------------------------------------ the move check

    public void StartMoveCheck()
    {
        if (checking || closed || stopped) return;
        checking = true;
        game.StartCoroutine(CheckLoop());
    }

    public void StopMoveCheck()
    {
        stopped = true;
        pendingCheck?.Cancel();
    }

    public void Close()
    {
        closed = true;
        StopMoveCheck();
    }

    /// <summary>
    /// Hands a check answer to the game. A play this device already has (by its number: its own play coming back,
    /// or one already applied) is dropped, its chat kept; a play beyond the next one means a play was missed, and
    /// a time-out while plays of this device are still unacknowledged means the server ended the match on a table
    /// this device has not got: both reload the match from the server.
    /// </summary>
    void Deliver(string text)
    {
        if (CheckAnswer.TryParse(text, game.Setup.numero_di_giocatori_totali == 4 ? 4 : 2) is not { } answer)
        {
            game.ReceiveCheckAnswer(text);
            return;
        }
        if (answer.IsTimeOut && outbox.Count > 0)
        {
            int unsent = outbox.Peek().Number;
            GiveUpUnsentPlays();
            game.MatchDisagrees("time-out before play " + unsent.ToString(CultureInfo.InvariantCulture) + " was taken");
            return;
        }
        if (answer.Number > 0 && answer.Number <= game.PlaysMade)
        {
            game.ReceiveCheckAnswer(answer.Plain(withMove: false));
            return;
        }
        if (answer.Number > game.PlaysMade + 1)
        {
            game.MatchDisagrees("play " + answer.Number.ToString(CultureInfo.InvariantCulture) + " came after "
                + game.PlaysMade.ToString(CultureInfo.InvariantCulture) + " plays");
            return;
        }
        game.ReceiveCheckAnswer(answer.Plain());
    }

    IEnumerator CheckLoop()
    {
        while (!stopped && !closed)
        {
            int chair = GameManager.Of(game.Host) == game ? game.player_di_mano : 0;
            var fields = new FormFields { { "password_game", game.Setup.password_game }, { "myid", MyId } };
            bool four = game.Setup.numero_di_giocatori_totali == 4;
            if (four) fields.Add("giocatore_di_mano", chair);
            fields.Add("numero_giocatori", Players);
            // Every check asks for the hold: a server that does not know the fields ignores them, and one that
            // could not hold this time may hold the next one.
            fields.Add("hold", HoldSeconds);
            fields.Add("known", known);
            fields.Add(CheckAnswer.NumberedField, 1);
            var time = game.Host.Clock.TimeProvider;
            long asked = time.GetTimestamp();
            var call = server.Post(four ? "/controlla_gioco_avversario4.php" : "/controlla_gioco_avversario.php", fields);
            pendingCheck = call;
            // A held check about a chair whose turn has passed is asked again about the chair to play now.
            while (!call.IsDone)
            {
                if (stopped || closed || (four && game.player_di_mano != chair)) call.Cancel();
                yield return null;
            }
            pendingCheck = null;
            if (stopped || closed) break;
            if (!call.Ok)
            {
                // A held check outlasting its time-out is the server still holding it (its hold runs on the
                // server's clock, which a sped-up app outruns): nothing new, ask again.
                if (call.Result.ErrorKind == WebErrorKind.Timeout && serverHolds) continue;
                if (call.Result.ErrorKind != WebErrorKind.Cancelled)
                {
                    Reached(false);
                    server.Check(call);
                    yield return new WaitForSeconds(CheckInterval);
                }
                continue;
            }
            string answer = call.Value ?? "";
            ChecksAnswered++;
            Reached(true);
            var took = time.GetElapsedTime(asked);
            bool quickSame = answer == known && took < HoldProof && !(four && game.player_di_mano != chair);
            if (quickSame && serverHolds)
            {
                serverHolds = false;
                log.LogInformation("the check was not held: plain check every {Seconds} s", CheckInterval);
            }
            else if (!serverHolds && took >= HoldProof)
            {
                // The server held this check: answers can follow one another again.
                serverHolds = true;
            }
            known = answer;
            Deliver(answer);
            if (!serverHolds) yield return new WaitForSeconds(CheckInterval);
        }
        checking = false;
    }
}
