/*
 * Starts the app as a server on a free loopback port, sends it a signal and checks how fast it
 * ends, its exit code and that the port can be bound again. FreePort picks the port, and Until
 * polls Answers so that the signal is sent only once the app is serving.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Scopa.Online.Tests;

/// <summary>An app that serves the built-in game server ends on a signal as it ends on Quit, and frees the port.</summary>
public class QuitSignalTests
{
    [Theory]
    [InlineData(15)] // SIGTERM
    [InlineData(2)]  // SIGINT, as Ctrl+C sends it
    public async Task ASignalEndsTheServingAppWithinASecondAndFreesItsPort(int signal)
    {
        int port = FreePort();
        await using var app = new AppClient($"http://127.0.0.1:{port}", null, ["--serve", "--frames", "1000000"], speed: 1);
        app.Start();
        await Until(() => Answers(port), "the app to serve its port", app);

        var clock = Stopwatch.StartNew();
        app.SendSignal(signal);
        // The wait allows ten seconds, so a slow exit fails below with its measured time and the
        // app's report.
        int code = await app.WaitForExit(TimeSpan.FromSeconds(10));
        clock.Stop();

        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(1), $"the app took {clock.Elapsed.TotalMilliseconds:0} ms to end\n{app.Report()}");
        // The shell convention for death by signal: 143 for 15, 130 for 2.
        Assert.Equal(128 + signal, code);
        Assert.False(Answers(port), "the port still answers after the app ended");
        // Binding is a stricter check than a refused connection.
        using var again = new TcpListener(IPAddress.Loopback, port);
        again.Start();
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose; disposing the listener on return releases the port for
        // the app.
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    private static bool Answers(int port)
    {
        using var tcp = new TcpClient();
        try
        {
            tcp.Connect(IPAddress.Loopback, port);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    private static async Task Until(Func<bool> condition, string what, AppClient app)
    {
        var end = DateTime.UtcNow.AddSeconds(30);
        while (!condition())
        {
            // An app that has exited can no longer answer, so the wait stops at once.
            if (app.Exited || DateTime.UtcNow > end) throw new TimeoutException($"waited in vain for {what}\n{app.Report()}");
            await Task.Delay(50);
        }
    }
}
