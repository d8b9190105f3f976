using System.Collections;
using Scopa.Engine.Scene;
using Scopa.Engine.Web;
using Scopa.Game.Lobby;

namespace Scopa.Game.Online;

/// <summary>A running two-player match that may be watched: its key and its two players, of chairs 1 and 2.</summary>
public sealed record WatchableMatch(string Key, string Name1, string Name2)
{
    public string Caption => Name1 + " – " + Name2;
}

/// <summary>
/// The lobby's list of the two-player matches running now whose players let others watch (the server leaves out
/// the others), each with its button to watch it in the lobby's watch panel.
/// </summary>
public sealed class WatchableMatches : Component
{
    public const string ListPath = "/watch_matches.php";

    public Node? content, empty;
    /// <summary>The lobby's watch panel, where a chosen match is shown.</summary>
    public WatchPanel? watchPanel;
    /// <summary>Makes one row: the match's two names and its watch button (set by the screen's builder).</summary>
    public Func<Node, WatchableMatch, Action, Node>? MakeRow { get; set; }

    /// <summary>The matches last listed.</summary>
    public IReadOnlyList<WatchableMatch> Listed { get; private set; } = [];
    /// <summary>True once the list has its server's answer (until it is opened again).</summary>
    public bool Loaded { get; private set; }

    /// <summary>The server's list ("KEY,NAME1,NAME2" joined by "#"); a piece not of that form is passed over.</summary>
    public static List<WatchableMatch> Parse(string? text)
    {
        var list = new List<WatchableMatch>();
        foreach (var piece in (text ?? "").Split('#', StringSplitOptions.RemoveEmptyEntries))
            if (piece.Split(',') is [var key, var one, var two] && key.Length > 0)
                list.Add(new WatchableMatch(key, one, two));
        return list;
    }

    public void Open()
    {
        Loaded = false;
        Node.SetAsLastSibling();
        Node.SetActive(true);
        StartCoroutine(Refresh());
    }

    public void Close() => Node.SetActive(false);

    private IEnumerator Refresh()
    {
        var call = GameServer.For(Host).Post(ListPath, new FormFields { { "author", DuelMatch.PushId(Host) } });
        yield return call;
        if (content is null) yield break;
        foreach (var child in content.Children.ToList()) child.Destroy();
        Listed = call.Ok ? Parse(call.Value) : [];
        empty?.SetActive(Listed.Count == 0);
        foreach (var match in Listed)
        {
            var m = match;
            MakeRow?.Invoke(content, m, () => Watch(m));
        }
        Loaded = true;
    }

    /// <summary>Follows <paramref name="match"/> in the lobby's watch panel.</summary>
    public void Watch(WatchableMatch match)
    {
        Close();
        Host.Services.TryGet<TableWatch>()?.Stop();
        watchPanel?.Follow(TableWatch.Start(Host, match.Key, 2), match.Caption, [match.Name1, match.Name2]);
    }
}
