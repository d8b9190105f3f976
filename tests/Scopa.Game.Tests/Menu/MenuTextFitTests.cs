/*
 * Starts the menu once for each pair of screen size and language and walks through the slides, the
 * main menu, the panels and the short messages. Check lays out what is showing and adds a line to
 * a shared list for each label that does not fit. The list is asserted only at the end, so one run
 * reports all the texts to be shortened and not just the first. The settings are filled
 * beforehand, so that results and statistics have text to measure.
 */
using Scopa.Engine.Localization;
using Scopa.Engine.Scene;
using Scopa.Engine.Text;
using Scopa.Engine.Widgets;
using Scopa.Game.Assets.Screens;
using Scopa.Game.Lobby;
using Scopa.Game.UI;

namespace Scopa.Game.Tests.Menu;

/// <summary>
/// Every text of every panel, measured with the shipped font in each language at the three reference screen sizes:
/// no text may be cut, break a word or spill out of its box. Long texts that scroll may be taller than their view,
/// never wider.
/// </summary>
public sealed class MenuTextFitTests : IClassFixture<MenuTextFitTests.Fonts>
{
    /// <summary>
    /// xUnit creates this once for the class and disposes it after the last case, so the font files
    /// are loaded a single time.
    /// </summary>
    public sealed class Fonts : IDisposable
    {
        public SkiaTextMeasurer Measurer { get; }

        public Fonts()
        {
            // The fonts are read from the output folder of the tests, so they have to be copied
            // there by the build.
            string dir = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");
            Measurer = new SkiaTextMeasurer(Path.Combine(dir, "NotoSans-Regular.ttf"), Path.Combine(dir, "NotoSans-Bold.ttf"));
        }

        public void Dispose() => Measurer.Dispose();
    }

    private readonly Fonts _fonts;

    public MenuTextFitTests(Fonts fonts) => _fonts = fonts;

    /// <summary>
    /// Holds matches with one opponent name and with three, so that both forms of a results row are
    /// measured.
    /// </summary>
    private const string SomeResults = ";12,7,01/03/2026 18:20,Nonna_Pina;3,11,28/02/2026 21:05,lupo_solitario,carlotta99,Rossella_T;0,-1,27/02/2026 09:12,Peppe_scopa";

    /// <summary>
    /// These are names of MenuView fields, looked up by reflection below. The compiler does not
    /// check them: a renamed field fails only when the test runs.
    /// </summary>
    private static readonly string[] Panels =
    [
        "panelsetting", "panel_performance", "panelrules", "privacy_panel", "panel_news", "scorepanel",
        "Panel_popup_interstit_reward", "panel_popup_momete_quotidiane", "warning_notifications", "panel_online",
    ];

    /// <summary>
    /// Crosses seven screen sizes, from 640x480 to 1920x1080 and including portrait and square,
    /// with each language.
    /// </summary>
    public static TheoryData<int, int, string> Cases()
    {
        var data = new TheoryData<int, int, string>();
        foreach (var (w, h) in new[] { (1280, 720), (1920, 1080), (1080, 1920), (1000, 1000), (800, 600), (800, 480), (640, 480) })
            foreach (var language in Languages.All)
                data.Add(w, h, language);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void No_text_of_the_menu_is_cut_or_spills_out(int width, int height, string language)
    {
        // The presentation counts as not yet seen, so the slides are open at the start and can be
        // measured first.
        using var f = new MenuFixture(width, height, seenPresentation: false, textMeasurer: _fonts.Measurer);
        f.Settings.SetString(Localizer.LanguageKey, language);
        f.Settings.SetString(LocalResults.Key, SomeResults);
        f.Settings.SetString("data_inizio_conteggio", "02/01/2026");
        // A five-digit count tests the width of the statistics with a long number.
        f.Settings.SetInt("numero_partite_giocato", 12345);
        f.Settings.SetInt(NetworkManager.KeyBackground, 3);
        f.RestartLocalizer();
        var menu = f.Start();
        var problems = new List<string>();

        // The first-run slides, one by one.
        var slides = menu.View.Slides_presentazione!.GetComponent<SlidesPresentation>()!;
        for (int i = 0; i < slides.Count; i++)
        {
            // The first slide is already showing, so the step is taken only from the second one
            // on.
            if (i > 0) slides.Next();
            Check(f, menu.View.Slides_presentazione, $"slide {i + 1}", problems);
        }
        menu.finita_presentazione();
        Check(f, menu.View.MainMenupanel!, "main menu", problems);

        foreach (var name in Panels)
        {
            var panel = (Node)typeof(MenuView).GetField(name)!.GetValue(menu.View)!;
            // Opened directly and not through its button, then hidden again, so one panel is
            // measured at a time. The two frames let it fill in its texts first.
            panel.SetActive(true);
            f.Host.AdvanceFrames(2);
            Check(f, panel, name, problems);
            panel.SetActive(false);
        }

        foreach (var note in new[] { "menu_share_copied", "menu_link_copied" })
        {
            menu.View.Toast(f.Services.Localizer.Get(note));
            f.Host.AdvanceFrames(2);
            Check(f, menu.View.toast!.Node.Parent!, note, problems);
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// Starts at the parent, so a scroll area on the node itself does not count; the walk ends at
    /// the root.
    /// </summary>
    private static bool InsideScrollArea(Node node)
    {
        for (var n = node.Parent; n is not null; n = n.Parent)
            if (n.GetComponent<ScrollArea>() is not null) return true;
        return false;
    }

    private static void Check(MenuFixture f, Node panel, string where, List<string> problems)
    {
        // Brings sizes and text layouts up to date, since the caller may just have changed what is
        // showing.
        f.Host.RunLayout();
        foreach (var label in panel.Descendants().Select(n => n.GetComponent<Label>()).OfType<Label>())
        {
            // Hidden and blank labels are passed over, because nothing of them can be seen to be
            // cut.
            if (!label.Node.ActiveInHierarchy || string.IsNullOrWhiteSpace(label.PlainText)) continue;
            var box = label.Node.Size;
            var r = label.Layout;
            bool scrolls = InsideScrollArea(label.Node);
            string text = label.PlainText.Length > 40 ? label.PlainText[..40] + "…" : label.PlainText;
            // Tested before the size, so a label is reported once at most, as cut or as too large.
            if (r.Truncated || r.BrokeWord)
                problems.Add($"{where}: '{text}' is cut in {label.Node.Path}");
            else if (r.Width > box.X + 0.5f || (!scrolls && r.Height > box.Y + 0.5f))
                problems.Add($"{where}: '{text}' needs {r.Width:F0}x{r.Height:F0} in {box.X:F0}x{box.Y:F0} at {label.Node.Path}");
        }
    }
}
