using System.Buffers;
using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using Dapper;
using Scopa.Server.Data;

namespace Scopa.Server.Http;

/// <summary>
/// The per-device secret sent in the header <c>X-Scopa-Key</c>. The first request that acts for a push id binds
/// the key to it; from then on only that key may act for it. Only a SHA-256 hash of the key is stored, and the
/// key itself is never logged.
/// </summary>
public sealed class DeviceKeys(Db db, TimeProvider clock)
{
    public const string Header = "X-Scopa-Key";
    private const int MinLength = 16, MaxLength = 128;
    private const int CacheLimit = 200_000;
    private static readonly SearchValues<char> KeyChars =
        SearchValues.Create("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789_-+/=.");

    // Bindings never change once made, so a confirmed one may be remembered by any instance on its own.
    private readonly ConcurrentDictionary<string, string> _confirmed = new(StringComparer.Ordinal);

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
        string? stored;
        await using (var c = await db.OpenAsync())
            stored = await c.QuerySingleOrDefaultAsync<string>("SELECT key_hash FROM device_keys WHERE push_id = @pushId", new { pushId });
        await SettleAsync(pushId, hash, stored);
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
    public async Task SettleAsync(string pushId, string hash, string? stored)
    {
        if (stored is null)
        {
            stored = await db.WriteAsync(async (c, tx) =>
            {
                await c.ExecuteAsync(
                    "INSERT INTO device_keys (push_id, key_hash, created_at) VALUES (@pushId, @hash, @now) ON CONFLICT (push_id) DO NOTHING",
                    new { pushId, hash, now = clock.GetUtcNow().ToUnixTimeMilliseconds() }, tx);
                return await c.QuerySingleAsync<string>("SELECT key_hash FROM device_keys WHERE push_id = @pushId", new { pushId }, tx);
            });
        }
        if (!Same(stored, hash)) throw RequestError.Forbidden("wrong device key");
        if (_confirmed.Count >= CacheLimit) _confirmed.Clear();
        _confirmed[pushId] = stored;
    }

    /// <summary>The push ids bound to the request's key (none when it carries no key).</summary>
    public async Task<IReadOnlyList<string>> PushIdsAsync(HttpContext ctx)
    {
        string? hash = HashOf(ctx);
        if (hash is null) return [];
        await using var c = await db.OpenAsync();
        return (await c.QueryAsync<string>("SELECT push_id FROM device_keys WHERE key_hash = @hash", new { hash })).AsList();
    }

    private static bool Same(string a, string b) =>
        CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(a), Encoding.ASCII.GetBytes(b));
}
