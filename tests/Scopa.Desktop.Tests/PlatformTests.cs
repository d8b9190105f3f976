/*
 * Covers the code that touches the operating system: links handed to an opener, the language taken
 * from the locale, the display check, frame pacing and speech arguments. Nothing is really opened,
 * shown or spoken. Each method either returns what would be used or takes its environment as a
 * function, so the cases run without a desktop.
 */
using Scopa.Desktop.Platform;

namespace Scopa.Desktop.Tests;

public class PlatformTests
{
    /// <summary>
    /// An accepted link comes back normalised: outer spaces are trimmed and the scheme and host are
    /// put in lower case, while the path keeps its case.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/scopa", "https://example.org/scopa")]
    [InlineData("http://example.org/a?b=c&d=e", "http://example.org/a?b=c&d=e")]
    [InlineData("  https://example.org/  ", "https://example.org/")]
    [InlineData("mailto:someone@example.org", "mailto:someone@example.org")]
    [InlineData("HTTPS://Example.org/X", "https://example.org/X")]
    public void WebAndMailLinksAreOpened(string url, string handedOver) =>
        Assert.Equal(handedOver, LinkOpener.Validate(url));

    /// <summary>
    /// Only http, https and mailto pass, and they need a host or an address. A space or control
    /// character inside the link refuses it instead of being escaped.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("example.org")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.org/")]
    [InlineData("steam://run/1")]
    [InlineData("--help")]
    [InlineData("https://example.org/a b")]
    [InlineData("https://example.org/\n; rm -rf ~")]
    [InlineData("https://example.org/\u0000")]
    [InlineData("http://")]
    [InlineData("mailto:")]
    public void OtherLinksAreRefused(string? url) => Assert.Null(LinkOpener.Validate(url));

    /// <summary>
    /// The prefix adds 20 characters to MaxLength letters, so the link is 20 over the limit.
    /// </summary>
    [Fact]
    public void OverlongLinksAreRefused() =>
        Assert.Null(LinkOpener.Validate("https://example.org/" + new string('a', LinkOpener.MaxLength)));

    [Fact]
    public void TheLinkIsOneArgumentOfTheOpener()
    {
        // The link must be the last argument, unchanged, with its semicolon and ampersand neither
        // quoted nor split.
        var (_, args) = LinkOpener.Command("https://example.org/?q=a;b&c");
        Assert.Equal("https://example.org/?q=a;b&c", args[^1]);
    }

    /// <summary>
    /// LC_ALL comes before LC_MESSAGES, and that before LANG. The first one set decides, so C in
    /// LC_ALL gives en although LANG says Italian.
    /// </summary>
    [Theory]
    [InlineData("it_IT.UTF-8", null, null, "it")]
    [InlineData(null, null, "es_ES.UTF-8", "es")]
    [InlineData(null, "pt_BR", "en_US.UTF-8", "pt")]
    [InlineData("C", null, "it_IT.UTF-8", "en")]
    [InlineData("POSIX", null, null, "en")]
    [InlineData("", "", "de_DE@euro", "de")]
    [InlineData(null, null, "C.UTF-8", "en")]
    [InlineData(null, null, null, "en")]
    [InlineData(null, null, "../../x", "en")]
    public void SystemLanguageComesFromTheLocaleVariables(string? lcAll, string? lcMessages, string? lang, string expected)
    {
        var env = new Dictionary<string, string?> { ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = lang };
        Assert.Equal(expected, SystemLocale.Language(n => env.GetValueOrDefault(n)));
    }

    [Theory]
    [InlineData(null, true, "no X display")]
    [InlineData("  ", true, "no X display")]
    [InlineData(":57", false, "cannot connect to the X display :57")]
    [InlineData(":1", true, null)]
    public void AMissingDisplayIsReportedBeforeTheWindowOpens(string? display, bool reachable, string? problem)
    {
        // Elsewhere than on Linux the case passes without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        // A blank DISPLAY is a problem even if the connection would succeed; otherwise the second
        // function decides.
        var found = DisplayProbe.Problem(n => n == "DISPLAY" ? display : null, _ => reachable);
        if (problem is null) Assert.Null(found);
        else Assert.StartsWith(problem, found);
    }

    /// <summary>
    /// The cap stays at the target throughout. Waiting for the display is added when its refresh is
    /// about the target or below it: 59 suits 60, but 75 does not.
    /// </summary>
    [Theory]
    [InlineData(60, 0, true, 60, false)]      // a virtual display reports no refresh rate: the timer alone
    [InlineData(60, 60, true, 60, true)]
    [InlineData(60, 59, true, 60, true)]      // 59.94 Hz reported as 59
    [InlineData(60, 144, true, 60, false)]    // a fast display does not set the pace
    [InlineData(60, 75, true, 60, false)]
    [InlineData(144, 60, true, 60, true)]     // a slow display caps what can be shown
    [InlineData(60, 1000, true, 60, false)]   // nonsense from the driver
    [InlineData(60, 60, false, 60, false)]    // vsync not wanted
    [InlineData(0, 144, true, 0, false)]      // no cap asked (measuring)
    public void TheLoopHoldsItsTargetAndWaitsForTheDisplayOnlyWhereItsRefreshSuits(int target, int refresh, bool vsync,
        int cap, bool waits) =>
        Assert.Equal((cap, waits), DesktopWindow.Pacing(target, refresh, vsync));
}

/// <summary>What goes to speech-dispatcher: one argument for the text, never an option or a control character.</summary>
public class SpeechDispatcherTests
{
    [Theory]
    [InlineData("Your turn", "en", "Your turn")]
    [InlineData("--help me", "it", "help me")]
    [InlineData("line\nbreak\u0007", "es", "line break")]
    [InlineData("x", "de", "x")]
    public void The_text_is_cleaned_and_the_language_limited_to_the_game_s_own(string text, string code, string said)
    {
        // A line break becomes a space, the bell character is dropped, and leading dashes go so
        // that the text cannot be read as an option.
        string[] args = Scopa.Desktop.Platform.SpeechDispatcher.Arguments(text, code);
        Assert.Equal(["-P", "message", "-l"], args[..3]);
        // A language outside these four falls back to English, as de does.
        Assert.Equal(code is "en" or "it" or "es" or "pt" ? code : "en", args[3]);
        Assert.Equal(said, args[4]);
    }
}
