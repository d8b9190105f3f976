namespace Scopa.Game.Assets.Phrases;

/// <summary>One phrase of the app in its four languages.</summary>
public sealed record PhraseEntry(string Key, string English, string Italian, string Spanish, string Portuguese)
{
    /// <summary>The text in the named language ("English", "Italian", "Spanish", "Portuguese"); English otherwise.</summary>
    public string In(string language) => language switch
    {
        "Italian" => Italian,
        "Spanish" => Spanish,
        "Portuguese" => Portuguese,
        _ => English,
    };
}
