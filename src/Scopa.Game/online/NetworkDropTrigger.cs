using Scopa.Engine.Hosting;
using Scopa.Engine.Web;

namespace Scopa.Game.Online;

/// <summary>
/// The test option <c>--drop-network PLAYS:SECONDS</c>: the web service's network is cut for SECONDS of the app's
/// clock once play number PLAYS of a match is made on this device (once per run).
/// </summary>
public sealed class NetworkDropTrigger
{
    readonly NetworkDrop drop;
    readonly int afterPlays;
    readonly double seconds;
    bool started;

    NetworkDropTrigger(NetworkDrop drop, int afterPlays, double seconds)
    {
        this.drop = drop;
        this.afterPlays = afterPlays;
        this.seconds = seconds;
    }

    /// <summary>Arms the cut on the host's web service when the options ask for one.</summary>
    public static void Install(EngineHost host, AppOptions options)
    {
        if (options.DropNetwork is not { } asked || host.Services.TryGet<WebService>() is not { } web) return;
        var clock = host.Clock;
        var drop = new NetworkDrop(() => clock.Time);
        web.Drop = drop;
        host.Services.Set(new NetworkDropTrigger(drop, asked.AfterPlays, asked.Seconds));
    }

    /// <summary>Play <paramref name="number"/> of the match was made.</summary>
    public void PlayMade(int number)
    {
        if (started || number != afterPlays) return;
        started = true;
        drop.Start(seconds);
    }
}
