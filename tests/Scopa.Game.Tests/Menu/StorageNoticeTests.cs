using Scopa.Engine.Settings;
using Scopa.Engine.Storage;
using Scopa.Game.Lobby;
using Scopa.Game.Tests.Game;

namespace Scopa.Game.Tests.Menu;

/// <summary>The player's files going wrong under a running game: the game goes on and the player is told once.</summary>
public sealed class StorageNoticeTests
{
    /// <summary>
    /// Makes the data folder refuse writes: read-only for a normal user, and (since the superuser writes anywhere)
    /// a folder in the place of the settings' temporary file, which no write-then-rename gets past.
    /// </summary>
    private sealed class WritesRefused : IDisposable
    {
        private readonly string _dir;
        private readonly string _blocker;

        public WritesRefused(string dataDir)
        {
            _dir = dataDir;
            _blocker = Path.Combine(dataDir, SettingsStore.DefaultFileName + AtomicFile.TempSuffix);
            Directory.CreateDirectory(_blocker);
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(_dir, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        }

        public void Dispose()
        {
            if (!Directory.Exists(_blocker)) return;
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(_dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            Directory.Delete(_blocker);
        }
    }

    private static Scopa.Engine.Scene.Node NoticePanel(GameFixture f) =>
        f.Host.Find(StorageNoticePanel.PanelName, includeInactive: true)!;

    [Fact]
    public void A_read_only_data_folder_through_a_whole_match_and_a_restart()
    {
        WritesRefused? refused = null;
        using var f = new GameFixture(play: null!, seed: 12, autoplay: true, beforeStart: s =>
        {
            s.SetInt("monete", 50);
            s.SetString(NetworkManager.KeyPreviousStart, Scopa.Game.Services.DailyGift.Encode(DateTime.Now));
            s.SetString("Scores", ";3,8,01/12/2026 10:00,Utente435627");
            refused = new WritesRefused(Path.GetDirectoryName(s.FilePath)!);
        });
        using var _ = refused;
        var settings = f.Settings;
        string file = settings.FilePath;
        byte[] before = File.ReadAllBytes(file);

        // The menu's first write (the start time) fails: the player is told, in his language.
        f.Host.AdvanceFrames(3);
        Assert.True(settings.WriteFailing);
        var panel = NoticePanel(f);
        Assert.True(panel.ActiveSelf);
        Assert.Contains("settings.txt", Scopa.Engine.Hosting.HeadlessHost.ReadLabel(panel.Find("Card/Body/Text/Text")!));
        f.Host.Click(panel.Find("Card/Body/Ok/btn_ok")!);
        f.Host.AdvanceFrames(20);
        Assert.False(panel.ActiveSelf);

        // A whole match goes on with the values in memory.
        NetworkManager.Of(f.Host)!.singlePlayer("");
        f.Host.AdvanceFrames(2);
        var g = f.Game;
        Assert.True(f.Host.AdvanceUntil(() => g.Result is not null, 400), "the match never ended");
        f.Host.Click(g.esci_button);
        f.Host.AdvanceFrames(3);
        Assert.Equal(ScopaApp.MenuScene, f.Host.Scenes.Current);
        Assert.Equal(1, settings.GetInt("numero_partite_giocato"));
        Assert.Equal(2, LocalResults.Parse(settings.GetString("Scores")).Count);
        // Told once: the failing writes of the match did not open the notice again.
        Assert.False(NoticePanel(f).ActiveSelf);

        // A restart on the still read-only folder finds the last whole file, undamaged.
        Assert.Equal(before, File.ReadAllBytes(file));
        var restarted = SettingsStore.Open(file);
        Assert.Null(restarted.Recovery);
        Assert.Null(restarted.SetAsidePath);
        Assert.Equal(50, restarted.GetInt("monete"));

        // Once the folder takes writes again the next write stores everything kept in memory.
        refused!.Dispose();
        settings.SetInt("ToggleValueMusic", 1);
        Assert.False(settings.WriteFailing);
        var later = SettingsStore.Open(file);
        Assert.Equal(1, later.GetInt("numero_partite_giocato"));
        Assert.Equal(2, LocalResults.Parse(later.GetString("Scores")).Count);
        Assert.Equal(settings.GetInt("monete"), later.GetInt("monete"));
    }

    [Theory]
    [InlineData("English", "Restored from the last good copy: coins, results history.")]
    [InlineData("Italian", "Ripristinato dall'ultima copia buona: monete, storico dei risultati.")]
    [InlineData("Spanish", "Restaurado desde la última copia buena: monedas, historial de resultados.")]
    [InlineData("Portuguese", "Restaurado da última cópia boa: moedas, histórico de resultados.")]
    public void A_repaired_settings_file_is_told_on_the_menu_in_the_players_language(string language, string restored)
    {
        using var f = new MenuFixture();
        f.Services.Localizer.CurrentLanguage = language;
        f.Services.Notices.Add(new StorageNotice(StorageNoticeKind.Repaired, "settings.txt",
            Path.Combine(f.Dir, "settings.corrupt-20261223-134605.txt"), ["monete", "Scores", "Scores_multi"], []));
        f.Start();

        Assert.True(f.Visible(StorageNoticePanel.PanelName));
        string text = Scopa.Engine.Hosting.HeadlessHost.ReadLabel(f.Node(StorageNoticePanel.PanelName).Find("Card/Body/Text/Text")!);
        Assert.Contains(restored, text);
        Assert.Contains("settings.corrupt-20261223-134605.txt", text);

        // Escape closes it, and it does not come back.
        f.Host.Key(Scopa.Engine.Input.Key.Escape);
        f.Host.AdvanceFrames(30);
        Assert.False(f.Visible(StorageNoticePanel.PanelName));
        Assert.False(f.Services.Notices.HasPending);
    }

    [Fact]
    public void Several_notices_are_told_together_each_once_and_names_are_shown_as_typed()
    {
        using var f = new MenuFixture();
        f.Services.Localizer.CurrentLanguage = "Spanish";
        f.Services.Notices.Add(new StorageNotice(StorageNoticeKind.CrashReport, "crash-20261224-210509.txt", "/data/crash-20261224-210509.txt"));
        f.Services.Notices.Add(new StorageNotice(StorageNoticeKind.WriteFailed, "<b>friends</b>.txt"));
        f.Start();

        string text = Scopa.Engine.Hosting.HeadlessHost.ReadLabel(f.Node(StorageNoticePanel.PanelName).Find("Card/Body/Text/Text")!);
        Assert.Contains("Se escribió un informe en /data/crash-20261224-210509.txt.", text);
        Assert.Contains("<b>friends</b>.txt", text);
        Assert.Contains("Puedes seguir jugando", text);

        f.Host.Click(f.Node(StorageNoticePanel.PanelName).Find("Card/Body/Ok/btn_ok")!);
        f.Host.AdvanceFrames(30);
        Assert.False(f.Visible(StorageNoticePanel.PanelName));
    }
}
