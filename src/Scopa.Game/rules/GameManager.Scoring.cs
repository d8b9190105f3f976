using System.Collections;
using System.Globalization;
using System.Text;
using Scopa.Cards;
using Scopa.Engine.Runtime;
using Scopa.Engine.Scene;

namespace Scopa.Game;

// The end of the match: the last taker's cards, the scoring, the results panel, the stored statistics, records and
// coins, and the end by time-out.
public sealed partial class GameManager
{
    /// <summary>Match counts at which the end of a match asks for a review.</summary>
    static readonly int[] ReviewCounts = [2, 5, 8, 10, 17, 23, 29];

    /// <summary>
    /// Gives the cards left on the table to the side of the last capture and freezes the cards. Cards still
    /// travelling to a pile land first, so the last capture is known before the table is given away.
    /// </summary>
    public IEnumerator presa_finale()
    {
        Timer?.stopTime();
        ShowTimer(false);
        double until = Time.Time + 6;
        while (inFlight.Count > 0 && Time.Time < until) yield return null;
        if (Match.IsOver && !Match.LastCardsTaken)
        {
            // The match gives the table to the last taker, then its cards fly to that side's pile.
            var (seat, cards) = Match.TakeLastCards();
            if (seat != 0)
            {
                bool sudSide = Match.SideOf(seat) == Seats.SudSide;
                foreach (var card in TableNodes(cards))
                {
                    if (sudSide) spostaCartanelMazzoGiocatore(card);
                    else spostaCartanelMazzoNord(card);
                }
            }
        }
        foreach (var c in carte_mano_giocatore_tavolo.Children) SetDraggable(c, false);
        foreach (var c in carte_in_terra_tavolo.Children) SetDraggable(c, false);
    }

    /// <summary>Waits for the piles, scores them, shows the results and stores statistics, records and coins.</summary>
    public IEnumerator calcolo_punteggi()
    {
        mostra_interstitial();
        yield return new WaitForSeconds(0.5);
        if (PileCount() < 40) yield return new WaitForSeconds(1);
        if (PileCount() < 40) yield return new WaitForSeconds(1);
        // Cards still on their way have another moment to land; the score counts what has arrived.
        double until = Time.Time + 3;
        while (inFlight.Count > 0 && Time.Time < until) yield return null;
        ScoreNow();
    }

    int PileCount() => PileCodes(mazzetto_giocatore).Count + PileCodes(mazzetto_nord).Count;

    /// <summary>The codes of the card objects under a pile anchor.</summary>
    public List<string> PileCodes(Node pile)
    {
        var codes = new List<string>(pile.ChildCount);
        foreach (var c in pile.Children)
            if (c.Tag == CardTag && !c.IsDestroyed && CardCode.IsValid(c.Name)) codes.Add(c.Name);
        return codes;
    }

    void ScoreNow()
    {
        ScoringCount++;
        var score = Match.Score();
        int sudTotal = score.Sud.Total, otherTotal = score.Other.Total;
        KeepInHistory(score);
        bool four = Setup.numero_di_giocatori_totali == 4;
        // A hand of a longer match that does not end it shows the running totals and records nothing.
        if (SeriesHand(score, ref sudTotal, ref otherTotal)) return;

        panel_punteggi.SetActive(true);
        // Nobody has the turn any more: no hand area stays lit behind the results.
        Highlight(0);
        var settings = Settings;

        CountPlayed(settings);

        var (sudText, otherText) = SideTexts(score);

        int outcome = sudTotal.CompareTo(otherTotal);
        if (outcome > 0)
        {
            SetText(punteggi_titolo, Phrase("hai_vinto"));
            moneta.SetActive(true);
            if (settings is not null)
            {
                settings.SetInt("partite_vinte", settings.GetInt("partite_vinte") + 10);
                settings.SetInt("numero_partite_vinte", settings.GetInt("numero_partite_vinte") + 1);
                Services.Coins.Add(settings, 10);
            }
        }
        else if (outcome < 0)
        {
            SetText(punteggi_titolo, Phrase("hai_perso"));
            if (UseVoci) PlaySound(lossVoice);
            moneta.SetActive(false);
            if (settings is not null)
            {
                settings.SetInt("numero_partite_perse", settings.GetInt("numero_partite_perse") + 1);
                Services.Coins.Add(settings, -5);
            }
        }
        else
        {
            SetText(punteggi_titolo, Phrase("nessun_vincitore"));
            moneta.SetActive(false);
        }
        if (settings is not null)
        {
            // The counters are stored after every scored match, so the performance panel finds all three.
            settings.SetInt("partite_vinte", settings.GetInt("partite_vinte"));
            settings.SetInt("numero_partite_vinte", settings.GetInt("numero_partite_vinte"));
            settings.SetInt("numero_partite_perse", settings.GetInt("numero_partite_perse"));
        }
        ShowScores(score, sudText, otherText, sudTotal, otherTotal);

        string time = Now().ToString("dd/MM/yyyy HH:mm", EnUs);
        string timeSeconds = Now().ToString("dd/MM/yyyy HH:mm:ss", EnUs);
        string scores = settings?.GetString("Scores") ?? "";
        button_msg.SetActive(false);
        if (four)
        {
            rivincita_button.SetActive(false);
            foreach (var p in new[] { panel_giocatore, panel_giocatore_nord, panel_giocatore_est, panel_giocatore_ovest }) p.SetActive(false);
            scores = ScoreRecords.FourPlayer(sudTotal, otherTotal, time, SeatName(3), SeatName(4), SeatName(2)) + scores;
            if (settings is not null)
            {
                settings.SetString("Scores", scores);
                if (Setup.UseHScore) PostScores(Setup.playername, settings.GetInt("partite_vinte"), time);
            }
        }
        else
        {
            rivincita_button.SetActive(!string.IsNullOrEmpty(Setup.enemy_user_id) && !Setup.contro_computer);
            panel_giocatore.SetActive(false);
            panel_giocatore_nord.SetActive(false);
            scores = ScoreRecords.TwoPlayer(sudTotal, otherTotal, time, Setup.enemyname) + scores;
            if (Setup.contro_computer && sudTotal != otherTotal)
                PostScores(Setup.enemyname, outcome > 0 ? -1000000 : 1000000, timeSeconds);
            if (time_out) scores = ScoreRecords.TwoPlayer(0, 0, time, Setup.enemyname) + scores;
            if (settings is not null)
            {
                settings.SetString("Scores", scores);
                if (Setup.UseHScore) PostScores(Setup.playername, settings.GetInt("partite_vinte"), timeSeconds);
            }
            game_over();
        }
        ShowSeriesEnd();
        settings?.Save();
        Result = new MatchResult(sudTotal, otherTotal, sudText, otherText, outcome);
        bool chairOneIsSud = Seats.SideOf(SeatOfChair(1), Players) == Seats.SudSide;
        Trace(FormattableString.Invariant($"total {(chairOneIsSud ? sudTotal : otherTotal)} {(chairOneIsSud ? otherTotal : sudTotal)}"));
        // After the totals: a proof the link holds already (a rebuilt match) answers at once.
        Link.CheckDeck(Setup.deck_string, () =>
            {
                SetText(deck_verified, Phrase("deck_verified"));
                Trace("deck verified");
            });
        // An unattended run that plays rematches reports after its last match.
        if (Match.IsSealed) StartCoroutine(ShowRatingThen(() => ReportRun(run => run.Result(sudTotal, otherTotal))));
        else if (Host.Services.TryGet<Lobby.DuelUnattended>()?.ContinueWithRematch(this) != true)
            ReportRun(run => run.Result(sudTotal, otherTotal));
    }

    /// <summary>
    /// Counts one more match played for the statistics panel (its first starts the count's date) and asks for a
    /// review at the counts that ask for one. Every match that ends with a record counts, a time-out too.
    /// </summary>
    void CountPlayed(Engine.Settings.SettingsStore? settings)
    {
        int played = 0;
        if (settings is not null)
        {
            if (!settings.Has("numero_partite_giocato"))
                settings.SetString("data_inizio_conteggio", Now().ToString("dd/MM/yyyy", EnUs));
            else played = settings.GetInt("numero_partite_giocato");
            settings.SetInt("numero_partite_giocato", played + 1);
        }
        if (Array.IndexOf(ReviewCounts, played + 1) >= 0) ia_review.review_now_funt(Host);
    }

    /// <summary>The two sides' score texts of the results panel.</summary>
    (string Sud, string Other) SideTexts(in MatchScore score)
    {
        string sudText = SideText(score.Sud), otherText = SideText(score.Other);
        if (Setup.numero_di_giocatori_totali == 4)
        {
            sudText = "<color=black>Nord-Sud</color>\n" + sudText;
            otherText = "<color=black>Est-Ovest</color>\n" + otherText;
        }
        else if (time_out) otherText += "\nTIME OUT";
        return (sudText, otherText);
    }

    /// <summary>Fills the results panel's names, score texts and totals.</summary>
    void ShowScores(in MatchScore score, string sudText, string otherText, int sudTotal, int otherTotal)
    {
        bool four = Setup.numero_di_giocatori_totali == 4;
        SetText(punteggi_giocatore, sudText);
        SetText(punteggi_avversario, otherText);
        SetText(punteggi_totale_giocatore, sudTotal.ToString(EnUs));
        SetText(punteggi_totale_avversario, otherTotal.ToString(EnUs));
        // The table names the sides as the texts do; in the four-player game each side's two players stand under
        // its name, so both partners' devices read the same match whichever side they sit on.
        string sudSide = four ? "Nord-Sud" : string.IsNullOrWhiteSpace(Setup.playername) ? "Sud" : Setup.playername;
        string otherSide = four ? "Est-Ovest" : Setup.enemyname;
        string sudPlayers = four ? Pair(SeatName(1), SeatName(3)) : "";
        string otherPlayers = four ? Pair(SeatName(4), SeatName(2)) : "";
        if (scoreboard is { } board)
        {
            SetText(board.Node.Find("riga_totale/voce"), Phrase("results_total"));
            board.Show(ScoreboardRows.From(score, Phrase, Match.Variant.Napola), sudTotal, otherTotal, sudSide, otherSide, sudPlayers, otherPlayers);
        }
    }

    /// <summary>A side's two players, one name a line, so a long name keeps its size in a narrow column.</summary>
    static string Pair(string a, string b) => a + "\n" + b;

    string SideText(SideScore s)
    {
        var b = new StringBuilder();
        b.Append(Phrase("denari")).Append(": ").Append(s.DenariPoint).Append('\n');
        b.Append(Phrase("diecibello")).Append(": ").Append(s.DiecibelloPoint).Append('\n');
        b.Append(Phrase("settebello")).Append(": ").Append(s.SettebelloPoint).Append('\n');
        b.Append(Phrase("carte")).Append(": ").Append(s.CartePoint).Append('\n');
        b.Append(Phrase("primiera")).Append(": ").Append(s.PrimieraPoint).Append('\n');
        b.Append(Phrase("scopa").Trim()).Append(": ").Append(s.Sweeps);
        if (Match.Variant.Napola) b.Append('\n').Append(Phrase("napola")).Append(": ").Append(s.NapolaPoints);
        return b.ToString();
    }

    /// <summary>The name shown at a seat.</summary>
    string SeatName(int seat) => seat switch
    {
        2 => LabelText(nome_avatar_ovest),
        3 => LabelText(nome_avatar_nord),
        4 => LabelText(nome_avatar_est),
        _ => LabelText(nome_avatar_giocatore),
    };

    /// <summary>
    /// Ends the match after a time-out. <paramref name="looser"/> 1: the sud side ran out of time; 2: ovest or est;
    /// 3: nord (two-player game). No scoring takes place.
    /// </summary>
    public void gameover(int looser)
    {
        if (matchEnded) return;
        matchEnded = true;
        Setup.is_gameover = true;
        time_out_funct();
        // The seat that ran out of time is the one that was to play; its side loses.
        int late = Setup.giocatore_attivo is >= 1 and <= 4 ? Setup.giocatore_attivo : looser == 3 ? Seats.Nord : Seats.Sud;
        if (Players == 2 && late is not (Seats.Sud or Seats.Nord)) late = looser == 3 ? Seats.Nord : Seats.Sud;
        int lateChair = ChairOfSeat(late);
        Trace(FormattableString.Invariant($"timeout chair={lateChair}"));
        string time = Now().ToString("dd/MM/yyyy HH:mm", EnUs);
        var settings = Settings;
        string scores = settings?.GetString("Scores") ?? "";
        bool four = Setup.numero_di_giocatori_totali == 4;
        string message;
        switch (looser)
        {
            case 3:
                Link.StopMoveCheck();
                scores = ScoreRecords.TwoPlayer(0, -1, time, Setup.enemyname) + scores;
                message = "NORD" + Phrase("ha_impiegato_troppo_tempo_a_giocare");
                break;
            case 2:
                Link.StopMoveCheck();
                message = "OVEST EST" + Phrase("ha_impiegato_troppo_tempo_a_giocare");
                scores = ScoreRecords.FourPlayer(0, -1, time, SeatName(3), SeatName(4), SeatName(2)) + scores;
                break;
            default:
                if (!four) Link.StopMoveCheck();
                if (four) game_over();
                if (settings is not null) Services.Coins.Add(settings, -5);
                if (!four)
                {
                    scores = ScoreRecords.TwoPlayer(-1, 0, time, Setup.enemyname) + scores;
                    message = Phrase("hai_impiegato_troppo_tempo_a_giocare");
                    if (Setup.contro_computer) PostScores(Setup.enemyname, 1000000, Now().ToString("dd/MM/yyyy HH:mm:ss", EnUs));
                }
                else
                {
                    scores = ScoreRecords.FourPlayer(-1, 0, time, SeatName(3), SeatName(4), SeatName(2)) + scores;
                    message = "SUD NORD" + Phrase("ha_impiegato_troppo_tempo_a_giocare");
                }
                break;
        }
        if (settings is not null)
        {
            settings.SetString("Scores", scores);
            // The statistics count the time-out as the results list does: a match lost by the side that was late.
            string counter = looser == 1 ? "numero_partite_perse" : "numero_partite_vinte";
            settings.SetInt(counter, settings.GetInt(counter) + 1);
        }
        CountPlayed(settings);
        settings?.Save();
        ReportRun(run => run.Error(FormattableString.Invariant($"time-out of chair {lateChair}, {(looser == 1 ? "this side loses" : "the other side loses")}")));
        StartCoroutine(esci_gioco(message));
    }

    /// <summary>Reports a time-out of an online match through the match link.</summary>
    public void time_out_funct() => Link.ReportTimeOut();

    /// <summary>Posts a result to the high-score list through the match link.</summary>
    // Against the computer too: the posting (and the high-score panel after a record) is the same for every match.
    void PostScores(string username, int partite_vinte, string date) => PostScoresToServer(username, partite_vinte, date);
}

/// <summary>The records of the "Scores" history: each starts with ";", its fields are separated by ",".</summary>
public static class ScoreRecords
{
    /// <summary>A two-player record: sud's points, the other side's, the time and the opponent's name.</summary>
    public static string TwoPlayer(int sud, int other, string time, string enemyName) =>
        string.Create(CultureInfo.InvariantCulture, $";{sud},{other},{Field(time)},{Field(enemyName)}");

    /// <summary>A four-player record: the sides' points, the time and the names shown at nord, est and ovest.</summary>
    public static string FourPlayer(int sud, int other, string time, string nord, string est, string ovest) =>
        string.Create(CultureInfo.InvariantCulture, $";{sud},{other},{Field(time)},{Field(nord)},{Field(est)},{Field(ovest)}");

    /// <summary>A field never carries the record separators, so a name with "," or ";" cannot split a record.</summary>
    public static string Field(string? text) =>
        string.IsNullOrEmpty(text) ? "" : text.Replace(',', ' ').Replace(';', ' ');
}
