using System.Collections;
using Scopa.Cards;
using Scopa.Engine.Runtime;

namespace Scopa.Game;

// Longer matches against the computer: hands until a side reaches 11 or 21 points (MatchToPoints of Scopa.Cards).
// Every hand is a game screen of its own, dealt and scored as one hand is; the match lives in a match parameter
// from one screen to the next. Only the hand that ends the match records results, statistics and coins, with the
// points of the whole match.
public sealed partial class GameManager
{
    /// <summary>Whether the results panel shows a hand after which the match goes on.</summary>
    public bool SeriesHandShown { get; private set; }

    /// <summary>
    /// At the start of a game screen: a match against the computer goes on with its next hand when the player asked
    /// for it, and otherwise starts anew with the match length of the settings; online matches are one hand.
    /// </summary>
    void BeginSeriesHand()
    {
        if (!Setup.contro_computer) Setup.Series = null;
        else if (!(Setup.seriesContinues && Setup.Series is { IsOver: false }))
        {
            int target = ComputerOptions.MatchTarget(Settings);
            Setup.Series = target > 0 ? new MatchToPoints(target) : null;
        }
        Setup.seriesContinues = false;
        // A seeded match (a test, a replay) deals every hand of a longer match from a seed of its own.
        if (Setup.Series is { Hands: > 0 } going && Setup.RandomSeed is int seed) rng = new Random(unchecked(seed + 7919 * going.Hands));
    }

    /// <summary>The seat that leads this hand: the dealer choice's for one hand and the first of a longer match, then the sides in turn.</summary>
    int SeriesLeader(int drawnSeat)
    {
        if (Setup.Series is not { } series) return drawnSeat;
        int side = series.LeaderSide(drawnSeat == Seats.Sud ? Seats.SudSide : Seats.OtherSide);
        return side == Seats.SudSide ? Seats.Sud : Seats.Nord;
    }

    /// <summary>
    /// Adds the scored hand to the longer match. When the match goes on, shows the hand and the running totals
    /// with a button to the next hand and answers true: nothing is recorded. When the hand ends the match, the
    /// totals become the match's, for the records that follow.
    /// </summary>
    bool SeriesHand(in MatchScore score, ref int sudTotal, ref int otherTotal)
    {
        if (Setup.Series is not { } series || series.IsOver) return false;
        series.AddHand(sudTotal, otherTotal);
        if (series.IsOver)
        {
            (sudTotal, otherTotal) = (series.SudPoints, series.OtherPoints);
            return false;
        }
        SeriesHandShown = true;
        panel_punteggi.SetActive(true);
        Highlight(0);
        moneta.SetActive(false);
        rivincita_button.SetActive(false);
        button_msg.SetActive(false);
        foreach (var p in new[] { panel_giocatore, panel_giocatore_nord, panel_giocatore_est, panel_giocatore_ovest }) p.SetActive(false);
        var (sudText, otherText) = SideTexts(score);
        ShowScores(score, sudText, otherText, series.SudPoints, series.OtherPoints);
        SetText(punteggi_titolo, SeriesLine(series, series.Hands));
        if (esci_button.ChildCount > 0) SetText(esci_button.GetChild(0), Phrase("long_match_next_hand"));
        Trace(FormattableString.Invariant($"hand {series.Hands} {score.Sud.Total} {score.Other.Total}"));
        if (Setup.AutoplaySud) StartCoroutine(NextHandSoon());
        return true;
    }

    /// <summary>The hand that ends a longer match adds the match's points to the outcome in the results' title.</summary>
    void ShowSeriesEnd()
    {
        if (Setup.Series is { IsOver: true } series && !SeriesHandShown)
            SetText(punteggi_titolo, LabelText(punteggi_titolo).Trim() + " · " + SeriesLine(series, series.Hands));
    }

    /// <summary>"Hand 2 · Match 5 – 4, to 11": a hand's number and the match's points so far.</summary>
    string SeriesLine(MatchToPoints series, int hand) =>
        string.Format(EnUs, Phrase("long_match_hand"), hand) + " · " +
        string.Format(EnUs, Phrase("long_match_running"), series.SudPoints, series.OtherPoints, series.Target);

    /// <summary>With nobody at the controls the next hand starts by itself.</summary>
    IEnumerator NextHandSoon()
    {
        yield return new WaitForSeconds(2);
        esci_gioco_da_punteggiPanel();
    }

    /// <summary>The results panel's button after a hand that does not end the match: the next hand's game screen.</summary>
    bool NextSeriesHand()
    {
        if (!SeriesHandShown || Setup.Series is not { IsOver: false }) return false;
        Setup.seriesContinues = true;
        Host.Scenes.Load(ScopaApp.GameScene);
        return true;
    }
}
