using System.Collections;
using Scopa.Engine.Runtime;
using Scopa.Engine.Web;

namespace Scopa.Game.Lobby;

/// <summary>
/// Waiting for a match to start in requests the server holds: each is asked with the answer already known and held
/// until the answer differs (the accept, the pairing, the fourth chair) or <see cref="Seconds"/> are over, so the
/// waiting device hears of the start the moment it happens. A request is let go after those seconds of the
/// device's own clock (a sped-up clock outruns the server's hold) and counts as the known answer again; a server
/// that answers at once with the same text is asked again only when the seconds are over.
/// </summary>
public sealed class HeldWait(GameServer server, Clock clock, string endpoint, int seconds)
{
    public int Seconds { get; } = seconds;

    /// <summary>The last answer heard; empty before the first.</summary>
    public string Known { get; private set; } = "";

    private WebCall<string>? _asking;

    /// <summary>Lets go of the request on its way (the wait is over for the caller).</summary>
    public void Cancel() => _asking?.Cancel();

    /// <summary>
    /// One wait of at most <see cref="Seconds"/>: <paramref name="answered"/> hears the answer, or nothing when the
    /// request failed. <paramref name="plain"/> asks without a hold (the first ask, to learn the answer);
    /// <paramref name="known"/> replaces the known answer (the caller heard a newer one by other means);
    /// <paramref name="seconds"/> shortens this one wait.
    /// </summary>
    public IEnumerator Next(Func<FormFields> fields, Action<string> answered, bool plain = false, string? known = null, double? seconds = null)
    {
        if (known is not null) Known = known;
        double span = Math.Min(seconds ?? Seconds, Seconds);
        double end = clock.Now + span;
        var form = fields();
        // The server holds whole seconds: at least one, and never past the end here, where it is let go anyway.
        if (!plain) { form.Add("hold", Math.Max(1, (int)Math.Ceiling(span))); form.Add("known", Known); }
        var call = _asking = server.Post(endpoint, form);
        while (!call.IsDone)
        {
            if (clock.Time >= end) call.Cancel();
            yield return null;
        }
        _asking = null;
        string? answer = call.Result.ErrorKind == WebErrorKind.Cancelled ? Known : server.Check(call) ? call.Value ?? "" : null;
        bool news = answer is not null && answer != Known;
        if (answer is not null)
        {
            Known = answer;
            answered(answer);
        }
        if (!news && clock.Time < end) yield return new WaitForSeconds(end - clock.Now);
    }
}
