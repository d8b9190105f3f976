using Scopa.Engine.Scene;

namespace Scopa.Game.Lobby;

/// <summary>
/// The local results panel: each time it becomes visible it rebuilds one row per record of "Scores", newest first.
/// </summary>
public sealed class Content_score_script : Component
{
    /// <summary>Receives the rows.</summary>
    public Node? contentPanel;

    /// <summary>The high-score panel opened by the panel's high-score button.</summary>
    public Node? Panel_hs_score;

    /// <summary>Shown when there is no record.</summary>
    public Node? emptyText;

    /// <summary>Builds a row under the given parent and answers its row component (the row template).</summary>
    public Func<Node, Image_score_script>? rowTemplate;

    protected override void OnEnable()
    {
        contentPanel?.DestroyChildren();
        RefreshDisplay();
        _localizer = MenuServices.Localizer(Host);
        _localizer.LanguageChanged += OnLanguageChanged;
    }

    private Scopa.Engine.Localization.Localizer? _localizer;

    protected override void OnDisable()
    {
        if (_localizer is not null) _localizer.LanguageChanged -= OnLanguageChanged;
        _localizer = null;
    }

    // The rows carry texts of the current language ("You"): they are built again in the new one.
    private void OnLanguageChanged(string _)
    {
        contentPanel?.DestroyChildren();
        RefreshDisplay();
    }

    public void RefreshDisplay()
    {
        if (contentPanel is null || rowTemplate is null) return;
        var settings = MenuServices.Settings(Host);
        var records = LocalResults.Parse(settings.GetString(LocalResults.Key, ""));
        var kept = History.ResultReplays.Kept(Host);
        foreach (var r in records)
        {
            var row = rowTemplate(contentPanel);
            if (r.FourPlayers) row.Setup_4_player(r.MyScore, r.EnemyScore, r.Date, r.NordName, r.EstName, r.OvestName);
            else row.Setup(r.MyScore, r.EnemyScore, r.Date, r.EnemyName);
            var match = kept.Find(r);
            row.SetReplay(match is null ? null : () => History.ReplayRequest.Open(Host, match.Id, History.ReplayRequest.Opening));
        }
        emptyText?.SetActive(records.Count == 0);
    }

    /// <summary>The delete button: forgets every result.</summary>
    public void delete_score()
    {
        MenuServices.Settings(Host).SetString(LocalResults.Key, "");
        contentPanel?.DestroyChildren();
        emptyText?.SetActive(true);
    }

    /// <summary>The high-score button.</summary>
    public void on_hs_btn_click()
    {
        Panel_hs_score?.SetActive(true);
    }
}
