namespace Scopa.Engine.Logging;

/// <summary>
/// Knows the secrets of this run (the device key, tokens) and blanks them out of any text before it is written to a
/// log. Thread-safe: requests finish on pool threads and may log from there.
/// </summary>
public sealed class SecretRedactor
{
    /// <summary>What a secret is replaced with.</summary>
    public const string Mask = "***";

    /// <summary>Secrets shorter than this are not registered: blanking them would garble ordinary text.</summary>
    public const int MinimumLength = 4;

    private volatile string[] _secrets = [];
    private readonly object _lock = new();

    /// <summary>Registers a secret; every later <see cref="Redact"/> blanks it. Short or empty values are ignored.</summary>
    public void Add(string? secret)
    {
        if (secret is null || secret.Length < MinimumLength) return;
        lock (_lock)
        {
            if (_secrets.Contains(secret, StringComparer.Ordinal)) return;
            // Longest first, so a secret that contains another is blanked whole.
            _secrets = [.. _secrets.Append(secret).OrderByDescending(s => s.Length)];
        }
    }

    /// <summary>Forgets a secret (after it was replaced by a new one).</summary>
    public void Remove(string? secret)
    {
        if (secret is null) return;
        lock (_lock) _secrets = [.. _secrets.Where(s => !string.Equals(s, secret, StringComparison.Ordinal))];
    }

    /// <summary>The text with every registered secret replaced by <see cref="Mask"/>.</summary>
    public string Redact(string? text)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        var secrets = _secrets;
        foreach (var s in secrets)
            if (text.Contains(s, StringComparison.Ordinal)) text = text.Replace(s, Mask, StringComparison.Ordinal);
        return text;
    }
}
