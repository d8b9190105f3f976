using System.Text.Json;
using Scopa.Engine.Settings;
using Scopa.Game.Services;

namespace Scopa.Game.Social;

/// <summary>
/// Received messages waiting to be written, oldest first, kept in the settings under <see cref="Key"/> so a
/// message the push service has already handed over survives a restart. A stored text that does not parse is
/// kept aside under <see cref="Key"/> + "_damaged" and the queue starts empty.
/// </summary>
public sealed class PendingMessages
{
    public const string Key = "messages_pending";
    /// <summary>The ids of the last notifications written, so one handed over again is not written twice.</summary>
    public const string TakenKey = "messages_taken";
    public const int MaxKept = 200;

    private readonly SettingsStore? _settings;
    private readonly List<PushNotification> _notes = [];
    private readonly List<long> _taken = [];

    private sealed record Stored(long Id, string From, Dictionary<string, string> Contents, Dictionary<string, string> Data);

    public PendingMessages(SettingsStore? settings)
    {
        _settings = settings;
        if (settings is not null && settings.TryGetString(TakenKey, out var taken))
            foreach (var piece in taken.Split(',', StringSplitOptions.RemoveEmptyEntries))
                if (long.TryParse(piece, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out long id)) _taken.Add(id);
        if (settings is null || !settings.TryGetString(Key, out var text) || text.Length == 0) return;
        try
        {
            foreach (var s in JsonSerializer.Deserialize<List<Stored>>(text) ?? [])
                if (s is { From: not null, Contents: not null, Data: not null })
                    _notes.Add(new PushNotification(s.Id, s.From, new Dictionary<string, string>(), s.Contents, s.Data));
        }
        catch (JsonException)
        {
            settings.SetString(Key + "_damaged", text);
            settings.SetString(Key, "");
        }
    }

    public int Count => _notes.Count;

    public PushNotification Peek() => _notes[0];

    /// <summary>The waiting notifications, oldest first (a copy: the queue may change meanwhile).</summary>
    public IReadOnlyList<PushNotification> All => [.. _notes];

    /// <summary>Whether the notification was written already.</summary>
    public bool WasTaken(long id) => _taken.Contains(id);

    /// <summary>Remembers that a notification was written (before it leaves the queue).</summary>
    public void MarkTaken(long id)
    {
        if (_taken.Contains(id)) return;
        if (_taken.Count >= MaxKept) _taken.RemoveAt(0);
        _taken.Add(id);
        _settings?.SetString(TakenKey, string.Join(",", _taken.Select(t => t.ToString(System.Globalization.CultureInfo.InvariantCulture))));
    }

    public void Add(PushNotification note)
    {
        if (_notes.Any(n => n.Id == note.Id) || WasTaken(note.Id)) return;
        if (_notes.Count >= MaxKept) _notes.RemoveAt(0);
        _notes.Add(note);
        Save();
    }

    public void Remove(long id)
    {
        _notes.RemoveAll(n => n.Id == id);
        Save();
    }

    private void Save() => _settings?.SetString(Key, JsonSerializer.Serialize(_notes.Select(n =>
        new Stored(n.Id, n.From, new(n.Contents), new(n.Data)))));
}
