/*
 * Puts the menu, its panels, the first-run slides, both tables and the score screen on a headless
 * host and runs LayoutAudit over whatever is laid out at each step. A test stores the language and
 * text size before its screen loads, moves the host on some frames, then hands a running fault
 * list to Audit. Audit adds to that list instead of asserting, so one run reports the faults of
 * all its steps, and the assertion at the end fails the test if the list is not empty.
 */
using Scopa.Engine.Layout;
using Scopa.Engine.Localization;
using Scopa.Engine.Scene;
using Scopa.Game.Access;
using Scopa.Game.Lobby;
using Scopa.Game.Tests.Game;
using Scopa.Game.Tests.Menu;

namespace Scopa.Game.Tests.Layout;

/// <summary>
/// Every screen at the smallest window, the two usual ones and 4K, in every language and at the player's text sizes
/// from the usual to twice it, measured with the shipped font: no text cut or spilling out of its box, no two texts or controls across each other, nothing off the window.
/// A failure lists the nodes at fault by path.
/// </summary>
public sealed class LayoutAuditTests(MenuTextFitTests.Fonts fonts) : IClassFixture<MenuTextFitTests.Fonts>
{
    /// <summary>
    /// The third size is the second turned on its side, so the portrait layouts are measured too.
    /// </summary>
    static readonly (int W, int H)[] Sizes = [(800, 480), (1280, 720), (720, 1280), (3840, 2160)];

    /// <summary>The player's text sizes the screens are laid out at, in per cent.</summary>
    static readonly int[] TextSizes = [100, 150, 200];

    /// <summary>
    /// Four sizes by three text sizes make 12 cases for each language, so a language added to
    /// Languages.All adds 12 runs to each theory fed from here. The order of the values must match
    /// the parameters of those theories: width, height, language, text size.
    /// </summary>
    public static TheoryData<int, int, string, int> Cases()
    {
        var data = new TheoryData<int, int, string, int>();
        foreach (var (w, h) in Sizes)
            foreach (var language in Languages.All)
                foreach (var text in TextSizes) data.Add(w, h, language, text);
        return data;
    }

    /// <summary>
    /// Opens the panels one at a time over the menu in a single run, so a case costs one start of
    /// the menu, however many panels there are.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void The_menu_and_every_panel_pass_the_audit(int width, int height, string language, int textSize)
    {
        using var f = new MenuFixture(width, height, textMeasurer: fonts.Measurer);
        f.Settings.SetString(Localizer.LanguageKey, language);
        AccessOptions.SetTextSize(f.Settings, textSize);
        f.Settings.SetInt("ToggleValueNotification", 0);
        // Must come after the language is stored and before Start: the new Localizer is built from
        // the settings, and the menu then takes its texts from it.
        f.RestartLocalizer();
        var menu = f.Start();
        f.Host.AdvanceFrames(3);
        var faults = new List<string>();
        Audit(f.Host, "main menu", faults);
        // Inactive nodes are searched as well, so the component is found even while its node is
        // hidden.
        var access = f.Host.Root.GetComponentInChildren<OnlineAccess>(includeInactive: true)!;
        foreach (var name in AppOptions.PanelNames)
        {
            var panel = access.PanelNamed(name);
            // A name without a panel counts as a fault and the loop goes on, so the remaining
            // panels are still audited.
            if (panel is null) { faults.Add($"{name}: no panel"); continue; }
            panel.SetActive(true);
            f.Host.AdvanceFrames(3);
            Audit(f.Host, name, faults);
            // Closed and given a frame before the next one opens; two panels open together would
            // be reported as lying across each other.
            panel.SetActive(false);
            f.Host.AdvanceFrames(1);
        }
        // Back on the menu, now that the server's answer (none here) has put its marks on the online buttons.
        f.Host.Advance(6);
        // Faults already listed under "main menu" are not added again here, so what appears under
        // this label came with the server check.
        Audit(f.Host, "main menu after the server check", faults);
        Assert.True(faults.Count == 0, $"{faults.Count} faults:\n" + string.Join("\n", faults));
    }

    /// <summary>
    /// The same 12 window and text sizes without the language, for a test that runs in the
    /// fixture's starting language.
    /// </summary>
    public static TheoryData<int, int, int> SizesAndTextSizes()
    {
        var data = new TheoryData<int, int, int>();
        foreach (var (w, h) in Sizes)
            foreach (var text in TextSizes) data.Add(w, h, text);
        return data;
    }

    [Theory]
    [MemberData(nameof(SizesAndTextSizes))]
    public void The_online_rules_rows_fit_their_longest_choice_on_the_challenge_and_in_the_lobby(int width, int height, int textSize)
    {
        using var f = new MenuFixture(width, height, textMeasurer: fonts.Measurer);
        AccessOptions.SetTextSize(f.Settings, textSize);
        f.Settings.SetInt("ToggleValueNotification", 0);
        // Four variants are stored together before the menu loads, so the rules rows have a long
        // choice to show in both panels.
        f.Settings.SetString(OnlineVariants.KeyChosen, "scopone,asso-piglia-tutto,re-bello,napola");
        f.Start();
        var access = f.Host.Root.GetComponentInChildren<OnlineAccess>(includeInactive: true)!;
        var faults = new List<string>();
        foreach (var name in new[] { "lobby", "confirm" })
        {
            // Both names are expected to exist: a missing panel stops this test with an exception
            // instead of being listed as a fault.
            var panel = access.PanelNamed(name)!;
            panel.SetActive(true);
            f.Host.AdvanceFrames(3);
            Audit(f.Host, name, faults);
            panel.SetActive(false);
            f.Host.AdvanceFrames(1);
        }
        Assert.True(faults.Count == 0, $"{faults.Count} faults:\n" + string.Join("\n", faults));
    }

    /// <summary>
    /// Leaves the "presentation seen" setting unstored, so the menu starts with the slides up, and
    /// walks through them with their own next button.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void The_first_run_slides_and_the_notifications_question_pass_the_audit(int width, int height, string language, int textSize)
    {
        using var f = new MenuFixture(width, height, seenPresentation: false, textMeasurer: fonts.Measurer);
        f.Settings.SetString(Localizer.LanguageKey, language);
        AccessOptions.SetTextSize(f.Settings, textSize);
        f.RestartLocalizer();
        f.Start();
        f.Host.AdvanceFrames(30);
        var faults = new List<string>();
        var slides = f.Node("Slides_presentazione");
        Assert.True(slides.ActiveInHierarchy, "the slides did not show");
        // Ends early when the next button has closed the slides; the limit of 4 keeps the loop
        // finite if they never close.
        for (int i = 0; i < 4 && slides.ActiveSelf; i++)
        {
            Audit(f.Host, $"slide {i + 1}", faults);
            f.Node("btn_next").GetComponent<Scopa.Engine.Widgets.Button>()!.OnClick.Invoke();
            f.Host.AdvanceFrames(30);
        }
        // Switched on directly instead of being reached through the menu's own flow, so it is
        // audited whatever the settings say about notifications.
        var question = f.Node("warning_notifications");
        question.SetActive(true);
        f.Host.AdvanceFrames(30);
        Audit(f.Host, "notifications question", faults);
        Assert.True(faults.Count == 0, $"{faults.Count} faults:\n" + string.Join("\n", faults));
    }

    /// <summary>
    /// Takes one match at each table through the moments when most is on screen: the deal, the tip,
    /// a played card, the bubbles and the open chat. The fixed seed repeats the same deal in each
    /// case, so a fault can be reproduced.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Both_tables_pass_the_audit_mid_match_and_with_a_bubble_at_every_seat(int width, int height, string language, int textSize)
    {
        var faults = new List<string>();
        // The fault list outlives the fixtures: each game is disposed at the end of its round, and
        // a fault found at both tables is listed once, under computer2.
        foreach (var play in new[] { "computer2", "computer4" })
        {
            // The game fixture starts its screen itself, so the language and text size go in
            // through beforeStart; set afterwards, they would come too late for the first layout.
            using var f = new GameFixture(play, width, height, seed: 5, textMeasurer: fonts.Measurer,
                beforeStart: s => { s.SetString(Localizer.LanguageKey, language); AccessOptions.SetTextSize(s, textSize); });
            f.WaitForDeal();
            Audit(f.Host, $"{play} first deal", faults);
            // The first turn's tip, with a line from the other side on the table at the same time.
            f.Game.appare_messaggio(0, "Ciao a tutti, bella partita! Che fortuna hai avuto", "nord");
            Assert.True(f.Host.AdvanceUntil(() => f.Game.panel_warning.ActiveSelf, 10), "the first turn's tip never showed");
            f.Host.AdvanceFrames(15);
            Audit(f.Host, $"{play} first turn's tip", faults);
            // One card is played and the turn comes round again, so the later audits see a table
            // with a match under way and not a fresh deal.
            Assert.True(f.WaitForSudTurn(), "sud's turn never came");
            f.PlayToTable(f.Hand()[0]);
            Assert.True(f.WaitForSudTurn(), "sud's turn never came back");
            var g = f.Game;
            // The sweeps line as it reads once sud has swept a few times.
            g.SetText(g.punti_giocatore, (play == "computer2" ? g.Phrase("scopa").Trim() + ": " : "Scope: ") + "12");
            Audit(f.Host, $"{play} mid-match", faults);
            // The two-player table has bubbles at sud and nord alone; ovest and est are seats of
            // the four-player one.
            foreach (var seat in play == "computer4" ? new[] { "sud", "nord", "ovest", "est" } : ["sud", "nord"])
                g.appare_messaggio(0, "Ciao a tutti, bella partita! Che fortuna hai avuto", seat);
            f.Host.AdvanceFrames(3);
            Audit(f.Host, $"{play} bubbles", faults);
            // A line that comes in while the player types his own.
            f.Host.Advance(4.1);
            g.write_button_clicked();
            g.appare_messaggio(0, "Ciao a tutti, bella partita! Che fortuna hai avuto", "nord");
            f.Host.AdvanceFrames(3);
            Audit(f.Host, $"{play} chat open", faults);
        }
        Assert.True(faults.Count == 0, $"{faults.Count} faults:\n" + string.Join("\n", faults));
    }

    /// <summary>
    /// Has ScoreboardTests bring up the score screen from prepared cards, so no match has to be
    /// played out, and gives it 30 frames before the audit.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void The_score_screen_passes_the_audit_in_both_games(int width, int height, string language, int textSize)
    {
        var faults = new List<string>();
        foreach (var play in new[] { "computer2", "computer4" })
        {
            using var f = new GameFixture(play, width, height, seed: 4, textMeasurer: fonts.Measurer,
                beforeStart: s => { s.SetString(Localizer.LanguageKey, language); AccessOptions.SetTextSize(s, textSize); });
            ScoreboardTests.Score(f, ScoreboardTests.CoinsAndSevens, 2, 11);
            f.Host.AdvanceFrames(30);
            Audit(f.Host, $"{play} score screen", faults);
        }
        Assert.True(faults.Count == 0, $"{faults.Count} faults:\n" + string.Join("\n", faults));
    }

    /// <summary>Adds the faults not seen before on this screen, each with the first step that showed it.</summary>
    static void Audit(Scopa.Engine.Hosting.HeadlessHost host, string where, List<string> faults)
    {
        // A fault counts as seen when a listed line ends in ": " and the same text, whatever step
        // it was listed under. With "main menu: A" in the list, finding A and B in the lobby adds
        // "lobby: B" alone.
        foreach (var fault in LayoutAudit.Run(host))
            if (!faults.Any(f => f.EndsWith(": " + fault, StringComparison.Ordinal))) faults.Add($"{where}: {fault}");
    }
}
