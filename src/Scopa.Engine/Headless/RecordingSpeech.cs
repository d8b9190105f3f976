using Scopa.Engine.Platform;

namespace Scopa.Engine.Headless;

/// <summary>A speech service that keeps what it was asked to say, for tests and headless runs.</summary>
public sealed class RecordingSpeech : ISpeech
{
    private readonly List<(string Text, string Language)> _said = [];
    private readonly Lock _lock = new();

    public bool Available => true;

    public IReadOnlyList<(string Text, string Language)> Said
    {
        get { lock (_lock) return _said.ToList(); }
    }

    public void Say(string text, string languageCode)
    {
        lock (_lock) _said.Add((text, languageCode));
    }
}
