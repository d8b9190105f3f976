using System.Numerics;
using Scopa.Engine.Rendering;
using Scopa.Engine.Scene;
using Scopa.Engine.Text;
using Scopa.Engine.Widgets;
using Scopa.Game.UI;

namespace Scopa.Game.Assets.Screens;

/// <summary>
/// The score screen's table: a header with each side's name (and, in the four-player game, its two players), one
/// line per point in the order of <see cref="ScoreboardRows.Keys"/> with the taker of each line marked, and the
/// totals in large type. It only shows what the scoring decided.
/// </summary>
public sealed class ResultsScoreboard : Component
{
    public const string NodeName = "tabellone";

    readonly List<Line> lines = [];
    (float X, float Y, float W, float H, float Body, float Title, bool Players)? lastBox;
    Node header = null!, sudHeader = null!, otherHeader = null!, sudPlayers = null!, otherPlayers = null!;
    Node totalRow = null!, totalLabel = null!, sudTotal = null!, otherTotal = null!;

    /// <summary>The lines last shown.</summary>
    public IReadOnlyList<ScoreboardRow> Rows { get; private set; } = [];

    /// <summary>The other side's name at the head of its column.</summary>
    public Node OtherHeader => otherHeader;
    /// <summary>The labels of each side's two players under its name (four players).</summary>
    public Node SudPlayersLabel => sudPlayers;
    public Node OtherPlayersLabel => otherPlayers;

    /// <summary>The players named under each side's header (empty in the two-player game).</summary>
    public string SudPlayers => GameManager.LabelText(sudPlayers);
    public string OtherPlayers => GameManager.LabelText(otherPlayers);

    sealed record Line(Node Row, Node Label, Cell Sud, Cell Other);
    sealed record Cell(Node Mark, Node Value, Node Detail);

    /// <summary>Builds the table inside the results card. The totals and the name labels are the card's own,
    /// moved into the table's header and last line.</summary>
    public static ResultsScoreboard Build(Node card, Node sudName, Node otherName, Node sudTotalLabel, Node otherTotalLabel, string totalText)
    {
        var root = new Node(NodeName, card);
        var board = root.AddComponent<ResultsScoreboard>();
        board.header = new Node("intestazione", root);
        board.sudHeader = Adopt(sudName, board.header);
        board.otherHeader = Adopt(otherName, board.header);
        board.sudPlayers = Text(board.header, "giocatori_sud", "", Theme.InkMuted, false, HorizontalAlign.Center);
        board.otherPlayers = Text(board.header, "giocatori_altro", "", Theme.InkMuted, false, HorizontalAlign.Center);
        // One name a line.
        board.sudPlayers.GetComponent<Label>()!.WordWrap = true;
        board.otherPlayers.GetComponent<Label>()!.WordWrap = true;
        foreach (var key in ScoreboardRows.AllKeys)
        {
            var row = new Node("riga_" + key, root);
            var stripe = row.AddComponent<Image>();
            stripe.Color = Color.Transparent;
            stripe.BlocksHits = false;
            var label = Text(row, "voce", "", Theme.Ink, false, HorizontalAlign.Left);
            board.lines.Add(new Line(row, label, MakeCell(row, "sud"), MakeCell(row, "altro")));
        }
        // The napola line shows only for the rules that count it.
        board.lines[^1].Row.SetActive(false);
        board.totalRow = new Node("riga_totale", root);
        // A thin rule along the top of the total line sets it off from the points.
        var rule = new Node("filetto", board.totalRow).AddComponent<Image>();
        rule.Color = Theme.PanelEdge;
        rule.BlocksHits = false;
        board.totalLabel = Text(board.totalRow, "voce", totalText, Theme.Ink, true, HorizontalAlign.Left);
        board.sudTotal = Adopt(sudTotalLabel, board.totalRow);
        board.otherTotal = Adopt(otherTotalLabel, board.totalRow);
        return board;
    }

    /// <summary>Fills the table; <paramref name="sud"/> and <paramref name="other"/> are the totals shown (a longer
    /// match's running points after one of its hands). <paramref name="sudPlayerNames"/> and <paramref name="otherPlayerNames"/> name the
    /// players of each side in the four-player game (empty otherwise).</summary>
    public void Show(IReadOnlyList<ScoreboardRow> rows, int sud, int other, string sudSide, string otherSide, string sudPlayerNames, string otherPlayerNames)
    {
        bool relayout = rows.Count != Rows.Count && lastBox is not null;
        Rows = rows;
        UiKit.SetText(sudHeader, sudSide);
        UiKit.SetText(otherHeader, otherSide);
        UiKit.SetText(sudPlayers, sudPlayerNames);
        UiKit.SetText(otherPlayers, otherPlayerNames);
        for (int i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            bool has = i < rows.Count;
            l.Row.SetActive(has);
            if (!has) continue;
            var r = rows[i];
            UiKit.SetText(l.Label, r.Label);
            Fill(l.Sud, r.Sud, r.SudDetail, r.Taker == 1);
            Fill(l.Other, r.Other, r.OtherDetail, r.Taker == 2);
            l.Row.GetComponent<Image>()!.Color = i % 2 == 0 ? Theme.PanelSunken : Color.Transparent;
        }
        if (relayout && lastBox is { } b) Arrange(b.X, b.Y, b.W, b.H, b.Body, b.Title, b.Players);
        // The larger total in the winner's green, the other in muted ink; a draw in ink on both sides.
        sudTotal.GetComponent<Label>()!.Color = sud > other ? Theme.Win : sud < other ? Theme.InkMuted : Theme.Ink;
        otherTotal.GetComponent<Label>()!.Color = other > sud ? Theme.Win : other < sud ? Theme.InkMuted : Theme.Ink;
    }

    static void Fill(Cell c, int value, string detail, bool took)
    {
        UiKit.SetText(c.Value, value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        UiKit.SetText(c.Detail, detail);
        c.Mark.GetComponent<Image>()!.Color = took ? Theme.Gold : Color.Transparent;
        var v = c.Value.GetComponent<Label>()!;
        v.Color = took ? Theme.Ink : Theme.InkMuted;
        v.Bold = took;
    }

    /// <summary>Whether the line of <paramref name="key"/> marks the side (1 sud, 2 other) as its taker.</summary>
    public bool Marked(string key, int side)
    {
        int i = Array.IndexOf(ScoreboardRows.AllKeys, key);
        if (i < 0) return false;
        var cell = side == 1 ? lines[i].Sud : lines[i].Other;
        return cell.Mark.GetComponent<Image>()!.Color.A > 0;
    }

    /// <summary>The height the table wants with text of <paramref name="body"/> pixels.</summary>
    public static float PreferredHeight(float body, bool players) => HeaderHeight(body, players) + body * 2.1f * 7.95f;

    // With the players listed, their two lines of at least 16 px under the side's name need 40 px whatever the body size.
    static float HeaderHeight(float body, bool players) => players ? MathF.Max(body * 4.2f, body * 1.6f + 40) : body * 1.7f;

    /// <summary>Lays the table out in the card's box from (<paramref name="x"/>, <paramref name="yDown"/>), y down;
    /// <paramref name="players"/>: the header lists each side's players under its name.</summary>
    public void Arrange(float x, float yDown, float w, float h, float body, float title, bool players)
    {
        lastBox = (x, yDown, w, h, body, title, players);
        Box(Node, x, yDown, w, h);
        float headerH = HeaderHeight(body, players);
        // The lines shown (six, seven with the napola) and a total line nearly twice as tall share what the header leaves.
        int shown = Math.Clamp(Rows.Count, 6, lines.Count);
        float rowH = MathF.Min(body * 2.1f, (h - headerH) / (shown + 1.95f));
        float totalH = MathF.Min(rowH * 1.8f, h - headerH - (shown + 0.15f) * rowH);
        float font = MathF.Max(14, MathF.Min(body, rowH * 0.62f));
        float labelW = MathF.Round(w * 0.36f), colW = (w - labelW) / 2;
        float inset = MathF.Max(8, font * 0.6f);

        Box(header, 0, 0, w, headerH);
        float nameH = players ? body * 1.6f : headerH;
        Box(sudHeader, labelW, 0, colW, nameH);
        Box(otherHeader, labelW + colW, 0, colW, nameH);
        Box(sudPlayers, labelW, nameH, colW, headerH - nameH);
        Box(otherPlayers, labelW + colW, nameH, colW, headerH - nameH);
        Font(sudHeader, font, true);
        Font(otherHeader, font, true);
        float names = MathF.Max(16, MathF.Min(font, (headerH - nameH) / 2.5f));
        Font(sudPlayers, names, false);
        Font(otherPlayers, names, false);

        float y = headerH;
        foreach (var l in lines)
        {
            if (!l.Row.ActiveSelf) continue;
            Box(l.Row, 0, y, w, rowH);
            l.Row.GetComponent<Image>()!.CornerRadius = MathF.Min(rowH / 2, body * 0.5f);
            Box(l.Label, inset, 0, labelW - inset, rowH);
            Font(l.Label, font, false);
            PlaceCell(l.Sud, labelW, colW, rowH, font);
            PlaceCell(l.Other, labelW + colW, colW, rowH, font);
            y += rowH;
        }
        Box(totalRow, 0, y + rowH * 0.15f, w, totalH);
        Box(totalRow.Find("filetto")!, 0, 0, w, MathF.Max(2, MathF.Round(body * 0.12f)));
        Box(totalLabel, inset, 0, labelW - inset, totalH);
        Font(totalLabel, MathF.Max(font, font * 1.15f), true);
        Box(sudTotal, labelW, 0, colW, totalH);
        Box(otherTotal, labelW + colW, 0, colW, totalH);
        float big = MathF.Max(title * 1.1f, MathF.Min(title * 1.6f, totalH * 0.8f));
        Font(sudTotal, big, true);
        Font(otherTotal, big, true);
    }

    static void PlaceCell(Cell c, float x, float colW, float rowH, float font)
    {
        float mark = rowH * 0.84f;
        float cx = x + colW * 0.5f;
        Box(c.Mark, cx - mark / 2, (rowH - mark) / 2, mark, mark);
        c.Mark.GetComponent<Image>()!.CornerRadius = mark / 2;
        Box(c.Value, cx - mark / 2, 0, mark, rowH);
        Font(c.Value, font, c.Value.GetComponent<Label>()!.Bold);
        float dx = cx + mark / 2 + font * 0.4f;
        Box(c.Detail, dx, 0, MathF.Max(0, x + colW - dx - font * 0.3f), rowH);
        Font(c.Detail, MathF.Max(MathF.Min(16, font), font * 0.8f), false);
    }

    static Cell MakeCell(Node row, string side)
    {
        var mark = new Node("segno_" + side, row);
        var img = mark.AddComponent<Image>();
        img.Color = Color.Transparent;
        img.BlocksHits = false;
        var value = Text(row, "punti_" + side, "", Theme.Ink, false, HorizontalAlign.Center);
        var detail = Text(row, "conto_" + side, "", Theme.InkMuted, false, HorizontalAlign.Left);
        return new Cell(mark, value, detail);
    }

    static Node Adopt(Node label, Node parent)
    {
        label.SetParent(parent);
        if (label.GetComponent<Label>() is { } l)
        {
            l.HorizontalAlign = HorizontalAlign.Center;
            l.VerticalAlign = VerticalAlign.Middle;
            l.WordWrap = false;
        }
        return label;
    }

    static Node Text(Node parent, string name, string text, Color color, bool bold, HorizontalAlign align)
    {
        var n = new Node(name, parent);
        var l = n.AddComponent<Label>();
        l.Text = text;
        l.Color = color;
        l.Bold = bold;
        l.HorizontalAlign = align;
        l.VerticalAlign = VerticalAlign.Middle;
        l.WordWrap = false;
        l.AutoSize = true;
        l.AutoSizeMin = 14;
        return n;
    }

    static void Font(Node n, float size, bool bold)
    {
        if (n.GetComponent<Label>() is not { } l) return;
        l.FontSize = MathF.Max(14, size);
        l.AutoSizeMax = l.FontSize;
        l.AutoSizeMin = 14;
        l.Bold = bold;
    }

    static void Box(Node n, float x, float yDown, float w, float h) => Level1Screen.Box(n, x, yDown, w, h);
}
