using System.Globalization;
using System.Numerics;
using Scopa.Engine.Localization;
using Scopa.Engine.Scene;
using Scopa.Engine.Storage;
using Scopa.Engine.Text;
using Scopa.Engine.Widgets;
using Scopa.Game.Assets.Phrases;
using Scopa.Game.UI;

namespace Scopa.Game.Lobby;

/// <summary>
/// Tells the player, once and in his language, what happened to his files: a damaged file repaired (and what came
/// back from the last good copy), a write that failed, the report of a crash. It watches the host's
/// <see cref="StorageNotices"/> and opens its panel over the menu when one arrives.
/// </summary>
public sealed class StorageNoticePanel : Component
{
    public const string PanelName = "storage_notice_panel";

    private Node? _panel;
    private Label? _text;
    private Localizer? _phrases;
    private StorageNotices? _notices;

    /// <summary>Builds the panel under the menu's root (hidden until a notice comes) and its watcher.</summary>
    public static StorageNoticePanel Build(Node root, UiKit ui)
    {
        if (ui.Localizer is { } localizer) AddPhrases(localizer);
        var panel = ui.Overlay(root, PanelName, "storage_title",
            m => new Vector2(MathF.Min(m.Width * 0.9f, m.Basis * 0.95f), MathF.Min(m.Height * 0.85f, m.Basis * 0.7f)), out var body);
        var textArea = UiKit.Area(body, "Text", 0, 0.25f, 1, 1);
        var text = ui.Text(textArea, "Text", "", TextRole.Body, Theme.Ink);
        var okArea = UiKit.Area(body, "Ok", 0.3f, 0, 0.7f, 0.22f);
        var ok = ui.Button(okArea, "btn_ok", "storage_ok", ButtonStyle.Primary, () => ui.Close(panel));
        ui.OnResize(m =>
        {
            ok.Node.AnchorMin = new Vector2(0, 0.5f); ok.Node.AnchorMax = new Vector2(1, 0.5f);
            ok.Node.SizeDelta = new Vector2(0, m.ButtonHeight);
        });
        var watcher = new Node("storage_notices", root).AddComponent<StorageNoticePanel>();
        watcher._panel = panel;
        watcher._text = text;
        watcher._phrases = ui.Localizer;
        return watcher;
    }

    public static void AddPhrases(Localizer localizer)
    {
        foreach (var p in StoragePhrases.All) localizer.Add(p.Key, p.English, p.Italian, p.Spanish, p.Portuguese);
    }

    protected override void Start() => _notices = Host.Services.TryGet<StorageNotices>();

    protected override void Update()
    {
        if (_notices is not { HasPending: true } || _panel is null || _text is null || _phrases is null) return;
        var text = Compose(_notices.TakeAll(), _phrases);
        _text.Text = _panel.ActiveSelf && _text.Text.Length > 0 ? _text.Text + "\n\n" + text : text;
        _panel.SetActive(true);
    }

    /// <summary>The text for the notices, in the localizer's current language; one paragraph a notice.</summary>
    public static string Compose(IEnumerable<StorageNotice> notices, Localizer phrases)
    {
        var paragraphs = new List<string>();
        foreach (var n in notices)
        {
            string file = RichText.Escape(n.File);
            switch (n.Kind)
            {
                case StorageNoticeKind.Repaired:
                    var lines = new List<string> { Format(phrases, n.Path is null ? "storage_missing" : "storage_repaired", file) };
                    if (n.RestoredItems.Count > 0) lines.Add(Format(phrases, "storage_restored", Items(n.RestoredItems, phrases)));
                    if (n.LostItems.Count > 0) lines.Add(Format(phrases, "storage_lost", Items(n.LostItems, phrases)));
                    if (n.Path is not null) lines.Add(Format(phrases, "storage_kept_aside", RichText.Escape(Path.GetFileName(n.Path))));
                    paragraphs.Add(string.Join(" ", lines));
                    break;
                case StorageNoticeKind.WriteFailed:
                    paragraphs.Add(Format(phrases, "storage_write_failed", file));
                    break;
                case StorageNoticeKind.CrashReport:
                    paragraphs.Add(Format(phrases, "storage_crash", RichText.Escape(n.Path ?? n.File)));
                    break;
            }
        }
        return string.Join("\n\n", paragraphs);
    }

    private static string Format(Localizer phrases, string key, string arg) =>
        string.Format(CultureInfo.InvariantCulture, phrases.Get(key), arg);

    /// <summary>The player's words for a list of settings keys: "coins, results history", each named once.</summary>
    public static string Items(IEnumerable<string> keys, Localizer phrases) =>
        string.Join(", ", keys.Select(ItemOf).Distinct().Select(phrases.Get));

    /// <summary>The phrase that names what a settings key holds, for the player.</summary>
    public static string ItemOf(string key) => key switch
    {
        "monete" => "storage_item_coins",
        "Scores" or "Scores_multi" or "partite_vinte" => "storage_item_history",
        "numero_partite_giocato" or "numero_partite_vinte" or "numero_partite_perse" or "data_inizio_conteggio" => "storage_item_statistics",
        Localizer.LanguageKey => "storage_item_language",
        "PlayerName" or "PlayerAge" or "PlayerProvincia" or "PlayerPaese" or "Id_player" or "playerid_salvato" => "storage_item_profile",
        "list_friends" => "storage_item_friends",
        Scopa.Engine.Web.DeviceKey.FileName => "storage_item_identity",
        _ when key.StartsWith("window_", StringComparison.Ordinal) => "storage_item_window",
        _ => "storage_item_settings",
    };
}
