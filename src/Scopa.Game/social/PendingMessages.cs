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
    public const int MaxKept = 200;

    private readonly SettingsStore? _settings;
    private readonly List<PushNotification> _notes = [];

    private sealed record Stored(long Id, string From, Dictionary<string, string> Contents, Dictionary<string, string> Data);

    public PendingMessages(SettingsStore? settings)
    {
        _settings = settings;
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

    public void Add(PushNotification note)
    {
        if (_notes.Any(n => n.Id == note.Id)) return;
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
