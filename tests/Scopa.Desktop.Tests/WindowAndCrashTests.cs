/*
 * Checks the desktop program's work around the game: fitting a stored window geometry to the
 * screens present, leaving crash reports and picking them up, and sorting command-line arguments.
 * The geometry tests call FitTo with fixed screens, then pass a geometry through a settings file.
 * The crash tests create a report through Write or Guard and read the mark it leaves through
 * TakePending, which hands a report over once. Tests that touch files work in temporary
 * directories of their own and delete them at the end.
 */
using Scopa.Desktop;
using Scopa.Game;
using Scopa.Engine.Settings;
using SkiaSharp;

namespace Scopa.Desktop.Tests;

public class WindowGeometryTests
{
    /// <summary>
    /// Left covers x 0 to 1920 and Right x 1920 to 3200, side by side with their tops level. The
    /// numbers in the cases below are reckoned against these edges, so moving a screen changes what
    /// they mean.
    /// </summary>
    private static readonly ScreenArea Left = new(0, 0, 1920, 1080);
    private static readonly ScreenArea Right = new(1920, 0, 1280, 1024);

    /// <summary>
    /// At x 3180 only 20 of 800 pixels lie on Right, so that geometry is dropped. At x 1500 a width
    /// of 1280 ends at 2780, past Left but still on Right, so it is kept unchanged. In the shrunk
    /// case 1800 becomes 1280 and x 1950 becomes 1920, while y 10 plus height 1000 ends at 1010,
    /// inside 1024, so both stay.
    /// </summary>
    public static TheoryData<string, WindowGeometry, WindowGeometry?> Cases => new()
    {
        // what, stored, expected (null: not used, the window opens at its default place)
        { "on the first screen", new(100, 80, 1280, 720, false), new(100, 80, 1280, 720, false) },
        { "on the second screen", new(2000, 50, 1024, 768, true), new(2000, 50, 1024, 768, true) },
        { "left of every screen", new(-2000, 100, 1280, 720, false), null },
        { "below every screen", new(100, 1200, 1280, 720, false), null },
        { "title bar above the top", new(100, -40, 1280, 720, false), null },
        { "on a screen now unplugged", new(3500, 100, 1280, 720, false), null },
        { "only a sliver on screen", new(3180, 100, 800, 600, false), null },
        { "too small", new(100, 100, 320, 200, false), null },
        { "too large to be a window", new(0, 0, 40000, 720, false), null },
        { "negative size", new(0, 0, -1280, 720, false), null },
        // Larger than its screen (it was left on a larger one): shrunk to the screen and moved onto it.
        { "larger than the second screen", new(1950, 10, 1800, 1000, false), new(1920, 10, 1280, 1000, false) },
        { "half off the right edge", new(1500, 100, 1280, 720, false), new(1500, 100, 1280, 720, false) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_stored_geometry_is_used_only_when_it_fits_a_screen_present(string what, WindowGeometry stored, WindowGeometry? expected)
    {
        // The text only labels the case in the test run; the discard counts as a use of the
        // parameter, which the xUnit analyzers ask for.
        _ = what;
        Assert.Equal(expected, stored.FitTo([Left, Right]));
    }

    [Fact]
    public void With_no_screen_known_nothing_is_used() =>
        Assert.Null(new WindowGeometry(0, 0, 1280, 720, false).FitTo([]));

    [Fact]
    public void The_geometry_survives_in_the_settings_and_a_partial_one_is_not_read()
    {
        string dir = Directory.CreateTempSubdirectory("geometry-").FullName;
        try
        {
            string file = Path.Combine(dir, "settings.txt");
            var store = SettingsStore.Open(file);
            Assert.Null(WindowGeometry.Load(store));
            new WindowGeometry(40, 60, 1440, 900, true).Save(store);
            // A second store is opened on the same file, so the values must come from disk and not
            // from the first store's memory. Save has to reach the file without any further call.
            Assert.Equal(new WindowGeometry(40, 60, 1440, 900, true), WindowGeometry.Load(SettingsStore.Open(file)));

            // With one key gone the others are still in the file, yet Load must give null rather
            // than fill in a height.
            store.Delete(WindowGeometry.KeyHeight);
            Assert.Null(WindowGeometry.Load(SettingsStore.Open(file)));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}

public class CrashReportTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each gets its own empty directory
    /// and a mark left by one cannot reach another.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("crash-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_crash_leaves_a_report_with_the_logs_last_lines_told_once_at_the_next_start()
    {
        string log = Path.Combine(_dir, "debug.log");
        File.WriteAllLines(log, Enumerable.Range(1, 500).Select(i => $"line {i}"));
        InvalidOperationException error;
        // Thrown and caught rather than just constructed, so that the exception carries a stack
        // trace as a real crash would.
        try { throw new InvalidOperationException("the deck ran out"); }
        catch (InvalidOperationException e) { error = e; }

        string? report = CrashReport.Write(_dir, error, log, new DateTime(2026, 12, 24, 21, 5, 9), "1.2.3");

        Assert.Equal(Path.Combine(_dir, "crash-20261224-210509.txt"), report);
        string text = File.ReadAllText(report!);
        Assert.Contains("Scopa 1.2.3", text);
        Assert.Contains("the deck ran out", text);
        Assert.Contains("line 500", text);
        Assert.Contains($"line {500 - CrashReport.LogLinesKept + 1}\n", text);
        Assert.DoesNotContain($"line {500 - CrashReport.LogLinesKept}\n", text);

        // The first call returns the path and uses up the mark, so the second gives null. The
        // report itself stays on disk for the player to find.
        Assert.Equal(report, CrashReport.TakePending(_dir));
        Assert.Null(CrashReport.TakePending(_dir));
        Assert.True(File.Exists(report));
    }

    /// <summary>
    /// The names cover a path leading out of the directory, a file that is there but is no crash
    /// report, a report name with no file behind it, and a blank mark. The mark goes in each case,
    /// so a bad one is not met again at the next start.
    /// </summary>
    [Theory]
    [InlineData("../settings.txt")]
    [InlineData("settings.txt")]
    [InlineData("crash-missing.txt")]
    [InlineData("")]
    public void A_mark_that_names_no_report_beside_it_is_dropped(string named)
    {
        // Makes the plain settings.txt case name an existing file, so a check for existence alone
        // would not pass this test.
        File.WriteAllText(Path.Combine(_dir, "settings.txt"), "x");
        File.WriteAllText(Path.Combine(_dir, CrashReport.PendingFile), named + "\n");
        Assert.Null(CrashReport.TakePending(_dir));
        Assert.False(File.Exists(Path.Combine(_dir, CrashReport.PendingFile)));
    }

    [Fact]
    public void An_error_escaping_the_loop_is_reported_and_the_next_start_finds_it_once()
    {
        string log = Path.Combine(_dir, "debug.log");
        File.WriteAllText(log, "12:00:01 info: menu shown\n12:00:02 info: match started\n");
        var console = new StringWriter();

        // A loop that returns normally gives true and leaves no mark.
        Assert.True(CrashReport.Guard(() => { }, _dir, log, Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance, console));
        Assert.Null(CrashReport.TakePending(_dir));

        // The exception does not leave Guard: it becomes a false result, a report with the log's
        // end, and the report's path on the console.
        bool ok = CrashReport.Guard(() => throw new InvalidOperationException("no card to play"), _dir, log,
            Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance, console);

        Assert.False(ok);
        string? report = CrashReport.TakePending(_dir);
        Assert.NotNull(report);
        Assert.Contains(report!, console.ToString());
        string text = File.ReadAllText(report!);
        Assert.Contains("no card to play", text);
        Assert.Contains("match started", text);
        Assert.Null(CrashReport.TakePending(_dir));
    }

    [Fact]
    public void A_missing_log_still_gives_a_report() =>
        Assert.NotNull(CrashReport.Write(_dir, new Exception("x"), Path.Combine(_dir, "none.log"), DateTime.Now, "1"));
}

public class DesktopCommandsTests
{
    [Theory]
    [InlineData("--version")]
    [InlineData("--version", "--size", "800x600")]
    [InlineData("--headless", "--version", "--data", "d")]
    public void Version_is_one_line_whatever_else_is_given(params string[] args)
    {
        Assert.True(AppOptions.Parse(args).ShowVersion);
        // TryRun does not take this option. The flag comes from AppOptions.Parse, which finds it
        // at any position, and the text from VersionLine.
        Assert.False(DesktopCommands.TryRun(args, TextWriter.Null, TextWriter.Null, out _));
        Assert.Matches(@"^scopa \d+\.\d+\.\d+\S*$", DesktopCommands.VersionLine);
    }

    [Fact]
    public void Other_arguments_are_left_to_the_game()
    {
        Assert.False(DesktopCommands.TryRun(["--size", "800x600"], TextWriter.Null, TextWriter.Null, out _));
        Assert.False(DesktopCommands.TryRun([], TextWriter.Null, TextWriter.Null, out _));
    }

    [Fact]
    public void The_icons_are_written_at_every_freedesktop_size()
    {
        string dir = Directory.CreateTempSubdirectory("icons-").FullName;
        try
        {
            // True says the command was handled here, and code is then the exit code; the game is
            // not to start.
            Assert.True(DesktopCommands.TryRun(["--write-icons", dir], TextWriter.Null, TextWriter.Null, out int code));
            Assert.Equal(0, code);
            foreach (int size in new[] { 16, 22, 24, 32, 48, 64, 128, 256, 512 })
            {
                using var bitmap = SKBitmap.Decode(Path.Combine(dir, $"{size}x{size}", "apps", "scopa.png"));
                Assert.Equal((size, size), (bitmap.Width, bitmap.Height));
                // Drawn: the middle is opaque, the corner of the rounded square is not.
                Assert.Equal(255, bitmap.GetPixel(size / 2, size / 2).Alpha);
                Assert.Equal(0, bitmap.GetPixel(0, 0).Alpha);
            }
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
