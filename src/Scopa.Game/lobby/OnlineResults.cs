using System.Collections;
using Scopa.Engine.Scene;
using Scopa.Engine.Web;

namespace Scopa.Game.Lobby;

/// <summary>
/// The online results panel: the finished online matches kept under "Scores_multi", shown at once and kept in step
/// with the server every 5 s while visible; a new finished match goes to the top.
/// </summary>
public sealed class Content_score_multip_script : Component
{
    public const string Key = "Scores_multi";

    public Node? contentPanel, emptyText;
    public Func<Node, Image_score_script>? rowTemplate;
    public string scoreString = "", my_playerID = "";
    public bool need_update;

    protected override void OnEnable()
    {
        displayscore_multiP();
        my_playerID = DuelMatch.PushId(Host);
        InvokeRepeating(update_score, 0, 5);
    }

    public void displayscore_multiP()
    {
        contentPanel?.DestroyChildren();
        scoreString = MenuServices.Settings(Host).GetString(Key, "");
        var results = DuelRecords.StoredResults(scoreString);
        if (contentPanel is not null && rowTemplate is not null)
            foreach (var r in results)
            {
                var row = rowTemplate(contentPanel);
                row.Setup(r.Mine, r.Theirs, r.Date, r.Enemy);
                var (id, enemy) = (r.Id, r.Enemy);
                row.SetReplay(History.OnlineReplay.IsResultId(id) ? () => StartCoroutine(History.ResultReplays.OpenOnline(Host, id, enemy, Refused)) : null);
            }
        emptyText?.SetActive(results.Count == 0);
    }

    /// <summary>Why a row's replay could not be read, said in the panel's log and to an unattended run.</summary>
    private void Refused(string why)
    {
        Microsoft.Extensions.Logging.LoggerExtensions.LogWarning(Host.CreateLogger("OnlineResults"), "replay refused: {Why}", why);
        Host.Services.TryGet<UnattendedRun>()?.Note("replay refused: " + why);
    }

    public void update_score()
    {
        // Without a push id no request goes out and the rows stay as stored.
        if (my_playerID.Length > 0) StartCoroutine(Update_score());
    }

    private IEnumerator Update_score()
    {
        var server = GameServer.For(Host);
        var call = server.Post("/getscore_multi.php", new FormFields { { "check_accepted", 0 }, { "author", my_playerID } });
        yield return call;
        // A failed call leaves store and rows alone; the next tick asks again.
        if (!server.Check(call)) yield break;
        var settings = MenuServices.Settings(Host);
        // Read after the reply, so the merge starts from a deletion made during the wait.
        var (stored, changed) = DuelRecords.MergeResults(settings.GetString(Key, ""), call.Value);
        if (!changed) yield break;
        settings.SetString(Key, stored);
        need_update = true;
        displayscore_multiP();
        need_update = false;
    }

    public void delete_score()
    {
        // Clears the local copy only; a later poll merges the server's answer into it.
        MenuServices.Settings(Host).SetString(Key, "");
        contentPanel?.DestroyChildren();
        emptyText?.SetActive(true);
    }
}
