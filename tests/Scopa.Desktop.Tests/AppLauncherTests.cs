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
        host.Scenes.Loaded += built.Add;
        var options = AppOptions.Parse(["--data", _data.FullName, "--gallery", gallery]);
        AppLauncher.Start(host, options, NullLogger.Instance);
        Assert.Equal(new[] { AppLauncher.GalleryScenes[gallery] }, built);
        Assert.Equal(AppLauncher.GalleryScenes[gallery], host.Scenes.Current);
    }
}
