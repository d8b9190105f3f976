/*
 * Drives the widget gallery scene through a HeadlessHost with clicks, keys, wheel turns and clock
 * advances, then checks labels, widget states, played cues and the draw list. xUnit makes a new
 * instance for each test, so the constructor loads the scene afresh and no test sees the state
 * another one left. The gallery starts with its drop-down list open, so tests that click other
 * widgets call CloseDropdownList first. Logged errors and played sounds end up in ErrorCounter and
 * RecordingAudioBackend, which the host is given when it is built.
 */
using Microsoft.Extensions.Logging;
using Scopa.Engine.Headless;
using Scopa.Engine.Hosting;
using Scopa.Engine.Rendering;
using Scopa.Engine.Text;
using Scopa.Engine.Widgets;
using Scopa.Game.Gallery;
using SkiaSharp;

namespace Scopa.Desktop.Tests;

/// <summary>The widget gallery driven headless, through the same input the window sends.</summary>
public sealed class WidgetGalleryTests : IDisposable
{
    /// <summary>
    /// Missing fonts fail a test here, before any scene is built, instead of later as odd text
    /// sizes.
    /// </summary>
    private readonly SkiaTextMeasurer _measurer = SkiaTextMeasurer.TryLoadShipped() ?? throw new InvalidOperationException("fonts not found");
    private readonly ErrorCounter _errors = new();
    private readonly RecordingAudioBackend _audio = new();
    private readonly HeadlessHost _host;

    public WidgetGalleryTests()
    {
        // The counter goes in before the scene is registered and loaded, so errors logged while
        // building count too.
        _host = new HeadlessHost(1280, 720, _measurer, _audio, loggerFactory: _errors);
        WidgetGallery.Register(_host);
        _host.Scenes.Load(WidgetGallery.SceneName);
        // Tests rely on the state reached after this half second, such as the open drop-down.
        _host.Advance(0.5);
    }

    public void Dispose() => _measurer.Dispose();

    /// <summary>
    /// Closes the list by clicking its blocker node, and does nothing if it is already closed. The
    /// assertion stops a test here if the list stayed open.
    /// </summary>
    private void CloseDropdownList()
    {
        var dd = _host.Get("Dropdown").GetComponent<Dropdown>()!;
        if (dd.IsOpen) _host.Click("Dropdown Blocker");
        Assert.False(dd.IsOpen);
    }

    [Fact]
    public void TheGalleryBuildsAndRunsWithoutErrors()
    {
        _host.Advance(2);
        Assert.Equal(0, _errors.Errors);
        Assert.Equal(WidgetGallery.SceneName, _host.Scenes.Current);
    }

    [Fact]
    public void EveryTextDrawnHasItsGlyphsInTheShippedFont()
    {
        // Opens the same font files the measurer loaded, so the glyph lookup speaks for the
        // shipped fonts.
        using var regular = SKTypeface.FromFile(_measurer.RegularPath);
        using var bold = SKTypeface.FromFile(_measurer.BoldPath);
        var list = _host.RenderFrame();
        var missing = new List<string>();
        int texts = 0;
        foreach (var c in list.AsSpan())
        {
            if (c.Op != DrawOp.Text || string.IsNullOrEmpty(c.Text)) continue;
            texts++;
            var glyphs = (c.Bold ? bold : regular).GetGlyphs(c.Text);
            // Glyph 0 is the font's "missing" glyph. Pairing glyphs with characters by index
            // relies on one glyph per UTF-16 unit, so the texts must hold no surrogate pairs.
            for (int i = 0; i < glyphs.Length; i++)
                if (glyphs[i] == 0 && !char.IsWhiteSpace(c.Text[i])) missing.Add($"'{c.Text[i]}' (U+{(int)c.Text[i]:X4}) in \"{c.Text}\"");
        }
        // Without this floor, a frame that drew no text would pass with nothing missing.
        Assert.True(texts > 50, $"only {texts} texts drawn");
        Assert.Empty(missing);
    }

    [Fact]
    public void TheDropDownOpensScrolledToItsChoiceAndAClickPicksAnother()
    {
        var dd = _host.Get("Dropdown").GetComponent<Dropdown>()!;
        Assert.Equal(WidgetGallery.DropdownOptions, dd.Options.Count);
        Assert.True(dd.IsOpen);
        var chosen = _host.Get("Item 119");
        var list = dd.ListNode!;
        Assert.True(list.ScreenRect.Contains(chosen.ScreenCenter), "the chosen row is scrolled into the list's view");
        // Node names count from zero and the captions from one, so "Item 120" shows "Tavolo 121".
        _host.Click(_host.Get("Item 120"));
        Assert.False(dd.IsOpen);
        Assert.Equal("Tavolo 121", dd.SelectedText);
        Assert.Equal("chose Tavolo 121 of 241", _host.Get("DropdownNote").GetComponent<Label>()!.Text);
    }

    [Fact]
    public void TheLiveButtonCountsClicksAndTheHeldLooksDoNot()
    {
        CloseDropdownList();
        var counter = _host.Get("Clicks").GetComponent<Label>()!;
        _host.Click("Play");
        Assert.Equal("Clicked once", counter.Text);
        _host.Click("Play");
        Assert.Equal("Clicked 2 times", counter.Text);
        // The count must still read 2 after both clicks, so neither of these buttons feeds it.
        _host.Click("StateDisabled");
        _host.Click("StateHover");
        Assert.Equal("Clicked 2 times", counter.Text);
    }

    [Fact]
    public void ButtonsPlayTheirCuesThroughTheSoundPlayer()
    {
        CloseDropdownList();
        _host.Click("Secondary");
        _host.Click("Coins");
        // The whole list is compared, in order, so closing the drop-down must not have played a
        // cue either.
        Assert.Equal(["button_click", "coin"], _audio.Played);
        Assert.Equal("Coins added, coin played", _host.Get("Clicks").GetComponent<Label>()!.Text);
    }

    [Fact]
    public void ClickingTheCupPlaysItsAnimationStateFromTheStart()
    {
        CloseDropdownList();
        var cup = _host.Get("Turned");
        var animator = cup.GetComponent<Animator>()!;
        _host.Click("Turned");
        Assert.Equal("wiggle", animator.CurrentState);
        _host.Advance(0.15);
        // The cup rests at scale 1 and rotation -18, so both values must have left rest by 0.15
        // seconds.
        Assert.True(cup.Scale.X > 1.05f && cup.Rotation > -18, $"scale {cup.Scale.X}, rotation {cup.Rotation}");
        _host.Click("Turned");   // again, halfway: starts over
        Assert.True(animator.IsPlaying);
        // One second is enough for the restarted state to end and bring the cup back to its rest
        // pose.
        _host.Advance(1);
        Assert.False(animator.IsPlaying);
        Assert.Equal(-18, cup.Rotation, 2);
        Assert.Equal(1, cup.Scale.X, 2);
    }

    [Fact]
    public void RadioTogglesExcludeEachOther()
    {
        CloseDropdownList();
        var two = _host.Get("TwoPlayers").GetComponent<Toggle>()!;
        var four = _host.Get("FourPlayers").GetComponent<Toggle>()!;
        // "FourPlayers" must start on, or switching it off below would prove nothing.
        Assert.True(four.IsOn);
        _host.Click("TwoPlayers");
        Assert.True(two.IsOn);
        Assert.False(four.IsOn);
        _host.Click("Music");
        Assert.Equal("music off, two players", _host.Get("Chosen").GetComponent<Label>()!.Text);
    }

    [Fact]
    public void TheNameFieldKeepsOnlyTheLettersAPlayerNameMayHold()
    {
        CloseDropdownList();
        var field = _host.Get("NameField").GetComponent<TextField>()!;
        _host.Click("NameField");
        // Control+A selects the present name, so the typed text replaces it. Of "Zio Gino! è_1"
        // the two spaces and the exclamation mark are dropped, while the accented letter,
        // underscore and digit stay.
        _host.Key(Engine.Input.Key.A, Engine.Input.KeyModifiers.Control);
        _host.Type("Zio Gino! è_1");
        Assert.Equal("ZioGinoè_1", field.Text);
    }

    [Fact]
    public void TheScrollViewScrollsWithTheWheelAndReportsItsPosition()
    {
        CloseDropdownList();
        var scroll = _host.Get("ScrollView").GetComponent<ScrollView>()!;
        Assert.Equal(0.65f, scroll.VerticalNormalizedPosition, 2);
        _host.RunLayout();
        // A positive wheel amount raises the normalized position, here from about 0.65 to above
        // 0.7.
        _host.Wheel(_host.Get("ScrollView").ScreenCenter, 3);
        _host.Advance(0.5);
        Assert.True(scroll.VerticalNormalizedPosition > 0.7f);
        Assert.StartsWith("position ", _host.Get("ScrollPosition").GetComponent<Label>()!.Text);
    }

    [Theory]
    [InlineData(800, 480)]
    [InlineData(1920, 1080)]
    [InlineData(3840, 2160)]
    public void TheCanvasKeepsItsProportionsAtAnySize(int width, int height)
    {
        _host.Resize(width, height);
        _host.Advance(0.1);
        var panel = _host.Get("Cell0").ScreenRect;
        // The panel's share of the height is fixed, not its pixels: 192 to 216 at height 480, and
        // 432 to 486 at 1080.
        Assert.InRange(panel.Height / height, 0.40f, 0.45f);
        Assert.True(panel.X >= 0 && panel.Y >= 0);
        var last = _host.Get("Cell5").ScreenRect;
        Assert.True(last.XMax <= width && last.YMax <= height, $"the last panel ends at {last.XMax}, {last.YMax}");
    }

    /// <summary>
    /// Factory and logger in one: CreateLogger returns this object for every category, so all
    /// errors land in a single count.
    /// </summary>
    private sealed class ErrorCounter : ILoggerFactory, ILogger
    {
        public int Errors;
        public void AddProvider(ILoggerProvider provider) { }
        public ILogger CreateLogger(string categoryName) => this;
        public void Dispose() { }
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            // Critical ranks above Error and counts too. The increment is atomic because loggers
            // may be called from several threads.
            if (logLevel >= LogLevel.Error) Interlocked.Increment(ref Errors);
        }
    }
}
