namespace Scopa.Engine.Web;

/// <summary>
/// A test option's network cut: from <see cref="Start"/> on, for the given seconds of <c>now</c>'s clock, every
/// request of the web service fails as a network error. A request on its way when the cut begins fails too, as a
/// dropped connection would (the server may have taken it; its answer is lost).
/// </summary>
public sealed class NetworkDrop(Func<double> now)
{
    private double _until = double.NegativeInfinity;
    private CancellationTokenSource _cut = new();

    /// <summary>True while the network is cut.</summary>
    public bool Down => now() < Volatile.Read(ref _until);

    /// <summary>Cuts the network for <paramref name="seconds"/> from now; the requests on their way fail at once.</summary>
    public void Start(double seconds)
    {
        Volatile.Write(ref _until, now() + seconds);
        var old = Interlocked.Exchange(ref _cut, new CancellationTokenSource());
        // Not disposed: a request may be linking to its token right now.
        old.Cancel();
    }

    /// <summary>Cancelled when the next cut begins.</summary>
    internal CancellationToken Token => Volatile.Read(ref _cut).Token;
}
