using System.Buffers;
using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using Scopa.Server.Data;

namespace Scopa.Server.Http;

/// <summary>
/// The per-device secret sent in the header <c>X-Scopa-Key</c>. The first request that acts for a push id binds
/// the key to it; from then on only that key may act for it. Only a SHA-256 hash of the key is stored, and the
/// key itself is never logged. A new binding needs a push id of the id form (<see cref="IsIdForm"/>), and is
/// limited per key and per network address, so that nobody can claim the ids other players will use.
/// </summary>
public sealed class DeviceKeys(KeyBindingStore store, ServerOptions options)
{
    public const string Header = "X-Scopa-Key";
    private const int MinLength = 16, MaxLength = 128;
    private const int CacheLimit = 200_000;
    private static readonly SearchValues<char> KeyChars =
        SearchValues.Create("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789_-+/=.");
    private static readonly SearchValues<char> LowerHex = SearchValues.Create("0123456789abcdef");
    private static readonly SearchValues<char> AnyHex = SearchValues.Create("0123456789abcdefABCDEF");

    // Bindings never change once made, so a confirmed one may be remembered by any instance on its own.
    private readonly ConcurrentDictionary<string, string> _confirmed = new(StringComparer.Ordinal);
    private readonly ClientLimiter? _bindingsByAddress = options.AddressBindingsPerHour > 0
        ? new ClientLimiter(options.AddressBindingsPerHour / 3600.0, options.AddressBindingsPerHour, clock: options.Clock) : null;

    /// <summary>
    /// Whether <paramref name="pushId"/> has the form of a push id: the push service's "p" and 20 lowercase hex
    /// digits, the device's own 32 lowercase hex digits followed by "generated", or a UUID.
    /// </summary>
    public static bool IsIdForm(string pushId)
    {
        var s = pushId.AsSpan();
        if (s.Length == 21 && s[0] == 'p') return !s[1..].ContainsAnyExcept(LowerHex);
        if (s.Length == 41 && s.EndsWith("generated")) return !s[..32].ContainsAnyExcept(LowerHex);
        if (s.Length == 36)
        {
            foreach (int dash in (ReadOnlySpan<int>)[8, 13, 18, 23]) if (s[dash] != '-') return false;
            return !s[..8].ContainsAnyExcept(AnyHex) && !s[9..13].ContainsAnyExcept(AnyHex) && !s[14..18].ContainsAnyExcept(AnyHex)
                && !s[19..23].ContainsAnyExcept(AnyHex) && !s[24..].ContainsAnyExcept(AnyHex);
        }
        return false;
    }

    /// <summary>The hash of the request's key, or null when the request carries none.</summary>
    public static string? HashOf(HttpContext ctx)
    {
        if (!ctx.Request.Headers.TryGetValue(Header, out var values) || values.Count == 0) return null;
        if (values.Count > 1) throw RequestError.Bad("one key expected");
        string key = values[0] ?? "";
        if (key.Length is < MinLength or > MaxLength || key.AsSpan().ContainsAnyExcept(KeyChars))
            throw RequestError.Bad("malformed key");
        Span<byte> hash = stackalloc byte[32];
        SHA256.HashData(Encoding.ASCII.GetBytes(key), hash);
        return Convert.ToHexStringLower(hash);
    }

    /// <summary>Refuses (403) a request that acts for <paramref name="pushId"/> without its device's key.</summary>
    public async Task RequireAsync(HttpContext ctx, string pushId)
    {
        string hash = HashOf(ctx) ?? throw RequestError.Forbidden("device key required");
        if (IsConfirmed(pushId, hash)) return;
        await SettleAsync(ctx, pushId, hash, await store.HashOfAsync(pushId));
    }

    /// <summary>
    /// True when this instance has already seen <paramref name="pushId"/> bound to <paramref name="hash"/>;
    /// false when it does not know the binding yet; 403 when it knows another one.
    /// </summary>
    public bool IsConfirmed(string pushId, string hash)
    {
        if (!_confirmed.TryGetValue(pushId, out var known)) return false;
        return Same(known, hash) ? true : throw RequestError.Forbidden("wrong device key");
    }

    /// <summary>
    /// Finishes the check of <paramref name="hash"/> against <paramref name="stored"/>, the hash read from storage
    /// for <paramref name="pushId"/>: binds the key when nothing was bound yet, and refuses (403) another key.
    /// </summary>
    public async Task SettleAsync(HttpContext ctx, string pushId, string hash, string? stored)
    {
        stored ??= await BindNewAsync(ctx, pushId, hash);
        if (!Same(stored, hash)) throw RequestError.Forbidden("wrong device key");
        // The cache only saves reads: when it is full, new bindings are simply read from storage each time.
        if (_confirmed.Count < CacheLimit) _confirmed[pushId] = stored;
    }

    /// <summary>Binds a new push id to the request's key (the push service's own ids are made here too).</summary>
    public Task<string> BindNewAsync(HttpContext ctx, string pushId, string hash)
    {
        if (!IsIdForm(pushId)) throw RequestError.Bad("player id not in the id form");
        return store.BindAsync(pushId, hash, held =>
        {
            if (held >= options.MaxIdsPerKey) throw RequestError.Forbidden("this key holds enough player ids");
            if (_bindingsByAddress is not null && !_bindingsByAddress.TryTake(ctx.Connection.RemoteIpAddress?.ToString() ?? "?"))
                throw RequestError.TooMany("too many new player ids from this address");
        });
    }

    /// <summary>The push ids bound to the request's key (none when it carries no key).</summary>
    public async Task<IReadOnlyList<string>> PushIdsAsync(HttpContext ctx) =>
        HashOf(ctx) is { } hash ? await store.PushIdsAsync(hash) : [];

    /// <summary>
    /// The push ids bound to the request's key, for a request that names no player and acts for the device's own;
    /// 403 when the key holds none.
    /// </summary>
    public async Task<IReadOnlyList<string>> RequireIdsAsync(HttpContext ctx)
    {
        var mine = await PushIdsAsync(ctx);
        return mine.Count > 0 ? mine : throw RequestError.Forbidden("device key required");
    }

    private static bool Same(string a, string b) =>
        CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(a), Encoding.ASCII.GetBytes(b));
}
