namespace Scopa.Engine.Platform;

/// <summary>The system's speech service, for narration. Where a system has none, <see cref="Available"/> is false and nothing is said.</summary>
public interface ISpeech
{
    bool Available { get; }

    /// <summary>Says <paramref name="text"/> in <paramref name="languageCode"/> ("en", "it", "es", "pt"), after what is being said.</summary>
    void Say(string text, string languageCode);
}

/// <summary>No speech: for systems without a speech service.</summary>
public sealed class NoSpeech : ISpeech
{
    public static readonly NoSpeech Instance = new();
    public bool Available => false;
    public void Say(string text, string languageCode) { }
}
