/*
 * Walks through a kept match one play at a time and rebuilds the whole table at each stop. Awake
 * turns the request into a record, replays and grades it once, then hands over to Show, which key
 * presses and resizes also call. Show settles Step, which the text methods read, then empties
 * Cards, has LayOut fill it through Row, CardAt and Caption, and writes the two text lines. Cards,
 * PlayLine and CoachLine must be set before Awake runs, because Show uses them unchecked; Slider
 * may be missing.
 */
using System.Globalization;
using System.Numerics;
using Scopa.Cards;
using Scopa.Engine.Hosting;
using Scopa.Engine.Input;
using Scopa.Engine.Rendering;
using Scopa.Engine.Scene;
using Scopa.Engine.Widgets;
using Scopa.Game.UI;

namespace Scopa.Game.History;

/// <summary>
/// The replay screen's behaviour: it reads the requested kept match, grades the own player's plays, and at each
/// step lays out the position before that play with every hand face up, the card about to be played framed in
/// gold and the table cards it takes framed in white, the play's line (a sweep marked) and the coach's grade
/// with the better play. Keys as at the table: left/up and right/down step, Home and End go to the ends, Escape closes.
/// </summary>
public sealed class ReplayView : Component
{
    static readonly Color PlayFrame = new(0xF2, 0xC1, 0x4E);
    /// <summary>
    /// Light blue, for the table cards the shown play takes.
    /// </summary>
    static readonly Color TakenFrame = new(120, 170, 255);

    public required UiKit Ui { get; init; }
    public Node Cards { get; set; } = null!;
    public Label PlayLine { get; set; } = null!;
    public Label CoachLine { get; set; } = null!;
    public Slider Slider { get; set; } = null!;

    /// <summary>The replay shown; null when no kept match could be read.</summary>
    public MatchReplay? Replay { get; private set; }
    /// <summary>
    /// Keyed by the 0-based index of the play, the same number as Step, so Show can look a grade up
    /// directly. Only the own player's plays have an entry; it stays empty when nothing could be
    /// graded.
    /// </summary>
    public IReadOnlyDictionary<int, GradedPlay> Grades { get; private set; } = new Dictionary<int, GradedPlay>();

    /// <summary>The play shown (0-based; <see cref="Steps"/> is the end of the match).</summary>
    public int Step { get; private set; }

    /// <summary>
    /// Zero without a replay, which makes Show clamp every request to step 0.
    /// </summary>
    public int Steps => Replay?.Plays.Count ?? 0;

    /// <summary>
    /// The host whose input OnEnable subscribed to, held so that OnDisable unsubscribes from that
    /// same one.
    /// </summary>
    EngineHost? _host;

    protected override void Awake()
    {
        // With no request waiting, the newest kept match opens at its start.
        var request = Host.Services.TryGet<ReplayRequest>() ?? new ReplayRequest(null);
        var folders = Host.Services.TryGet<Scopa.Engine.Storage.AppFolders>() ?? Lobby.MenuServices.Ensure(Host).Folders;
        var history = new MatchHistory(folders);
        var record = request.Find(history);
        if (record is not null)
        {
            // A record that reads but that the rules or the coach refuse shows as no match, never as a crash.
            try
            {
                Replay = MatchReplay.Of(record);
                Grades = Replay.GradeOwnPlays(new Coach());
            }
            catch (ArgumentException)
            {
                // GradeOwnPlays can throw after Replay was already assigned, so it is cleared
                // again here; Grades still holds its empty dictionary.
                Replay = null;
            }
        }
        // Card sizes and places are worked out from the size of Cards, so a resize has to lay the
        // same step out again.
        Ui.OnResize(_ => Show(Step));
        // Opening is -1 and must be translated before Show, whose clamp would turn it into step 0.
        // With no grades, FirstToLookAt gives 0 as well.
        Show(request.Step == ReplayRequest.Opening ? ReplayRequest.FirstToLookAt(Grades) : request.Step);
    }

    protected override void OnEnable()
    {
        _host = Host;
        _host.Input.KeyDown += OnKey;
    }

    protected override void OnDisable()
    {
        if (_host is not null) _host.Input.KeyDown -= OnKey;
        _host = null;
    }

    /// <summary>
    /// Steps past either end need no check here, since Show clamps them.
    /// </summary>
    void OnKey(InputEvent e)
    {
        switch (e.Key)
        {
            case Key.Left or Key.Up: Show(Step - 1); break;
            case Key.Right or Key.Down: Show(Step + 1); break;
            case Key.Home: Show(0); break;
            case Key.End: Show(Steps); break;
            case Key.Escape when _host is not null: ScopaApp.LeaveGame(_host); break;
        }
    }

    string Phrase(string key) => Ui.Localizer?.Get(key) ?? key;

    /// <summary>Shows the position before play <paramref name="step"/> (clamped to the match).</summary>
    public void Show(int step, bool fromSlider = false)
    {
        // Both ends are valid: with 36 plays the steps run from 0 to 36, and 36 is the position
        // after the last play.
        Step = Math.Clamp(step, 0, Steps);
        // The slider holds a fraction from 0 to 1: step 9 of 36 puts it at 0.25. It is set without
        // notifying, so that the change does not come back as another Show, and left alone when it
        // was the source. The zero case avoids dividing 0 by 0.
        if (!fromSlider && Slider is not null) Slider.SetValueWithoutNotify(Steps == 0 ? 0 : Step / (float)Steps);
        Cards.DestroyChildren();
        if (Replay is not { } replay)
        {
            PlayLine.Text = Phrase("replay_none");
            CoachLine.Text = "";
            return;
        }
        var position = replay.PositionAt(Step);
        // Null at the end of the match, which leads to the totals line, no framed cards and no
        // grade.
        var play = Step < Steps ? replay.Plays[Step] : null;
        LayOut(replay, position, play);
        PlayLine.Text = play is null ? EndLine(replay) : PlayText(replay, play);
        CoachLine.Text = "";
        if (play is not null && Grades.TryGetValue(Step, out var grade))
        {
            string text = Phrase("grade_" + ReplayReport.Word(grade.Grade));
            if (grade.HadBetter)
                text += " · " + string.Format(CultureInfo.InvariantCulture, Phrase("replay_better"), MoveWords(replay.BetterMove(Step, grade)));
            CoachLine.Text = text;
            CoachLine.Color = GradeColor(grade.Grade);
        }
    }

    /// <summary>
    /// The totals are scored afresh from the piles and sweeps of the final position, not taken from
    /// the record's Totals; Sud's side comes first.
    /// </summary>
    string EndLine(MatchReplay replay)
    {
        var end = replay.PositionAt(Steps);
        var score = Scoring.Score(end.SudPile, end.OtherPile, end.SudSweeps, end.OtherSweeps);
        return string.Format(CultureInfo.InvariantCulture, Phrase("replay_end"), score.Sud.Total, score.Other.Total);
    }

    string PlayText(MatchReplay replay, PlayRecord play)
    {
        string head = string.Format(CultureInfo.InvariantCulture, Phrase("replay_step"), Step + 1, Steps);
        string who = replay.Record.NameOf(replay.ChairOf(play.Seat));
        string text = $"{head} · {who}: {MoveWords(play.MoveString)}";
        return play.Sweep ? text + " · " + Phrase("replay_sweep") : text;
    }

    /// <summary>A move string in words: the card played and the cards it takes.</summary>
    string MoveWords(string move)
    {
        // A move that does not parse is shown as it stands.
        if (!MoveString.TryParse(move, out string played, out var taken)) return move;
        string text = CardWords(played);
        return taken.Count == 0 ? text : string.Format(CultureInfo.InvariantCulture, Phrase("replay_takes"), text, string.Join(" + ", taken.Select(CardWords)));
    }

    /// <summary>
    /// The switch binds tighter than the plus, so it picks only the suit word, which then follows
    /// the number. The suit is read from the fourth character on, and any suit not listed reads as
    /// Bastoni.
    /// </summary>
    static string CardWords(string code) =>
        CardCode.Value(code).ToString(CultureInfo.InvariantCulture) + " " + code[3..] switch
        {
            "denar" => "Denari", "coppe" => "Coppe", "spade" => "Spade", _ => "Bastoni",
        };

    static Color GradeColor(PlayGrade grade) => grade switch
    {
        PlayGrade.Best => new Color(150, 230, 140),
        PlayGrade.Good => new Color(210, 235, 190),
        PlayGrade.Inaccuracy => new Color(250, 200, 90),
        _ => new Color(255, 120, 100),
    };

    void LayOut(MatchReplay replay, ReplayPosition p, PlayRecord? play)
    {
        var size = Cards.Size;
        // An area without size gets no cards or captions; a later Show draws them once there is
        // room.
        if (size.X <= 0 || size.Y <= 0) return;
        bool four = replay.Players == 4;
        // A card is at most a fifth of the area's height and 7.5% of its width, whichever is
        // tighter. At 1280 by 720 the limits are 144 and about 155, so h is 144 and w about 89.
        float h = MathF.Min(size.Y * 0.2f, size.X * 0.075f / 0.62f), w = h * 0.62f;
        var taken = play?.Taken.ToHashSet() ?? [];
        string? played = play?.Card;

        // Lays the cards out centred on (cx, cy), closing them up until they overlap when span is
        // too short. Ten cards in a column with h 144 and span 230 sit 23 apart instead of 72.
        void Row(IReadOnlyList<string> cards, float cx, float cy, float span, bool vertical)
        {
            int n = cards.Count;
            if (n == 0) return;
            float pitch = vertical ? MathF.Min(h * 0.5f, span / n) : MathF.Min(w * 1.08f, span / n);
            for (int i = 0; i < n; i++)
            {
                // Spreads the cards evenly about the centre: three cards get -1, 0 and 1 times the
                // pitch.
                float offset = (i - (n - 1) / 2f) * pitch;
                // Y grows upwards, so subtracting the offset puts a column's first card at the
                // top.
                var at = vertical ? new Vector2(cx, cy - offset) : new Vector2(cx + offset, cy);
                Color? frame = cards[i] == played ? PlayFrame : taken.Contains(cards[i]) ? TakenFrame : null;
                CardAt(cards[i], at, w, h, frame);
            }
        }

        float side = four ? w * 1.6f : 0;
        // The span is measured between card centres, hence the extra w for the half cards at both
        // ends. With four players, 4 * side keeps the row clear of the side columns.
        Row(p.Hand(Seats.Sud), size.X / 2, h * 0.62f, size.X - 4 * side - w, false);
        Row(p.Hand(Seats.Nord), size.X / 2, size.Y - h * 0.62f, size.X - 4 * side - w, false);
        if (four)
        {
            // The side columns sit 0.2 h below the middle and give up 3.4 h of height, for the
            // rows and captions above and below them.
            Row(p.Hand(Seats.Ovest), side, size.Y / 2 - 0.2f * h, size.Y - 3.4f * h, true);
            Row(p.Hand(Seats.Est), size.X - side, size.Y / 2 - 0.2f * h, size.Y - 3.4f * h, true);
        }
        Row(p.Table, size.X / 2, size.Y / 2, size.X - 6 * side - 2 * w, false);

        // Names and piles beside the rows.
        var mine = string.Format(CultureInfo.InvariantCulture, Phrase("replay_piles"), p.SudPile.Count, p.SudSweeps);
        // The other side's pile count is written once: beside Nord with two players, beside Ovest
        // with four.
        var theirs = string.Format(CultureInfo.InvariantCulture, Phrase("replay_piles"), p.OtherPile.Count, p.OtherSweeps);
        Caption("caption_sud", replay.Record.NameOf(replay.ChairOf(Seats.Sud)) + "\n" + mine, 0.01f, 0.02f, 0.2f, 0.22f, p.ActiveSeat == Seats.Sud);
        if (four) Caption("caption_nord", replay.Record.NameOf(replay.ChairOf(Seats.Nord)), 0.8f, 0.9f, 0.99f, 0.99f, p.ActiveSeat == Seats.Nord);
        else Caption("caption_nord", replay.Record.NameOf(replay.ChairOf(Seats.Nord)) + "\n" + theirs, 0.01f, 0.78f, 0.2f, 0.98f, p.ActiveSeat == Seats.Nord);
        if (four)
        {
            Caption("caption_ovest", replay.Record.NameOf(replay.ChairOf(Seats.Ovest)) + "\n" + theirs, 0.0f, 0.8f, 0.18f, 0.93f, p.ActiveSeat == Seats.Ovest);
            Caption("caption_est", replay.Record.NameOf(replay.ChairOf(Seats.Est)), 0.82f, 0.8f, 1f, 0.88f, p.ActiveSeat == Seats.Est);
        }
    }

    void Caption(string name, string text, float x0, float y0, float x1, float y1, bool toPlay)
    {
        var label = Ui.Text(UiKit.Area(Cards, name, x0, y0, x1, y1), name + "_text", text, TextRole.Small, toPlay ? Theme.GoldLight : Theme.InkOnTable);
        label.Bold = toPlay;
    }

    void CardAt(string code, Vector2 at, float w, float h, Color? frame)
    {
        if (frame is { } c)
        {
            // The frame is a filled panel made before the card's own node and 10 units larger each
            // way, so that 5 units show around the card.
            var f = new Node("frame_" + code, Cards);
            Place(f, at, w + 10, h + 10);
            var img = f.AddComponent<Image>();
            img.Color = c;
            img.CornerRadius = MathF.Round(w * 0.1f);
            img.BlocksHits = false;
        }
        var node = new Node(code, Cards) { Tag = GameManager.CardTag };
        Place(node, at, w, h);
        var image = node.AddComponent<Image>();
        image.CornerRadius = MathF.Round(w * 0.08f);
        image.BlocksHits = false;
        image.ShadowColor = new Color(0, 0, 0, 90);
        image.ShadowSize = MathF.Max(3, h * 0.04f);
        var face = CardLook.Face(AppHooks.For(Host), GameManager.DeckArtIndex(Host.Setup().selected_carte), CardCode.ToIndex(code), (int)w, (int)h);
        if (face is not null) image.Picture = face;
        else
        {
            // Without a picture for the face, the card is plain ivory with its value and suit in
            // words.
            image.Color = CardLook.Ivory;
            Ui.Text(node, "value", CardWords(code), TextRole.Small, Theme.Ink);
        }
    }

    static void Place(Node node, Vector2 at, float w, float h)
    {
        // Both anchors lie on the parent's bottom-left corner, so SizeDelta is the full size and,
        // with the pivot in the middle, the given spot is the node's centre.
        node.SetAnchors(Vector2.Zero, Vector2.Zero);
        node.Pivot = new Vector2(0.5f, 0.5f);
        node.SizeDelta = new Vector2(w, h);
        node.AnchoredPosition = at;
    }
}
