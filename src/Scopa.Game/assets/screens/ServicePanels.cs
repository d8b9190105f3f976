using System.Numerics;
using Scopa.Engine.Rendering;
using Scopa.Engine.Scene;
using Scopa.Engine.Text;
using Scopa.Engine.Widgets;
using Scopa.Game.Services;
using Scopa.Game.UI;
using SkiaSharp;

namespace Scopa.Game.Assets.Screens;

/// <summary>
/// The dialogs of the device services, on the services' root above both screens: the ads consent, the rating
/// dialog, the short notice and the falling coins.
/// </summary>
public static class ServicePanels
{
    public const string ConsentName = "consenso_annunci";
    public const string RatingName = "valutazione";
    public const string NoticeName = "avviso_servizi";
    public const string CoinsName = "monete_cadenti";

    /// <summary>
    /// Each side is the smaller of a share of the window and a multiple of Basis. With Width 1000,
    /// Height 700 and Basis 700 the result is min(920, 735) by min(630, 448), so 735 by 448.
    /// </summary>
    private static Vector2 DialogSize(UiMetrics m) =>
        new(MathF.Min(m.Width * 0.92f, m.Basis * 1.05f), MathF.Min(m.Height * 0.9f, m.Basis * 0.64f));

    /// <summary>The consent form: the text of what the app does, and two answers.</summary>
    public static ConsentDialog Consent(Node root, UiKit ui)
    {
        // No close button is requested: the form is meant to be left through one of the two
        // answers, so the callback hears a definite yes or no.
        var panel = ui.Overlay(root, ConsentName, "consent_title", DialogSize, out var body, closeButton: false);
        if (panel.GetComponent<Image>() is { } scrim) scrim.Color = new Color(8, 26, 16, 225);
        // Both vertical anchors are 1, so this area and the note's start as strips without height
        // on the top edge; the offsets set in Apply give them their heights.
        var text = UiKit.Area(body, "Text", 0, 1, 1, 1);
        var bodyText = ui.Phrase(text, "Text", "consent_body", TextRole.Body, Theme.Ink, HorizontalAlign.Left, VerticalAlign.Top, fit: false);
        var note = UiKit.Area(body, "Note", 0, 1, 1, 1);
        var noteText = ui.Phrase(note, "Text", "consent_note", TextRole.Small, Theme.InkMuted, HorizontalAlign.Left, VerticalAlign.Top, fit: false);
        var row = Buttons(body, ui);
        // The card is as tall as its texts in the current language (at most the window): the note right under
        // the text, the answers along the bottom.
        var card = panel.Find("Card")!;
        card.AddComponent<FollowText>().Apply = () =>
        {
            // Metrics and preferred heights are read afresh on each run, because a change of
            // language or window alters both.
            var m = ui.Metrics;
            float textH = bodyText.PreferredHeight, noteH = noteText.PreferredHeight;
            text.SetOffsets(new Vector2(0, -textH), Vector2.Zero);
            float gap = m.Gap * 1.6f;
            // Offsets run downwards from the top edge as negative numbers. With textH 200, gap 16
            // and noteH 40 the text spans 0 to -200 and the note -216 to -256.
            note.SetOffsets(new Vector2(0, -textH - gap - noteH), new Vector2(0, -textH - gap));
            float head = m.Padding * 2 + m.Title * 1.6f + m.Gap;
            // The wanted height sums the parts from top to bottom: title area, text, gap, note,
            // spacing, the button strip (the same 1.2 button heights as in Buttons) and the bottom
            // padding. Changing the strip's height there means changing it here too.
            float want = head + textH + gap + noteH + m.Gap * 2 + m.ButtonHeight * 1.2f + m.Padding;
            // Only the height follows the texts; the width is carried over. The cap leaves one Gap
            // above and one below the card within the window.
            card.SizeDelta = new Vector2(card.SizeDelta.X, MathF.Min(m.Height - 2 * m.Gap, want));
        };
        var dialog = panel.AddComponent<ConsentDialog>();
        var no = ui.Button(row, "btn_no_ads", "consent_no", ButtonStyle.Secondary, () => dialog.Answer(false));
        var yes = ui.Button(row, "btn_show_ads", "consent_yes", ButtonStyle.Primary, () => dialog.Answer(true));
        UiKit.Flex(no.Node); UiKit.Flex(yes.Node);
        ui.SameSize(row, TextRole.Button, [no, yes]);
        return dialog;
    }

    /// <summary>The rating dialog: five stars, a rate button and a "not now".</summary>
    public static RatingDialog Rating(Node root, UiKit ui)
    {
        RatingDialog? created = null;
        var panel = ui.Overlay(root, RatingName, "review_title", m => new(MathF.Min(m.Width * 0.92f, m.Basis * 0.9f), MathF.Min(m.Height * 0.9f, m.Basis * 0.74f)), out var body,
            onClose: () => created?.Dismiss());
        var dialog = created = panel.AddComponent<RatingDialog>();
        var text = UiKit.Area(body, "Text", 0, 0.8f, 1, 1);
        ui.Phrase(text, "Text", "review_body", TextRole.Body, Theme.InkMuted);
        var stars = UiKit.Area(body, "Stars", 0.12f, 0.52f, 0.88f, 0.78f);
        for (int i = 1; i <= 5; i++)
        {
            int n = i;
            var star = UiKit.Area(stars, "star" + i, (i - 1) / 5f, 0, i / 5f, 1);
            var img = star.AddComponent<Image>();
            img.PreserveAspect = true;
            var b = star.AddComponent<Button>();
            b.TargetGraphic = img;
            b.OnClick.AddListener(() => dialog.Choose(n));
            dialog.Stars.Add(img);
        }
        // An optional line for the makers, kept on this device with the stars.
        var lineArea = UiKit.Area(body, "Line", 0, 0.33f, 1, 0.49f);
        var field = lineArea.AddComponent<TextField>();
        field.CharacterLimit = RatingDialog.MaxLine;
        field.CaretColor = Theme.Accent;
        if (ui.Localizer is { } loc) field.Placeholder = loc.Get("review_line_hint");
        dialog.Line = field;
        // Sending the rating to the game's makers is the player's choice, off until he turns it on.
        var consent = UiKit.Area(body, "Consent", 0, 0.2f, 1, 0.3f);
        var sw = ui.Switch(consent, "send_review", on => dialog.SendToMakers = on);
        sw.Node.AnchorMin = sw.Node.AnchorMax = sw.Node.Pivot = new Vector2(0, 0.5f);
        var consentText = UiKit.Area(consent, "Text", 0, 0, 1, 1);
        ui.Phrase(consentText, "Label", "review_send_to_makers", TextRole.Small, Theme.InkMuted);
        ui.OnResize(m => consentText.OffsetMin = new Vector2(MathF.Max(Theme.MinButtonHeight * 0.75f, m.ButtonHeight * 0.62f) * 2.3f, 0));
        dialog.Consent = sw;
        var row = Buttons(body, ui);
        var later = ui.Button(row, "btn_review_later", "review_later", ButtonStyle.Secondary, dialog.Dismiss);
        var send = ui.Button(row, "btn_review_send", "review_send", ButtonStyle.Primary, dialog.Send);
        UiKit.Flex(later.Node); UiKit.Flex(send.Node);
        ui.SameSize(row, TextRole.Button, [later, send]);
        dialog.SendButton = send;
        dialog.Choose(0);
        return dialog;
    }

    /// <summary>
    /// Makes a strip along the bottom of the body and a row on its middle line, both resized with
    /// the metrics. A ButtonHeight of 50 gives a strip of 60 and a row of 50.
    /// </summary>
    private static Node Buttons(Node body, UiKit ui)
    {
        var buttons = UiKit.Area(body, "Buttons", 0, 0, 1, 0);
        ui.OnResize(m => buttons.OffsetMax = new Vector2(0, m.ButtonHeight * 1.2f));
        var row = UiKit.Fill(buttons, "Row");
        ui.Row(row);
        ui.OnResize(m =>
        {
            row.AnchorMin = new Vector2(0, 0.5f); row.AnchorMax = new Vector2(1, 0.5f);
            row.SizeDelta = new Vector2(0, m.ButtonHeight);
        });
        return row;
    }

    /// <summary>A short note at the top of the window, hidden a few seconds after it was shown.</summary>
    public static ServiceNotice Notice(Node root, UiKit ui)
    {
        var holder = new Node(NoticeName, root);
        holder.AnchorMin = holder.AnchorMax = new Vector2(0.5f, 1);
        holder.Pivot = new Vector2(0.5f, 1);
        var img = holder.AddComponent<Image>();
        img.Color = new Color(30, 24, 16, 235);
        // The note lies above the screens, so its background must not take clicks meant for what
        // is under it.
        img.BlocksHits = false;
        var label = ui.Text(holder, "Text", "", TextRole.Body, Theme.InkOnTable);
        ui.OnResize(m =>
        {
            holder.SizeDelta = new Vector2(MathF.Min(m.Width * 0.92f, m.Basis * 1.3f), m.ButtonHeight * 1.3f);
            // The pivot is the top centre, so a negative y moves the top edge down: Padding 10 and
            // ButtonHeight 50 put it 72 below the window's top.
            holder.AnchoredPosition = new Vector2(0, -m.Padding * 2.2f - m.ButtonHeight);
            img.CornerRadius = m.ButtonHeight / 2;
            label.Node.OffsetMin = new Vector2(m.Padding, 0);
            label.Node.OffsetMax = new Vector2(-m.Padding, 0);
        });
        var notice = holder.AddComponent<ServiceNotice>();
        notice.Text = label;
        holder.SetActive(false);
        return notice;
    }

    /// <summary>The falling-coins effect: coins rain over the whole window when it is shown.</summary>
    public static Node FallingCoins(Node root)
    {
        var falling = UiKit.Fill(root, CoinsName);
        var fx = falling.AddComponent<monete_script>();
        fx.coin = Art.GamePictures.Coin(96);
        // Built hidden; activating the returned node is what shows the effect.
        falling.SetActive(false);
        return falling;
    }

    /// <summary>A five-pointed star, gold when <paramref name="on"/>, an outline otherwise.</summary>
    public static Picture Star(bool on, int size = 128) => on ? StarOn.Value : StarOff.Value;

    /// <summary>The share sign: three dots joined by two lines, in ink.</summary>
    public static Picture ShareIcon() => Share.Value;

    /// <summary>
    /// Drawn on the first read of Value; later callers get the same Picture object, so a change
    /// made to it would show wherever it is used.
    /// </summary>
    private static readonly Lazy<Picture> Share = new(() =>
    {
        const int size = 128;
        var info = new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bmp = new SKBitmap(info);
        using (var c = new SKCanvas(bmp))
        {
            c.Clear(SKColors.Transparent);
            var ink = new SKColor(Theme.Ink.R, Theme.Ink.G, Theme.Ink.B);
            using var line = new SKPaint { IsAntialias = true, Color = ink, StrokeWidth = size * 0.07f, Style = SKPaintStyle.Stroke };
            using var dot = new SKPaint { IsAntialias = true, Color = ink };
            SKPoint a = new(size * 0.74f, size * 0.22f), b = new(size * 0.26f, size * 0.5f), d = new(size * 0.74f, size * 0.78f);
            c.DrawLine(a, b, line);
            c.DrawLine(b, d, line);
            // The dots are drawn after the lines and cover their ends, including the joint at b.
            foreach (var p in new[] { a, b, d }) c.DrawCircle(p, size * 0.13f, dot);
        }
        var pic = Picture.FromSkBitmap(bmp);
        pic.Name = "share_icon";
        return pic;
    });

    private static readonly Lazy<Picture> StarOn = new(() => DrawStar(true, 128));
    private static readonly Lazy<Picture> StarOff = new(() => DrawStar(false, 128));

    private static Picture DrawStar(bool on, int size)
    {
        var info = new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bmp = new SKBitmap(info);
        using (var c = new SKCanvas(bmp))
        {
            c.Clear(SKColors.Transparent);
            using var path = new SKPath();
            // The centre is a little below the middle because a star reaches a full radius up but
            // only about 0.81 of it down. At size 128, cy is 67.8 and ro 58.9, so the star spans
            // about 9 to 115.
            float cx = size / 2f, cy = size * 0.53f, ro = size * 0.46f, ri = ro * 0.42f;
            for (int i = 0; i < 10; i++)
            {
                float r = i % 2 == 0 ? ro : ri;
                // Ten corners 36 degrees apart, alternating outer and inner radius. The start at
                // -90 degrees points up, since y grows downwards on the canvas: corner 0 lies
                // straight above the centre.
                double a = -Math.PI / 2 + i * Math.PI / 5;
                var p = new SKPoint(cx + r * (float)Math.Cos(a), cy + r * (float)Math.Sin(a));
                if (i == 0) path.MoveTo(p); else path.LineTo(p);
            }
            path.Close();
            var gold = new SKColor(Theme.Gold.R, Theme.Gold.G, Theme.Gold.B);
            using var fill = new SKPaint { IsAntialias = true, Color = on ? gold : new SKColor(Theme.PanelSunken.R, Theme.PanelSunken.G, Theme.PanelSunken.B) };
            c.DrawPath(path, fill);
            using var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = size * 0.04f, StrokeJoin = SKStrokeJoin.Round, Color = on ? new SKColor(Theme.GoldDark.R, Theme.GoldDark.G, Theme.GoldDark.B) : new SKColor(Theme.PanelEdge.R, Theme.PanelEdge.G, Theme.PanelEdge.B) };
            c.DrawPath(path, edge);
        }
        var pic = Picture.FromSkBitmap(bmp);
        pic.Name = on ? "star_on" : "star_off";
        return pic;
    }
}

/// <summary>The consent form's answers go back to whoever showed it.</summary>
public sealed class ConsentDialog : Component
{
    /// <summary>
    /// Set only while an answer is awaited; null otherwise.
    /// </summary>
    private Action<bool>? _answer;

    /// <summary>
    /// Keeps one callback: a second Show before an answer replaces the first, which is then not
    /// called.
    /// </summary>
    public void Show(Action<bool> answer)
    {
        _answer = answer;
        Node.SetActive(true);
    }

    public void Answer(bool allowAds)
    {
        Node.SetActive(false);
        // The field is cleared before the call, so the callback may show the form again without
        // losing its new callback, and a repeated answer finds null and calls nothing.
        var a = _answer;
        _answer = null;
        a?.Invoke(allowAds);
    }
}

/// <summary>The rating dialog's state: the chosen stars and the answer.</summary>
public sealed class RatingDialog : Component
{
    /// <summary>The longest line the dialog takes.</summary>
    public const int MaxLine = 200;

    public List<Image> Stars { get; } = [];
    public Button? SendButton { get; set; }
    public int Chosen { get; private set; }
    /// <summary>The optional line typed under the stars.</summary>
    public TextField? Line { get; set; }

    /// <summary>The switch that lets the rating go to the game's makers.</summary>
    public Switch? Consent { get; set; }

    /// <summary>Whether the player chose to send the rating to the game's makers.</summary>
    public bool SendToMakers { get; set; }

    /// <summary>The line as it was when the stars were sent, trimmed to one line ("" when none).</summary>
    public string SentLine { get; private set; } = "";

    /// <summary>Called with the stars chosen (0: dismissed).</summary>
    public Action<int>? Answered { get; set; }

    public bool Showing => Node.ActiveSelf;

    public void Open()
    {
        Choose(0);
        Line?.SetTextWithoutNotify("");
        SentLine = "";
        Consent?.SetIsOnWithoutNotify(SendToMakers);
        Node.SetActive(true);
    }

    /// <summary>
    /// Clamps to 0 to 5, then redraws the whole row. Choose(3) lights indices 0 to 2, leaves 3 and
    /// 4 as outlines and enables sending; 0 disables it.
    /// </summary>
    public void Choose(int stars)
    {
        Chosen = Math.Clamp(stars, 0, 5);
        for (int i = 0; i < Stars.Count; i++) Stars[i].Picture = ServicePanels.Star(i < Chosen);
        if (SendButton is not null) SendButton.Interactable = Chosen > 0;
    }

    public void Send()
    {
        if (Chosen == 0) return;
        string line = (Line?.Text ?? "").ReplaceLineEndings(" ").Trim();
        SentLine = line.Length > MaxLine ? line[..MaxLine] : line;
        Close(Chosen);
    }

    public void Dismiss() => Close(0);

    private void Close(int stars)
    {
        // A hidden dialog answers nothing, which limits each opening to one answer. Hiding comes
        // before the callback, so the listener can open the dialog again.
        if (!Node.ActiveSelf) return;
        Node.SetActive(false);
        Answered?.Invoke(stars);
    }
}

/// <summary>The services' note: a line of text shown for a few seconds.</summary>
public sealed class ServiceNotice : Component
{
    public const double Seconds = 4;
    public Label? Text { get; set; }
    /// <summary>
    /// MaxValue means that no hiding is due: the comparison in Update then stays false.
    /// </summary>
    private double _hideAt = double.MaxValue;

    /// <summary>The text shown last (kept after it is hidden).</summary>
    public string Last { get; private set; } = "";

    public void Show(string text)
    {
        Last = text;
        if (Text is not null) Text.Text = text;
        Node.SetActive(true);
        // Each Show restarts the full time: shown at 10 it hides at 14, but a new text at 12 moves
        // that to 16.
        _hideAt = Time.Time + Seconds;
    }

    protected override void Update()
    {
        if (Time.Time >= _hideAt)
        {
            _hideAt = double.MaxValue;
            Node.SetActive(false);
        }
    }
}
