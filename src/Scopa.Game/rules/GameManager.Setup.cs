using System.Collections;
using System.Globalization;
using System.Numerics;
using Scopa.Cards;
using Scopa.Engine.Runtime;
using Scopa.Engine.Scene;

namespace Scopa.Game;

// Scene start, the dealer choice, the deck and the deals.
public sealed partial class GameManager
{
    static readonly CultureInfo EnUs = CultureInfo.GetCultureInfo("en-US");

    protected override void Awake()
    {
        Host.Services.Set(this);
        rng = Setup.RandomSeed is int seed ? new Random(seed) : new Random();
        Link.Attach(this);
        Opponents.Attach(this);
        UseMusic = true;
        UseVoci = true;
        StartMusic();
        AddGamePhrases();
    }

    protected override void OnEnable()
    {
        ApplyTableBackground();
        ApplyMusicSettings();
    }

    protected override void Start()
    {
        CardLook.Prepare(Hooks, DeckArtIndex(Setup.selected_carte), dimensione_carte());
        AdManagerScript.LoadAd_Banner(Host);
        admb_adjust(Setup.height1_gamemanager, Setup.top);
        AddHint();
        BeginSeriesHand();
        if (TakeBackToMatch()) return;
        if (Setup.doubleplayer) start_doubleplayer();
        else start_ordinario();
    }

    protected override void OnDestroy()
    {
        StopMusic();
        Opponents.Stop();
        Link.Close();
        Node?.Host.ReleaseLive(this);
    }

    /// <summary>Set-up of the two-player games and of the online four-player game.</summary>
    public void start_ordinario()
    {
        TakeResume();
        Setup.carte_da_gettare_in_terra = 0;
        Setup.carte_da_distribuire_in_mano = 10;
        Setup.is_gameover = false;
        if (Settings is { } s && s.Has(playerNamePrefKey)) Setup.playername = s.GetString(playerNamePrefKey);
        // The deck art is set before any card is dealt: a rebuilt match replays its plays there.
        SetText(punti_giocatore, "");
        carte_scelte = DeckArtIndex(Setup.selected_carte);

        if (Setup.numero_di_giocatori_totali == 4)
        {
            // The chair that leads is the same on every device; each shows it at its own seat.
            player_di_mano = Math.Clamp(Setup.di_mano_a_caso, 1, 4);
            Setup.giocatore_attivo = Seats.SeatOfChair(player_di_mano, Math.Clamp(Setup.posizione_al_tavolo, 1, 4));
            PlayCards();
        }

        SetText(nome_avatar_giocatore, Setup.playername);
        set_image_avatar_giocatore();
        button_msg.SetActive(true);

        if (Setup.numero_di_giocatori_totali == 2 && Setup.contro_computer)
        {
            SetText(nome_avatar_nord, Setup.enemyname);
            // The computer plays under a player-like name, so it shows the picture of a player without one.
            ShowSeatPicture(avatar_nord, Setup.enemy_user_id, computer: false);
            StartCoroutine(scegliamo_mazziere());
        }
        else if (Setup.numero_di_giocatori_totali == 2)
        {
            if (Setup.giocatore_attivo == 3)
            {
                ShowTimer(false);
                Highlight(3);
            }
            else Highlight(1);
            SetText(nome_avatar_nord, Setup.enemyname);
            ShowSeatPicture(avatar_nord, Setup.enemy_user_id, computer: false);
            // The invitee leads the two-player match: chair 1 is the inviter, chair 2 the invitee.
            Setup.posizione_al_tavolo = Setup.giocatore_attivo == Seats.Sud ? 2 : 1;
            PlayCards();
        }
        else
        {
            SeatChairs();
            Highlight(Setup.giocatore_attivo);
            ShowTimer(Setup.giocatore_attivo == Seats.Sud);
        }
        Setup.carte_da_ritirare_da_terra = [];
        TakeResumedTurn();
    }

    /// <summary>Set-up of the four-seat game against the computer.</summary>
    public void start_doubleplayer()
    {
        Setup.carte_da_gettare_in_terra = 0;
        Setup.carte_da_distribuire_in_mano = 10;
        Setup.is_gameover = false;
        carte_scelte = 0;
        if (Settings is { } s && s.Has(playerNamePrefKey)) Setup.playername = s.GetString(playerNamePrefKey);

        SetText(nome_avatar_giocatore, Setup.playername);
        set_image_avatar_giocatore();
        SetText(punti_giocatore, "");
        carte_scelte = DeckArtIndex(Setup.selected_carte);

        Setup.giocatore_attivo = 1;
        button_msg.SetActive(true);
        Setup.carte_da_ritirare_da_terra = [];

        SetText(nome_avatar_ovest, Setup.player2name);
        SetText(nome_avatar_nord, Setup.player3name);
        SetText(nome_avatar_est, Setup.player4name);
        ShowSeatPicture(avatar_ovest, Setup.enemy_user_player2_id, computer: true);
        ShowSeatPicture(avatar_nord, Setup.enemy_user_player3_id, computer: true);
        ShowSeatPicture(avatar_est, Setup.enemy_user_player4_id, computer: true);
        StartCoroutine(scegliamo_mazziere());
    }

    /// <summary>The deck-art index for a choice "0".."8"; anything else gives the first art.</summary>
    public static int DeckArtIndex(string? choice) =>
        choice is { Length: 1 } && choice[0] is >= '0' and <= '8' ? choice[0] - '0' : 0;

    void SeatChairs()
    {
        string[] names = ["", Setup.player1name, Setup.player2name, Setup.player3name, Setup.player4name];
        string[] ids = ["", Setup.enemy_user_player1_id, Setup.enemy_user_player2_id, Setup.enemy_user_player3_id, Setup.enemy_user_player4_id];
        var positions = new string[5];
        for (int chair = 1; chair <= 4; chair++)
        {
            int seat = Seats.SeatOfChair(chair, Math.Clamp(Setup.posizione_al_tavolo, 1, 4));
            positions[chair] = Seats.Word(seat);
            switch (seat)
            {
                case 2: SetText(nome_avatar_ovest, names[chair]); ShowSeatPicture(avatar_ovest, ids[chair], false); break;
                case 3: SetText(nome_avatar_nord, names[chair]); ShowSeatPicture(avatar_nord, ids[chair], false); break;
                case 4: SetText(nome_avatar_est, names[chair]); ShowSeatPicture(avatar_est, ids[chair], false); break;
            }
        }
        (player1_position, player2_position, player3_position, player4_position) = (positions[1], positions[2], positions[3], positions[4]);
    }

    /// <summary>The dealer choice of the computer games: two cards shown, the lower second card gives nord the lead.</summary>
    public IEnumerator scegliamo_mazziere()
    {
        yield return new WaitForSeconds(0.05);
        // The later hands of a longer match draw no dealer: the lead goes to each side in turn.
        if (Setup.Series is { Hands: > 0 } series)
        {
            Setup.giocatore_attivo = SeriesLeader(Seats.Sud);
            StartCoroutine(mostra_messaggio(SeriesLine(series, series.Hands + 1) + " · " + LeaderName() + Phrase("inizia")));
            yield return new WaitForSeconds(2);
            PlayCards();
            yield break;
        }
        gruppo_2_carte = Deck.GenerateDeck();
        Deck.Shuffle(gruppo_2_carte, rng);
        var (_, h) = dimensione_carte();
        // The pair stands centred on the table: the second card directly below the first.
        float gap = h + 50;
        var first = CreaCarta(gruppo_2_carte[0], carte_in_terra_tavolo, faceUp: false, draggable: false);
        first.LocalPosition = new Vector2(0, gap / 2);
        var second = CreaCarta(gruppo_2_carte[1], carte_in_terra_tavolo, faceUp: false, draggable: false);
        second.LocalPosition = new Vector2(0, -gap / 2);
        yield return new WaitForSeconds(1);
        Card(first).faceUp = true;
        Card(second).faceUp = true;
        Setup.giocatore_attivo = SeriesLeader(Seats.DealerChoice(gruppo_2_carte[0], gruppo_2_carte[1]));
        StartCoroutine(mostra_messaggio(LeaderName() + Phrase("inizia")));
        yield return new WaitForSeconds(3);
        first.Destroy();
        second.Destroy();
        PlayCards();
    }

    /// <summary>The name shown at the seat that leads. In the four-seat game a lead won by nord passes to ovest (the deal starts there).</summary>
    string LeaderName() => LabelText(Setup.giocatore_attivo == 1 ? nome_avatar_giocatore : Setup.doubleplayer ? nome_avatar_ovest : nome_avatar_nord);

    /// <summary>Lays out the table, makes or reads the deck, deals the first deal and starts the clock.</summary>
    public void PlayCards()
    {
        AdManagerScript.LoadInterstitial(Host);
        if (Setup.numero_di_giocatori_totali == 2)
        {
            if (Setup.giocatore_attivo == 3) { ShowTimer(false); Highlight(3); }
            else Highlight(1);
        }
        else if (Setup.doubleplayer) Highlight(Setup.giocatore_attivo == 0 ? 1 : Setup.giocatore_attivo);
        // The timer display shows whenever sud leads, in every game.
        ShowTimer(Setup.giocatore_attivo == Seats.Sud);
        prepara_campo();

        // The seat that leads, as the set-up shows it (two players: sud or nord).
        int shownLeader = Players == 2 ? (Setup.giocatore_attivo == Seats.Nord ? Seats.Nord : Seats.Sud) : Math.Clamp(Setup.giocatore_attivo, 1, 4);
        if (Opponents.Deal(Players, shownLeader) is not { } match)
        {
            // A deck that is not 40 distinct card codes cannot be dealt: the match ends as for a missing deck.
            Log($"deck text refused: {(Setup.deck_string.Length < 5 ? "missing" : "not 40 distinct cards")}");
            ReportRun(run => run.Error("the match's deck is missing or not 40 cards"));
            Link.LeaveTable();
            StartCoroutine(esci_gioco("Mi spiace! L'altro utente è momentaneamente disconnesso"));
            return;
        }
        Match = match;
        int leader = Match.ActiveSeat;
        if (Players == 4) player_di_mano = ChairOfSeat(leader);
        ReplayWithoutAnimation();
        // A record that does not fit the deck shows no table at all (the set-up ends the match with a message).
        if (replayFailed) return;
        StartCoroutine(getta_carte_a_terra());
        ShowDeal();
        // The seat that leads, when this device does not play it, starts its turn now.
        if (!Match.IsOver && Match.ActiveSeat != Seats.Sud) Opponents.TurnOf(Match.ActiveSeat);
        InvokeRepeating(UpdateClock, 0, 15);
    }

    void UpdateClock() => SetText(data, Now().ToString("HH:mm", EnUs));

    /// <summary>The local date and time of the app's clock (the host's time provider).</summary>
    DateTime Now() => Lobby.MenuServices.Now(Host);

    /// <summary>Deals being laid out on the screen now (counted from the moment one is started).</summary>
    int dealing;

    /// <summary>True while the hands of a deal are being laid out on the screen.</summary>
    internal bool DealBeingShown => dealing > 0;

    /// <summary>Starts showing a deal; until it is shown, a decided play waits for its card to appear.</summary>
    void ShowDeal(string[][]? dealt = null)
    {
        dealing++;
        StartCoroutine(DealShown(dealt));
    }

    IEnumerator DealShown(string[][]? dealt)
    {
        // A sealed match's new deal shows once the server has named this device's new cards.
        while (Match.IsSealed && Match.HiddenIn(Seats.Sud) > 0 && !matchEnded) yield return null;
        try { yield return distribuisci(dealt); }
        finally { dealing--; }
        ShowNextPlay();
    }

    /// <summary>
    /// Shows the hands of a deal: those just dealt (<paramref name="dealt"/>, by seat), or the hands as they are
    /// for the first deal.
    /// </summary>
    public IEnumerator distribuisci(string[][]? dealt = null)
    {
        dealt ??= DealtHands();
        numero_di_mano += 1;
        int deals = (CardCode.DeckSize - Match.Variant.TableAtStart) / (Players * Match.Variant.HandSize);
        SetText(mano_value, numero_di_mano.ToString(EnUs) + (deals > 1 ? "/" + deals.ToString(EnUs) : " "));
        foreach (var code in dealt[Seats.Sud])
        {
            yield return new WaitForSeconds(0.05);
            var c = CreaCarta(Match.KnownAs(code), carte_mano_giocatore_tavolo, faceUp: true, draggable: true);
            c.Scale = new Vector2(1.3f, 1.3f);
            rimodulo_spazio(carte_mano_giocatore_tavolo);
        }
        rimodulo_spazio(carte_mano_giocatore_tavolo);
        foreach (var code in dealt[Seats.Nord])
        {
            yield return new WaitForSeconds(0.05);
            CreaCarta(code, carte_mano_nord_tavolo, faceUp: false, draggable: false);
        }
        rimodulo_spazio(carte_mano_nord_tavolo);
        if (Setup.numero_di_giocatori_totali == 4)
        {
            foreach (var code in dealt[Seats.Est])
            {
                yield return new WaitForSeconds(0.05);
                CreaCarta(code, carte_mano_est_tavolo, faceUp: false, draggable: false).Rotation = 90;
            }
            foreach (var code in dealt[Seats.Ovest])
            {
                yield return new WaitForSeconds(0.05);
                CreaCarta(code, carte_mano_ovest_tavolo, faceUp: false, draggable: false).Rotation = 90;
            }
        }
        if (numero_di_mano == 1 && Setup.giocatore_attivo != Match.ActiveSeat && Match.ActiveSeat != 0 && PlaysMade == 0)
        {
            // The four-seat game: a lead won by nord opens at ovest once the deal is on the table.
            Setup.giocatore_attivo = Match.ActiveSeat;
            Highlight(Setup.giocatore_attivo);
            ShowTimer(Setup.giocatore_attivo == Seats.Sud);
        }
        StartCoroutine(mostra_messaggio(Phrase("istruzioni_iniziali")));
    }

    /// <summary>Shows the cards of <see cref="carte_in_terra"/>, then restarts the turn timer.</summary>
    public IEnumerator getta_carte_a_terra()
    {
        // The cards to lay are those on the table when the deal begins; a card played in the second that
        // follows already has its object and is not laid twice.
        var toLay = carte_in_terra.ToArray();
        // Until the cards lie on the screen nobody plays against them (a rebuilt match starts with a table).
        tableLaying = toLay.Length > 0;
        yield return new WaitForSeconds(1);
        bool small = Host.ScreenSize.X <= 480 || Host.ScreenSize.Y <= 480;
        float x = small ? -120 : -190, step = small ? 80 : 140;
        foreach (var code in toLay)
        {
            yield return new WaitForSeconds(0.05);
            if (!carte_in_terra.Contains(code)) continue;
            CreaCarta(code, carte_in_terra_tavolo, faceUp: true, draggable: true).LocalPosition = new Vector2(x, 0);
            x += step;
        }
        tableLaying = false;
        Timer?.restartTime();
        if (resumeSecondsLeft is int left && Timer is { } timer)
        {
            // A rebuilt match keeps the time its turn had left.
            timer.endTime = Time.Time + left;
            resumeSecondsLeft = null;
        }
    }

    /// <summary>The hand list of a seat.</summary>
    public List<string> HandList(int seat) => seat switch
    {
        1 => carte_in_mano_giocatore,
        2 => carte_in_mano_ovest,
        3 => carte_in_mano_nord,
        4 => carte_in_mano_est,
        _ => throw new ArgumentOutOfRangeException(nameof(seat)),
    };

    /// <summary>The hand area of a seat.</summary>
    public Node HandArea(int seat) => seat switch
    {
        1 => carte_mano_giocatore_tavolo,
        2 => carte_mano_ovest_tavolo,
        3 => carte_mano_nord_tavolo,
        4 => carte_mano_est_tavolo,
        _ => throw new ArgumentOutOfRangeException(nameof(seat)),
    };
}
