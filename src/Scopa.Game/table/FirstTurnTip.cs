using System.Globalization;
using System.Numerics;
using Scopa.Cards;
using Scopa.Engine.Rendering;
using Scopa.Engine.Scene;
using Scopa.Engine.Text;
using Scopa.Engine.Widgets;
using Scopa.Game.UI;

namespace Scopa.Game;

/// <summary>
/// The tip of a player's first turn against the computer: how to play a card and how long a turn lasts. While it
/// is open the turn's time does not run; closing it starts the turn's full time. It shows once per data folder and
/// never in a match that nobody plays at this device (autoplay, unattended runs) or online.
/// </summary>
public sealed class FirstTurnTip : Component
{
    /// <summary>The match parameters of this device.</summary>
    MatchSetup Setup => Host.Setup();


    /// <summary>Settings key: 1 once the tip has been closed.</summary>
    public const string KeySeen = "suggerimento_primo_turno";
    public const string NodeName = "suggerimento_primo_turno";
    public const string CloseButton = "btn_suggerimento_ok";

    public GameManager Game { get; set; } = null!;
    Node panel = null!;
    Label body = null!;
    bool settled;

    public bool Showing => panel.ActiveSelf;

    public static FirstTurnTip Build(Node table, GameManager gm)
    {
        var panel = new Node(NodeName, table);
        var bg = panel.AddComponent<Image>();
        bg.Color = Theme.Panel;
        bg.ShadowColor = Theme.Shadow;
        bg.ShadowSize = 18;
        Text(panel, "titolo", "", true);
        var text = Text(panel, "testo", "", false);
        text.WordWrap = true;
        var ok = new Node(CloseButton, panel);
        var okImg = ok.AddComponent<Image>();
        okImg.Color = Theme.Accent;
        var button = ok.AddComponent<Button>();
        button.TargetGraphic = okImg;
        var okText = Text(ok, "label", "", true);
        okText.Color = Theme.InkOnAccent;
        okText.HorizontalAlign = HorizontalAlign.Center;
        okText.Node.Stretch();
        panel.SetActive(false);
        var tip = table.AddComponent<FirstTurnTip>();
        tip.Game = gm;
        tip.panel = panel;
        tip.body = text;
        button.OnClick.AddListener(tip.Close);
        return tip;
    }

    /// <summary>Places the tip over nord's row, clear of the table's cards and of sud's hand.</summary>
    public void Arrange(Vector2 screen, float top, float rowH, float body, float corner)
    {
        float w = MathF.Min(screen.X - 2 * top, MathF.Max(360, MathF.Min(screen.X * 0.56f, body * 34)));
        float pad = MathF.Max(8, body * 0.6f), btnH = MathF.Max(44, body * 2.2f), btnW = MathF.Max(120, body * 7);
        // A window too narrow for the text beside the button (a large text size) puts the button under the text.
        bool under = w - btnW - 3 * pad < body * 8;
        if (under) btnW = MathF.Min(btnW, w - 2 * pad);
        float textH = body * (under ? 5.4f : 2.7f);
        float h = MathF.Max(rowH, body * 1.4f + textH + 2 * pad + (under ? btnH + pad : 0));
        panel.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        panel.Pivot = new Vector2(0.5f, 1);
        panel.SizeDelta = new Vector2(w, h);
        panel.AnchoredPosition = new Vector2(0, -top);
        panel.GetComponent<Image>()!.CornerRadius = corner;
        float textW = under ? w - 2 * pad : w - btnW - 3 * pad;
        Box(panel.Find("titolo")!, pad, pad, textW, body * 1.4f, body * 1.1f);
        Box(panel.Find("testo")!, pad, pad + body * 1.4f, textW, h - 2 * pad - body * 1.4f - (under ? btnH + pad : 0), body * 0.9f);
        var ok = panel.Find(CloseButton)!;
        var okAnchor = under ? new Vector2(0.5f, 0) : new Vector2(1, 0.5f);
        ok.SetAnchors(okAnchor, okAnchor);
        ok.Pivot = okAnchor;
        ok.SizeDelta = new Vector2(btnW, btnH);
        ok.AnchoredPosition = under ? new Vector2(0, pad) : new Vector2(-pad, 0);
        ok.GetComponent<Image>()!.CornerRadius = corner;
        if (ok.Find("label")?.GetComponent<Label>() is { } l) { l.FontSize = body; l.AutoSizeMax = body; }
    }

    protected override void Update()
    {
        // A player who plays without closing the tip has read enough: it goes, as seen.
        if (panel.ActiveSelf && (Setup.giocatore_attivo != Seats.Sud || Setup.is_gameover)) Close();
        if (settled || Game is null || Game.IsDestroyed) return;
        if (!Setup.contro_computer || Setup.AutoplaySud || Host.Services.TryGet<UnattendedRun>() is not null
            || Game.Settings?.GetInt(KeySeen) == 1)
        {
            settled = true;
            return;
        }
        if (Setup.giocatore_attivo != Seats.Sud || Setup.is_gameover || Game.Timer is not { keepTime: true } timer) return;
        settled = true;
        // The turn waits for the player to read: its time starts when the tip closes.
        timer.stopTime();
        Game.SetText(timer.textMesh, "<b>" + Setup.max_time.ToString(CultureInfo.InvariantCulture) + "</b>");
        body.Text = string.Format(CultureInfo.InvariantCulture, Game.Phrase("tip_body"), Setup.max_time);
        UI.UiKit.SetText(panel.Find("titolo"), Game.Phrase("tip_title"));
        UI.UiKit.SetText(panel.Find(CloseButton), Game.Phrase("tip_ok"));
        panel.SetActive(true);
    }

    /// <summary>The tip's button: the tip is kept as seen and sud's turn starts with its whole time.</summary>
    public void Close()
    {
        if (!panel.ActiveSelf) return;
        panel.SetActive(false);
        if (Game.Settings is { } s)
        {
            s.SetInt(KeySeen, 1);
            s.Save();
        }
        if (Setup.giocatore_attivo == Seats.Sud && !Setup.is_gameover) Game.Timer?.restartTime();
    }

    static Label Text(Node parent, string name, string text, bool bold)
    {
        var n = new Node(name, parent);
        var l = n.AddComponent<Label>();
        l.Text = text;
        l.Color = Theme.Ink;
        l.Bold = bold;
        l.VerticalAlign = VerticalAlign.Middle;
        l.WordWrap = false;
        l.AutoSize = true;
        l.AutoSizeMin = 14;
        return l;
    }

    static void Box(Node n, float x, float yDown, float w, float h, float font)
    {
        Level1Screen.Box(n, x, yDown, w, h);
        if (n.GetComponent<Label>() is { } l)
        {
            l.FontSize = MathF.Max(14, font);
            l.AutoSizeMax = l.FontSize;
        }
    }
}
