using Scopa.Engine.Web;

namespace Scopa.Game.Online;

/// <summary>
/// The tries of a last request of a match (the posted score, the deck proof). When the app that served the game
/// server quits at the end of its match, another app takes the serving over on the same address a few seconds
/// later: a request that found nobody there is sent again until someone answers, for at most
/// <see cref="MaxSeconds"/> of the clock. An answer of any kind, even an error status, ends the tries.
/// </summary>
public sealed class LastRequestTries
{
    /// <summary>Seconds of the clock over which the tries are spread.</summary>
    public const double MaxSeconds = 40;

    double spent;

    /// <summary>Seconds to wait before the next try.</summary>
    public double Pause { get; private set; } = 0.5;

    /// <summary>True when <paramref name="result"/> reached nobody and there is time for another try (then <see cref="Pause"/> is its wait).</summary>
    public bool Again(WebResult<string> result)
    {
        if (result.Ok || result.ErrorKind is not (WebErrorKind.Network or WebErrorKind.Timeout)) return false;
        if (spent > 0) Pause = Math.Min(Pause * 2, 4);
        spent += Pause;
        return spent <= MaxSeconds;
    }
}
