using Scopa.Engine.Scene;
using Scopa.Engine.Widgets;

namespace Scopa.Engine.Localization;

/// <summary>
/// Keeps the <see cref="Label"/> on its node showing a phrase in the current language: the text is set when the
/// node becomes visible and again at every language change while it is visible. The localizer is the one given, or
/// else the host's (<c>Host.Services</c>). <see cref="Format"/> wraps the phrase, e.g. to add a name before it.
/// </summary>
public sealed class LocalizedLabel : Component
{
    private string _key = "";
    private Func<string, string>? _format;
    private PhraseBinding? _binding;

    /// <summary>The phrase key shown.</summary>
    public string Key
    {
        get => _key;
        set
        {
            _key = value ?? "";
            if (_binding is not null) _binding.Key = _key;
        }
    }

    /// <summary>Turns the phrase into the shown text (null: the phrase as it is).</summary>
    public Func<string, string>? Format
    {
        get => _format;
        set { _format = value; _binding?.Refresh(); }
    }

    /// <summary>The localizer to follow; null: the one registered with the host.</summary>
    public Localizer? Localizer
    {
        get => _localizer;
        set
        {
            if (ReferenceEquals(_localizer, value)) return;
            _localizer = value;
            if (IsActiveAndEnabled) Bind();
        }
    }

    private Localizer? _localizer;

    /// <summary>Shows the phrase again (after something that <see cref="Format"/> reads has changed).</summary>
    public void Refresh() => _binding?.Refresh();

    protected internal override void OnEnable() => Bind();

    private void Bind()
    {
        Unbind();
        var localizer = _localizer ?? Node.Host?.Services.TryGet<Localizer>();
        if (localizer is null) return;
        _binding = localizer.Bind(_key, Apply, text => _format is null ? text : _format(text));
    }

    protected internal override void OnDisable() => Unbind();

    protected internal override void OnDestroy() => Unbind();

    private void Unbind()
    {
        _binding?.Dispose();
        _binding = null;
    }

    private void Apply(string text)
    {
        if (Node.GetComponent<Label>() is { } label) label.Text = text;
    }
}

/// <summary>Shorthand for putting a phrase on a label's node.</summary>
public static class LocalizedLabelExtensions
{
    /// <summary>
    /// Binds the label on <paramref name="node"/> to the phrase <paramref name="key"/> (adding the
    /// <see cref="LocalizedLabel"/> or reusing the one there).
    /// </summary>
    public static LocalizedLabel Localize(this Node node, string key, Func<string, string>? format = null, Localizer? localizer = null)
    {
        ArgumentNullException.ThrowIfNull(node);
        var binding = node.GetComponent<LocalizedLabel>() ?? node.AddComponent<LocalizedLabel>();
        binding.Localizer = localizer ?? binding.Localizer;
        binding.Format = format;
        binding.Key = key;
        binding.Refresh();
        return binding;
    }
}
