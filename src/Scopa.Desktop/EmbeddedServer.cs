using System.Net.Sockets;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Scopa.Engine.Hosting;
using Scopa.Engine.Settings;
using Scopa.Game;
using Scopa.Game.Lobby;
using Scopa.Server;

namespace Scopa.Desktop;

/// <summary>
/// Serves the game server's default loopback address from inside the app whenever nothing answers there, with the
/// server's own default data folder: every app on the machine then meets the same tables and players, whichever of
/// them hosts. An app that finds the address answered only connects; when the hosting app quits, the next look
/// (every two seconds) finds the address silent and this app takes the hosting over.
/// </summary>
public sealed class EmbeddedServer : IServerHosting, IAsyncDisposable
{
    public static readonly TimeSpan LookEvery = TimeSpan.FromSeconds(2);

    private readonly Uri _address;
    private readonly Func<ServerOptions> _options;
    private readonly ILogger _log;
    private readonly CancellationTokenSource _stop = new();
    private readonly SemaphoreSlim _wake = new(0);
    private readonly Task _loop;
    private RunningServer? _running;

    /// <param name="address">The address to serve, e.g. http://127.0.0.1:5080.</param>
    /// <param name="options">The server's options for that address (the default data folder unless a test gives one).</param>
    public EmbeddedServer(Uri address, Func<ServerOptions> options, ILogger? log = null)
    {
        _address = address;
        _options = options;
        _log = log ?? NullLogger.Instance;
        _loop = Task.Run(Watch);
    }

    /// <summary>
    /// Installs the hosting for the app when its server address is the default loopback one, or the loopback one
    /// <c>--serve</c> asks for; null otherwise (<c>--server</c> or the stored setting named another server).
    /// </summary>
    public static EmbeddedServer? StartIfDefault(EngineHost host, AppOptions options, ILogger log)
    {
        string? stored = host.Services.TryGet<SettingsStore>() is { } s && s.TryGetString(ServerAccess.SettingsKey, out var v) ? v : null;
        string served = ServerAccess.Resolve(options.ServerUrl, stored);
        if (served != ServerAccess.DefaultAddress && !options.Serve) return null;
        var address = new Uri(served);
        var server = new EmbeddedServer(address, () => new ServerOptions { Urls = served }, log);
        host.Services.Set<IServerHosting>(server);
        return server;
    }

    public bool Hosting => _running is not null;
    public string? Problem { get; private set; }

    public void Wake() => _wake.Release();

    private async Task Watch()
    {
        while (!_stop.IsCancellationRequested)
        {
            if (_running is null && !await Answers()) await TryHost();
            try { await _wake.WaitAsync(LookEvery, _stop.Token); }
            catch (OperationCanceledException) { return; }
        }
    }

    /// <summary>True when something accepts a connection at the address.</summary>
    private async Task<bool> Answers()
    {
        using var tcp = new TcpClient();
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
        timeout.CancelAfter(TimeSpan.FromMilliseconds(700));
        try
        {
            await tcp.ConnectAsync(_address.Host, _address.Port, timeout.Token);
            return true;
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException)
        {
            return false;
        }
    }

    private async Task TryHost()
    {
        try
        {
            var running = await ScopaServer.StartAsync(_options(), _stop.Token);
            if (_stop.IsCancellationRequested)
            {
                await running.DisposeAsync();
                return;
            }
            _running = running;
            Problem = null;
            _log.LogInformation("serving the game server at {Address} from this app", _address);
        }
        catch (Exception e) when (e is IOException or SocketException or InvalidOperationException or UnauthorizedAccessException)
        {
            // Another app started serving it a moment earlier, or something else holds the port.
            Problem = e.Message;
            _log.LogWarning("could not serve {Address}: {Error}", _address, e.Message);
        }
        catch (OperationCanceledException) { }
    }

    public async ValueTask DisposeAsync()
    {
        _stop.Cancel();
        try { await _loop; } catch (OperationCanceledException) { }
        if (_running is { } r)
        {
            _running = null;
            await r.DisposeAsync();
        }
        _stop.Dispose();
    }
}
