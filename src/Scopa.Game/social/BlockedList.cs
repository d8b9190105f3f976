/*
 * Each opening posts the player's id to the server and rebuilds the rows under content from the
 * answer. A row's button posts the unblock and then runs the same refresh, so the list is never
 * edited locally.
 */
using System.Collections;
using Scopa.Engine.Runtime;
using Scopa.Engine.Scene;
using Scopa.Engine.Web;
using Scopa.Game.Lobby;

namespace Scopa.Game.Social;

/// <summary>The players the local player blocked, newest first, each with a button that lifts the block.</summary>
public sealed class BlockedList : Component
{
    public Node? content, empty;
    /// <summary>Makes one row: the player's name and its unblock button (set by the screen's builder).</summary>
    public Func<Node, string, Action, Node>? MakeRow { get; set; }

    public void Open()
    {
        Node.SetAsLastSibling();
        Node.SetActive(true);
        StartCoroutine(Refresh());
    }

    public void Close() => Node.SetActive(false);

    private string Me => DuelMatch.PushId(Host);

    private IEnumerator Refresh()
    {
        var call = GameServer.For(Host).Post("/blocked.php", new FormFields { { "author", Me } });
        yield return call;
        if (content is null) yield break;
        foreach (var child in content.Children.ToList()) child.Destroy();
        // A failed call counts as an empty list, so the empty notice shows then too.
        var rows = call.Ok ? (call.Value ?? "").Split(';', StringSplitOptions.RemoveEmptyEntries) : [];
        empty?.SetActive(rows.Length == 0);
        foreach (var row in rows)
        {
            // Only the first comma splits: "7,Rossi, Ugo" gives id 7 and name "Rossi, Ugo", while
            // "7" or "7," shows the id as the name.
            var parts = row.Split(',', 2);
            string id = parts[0], name = parts.Length > 1 && parts[1].Length > 0 ? parts[1] : parts[0];
            MakeRow?.Invoke(content, name, () => StartCoroutine(Unblock(id)));
        }
    }

    private IEnumerator Unblock(string id)
    {
        var call = GameServer.For(Host).Post("/block.php", new FormFields { { "author", Me }, { "userid", id }, { "action", 0 } });
        yield return call;
        if (call.Ok) Host.Services.TryGet<UnattendedRun>()?.Note("unblocked " + id);
        // Runs after a failed unblock too; the row returns if the server still lists it.
        yield return Refresh();
    }
}
