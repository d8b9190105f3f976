/*
 * Starts the app through AppLauncher on a HeadlessHost with parsed command lines, then checks
 * which scenes were loaded and which device services were installed. xUnit makes a new instance
 * per case, so each one gets its own temporary data directory, passed with --data and deleted in
 * Dispose.
 */
using Microsoft.Extensions.Logging.Abstractions;
using Scopa.Engine.Hosting;
using Scopa.Game;

namespace Scopa.Desktop.Tests;

public sealed class AppLauncherTests : IDisposable
{
    private readonly DirectoryInfo _data = Directory.CreateTempSubdirectory("scopa-launcher-");

    public void Dispose() => _data.Delete(recursive: true);

    [Theory]
    [InlineData("widgets")]
    [InlineData("decks")]
    public void AGalleryAskedForIsTheOnlyScreenBuilt(string gallery)
    {
        var host = new HeadlessHost(1280, 720);
        var built = new List<string>();
        // Subscribed before Start so that scenes loaded during the launch are caught; a menu built
        // on the way to the gallery would show up as an extra entry.
        host.Scenes.Loaded += built.Add;
        var options = AppOptions.Parse(["--data", _data.FullName, "--gallery", gallery]);
        AppLauncher.Start(host, options, NullLogger.Instance);
        Assert.Equal(new[] { AppLauncher.GalleryScenes[gallery] }, built);
        Assert.Equal(AppLauncher.GalleryScenes[gallery], host.Scenes.Current);
    }

    [Theory]
    [InlineData(new string[0], true, true)]
    [InlineData(new[] { "--ads", "off" }, true, false)]
    [InlineData(new[] { "--panel", "rules" }, true, false)]
    [InlineData(new[] { "--play", "computer2" }, true, false)]
    [InlineData(new[] { "--play", "computer2", "--autoplay" }, false, false)]
    public void The_window_asks_the_ads_question_unless_told_not_to_or_nobody_is_at_the_controls(string[] args, bool services, bool asked)
    {
        var host = new HeadlessHost(1280, 720);
        try
        {
            var options = AppOptions.Parse(["--data", _data.FullName, .. args]);
            AppLauncher.Start(host, options, NullLogger.Instance);
            host.AdvanceFrames(3);
            var installed = Scopa.Game.Services.DeviceServices.Of(host);
            Assert.Equal(services, installed is not null);
            // With --autoplay no services are installed, so the null path yields false and counts
            // as not asked.
            Assert.Equal(asked, installed?.ConsentDialog.Node.ActiveSelf ?? false);
        }
        finally
        {
            // Runs even after a failed assertion, and before Dispose deletes the data directory.
            host.Services.TryGet<Scopa.Engine.Storage.AppServices>()?.Dispose();
        }
    }
}
