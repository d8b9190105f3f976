using System.Collections.Concurrent;

namespace Scopa.Server.Data;

/// <summary>
/// The last lobby answer of each room, shared by every player who asks within a second of it, and dropped at
/// once when this instance changes a table. Other instances' changes show within the second.
/// </summary>
public sealed class LobbyCache
{
    private long _generation;
    private readonly ConcurrentDictionary<int, (long Generation, long At, string Text)> _answers = new();

    /// <summary>Changes whenever this instance has changed a table of the lobby.</summary>
    public long Generation => Interlocked.Read(ref _generation);

    /// <summary>Marks the lobby changed; call it after the change has been committed.</summary>
    public void Changed() => Interlocked.Increment(ref _generation);

    /// <summary>Awaits a write that changes tables of the lobby, then marks the lobby changed.</summary>
    public async Task<T> Changing<T>(Task<T> write)
    {
        try { return await write; }
        finally { Changed(); }
    }

    /// <summary>The room's answer made at generation <paramref name="generation"/> less than a second before <paramref name="now"/>.</summary>
    public string? Fresh(int room, long generation, long now) =>
        _answers.TryGetValue(room, out var a) && a.Generation == generation && now - a.At < 1000 ? a.Text : null;

    public void Keep(int room, long generation, long now, string text) => _answers[room] = (generation, now, text);
}
