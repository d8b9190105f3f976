using System.Numerics;
using Scopa.Engine.Hosting;
using Scopa.Engine.Layout;
using Scopa.Engine.Rendering;
using Scopa.Engine.Scene;
using Scopa.Engine.Text;
using Scopa.Engine.Widgets;
using Scopa.Game.UI;

namespace Scopa.Game;

/// <summary>
/// The design of the game screen "level1": which nodes exist and where they sit. Sizes follow the window: cards by
/// the card-size table, texts by the window's height (never below 14 px), and every element stays inside the
/// window from 800 × 480 up.
/// </summary>
public static class Level1Screen
{
    static readonly Vector2 Center = new(0.5f, 0.5f);

    /// <summary>Builds the screen and its controller.</summary>
    public static GameManager Build(SceneContext ctx)
    {
        var host = ctx.Host;
        Scopa.Game.Access.FocusNarration.Install(host);
        var can = new Node("can");
        can.SetParent(ctx.Root);
        can.Stretch();
        can.AddComponent<Scopa.Game.Access.HighContrastLook>();
        var gm = new GameManager { can = can };
        // The match's line to the outside and the seats it does not play are chosen here, once: nothing and the
        // computer's seats against the computer, the server and the other devices' seats online.
        gm.Link = host.Setup().contro_computer ? new ComputerLink() : new Online.ServerLink(Lobby.GameServer.For(host));
        gm.Opponents = host.Setup().contro_computer ? new ComputerSeats() : new Online.OnlineSeats();

        var table = Child(can, "tavolo_verde").Stretch();
        var bg = table.AddComponent<Image>();
        bg.Color = Theme.Felt;
        gm.tavolo_verde = table;

        // Child order of the green table: the table area lies under the hands; the piles, panels and the flight
        // layer come after, and the panels of the end of the match last of all.
        var area = Child(table, "centro_terra_tavolo");
        area.Pivot = Center;
        var felt = area.AddComponent<Image>();
        felt.Color = new Color(0, 0, 0, 34);
        area.AddComponent(new dropzone { game = gm });
        gm.carte_in_terra_tavolo = area;

        gm.carte_mano_nord_tavolo = HandArea(table, "carte_mano_nord_tavolo", row: true);
        gm.carte_mano_ovest_tavolo = HandArea(table, "carte_mano_ovest_tavolo", row: false);
        gm.carte_mano_est_tavolo = HandArea(table, "carte_mano_est_tavolo", row: false);
        gm.carte_mano_giocatore_tavolo = HandArea(table, "carte_mano_giocatore_tavolo", row: true);

        gm.pile_slot_nord = PileSlot(table, "posto_mazzetto_nord");
        gm.pile_slot_giocatore = PileSlot(table, "posto_mazzetto_giocatore");
        gm.mazzetto_nord = Child(table, "mazzetto_nord");
        gm.mazzetto_giocatore = Child(table, "mazzetto_giocatore");
        // A pile is a stack: its cards lie on each other.
        gm.mazzetto_nord.AddComponent<ChildrenOverlap>();
        gm.mazzetto_giocatore.AddComponent<ChildrenOverlap>();

        // Sud's panel: the eighth child of the green table.
        gm.panel_giocatore = SeatPanel(table, "panel_giocatore", out gm.avatar_giocatore, out gm.nome_avatar_giocatore, out var sudInfo);
        gm.punti_giocatore = sudInfo;
        gm.panel_giocatore_nord = SeatPanel(table, "panel_giocatore_nord", out gm.avatar_nord, out gm.nome_avatar_nord, out var nordInfo);
        gm.mano_value = nordInfo;
        gm.panel_giocatore_ovest = SeatPanel(table, "panel_giocatore_ovest", out gm.avatar_ovest, out gm.nome_avatar_ovest, out _);
        gm.panel_giocatore_est = SeatPanel(table, "panel_giocatore_est", out gm.avatar_est, out gm.nome_avatar_est, out _);
        gm.data = LabelNode(gm.panel_giocatore_nord, "data", "", Theme.Ink.WithAlpha(170), false, HorizontalAlign.Right);

        // The turn timer.
        var timer = Child(table, "timer");
        timer.Pivot = Center;
        var ti = timer.AddComponent<Image>();
        ti.Color = Theme.Panel;
        ti.ShadowColor = Theme.Shadow;
        ti.BlocksHits = false;
        var timerText = LabelNode(timer, "tempo", "", Theme.Ink, true, HorizontalAlign.Center);
        timerText.Stretch();
        timer.AddComponent(new timer_game_script { textMesh = timerText, gameController = gm });
        TimerRing.Attach(timer, timerText, () => gm.Phrase("timer_seconds"));
        timer.Scale = Vector2.Zero;
        gm.timer_display = timer;

        // Buttons.
        gm.abandon_button = MakeButton(gm.panel_giocatore, "btn_abbandona", "×", Theme.Danger, Color.White, gm.btn_abbandona_gioco_rosso_cliccked);
        gm.music_btn = MakeButton(gm.panel_giocatore, "music_btn", "", Theme.Panel, Theme.Ink, gm.music_btn_click);
        var icon = Child(gm.music_btn, "icon");
        foreach (var part in new[] { "head", "stem", "flag" })
        {
            var pi = Child(icon, part).AddComponent<Image>();
            pi.Color = Theme.Ink;
            pi.BlocksHits = false;
        }
        var barImg = Child(icon, "bar").AddComponent<Image>();
        barImg.Color = Theme.Danger;
        barImg.BlocksHits = false;
        gm.button_msg = MakeButton(gm.panel_giocatore, "button_msg", "•••", Theme.Panel, Theme.Ink, gm.write_button_clicked);

        // The quick chat lines, opened by the chat button.
        var chat = Child(table, "chat_panel");
        foreach (var p in GamePhrases.QuickChat)
        {
            string key = p.Key;
            MakeButton(chat, key, p.English, Theme.Panel, Theme.Ink, () => gm.SendChatLine(key));
        }
        chat.SetActive(false);
        gm.chat_panel = chat;
        var typed = Assets.Screens.TableChatScreen.Build(table, gm);
        // The chat the player opened may lie over the cards for as long as he types; never over a plate or a bubble.
        foreach (var panel in new[] { chat, typed })
        {
            var over = panel.AddComponent<LiesOverOthers>();
            over.Also.AddRange([area, gm.carte_mano_giocatore_tavolo, gm.mazzetto_giocatore, gm.carte_mano_nord_tavolo, gm.carte_mano_ovest_tavolo, gm.carte_mano_est_tavolo, gm.mazzetto_nord]);
        }

        // Bubble frames.
        gm.fumetto_sud = Child(table, "fumetto_sud");
        gm.fumetto_nord = Child(table, "fumetto_nord");
        gm.fumetto_ovest = Child(table, "fumetto_ovest");
        gm.fumetto_est = Child(table, "fumetto_est");

        gm.volo = Child(table, "volo");
        gm.volo.Stretch();
        // Cards in the air pass over everything.
        gm.volo.AddComponent<LiesOverOthers>();

        // The sweep banner.
        var banner = Child(table, "scopa_scritta");
        banner.Pivot = Center;
        var bi = banner.AddComponent<Image>();
        bi.Color = new Color(20, 16, 12, 200);
        bi.ShadowColor = Theme.Shadow;
        // Notices never stand between the player and the table.
        bi.BlocksHits = false;
        var bt = LabelNode(banner, "testo", "SCOPA!", Theme.Gold, true, HorizontalAlign.Center);
        bt.Stretch();
        banner.SetActive(false);
        gm.scopa_scritta = banner;

        // The message strip: child 0 the text, child 1 the sign shown while leaving.
        var warn = Child(table, "panel_warning");
        warn.Pivot = Center;
        var wi = warn.AddComponent<Image>();
        wi.Color = Theme.Panel.WithAlpha(240);
        wi.ShadowColor = Theme.Shadow;
        wi.BlocksHits = false;
        var wt = LabelNode(warn, "testo", "", Theme.Ink, false, HorizontalAlign.Center);
        wt.Stretch();
        var sign = LabelNode(warn, "uscita", "…", Theme.Danger, true, HorizontalAlign.Right);
        sign.Stretch();
        sign.SetActive(false);
        warn.SetActive(false);
        gm.panel_warning = warn;
        warn.AddComponent(new TipPlacement { game = gm, text = wt.GetComponent<Label>() });

        FirstTurnTip.Build(table, gm);
        BuildResults(gm, table);
        Assets.Screens.ResultsServices.Attach(gm);
        Assets.Screens.ResultsPlayerActions.Attach(gm, ctx.Root);

        bool four = host.Setup().numero_di_giocatori_totali == 4;
        foreach (var n in new[] { gm.panel_giocatore_ovest, gm.panel_giocatore_est, gm.carte_mano_ovest_tavolo, gm.carte_mano_est_tavolo, gm.fumetto_ovest, gm.fumetto_est })
            n.SetActive(four);
        Arrange(gm, host.ScreenSize, four);
        gm.LoadClips();
        var keys = KeyboardPlay.Attach(can, gm);
        Scopa.Game.Access.TableNarrator.Attach(can, gm, keys);
        Scopa.Game.Access.TurnMarks.Attach(can, gm);
        can.AddComponent(gm);
        return gm;
    }

    static void BuildResults(GameManager gm, Node table)
    {
        var dim = Child(table, "panel_punteggi");
        dim.Stretch();
        var di = dim.AddComponent<Image>();
        di.Color = new Color(0, 0, 0, 120);
        var card = Child(dim, "riquadro");
        card.Pivot = Center;
        card.SetAnchors(Center, Center);
        var ci = card.AddComponent<Image>();
        ci.Color = Theme.Panel;
        ci.ShadowColor = Theme.Shadow;
        ci.ShadowSize = 24;
        gm.punteggi_titolo = LabelNode(card, "titolo", "", Theme.Ink, true, HorizontalAlign.Center);
        gm.punteggi_giocatore = LabelNode(card, "punteggi_giocatore", "", Theme.Ink, false, HorizontalAlign.Left);
        gm.punteggi_avversario = LabelNode(card, "punteggi_avversario", "", Theme.Ink, false, HorizontalAlign.Left);
        gm.punteggi_totale_giocatore = LabelNode(card, "totale_giocatore", "", Theme.Win, true, HorizontalAlign.Center);
        gm.punteggi_totale_avversario = LabelNode(card, "totale_avversario", "", Theme.Danger, true, HorizontalAlign.Center);
        var sudName = LabelNode(card, "nome_giocatore_punteggi", "", Theme.Ink, true, HorizontalAlign.Center);
        var otherName = LabelNode(card, "nome_avversario_punteggi", "", Theme.Ink, true, HorizontalAlign.Center);
        // The lines of each side's points as text stay with the match's result; the table shows them at a glance.
        gm.punteggi_giocatore.SetActive(false);
        gm.punteggi_avversario.SetActive(false);
        gm.scoreboard = Assets.Screens.ResultsScoreboard.Build(card, sudName, otherName, gm.punteggi_totale_giocatore, gm.punteggi_totale_avversario, "Total");
        gm.deck_verified = LabelNode(card, "deck_verified", "", Theme.Win, true, HorizontalAlign.Right);
        gm.rating_line = LabelNode(card, "rating_line", "", Theme.Ink, true, HorizontalAlign.Left);
        var coin = Child(card, "moneta");
        coin.Pivot = Center;
        var coinImg = coin.AddComponent<Image>();
        coinImg.Color = Theme.Gold;
        coinImg.PreserveAspect = true;
        coin.AddComponent<coin_script>();
        gm.moneta = coin;
        // The buttons wear the menu's colours: the accent for the way on, the secondary ivory for the others.
        gm.esci_button = MakeButton(card, "esci_button", "OK", Theme.Accent, Theme.InkOnAccent, gm.esci_gioco_da_punteggiPanel);
        gm.rivincita_button = MakeButton(card, "rivincita_button", "Rematch", Theme.Secondary, Theme.SecondaryInk, gm.richiesta_rivincita);
        gm.rivincita_button.AddComponent<RematchButton>().Game = gm;
        gm.rivincita_button.SetActive(false);
        gm.coach_summary = MakeButton(card, "coach_summary", "", Theme.Secondary, Theme.SecondaryInk, gm.OpenCoachReplay);
        gm.coach_summary.SetActive(false);
        dim.SetActive(false);
        gm.panel_punteggi = dim;
    }

    /// <summary>Places every element for a window of <paramref name="screen"/> pixels.</summary>
    public static void Arrange(GameManager gm, Vector2 screen, bool four)
    {
        float W = screen.X, H = screen.Y;
        var (cw, ch) = TableMetrics.CardSize(screen);
        float m = MathF.Max(6, MathF.Round(H * 0.012f));
        float side = Math.Clamp(MathF.Round(W * 0.16f), 150, 640);
        // The player's text size scales the table's two text sizes; the panels are laid out for the text they hold.
        float text = Scopa.Game.Access.AccessOptions.TextScale(gm.Settings);
        float body = MathF.Max(14, MathF.Round(H * 0.024f * text));
        float small = MathF.Max(14, MathF.Round(H * 0.019f * text));
        float sudH = MathF.Ceiling(ch * 1.3f) + 2 * m;
        float nordH = ch + 2 * m;
        float btn = Math.Clamp(MathF.Round(H * 0.062f), 36, 130);
        // A window taller than wide has no room for panels beside the rows: sud's and nord's panels become strips
        // across the bottom and the top, each with its side's pile at one end, and the rows lie inside them; the
        // side columns keep to the width of a turned card, so the table area gets the rest.
        bool portrait = W < H;
        float colW = portrait ? ch + m : ch + 2 * m + (ColumnPadded(screen) ? 70 : 0);
        // A pile's cards may lie across it, so its end of the strip is a card's height wide.
        float sudPileW = ch + 10, nordPileW = ch + 10;
        float sudStrip = portrait ? MathF.Round(body * 2.8f) + btn + 2 * m : 0, nordStrip = portrait ? ch + 2 * m : 0;
        float sudBase = portrait ? sudStrip + 2 * m : m, nordBase = portrait ? nordStrip + 2 * m : m;
        // A full row runs past its area by up to one card (the spacing is shared out over every card), so a strip's
        // row keeps a card's room at its ends.
        float rowW = W - 2 * m - MathF.Ceiling(cw * 1.3f) - (portrait ? 0 : 2 * side);

        // Hands: sud's row at the bottom, nord's at the top, both between the corner panels; in the four-player
        // game ovest's and est's columns stand at the sides between the two rows.
        Place(gm.carte_mano_giocatore_tavolo, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, sudBase), new Vector2(rowW, sudH));
        Place(gm.carte_mano_nord_tavolo, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -nordBase), new Vector2(rowW, nordH));
        // A name plate tall enough for a picture a player can tell apart; a narrow one stacks the picture above
        // the name. In a tall window the two plates share a band under nord's row, each half its width, so a long
        // name shows whole; the table area and the columns start below the band.
        var plate = new Vector2(portrait ? (W - 3 * m) / 2 : colW, MathF.Max(small * 3f, 44));
        // In the band a stacked plate at a large text size would leave the table too little height: the picture
        // stays beside the name there.
        bool plateStacks = plate.X < plate.Y * StackedPlate && !(portrait && text > 1);
        if (plateStacks) plate.Y = MathF.Round(plate.X * 0.55f + small * 2f);
        float plateBand = portrait && four ? plate.Y + m : 0;
        float tableBottom = sudBase + sudH + m, tableTop = nordBase + nordH + m + plateBand;
        // The timer badge stands out above the corner of sud's panel; the columns start above it.
        float ts = portrait ? btn : Math.Clamp(MathF.Round(H * 0.075f), 40, 170);
        float colBottom = tableBottom + (portrait ? 0 : MathF.Max(0, ts * 0.35f - m + 2)), colTop = H - tableTop;
        // Beside the table the plates stand on top of their columns, which begin under them.
        float colH = MathF.Max(cw, colTop - colBottom - (portrait ? 0 : plate.Y + m));
        Place(gm.carte_mano_ovest_tavolo, new Vector2(0, 0), new Vector2(0, 0), new Vector2(m, colBottom), new Vector2(colW, colH));
        Place(gm.carte_mano_est_tavolo, new Vector2(1, 0), new Vector2(1, 0), new Vector2(-m, colBottom), new Vector2(colW, colH));

        // The table area: between the two rows, and between the side columns (or the corner panels).
        var area = gm.carte_in_terra_tavolo;
        area.SetAnchors(Vector2.Zero, Vector2.One);
        float left = four ? colW + 2 * m : portrait ? m : side + m;
        area.SetOffsets(new Vector2(left, tableBottom), new Vector2(-left, -tableTop));
        if (area.GetComponent<Image>() is { } felt) felt.CornerRadius = MathF.Round(MathF.Min(ch * 0.18f, area.Size.Y * 0.2f));

        // Piles: the sud side's bottom right; the other side's top right (two players) or top left, turned (four).
        var pileSize = new Vector2(cw, ch);
        var sudPile = portrait ? new Vector2(-(m + sudPileW / 2), m + sudStrip / 2) : new Vector2(-side / 2, m + sudH / 2);
        Place(gm.mazzetto_giocatore, new Vector2(1, 0), Center, sudPile, pileSize);
        Place(gm.pile_slot_giocatore, new Vector2(1, 0), Center, sudPile, pileSize + new Vector2(10, 10));
        var nordPileAnchor = four ? new Vector2(0, 1) : new Vector2(1, 1);
        float nordPileX = portrait ? m + nordPileW / 2 : side / 2, nordPileY = portrait ? m + nordStrip / 2 : m + nordH / 2;
        var nordPile = new Vector2(four ? nordPileX : -nordPileX, -nordPileY);
        Place(gm.mazzetto_nord, nordPileAnchor, Center, nordPile, pileSize);
        Place(gm.pile_slot_nord, nordPileAnchor, Center, nordPile, pileSize + new Vector2(10, 10));
        gm.mazzetto_nord.Rotation = four ? 90 : 0;
        gm.pile_slot_nord.Rotation = four ? 90 : 0;

        // Seat panels: sud bottom left (with the buttons), nord top left (two players) or top right (four),
        // ovest's and est's name plates on top of their columns.
        float panelW = portrait ? W - 3 * m - sudPileW : side - 2 * m;
        var sudPanel = new Vector2(panelW, portrait ? sudStrip : sudH);
        var nordPanel = portrait ? new Vector2(W - 3 * m - nordPileW, nordStrip) : new Vector2(panelW, nordH);
        float sudBody = PlacePanel(gm.panel_giocatore, new Vector2(0, 0), new Vector2(0, 0), new Vector2(m, m), sudPanel, body, small, buttonRow: btn + 2.5f * m, nameOverInfo: portrait,
            cornerTaken: portrait ? 0 : ts * 0.65f + m);
        float nordBody = four
            ? PlacePanel(gm.panel_giocatore_nord, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-m, -m), nordPanel, body, small, nameOverInfo: portrait)
            : PlacePanel(gm.panel_giocatore_nord, new Vector2(0, 1), new Vector2(0, 1), new Vector2(m, -m), nordPanel, body, small, nameOverInfo: portrait);
        // The date line keeps to the text size nord's panel was fitted to.
        float nordSmall = MathF.Max(14, small - (body - nordBody));
        // The plates grow down from the top of their columns, or from the top of their band.
        PlacePanel(gm.panel_giocatore_ovest, new Vector2(0, 0), new Vector2(0, 1), new Vector2(m, colTop + plateBand), plate, body, small, compact: true, stacked: plateStacks);
        PlacePanel(gm.panel_giocatore_est, new Vector2(1, 0), new Vector2(1, 1), new Vector2(-m, colTop + plateBand), plate, body, small, compact: true, stacked: plateStacks);
        gm.data.SetAnchors(new Vector2(0, 0), new Vector2(1, 0));
        gm.data.Pivot = new Vector2(0.5f, 0);
        gm.data.SetOffsets(new Vector2(m, m * 0.5f), new Vector2(-m, m * 0.5f + nordSmall * 1.4f));
        SetFont(gm.data, nordSmall);

        // Buttons along the bottom of sud's panel; in a strip, right of its picture.
        float bx = portrait ? 2 * PanelPad(sudBody) + StripPicture(sudPanel, sudBody) : 2 * m, by = 2 * m;
        PlaceButton(gm.abandon_button, new Vector2(bx, by), new Vector2(btn, btn), body);
        PlaceButton(gm.music_btn, new Vector2(bx + btn + m, by), new Vector2(btn, btn), body);
        PlaceButton(gm.button_msg, new Vector2(bx + 2 * (btn + m), by), new Vector2(btn, btn), body);
        ArrangeMusicIcon(gm.music_btn, btn);

        // Timer: a round badge on the upper right corner of sud's panel, or (a strip) at the end of its button row.
        var timerAt = portrait ? new Vector2(m + panelW - m - ts / 2, 3 * m + btn / 2) : new Vector2(m + panelW - ts * 0.15f, m + sudH - ts * 0.15f);
        Place(gm.timer_display, new Vector2(0, 0), Center, timerAt, new Vector2(ts, ts));
        if (gm.timer_display.GetComponent<Image>() is { } tImg) tImg.CornerRadius = ts / 2;
        SetFont(gm.timer_display.GetChild(0), MathF.Max(14, ts * 0.42f));
        gm.timer_display.GetComponent<TimerRing>()?.Arrange(ts);
        gm.tavolo_verde?.GetComponent<FirstTurnTip>()?.Arrange(screen, nordBase, nordH, body, Theme.Corner(Theme.Basis(W, H)));

        // Quick chat: a column of lines above sud's panel.
        if (gm.chat_panel is { } chat)
        {
            float lineW = MathF.Min(W * 0.3f, MathF.Max(200, body * 11)), lineH = MathF.Max(40, btn * 0.8f);
            // Beside the four-seat table the side plates stand above sud's panel: the chat opens over sud's own
            // row instead, right of his panel.
            var chatAt = four && !portrait ? new Vector2(side, m) : new Vector2(m, tableBottom);
            // Never over the turn timer: the column moves right of the badge when the two would meet.
            bool meetsTimer = chatAt.X < timerAt.X + ts / 2 && chatAt.X + lineW > timerAt.X - ts / 2 && chatAt.Y < timerAt.Y + ts / 2;
            if (meetsTimer) chatAt.X = MathF.Min(timerAt.X + ts / 2 + m, W - lineW - m);
            // Its lines share the height up to the table's top edge, never reaching the seats above it.
            float roomUp = H - tableTop - chatAt.Y;
            float chatText = small;
            if (chat.ChildCount > 0 && (lineH + m) * chat.ChildCount > roomUp)
            {
                lineH = MathF.Max(21, roomUp / chat.ChildCount - m);
                chatText = MathF.Min(small, lineH / 1.5f);
            }
            Place(chat, new Vector2(0, 0), new Vector2(0, 0), chatAt, new Vector2(lineW, (lineH + m) * chat.ChildCount));
            for (int i = 0; i < chat.ChildCount; i++)
                PlaceButton(chat.GetChild(i), new Vector2(0, i * (lineH + m)), new Vector2(lineW, lineH), chatText);
        }

        // Bubble frames span the table: each bubble finds its own free place beside its seat.
        foreach (var frame in new[] { gm.fumetto_sud, gm.fumetto_nord, gm.fumetto_ovest, gm.fumetto_est }) frame.Stretch();

        // Banner and message strip, over the table area.
        float tableMid = (tableBottom + H - tableTop) / 2 - H / 2;
        float bannerW = MathF.Min(W * 0.5f, 640), bannerH = Math.Clamp(H * 0.13f, 56, 240);
        Place(gm.scopa_scritta, Center, Center, new Vector2(0, tableMid), new Vector2(bannerW, bannerH));
        if (gm.scopa_scritta.GetComponent<Image>() is { } bImg) bImg.CornerRadius = bannerH / 2;
        SetFont(gm.scopa_scritta.GetChild(0), bannerH * 0.55f);
        float warnW = MathF.Min(W - 2 * left - 2 * m, 900), warnH = MathF.Max(40, body * 2.2f);
        // The strip sits on the table's upper edge, clear of the cards of the dealer choice.
        Place(gm.panel_warning, new Vector2(0.5f, 1), Center, new Vector2(0, -tableTop), new Vector2(warnW, warnH));
        if (gm.panel_warning.GetComponent<Image>() is { } wImg) wImg.CornerRadius = warnH / 2;
        SetFont(gm.panel_warning.GetChild(0), body);
        SetFont(gm.panel_warning.GetChild(1), body);
        gm.panel_warning.GetChild(0).SetOffsets(new Vector2(body, 0), new Vector2(-body * 1.5f, 0));
        gm.panel_warning.GetChild(1).SetOffsets(new Vector2(body, 0), new Vector2(-body * 0.8f, 0));

        ArrangeResults(gm, screen, four);
    }

    /// <summary>The music button's note, drawn from shapes, and the bar across it while the music is off.</summary>
    static void ArrangeMusicIcon(Node button, float size)
    {
        var icon = button.Find("icon");
        if (icon is null) return;
        icon.SetAnchors(Center, Center);
        icon.SizeDelta = new Vector2(size * 0.6f, size * 0.6f);
        icon.AnchoredPosition = Vector2.Zero;
        float u = size * 0.6f;
        Box(icon.Find("head")!, u * 0.1f, u * 0.62f, u * 0.36f, u * 0.3f);
        icon.Find("head")!.GetComponent<Image>()!.CornerRadius = u * 0.15f;
        Box(icon.Find("stem")!, u * 0.38f, u * 0.08f, u * 0.08f, u * 0.7f);
        Box(icon.Find("flag")!, u * 0.38f, u * 0.08f, u * 0.36f, u * 0.12f);
        var bar = icon.Find("bar")!;
        bar.SetAnchors(Center, Center);
        bar.Pivot = Center;
        bar.SizeDelta = new Vector2(u * 1.15f, MathF.Max(3, u * 0.09f));
        bar.AnchoredPosition = Vector2.Zero;
        bar.Rotation = 45;
    }

    /// <summary>The length the results panel's texts and buttons are sized by: the window's shorter side, so a
    /// tall window does not get a huge title over lines squeezed to the smallest size.</summary>
    public static float ResultsBasis(Vector2 screen) => MathF.Min(screen.X, screen.Y);

    static void ArrangeResults(GameManager gm, Vector2 screen, bool four)
    {
        float W = screen.X, H = ResultsBasis(screen);
        float text = Scopa.Game.Access.AccessOptions.TextScale(gm.Settings);
        float body = MathF.Max(14, MathF.Round(H * 0.024f * text)), small = MathF.Max(14, MathF.Round(H * 0.019f * text));
        var card = gm.panel_punteggi.GetChild(0);
        // The card grows with the window's shorter side, so a large window reads like a small one.
        float pad = MathF.Max(12, body * 1.1f);
        float title = MathF.Max(20, MathF.Round(H * 0.05f));
        float btn = MathF.Max(44, MathF.Round(H * 0.065f));
        float top = pad + title * 1.7f, proofH = gm.deck_verified is null ? 0 : small * 1.5f;
        // As tall as the table of points wants, within the window.
        float w = MathF.Min(W * 0.86f, H * 1.36f);
        float h = MathF.Min(screen.Y * 0.92f, top + Assets.Screens.ResultsScoreboard.PreferredHeight(body, four) + proofH + btn + 2 * pad);
        card.SizeDelta = new Vector2(w, h);
        card.AnchoredPosition = Vector2.Zero;
        if (card.GetComponent<Image>() is { } img) img.CornerRadius = MathF.Max(12, body);
        // Title across the top, clear of the coin at its right.
        float coin = MathF.Max(44, title * 1.6f);
        var titleNode = card.Find("titolo")!;
        titleNode.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        titleNode.SetOffsets(new Vector2(pad + coin, -(pad + title * 1.5f)), new Vector2(-(pad + coin), -pad));
        SetFont(titleNode, title);
        // The table of points between the title and the row of buttons; the deck's proof on a line of its own.
        float boardH = h - top - btn - 2 * pad - proofH;
        gm.scoreboard?.Arrange(pad, top, w - 2 * pad, boardH, body, title, four);
        if (gm.deck_verified is { } proof)
        {
            Box(proof, pad, top + boardH, w - 2 * pad, proofH);
            SetFont(proof, small);
            if (proof.GetComponent<Label>() is { } pl) pl.VerticalAlign = VerticalAlign.Middle;
        }
        // The rating after a rated match shares the proof's line, at its left.
        if (gm.rating_line is { } rating && gm.deck_verified is not null)
        {
            Box(rating, pad, top + boardH, w - 2 * pad, proofH);
            SetFont(rating, small);
        }
        gm.moneta.SetAnchors(new Vector2(1, 1), new Vector2(1, 1));
        gm.moneta.SizeDelta = new Vector2(coin, coin);
        gm.moneta.AnchoredPosition = new Vector2(-pad - coin / 2, -pad - coin / 2);
        if (gm.moneta.GetComponent<Image>() is { } ci)
        {
            ci.CornerRadius = coin / 2;
            try
            {
                ci.Picture = Scopa.Game.Assets.Art.GamePictures.Coin((int)coin);
                ci.Color = Color.White;
            }
            catch (Exception) { ci.Picture = null; }
        }
        // The buttons' row along the bottom: the way on at the right, the others from the left (their places are
        // worked out each frame by the score screen's services, which know which of them show).
        float corner = Theme.Corner(Theme.Basis(screen.X, screen.Y));
        gm.esci_button.SetAnchors(new Vector2(1, 0), new Vector2(1, 0));
        gm.esci_button.Pivot = new Vector2(1, 0);
        gm.esci_button.SizeDelta = new Vector2(MathF.Max(150, w * 0.24f), btn);
        gm.esci_button.AnchoredPosition = new Vector2(-pad, pad);
        if (gm.esci_button.GetComponent<Image>() is { } ei) ei.CornerRadius = corner;
        SetFont(gm.esci_button.GetChild(0), body);
        gm.rivincita_button.SetAnchors(new Vector2(0, 0), new Vector2(0, 0));
        gm.rivincita_button.Pivot = Vector2.Zero;
        gm.rivincita_button.SizeDelta = new Vector2(MathF.Max(140, w * 0.2f), btn);
        gm.rivincita_button.AnchoredPosition = new Vector2(pad, pad);
        if (gm.rivincita_button.GetComponent<Image>() is { } ri) ri.CornerRadius = corner;
        SetFont(gm.rivincita_button.GetChild(0), body);
        // The coach's summary after the rematch button when that shows.
        gm.coach_summary.SetAnchors(new Vector2(0, 0), new Vector2(0, 0));
        gm.coach_summary.Pivot = Vector2.Zero;
        gm.coach_summary.SizeDelta = new Vector2(MathF.Max(170, w * 0.3f), btn);
        if (gm.coach_summary.GetComponent<Image>() is { } csi) csi.CornerRadius = corner;
        SetFont(gm.coach_summary.GetChild(0), body);
    }

    /// <summary>A box inside a parent given from its upper-left corner, y down.</summary>
    internal static void Box(Node n, float x, float yDown, float w, float h)
    {
        n.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
        n.Pivot = new Vector2(0, 1);
        n.SetOffsets(new Vector2(x, -(yDown + h)), new Vector2(x + w, -yDown));
    }

    static void TopBand(Node n, float pad, float yDown, float h)
    {
        n.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        n.SetOffsets(new Vector2(pad, -(yDown + h)), new Vector2(-pad, -yDown));
    }

    static Node Child(Node parent, string name)
    {
        var n = new Node(name);
        n.SetParent(parent);
        return n;
    }

    static void Place(Node n, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        n.SetAnchors(anchor, anchor);
        n.Pivot = pivot;
        n.SizeDelta = size;
        n.AnchoredPosition = position;
    }

    static Node HandArea(Node table, string name, bool row)
    {
        var n = Child(table, name);
        var img = n.AddComponent<Image>();
        img.Color = Color.Transparent;
        img.BlocksHits = false;
        img.CornerRadius = 14;
        LayoutGroup g = row ? n.AddComponent<RowLayout>() : n.AddComponent<ColumnLayout>();
        g.ChildAlignment = ChildAlignment.MiddleCenter;
        // A hand is a fan: each card covers part of the one before.
        n.AddComponent<ChildrenOverlap>();
        return n;
    }

    static Node PileSlot(Node table, string name)
    {
        var n = Child(table, name);
        var img = n.AddComponent<Image>();
        img.Color = new Color(0, 0, 0, 40);
        img.CornerRadius = 10;
        img.BlocksHits = false;
        return n;
    }

    static Node SeatPanel(Node table, string name, out Node avatar, out Node label, out Node info)
    {
        var p = Child(table, name);
        var img = p.AddComponent<Image>();
        img.Color = Theme.Panel.WithAlpha(235);
        img.ShadowColor = Theme.Shadow;
        img.BlocksHits = false;
        avatar = Child(p, "avatar");
        var ai = avatar.AddComponent<Image>();
        ai.Color = Theme.Win;
        ai.BlocksHits = false;
        var initial = LabelNode(avatar, "initial", "", Color.White, true, HorizontalAlign.Center);
        initial.Stretch();
        label = LabelNode(p, "nome", "", Theme.Ink, true, HorizontalAlign.Left);
        // A handle is one word: it shrinks to fit rather than breaking.
        label.GetComponent<Label>()!.WordWrap = false;
        info = LabelNode(p, "info", "", Theme.Win, true, HorizontalAlign.Left);
        return p;
    }

    /// <summary>Whether ovest's and est's columns keep room at their outer edge: a landscape window up to 1280
    /// pixels high.</summary>
    public static bool ColumnPadded(Vector2 screen) => screen.Y <= 1280 && screen.X >= screen.Y;

    static float PanelPad(float body) => MathF.Max(6, body * 0.45f);

    /// <summary>The picture's side in a seat strip of <paramref name="size"/>.</summary>
    static float StripPicture(Vector2 size, float body) => MathF.Min(size.Y - 2 * PanelPad(body), size.X * 0.25f);

    /// <summary>A name plate narrower than this many times its height puts the picture above the name.</summary>
    const float StackedPlate = 3.5f;

    /// <param name="cornerTaken">How much of the panel's width, at its upper right corner, the turn timer's badge
    /// takes.</param>
    /// <param name="stacked">A name plate's picture stands above its name.</param>
    /// <returns>The body text size the panel's lines were fitted to.</returns>
    static float PlacePanel(Node p, Vector2 anchor, Vector2 pivot, Vector2 pos, Vector2 size, float body, float small, bool compact = false, float buttonRow = 0, bool nameOverInfo = false, float cornerTaken = 0, bool stacked = false)
    {
        Place(p, anchor, pivot, pos, size);
        if (p.GetComponent<Image>() is { } img) img.CornerRadius = MathF.Max(10, body * 0.6f);
        float pad = PanelPad(body);
        var avatar = p.Find("avatar")!;
        var name = p.Find("nome")!;
        var info = p.Find("info")!;
        if (compact)
        {
            // A name plate: the player's round picture at its left and the name centred in the rest, or (stacked,
            // a plate not wide enough for that) the picture above the name.
            float nameH = stacked ? small * 2f : size.Y;
            float inset = MathF.Max(3, MathF.Round(MathF.Min(size.X, size.Y) * 0.08f));
            float pic = stacked ? MathF.Min(size.X - 2 * inset, size.Y - nameH - inset) : size.Y - 2 * inset;
            Box(avatar, stacked ? (size.X - pic) / 2 : inset, inset, pic, pic);
            avatar.GetComponent<Image>()!.CornerRadius = pic / 2;
            SetFont(avatar.GetChild(0), MathF.Max(14, pic * 0.36f));
            if (stacked) Box(name, pad, size.Y - nameH, size.X - 2 * pad, nameH);
            else Box(name, inset * 2 + pic, 0, size.X - pic - inset * 2 - pad, size.Y);
            name.GetComponent<Label>()!.HorizontalAlign = HorizontalAlign.Center;
            SetFont(name, small);
            info.SetActive(false);
            return body;
        }
        // A large text size in a low panel: its texts come down to the largest size at which its lines fit.
        while (body > 14 && !SeatLinesFit(size, body, small, buttonRow, nameOverInfo, cornerTaken))
        {
            body -= 1;
            small = MathF.Max(14, small - 1);
            pad = PanelPad(body);
        }
        float usable = size.Y - buttonRow;
        if (nameOverInfo)
        {
            // A wide strip: a picture of its full height at its left, and beside it the name above the info line,
            // above the button row where there is one.
            // Nord's strip keeps its foot for the date line.
            float pic = StripPicture(size, body), textW = size.X - pic - pad * 3, textH = usable - pad - (buttonRow > 0 ? 0 : small * 1.4f);
            Box(avatar, pad, pad, pic, pic);
            avatar.GetComponent<Image>()!.CornerRadius = pic / 2;
            SetFont(avatar.GetChild(0), MathF.Max(14, pic * 0.36f));
            Box(name, pad * 2 + pic, pad, textW, textH * 0.55f);
            SetFont(name, body);
            Box(info, pad * 2 + pic, pad + textH * 0.55f, textW, textH * 0.45f);
            SetFont(info, body);
            return body;
        }
        float lineH = body * 1.45f;
        float av = MathF.Min(usable * 0.5f, size.X * 0.34f);
        // A narrow panel has no room for a name beside the picture: the name takes its own line under it, and the
        // short info line (the sweeps, the hand) stands beside the picture instead.
        bool nameUnder = size.X - av - pad * 3 < body * 8;
        // Under the picture: the name and the info line, each on its own line, when a smaller picture leaves room
        // for both; otherwise the name alone, and the info beside the picture.
        float dataLine = buttonRow > 0 ? 0 : small * 1.4f;
        float twoLines = usable - 3.5f * pad - 2 * lineH - dataLine;
        bool infoBeside = nameUnder && twoLines < small * 2;
        if (infoBeside) av = MathF.Max(small * 2, MathF.Min(av, usable - 2.5f * pad - lineH - dataLine));
        else if (nameUnder) av = MathF.Min(av, twoLines);
        Box(avatar, pad, pad, av, av);
        avatar.GetComponent<Image>()!.CornerRadius = av / 2;
        SetFont(avatar.GetChild(0), MathF.Max(14, av * 0.36f));
        float below = pad * 2 + av;
        SetFont(name, body);
        SetFont(info, body);
        if (nameUnder)
        {
            Box(name, pad, below, size.X - 2 * pad, lineH);
            if (infoBeside) Box(info, pad * 2 + av, pad, MathF.Max(small * 3, size.X - av - pad * 3 - cornerTaken), av);
            else Box(info, pad, below + lineH + pad * 0.5f, size.X - 2 * pad, lineH);
            return body;
        }
        Box(name, pad * 2 + av, pad, size.X - av - pad * 3, av);
        float infoH = MathF.Max(small * 1.4f, usable - below - pad - (buttonRow > 0 ? 0 : small * 1.4f));
        Box(info, pad, below, size.X - 2 * pad, infoH);
        return body;
    }

    static Node LabelNode(Node parent, string name, string text, Color color, bool bold, HorizontalAlign align)
    {
        var n = Child(parent, name);
        var l = n.AddComponent<Label>();
        l.Text = text;
        l.Color = color;
        l.Bold = bold;
        l.HorizontalAlign = align;
        l.VerticalAlign = VerticalAlign.Middle;
        l.WordWrap = true;
        l.BlocksHits = false;
        l.AutoSize = true;
        l.AutoSizeMin = 14;
        return n;
    }

    /// <summary>Whether a seat panel of <paramref name="size"/> holds its picture, name and info line at these text
    /// sizes (the same choices as <see cref="PlacePanel"/> makes).</summary>
    static bool SeatLinesFit(Vector2 size, float body, float small, float buttonRow, bool nameOverInfo, float cornerTaken)
    {
        float pad = PanelPad(body), usable = size.Y - buttonRow, lineH = body * 1.45f;
        // A strip: the name and the info line share the height beside the picture.
        if (nameOverInfo) return (usable - pad - (buttonRow > 0 ? 0 : small * 1.4f)) * 0.45f >= body * 1.2f;
        float av = MathF.Min(usable * 0.5f, size.X * 0.34f);
        float dataLine = buttonRow > 0 ? 0 : small * 1.4f;
        if (size.X - av - pad * 3 >= body * 8) return 2 * pad + av + small * 1.4f + pad + dataLine <= usable;
        if (2.5f * pad + small * 2 + lineH + dataLine > usable) return false;
        // With the info line beside the picture, it needs room for a short line ("Scope: 12") clear of the timer.
        float twoLines = usable - 3.5f * pad - 2 * lineH - dataLine;
        if (twoLines >= small * 2) return true;
        float pic = MathF.Max(small * 2, MathF.Min(av, usable - 2.5f * pad - lineH - dataLine));
        return size.X - pic - pad * 3 - cornerTaken >= body * 5.5f;
    }

    static void SetFont(Node n, float size)
    {
        if (n.GetComponent<Label>() is { } l)
        {
            l.FontSize = MathF.Max(14, size);
            l.AutoSizeMax = l.FontSize;
            l.AutoSizeMin = MathF.Min(14, l.FontSize);
        }
    }

    static Node MakeButton(Node parent, string name, string text, Color fill, Color ink, Action onClick)
    {
        var n = Child(parent, name);
        n.Pivot = Vector2.Zero;
        var img = n.AddComponent<Image>();
        img.Color = fill;
        img.ShadowColor = Theme.Shadow;
        img.ShadowSize = 6;
        var b = n.AddComponent<Button>();
        b.TargetGraphic = img;
        b.OnClick.AddListener(onClick);
        var l = LabelNode(n, "label", text, ink, true, HorizontalAlign.Center);
        l.Stretch();
        l.GetComponent<Label>()!.WordWrap = false;
        return n;
    }

    static void PlaceButton(Node n, Vector2 pos, Vector2 size, float font)
    {
        n.SetAnchors(Vector2.Zero, Vector2.Zero);
        n.Pivot = Vector2.Zero;
        n.SizeDelta = size;
        n.AnchoredPosition = pos;
        if (n.GetComponent<Image>() is { } img) img.CornerRadius = size.Y / 2;
        SetFont(n.GetChild(0), font);
    }

    /// <summary>A speech bubble of the seat whose plate is <paramref name="seat"/>, in its frame; its line in the
    /// label "testo".</summary>
    public static Node BuildBubble(Node frame, GameManager game, Node seat, string text) =>
        BubblePlacement.Build(frame, game, seat, text, (body, line) =>
        {
            // A chat line shows its emoji; any other tag in it shows as typed.
            var t = LabelNode(body, "testo", Social.ChatText.ForBubble(line, Assets.Art.ChatEmoji.Count), Theme.Ink, false, HorizontalAlign.Center);
            var label = t.GetComponent<Label>()!;
            label.Sprites = Assets.Art.ChatEmoji.Sprites;
            return label;
        });
}
