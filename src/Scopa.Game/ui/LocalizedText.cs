using Scopa.Engine.Localization;
using Scopa.Engine.Scene;
using Scopa.Engine.Widgets;

namespace Scopa.Game.UI;

/// <summary>Keeps its node's label on a phrase: the text changes at once when the language changes.</summary>
public sealed class LocalizedText : Component
{
    private PhraseBinding? _binding;
    private Localizer? _localizer;
    private string _key = "";
    private Func<string, string>? _format;

    /// <summary>Binds the label to <paramref name="key"/>, passing the phrase through <paramref name="format"/> when given.</summary>
    public void Bind(Localizer localizer, string key, Func<string, string>? format = null)
    {
        _binding?.Dispose();
        _localizer = localizer;
        _key = key;
        _format = format;
        var label = Node.GetComponent<Label>() ?? throw new InvalidOperationException($"'{Node.Name}' has no label");
        _binding = localizer.Bind(key, t => label.Text = t, format);
    }

    public string Key => _key;

    /// <summary>Shows another phrase, or the same one with a new format.</summary>
    public void Rebind(string key, Func<string, string>? format = null)
    {
        if (_localizer is null) return;
        Bind(_localizer, key, format ?? _format);
    }

    /// <summary>Applies the phrase again (after the format's inputs changed).</summary>
    public void Refresh() => _binding?.Refresh();

    protected override void OnDestroy() => _binding?.Dispose();
}
