using System.Collections;
using Scopa.Engine.Scene;
using Scopa.Engine.Web;
using Scopa.Engine.Widgets;

namespace Scopa.Game.Lobby;

/// <summary>
/// The high-score panel: each time it shows it empties its rows and loads the server's list (a panel opened on the
/// return from a match, or from the menu's button, must not stay empty), one row per record with its rank.
/// </summary>
public sealed class content_hs_script : Component
{
    public Node? contentPanel;
    public Node? wait_banner, emptyText;
    /// <summary>Shown instead of the list when the server could not give it.</summary>
    public Node? unreachableText;
    public Func<Node, Image_HS_script>? rowTemplate;
    private bool _loading;

    /// <summary>The rows shown by the last answer.</summary>
    public int Rows { get; private set; }

    protected override void OnEnable()
    {
        contentPanel?.DestroyChildren();
        emptyText?.SetActive(false);
        unreachableText?.SetActive(false);
        Rows = 0;
        _loading = false;
        carica_punteggi();
    }

    public void carica_punteggi()
    {
        if (_loading) return;
        _loading = true;
        wait_banner?.SetActive(true);
        StartCoroutine(GetScores());
    }

    private IEnumerator GetScores()
    {
        var server = GameServer.For(Host);
        var call = server.Post("/displayscore.php", new FormFields { { "app_version", 12 } });
        yield return call;
        _loading = false;
        wait_banner?.SetActive(false);
        bool answered = server.Check(call);
        // A list that cannot come says so in the player's words; the debug log has the request's detail.
        unreachableText?.SetActive(!answered);
        if (!answered || contentPanel is null || rowTemplate is null) yield break;
        contentPanel.DestroyChildren();
        var rows = DuelRecords.HighScores(call.Value);
        foreach (var r in rows) rowTemplate(contentPanel).Setup(r.Name, r.Score, r.Age, r.Country, r.Province, r.Rank);
        Rows = rows.Count;
        emptyText?.SetActive(rows.Count == 0);
    }
}

/// <summary>One high score: rank, name, score, age, country and province.</summary>
public sealed class Image_HS_script : Component
{
    public Label? mynameLabel, scoreText, dateText, age_l, paese_l, provincia_l, rankText;
    public int _index;

    /// <summary>True when the row is the local player's own (its name is the stored player name).</summary>
    public bool IsOwn { get; private set; }

    public void Setup(string myname, string score, string age, string paese, string provincia, int index)
    {
        _index = index;
        Set(mynameLabel, myname);
        Set(scoreText, score);
        Set(age_l, age == "0" ? "-" : age);
        Set(paese_l, paese.Length == 0 ? "-" : paese);
        Set(provincia_l, provincia.Length == 0 ? "-" : provincia);
        Set(rankText, index.ToString(System.Globalization.CultureInfo.InvariantCulture));
        string mine = Host is null ? "" : MenuServices.Settings(Host).GetString(Image_score_script.playerNamePrefKey).Trim();
        IsOwn = mine.Length > 0 && string.Equals(mine, myname.Trim(), StringComparison.OrdinalIgnoreCase);
        // The player's own row stands out in the coins' gold.
        if (IsOwn && Node.GetComponent<Image>() is { } row) row.Color = UI.Theme.GoldLight;
    }

    private static void Set(Label? l, string text)
    {
        if (l is null) return;
        l.RichText = false;
        l.Text = text;
    }
}
