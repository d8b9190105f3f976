using System.Globalization;
using Scopa.Cards;
using Scopa.Cards.Protocol;
using Scopa.Engine.Scene;
using Scopa.Engine.Widgets;
using Scopa.Game.Lobby;

namespace Scopa.Game.Online;

/// <summary>
/// The watcher's view of a running table, over the lobby's list: the table cards face up, the plays so far (one
/// play late), how many cards each chair holds (never which), the two sides' piles and how many watch. The stop
/// button ends the watching and brings the lobby back.
/// </summary>
public sealed class WatchPanel : Component
{
    public Label? title, info, plays;
    /// <summary>Holds one face picture a table card, made afresh at each change.</summary>
    public Node? cardsRow;
    /// <summary>Makes the picture of one card in <see cref="cardsRow"/> (set by the screen's builder).</summary>
    public Func<Node, string, Node>? MakeCard { get; set; }

    private TableWatch? _watch;
    private IReadOnlyList<string>? _names;

    private string Chair(int chair) => _names is { } n && chair >= 1 && chair <= n.Count ? n[chair - 1] : chair.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Shows <paramref name="watch"/>'s match; <paramref name="caption"/> names it instead of its table number, and
    /// <paramref name="names"/> (by chair, from chair 1) name the chairs instead of their numbers.
    /// </summary>
    public void Follow(TableWatch watch, string? caption = null, IReadOnlyList<string>? names = null)
    {
        _names = names;
        if (_watch is not null) _watch.Changed -= Show;
        _watch = watch;
        watch.Changed += Show;
        Node.SetActive(true);
        var phrases = MenuServices.Localizer(Host);
        if (title is not null) title.Text = caption is not null ? string.Format(CultureInfo.InvariantCulture, phrases.Get("watch_match_title"), caption)
            : string.Format(CultureInfo.InvariantCulture, phrases.Get("watch_title"), watch.Table);
        if (info is not null) info.Text = "";
        if (plays is not null) plays.Text = "";
        Clear();
    }

    /// <summary>The stop button: the server stops counting this player and the lobby shows again.</summary>
    public void StopWatching()
    {
        if (_watch is not null)
        {
            _watch.Changed -= Show;
            _watch.Stop();
            _watch = null;
        }
        Node.SetActive(false);
    }

    private void Clear()
    {
        if (cardsRow is null) return;
        foreach (var child in cardsRow.Children.ToList()) child.Destroy();
    }

    private void Show(WatchView view)
    {
        var phrases = MenuServices.Localizer(Host);
        var lines = new List<string>();
        bool two = view.Players == 2;
        if (view.State == WatchView.Over && view.Result is var (a, b))
            lines.Add(string.Format(CultureInfo.InvariantCulture, phrases.Get(two ? "watch_over_two" : "watch_over"), a, b, Chair(1), Chair(2)));
        else
            lines.Add(string.Format(CultureInfo.InvariantCulture, phrases.Get("watch_play"), view.Plays.Count)
                + " · " + string.Format(CultureInfo.InvariantCulture, phrases.Get("lobby_watching"), view.Watching));
        lines.Add(string.Format(CultureInfo.InvariantCulture, phrases.Get("watch_hands"), string.Join("  ", view.HandCounts.Select((n, i) => $"{Chair(i + 1)}: {n}"))));
        lines.Add(string.Format(CultureInfo.InvariantCulture, phrases.Get(two ? "watch_piles_two" : "watch_piles"), view.PileOne.Count, view.PileTwo.Count, Chair(1), Chair(2)));
        if (info is not null) info.Text = string.Join("\n", lines);
        if (plays is not null)
            plays.Text = string.Join("\n", view.Plays.TakeLast(4).Reverse().Select(p => $"{p.Number}. {Chair(p.Chair)}: {Describe(p.Move)}"));
        Clear();
        if (cardsRow is not null && MakeCard is { } make)
            foreach (string card in view.Table) make(cardsRow, card);
    }

    /// <summary>A move string in words: the played card, then what it took.</summary>
    private static string Describe(string move)
    {
        if (!MoveString.TryParse(move, out string card, out var taken)) return move;
        string played = CardCode.ValueString(card) + " " + CardCode.Suit(card);
        return taken.Count == 0 ? played : played + " > " + string.Join(", ", taken.Select(t => CardCode.ValueString(t) + " " + CardCode.Suit(t)));
    }
}
