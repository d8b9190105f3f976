using System.Buffers;
using System.Globalization;
using Microsoft.AspNetCore.WebUtilities;
using Microsoft.Extensions.Primitives;
using Microsoft.Net.Http.Headers;

namespace Scopa.Server.Http;

/// <summary>
/// The form fields of one request, read once, with typed readers that refuse what the protocol cannot carry.
/// Every text that goes back out inside a list answer is checked here against the list separators.
/// </summary>
public sealed class Fields
{
    private static readonly SearchValues<char> IdChars =
        SearchValues.Create("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789_-");
    private static readonly SearchValues<char> NameChars =
        SearchValues.Create("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789 +_!-&");
    // Separators of the answers ("#", ";", ",", "*") and characters that would end a line.
    private static readonly SearchValues<char> Separators = SearchValues.Create("#;,*\r\n");

    public const int MaxIdLength = 64;
    public const int MaxKeyLength = 32;
    public const int MaxNameLength = 40;

    private readonly IFormCollection _form;

    private Fields(IFormCollection form) => _form = form;

    /// <summary>Limits of a form body: fields, and the length of a name and of a value.</summary>
    public const int MaxFields = 64;
    public const int MaxFieldNameLength = 256;
    public const int MaxFieldValueLength = 16 * 1024;

    /// <summary>Reads the form-encoded body; a body of another kind, or one over the limits, is a bad request.</summary>
    public static async Task<Fields> ReadAsync(HttpContext ctx)
    {
        try
        {
            // A URL-encoded body, which is what every client sends but the picture upload, is read straight from
            // the body: no form feature is left on the request, so a check held open keeps none of it.
            if (IsPlainUrlEncoded(ctx.Request.ContentType))
            {
                var reader = new FormPipeReader(ctx.Request.BodyReader)
                {
                    ValueCountLimit = MaxFields, KeyLengthLimit = MaxFieldNameLength, ValueLengthLimit = MaxFieldValueLength,
                };
                return new Fields(new FormCollection(await reader.ReadFormAsync(ctx.RequestAborted)));
            }
            if (!ctx.Request.HasFormContentType) throw RequestError.Bad("form fields expected");
            return new Fields(await ctx.Request.ReadFormAsync(ctx.RequestAborted));
        }
        catch (InvalidDataException) { throw RequestError.Bad("form too large"); }
        // The framework reports a body over the limit (413) or too slow (408) as an I/O error of its own kind.
        catch (IOException e) when (e is not BadHttpRequestException) { throw RequestError.Bad("unreadable form"); }
    }

    /// <summary>The handler parameter: the request's fields, read as <see cref="ReadAsync"/> reads them.</summary>
    public static async ValueTask<Fields?> BindAsync(HttpContext ctx) => await ReadAsync(ctx);

    /// <summary>True for "application/x-www-form-urlencoded" with no charset or UTF-8.</summary>
    private static bool IsPlainUrlEncoded(string? contentType) =>
        MediaTypeHeaderValue.TryParse(contentType, out var type)
        && type.MediaType.Equals("application/x-www-form-urlencoded", StringComparison.OrdinalIgnoreCase)
        && (type.Charset.Length == 0 || type.Charset.Equals("utf-8", StringComparison.OrdinalIgnoreCase));

    public IFormCollection Form => _form;

    public bool Has(string name) => _form.TryGetValue(name, out var v) && !StringValues.IsNullOrEmpty(v);

    /// <summary>The raw text of a field, or null when it is absent. A repeated field is a bad request.</summary>
    public string? Raw(string name)
    {
        if (!_form.TryGetValue(name, out var v) || v.Count == 0) return null;
        if (v.Count > 1) throw RequestError.Bad($"{name} given twice");
        return v[0];
    }

    public string Required(string name) =>
        Raw(name) is { Length: > 0 } s ? s : throw RequestError.Bad($"{name} missing");

    /// <summary>A push id: 1 to 64 of A-Z a-z 0-9 _ -, so it is safe in every answer and as a file name.</summary>
    public string PushId(string name) => CheckPushId(Required(name), name);

    public static string CheckPushId(string s, string name) =>
        s.Length <= MaxIdLength && !s.AsSpan().ContainsAnyExcept(IdChars) ? s : throw RequestError.Bad($"{name} is not a player id");

    public static bool IsPushId(string s) => s.Length is > 0 and <= MaxIdLength && !s.AsSpan().ContainsAnyExcept(IdChars);

    /// <summary>A table or invitation key: 1 to 32 of A-Z a-z 0-9 _ -.</summary>
    public string Key(string name)
    {
        string s = Required(name);
        return s.Length <= MaxKeyLength && !s.AsSpan().ContainsAnyExcept(IdChars) ? s : throw RequestError.Bad($"{name} is not a table key");
    }

    /// <summary>A whole number in [min, max], written in decimal.</summary>
    public int Int(string name, int min, int max)
    {
        string s = Required(name).Trim();
        if (s.Length > 11 || !int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v))
            throw RequestError.Bad($"{name} is not a whole number");
        return v >= min && v <= max ? v : throw RequestError.Bad($"{name} out of range");
    }

    /// <summary>The number of players of a match: 2 or 4.</summary>
    public int PlayerCount(string name)
    {
        int n = Int(name, 2, 4);
        return n == 3 ? throw RequestError.Bad($"{name} must be 2 or 4") : n;
    }

    public int? OptionalInt(string name, int min, int max) => Has(name) ? Int(name, min, max) : null;

    /// <summary>An optional switch: true for "1", false for "0" or when absent; anything else is a bad request.</summary>
    public bool Flag(string name) => Has(name) && Int(name, 0, 1) == 1;

    /// <summary>The number of players of a match when the field is given: 2 or 4.</summary>
    public int? OptionalPlayerCount(string name) => Has(name) ? PlayerCount(name) : null;

    /// <summary>
    /// An optional variant name of <paramref name="players"/> players, as stored: null when absent or the standard
    /// game, its canonical name otherwise.
    /// </summary>
    public string? Variant(string name, int players)
    {
        if (!Has(name)) return null;
        if (!Scopa.Cards.Variants.Variant.TryParse(Required(name), out var variant, out string problem))
            throw RequestError.Bad($"{name}: {problem}");
        if (!variant.Allows(players)) throw RequestError.Bad($"{name}: {variant} is not played by {players} players");
        return variant.IsStandard ? null : variant.Name;
    }

    public long Long(string name, long min, long max)
    {
        string s = Required(name).Trim();
        if (s.Length > 20 || !long.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long v))
            throw RequestError.Bad($"{name} is not a whole number");
        return v >= min && v <= max ? v : throw RequestError.Bad($"{name} out of range");
    }

    /// <summary>A player name: 1 to 40 of letters, digits, blank and + _ ! - &amp;, trimmed.</summary>
    public string Name(string name) => CheckName(Required(name), name);

    /// <summary>The name check of <see cref="Name(string)"/> for a text from elsewhere (a moderator's rename).</summary>
    public static string CheckName(string text, string name)
    {
        string s = text.Trim();
        if (s.Length == 0) throw RequestError.Bad($"{name} missing");
        if (s.Length > MaxNameLength) throw RequestError.Bad($"{name} too long");
        return !s.AsSpan().ContainsAnyExcept(NameChars) ? s : throw RequestError.Bad($"{name} has characters that are not allowed");
    }

    /// <summary>
    /// A short text that is stored and sent back inside lists: no separators, no control characters. An absent
    /// or empty field gives <paramref name="empty"/>.
    /// </summary>
    public string ListText(string name, int maxLength, string empty = "-")
    {
        string? s = Raw(name);
        if (string.IsNullOrEmpty(s)) return empty;
        if (s.Length > maxLength) throw RequestError.Bad($"{name} too long");
        if (s.AsSpan().ContainsAny(Separators) || HasControl(s)) throw RequestError.Bad($"{name} has characters that are not allowed");
        return s.Trim().Length == 0 ? empty : s;
    }

    public static bool HasControl(string s)
    {
        foreach (char c in s) if (char.IsControl(c)) return true;
        return false;
    }
}
