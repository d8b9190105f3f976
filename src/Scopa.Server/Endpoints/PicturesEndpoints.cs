using System.Globalization;
using Dapper;
using SkiaSharp;
using Scopa.Server.Http;

namespace Scopa.Server.Endpoints;

/// <summary>
/// Profile pictures: the multipart upload "/upload_file.php" and GET "/images_profile/" + push id + ".png".
/// An upload is capped in size, must be a PNG, is decoded and re-encoded (at most <see cref="MaxSide"/> pixels a
/// side), and is stored under the validated push id only.
/// </summary>
public static class PicturesEndpoints
{
    public const string UploadPath = "/upload_file.php";
    public const int MaxSide = 512;
    private const int MaxDecodedSide = 4096;
    private static ReadOnlySpan<byte> PngSignature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    private sealed class Picture { public byte[] Png { get; set; } = []; public long UpdatedAt { get; set; } }

    public static void Map(IEndpointRouteBuilder app, ServerContext s)
    {
        app.MapPost(UploadPath, async ctx => await TextRoutes.WriteAsync(ctx, await Upload(s, ctx)));
        app.MapGet("/images_profile/{file}", (HttpContext ctx, string file) => Serve(s, ctx, file));
    }

    private static async Task<string> Upload(ServerContext s, HttpContext ctx)
    {
        if (!ctx.Request.HasFormContentType) throw RequestError.Bad("multipart form expected");
        IFormCollection form;
        try { form = await ctx.Request.ReadFormAsync(ctx.RequestAborted); }
        catch (InvalidDataException) { throw RequestError.Bad("upload too large"); }
        catch (IOException) { throw RequestError.Bad("unreadable upload"); }
        var file = form.Files.GetFile("upload") ?? throw RequestError.Bad("upload missing");
        if (form.Files.Count != 1) throw RequestError.Bad("one file expected");
        if (file.Length == 0) throw RequestError.Bad("empty upload");
        if (file.Length > s.Options.MaxUploadBytes) throw RequestError.Bad("upload too large");
        string owner = await OwnerOf(s, ctx, file.FileName);

        byte[] bytes = new byte[file.Length];
        await using (var input = file.OpenReadStream())
            await input.ReadExactlyAsync(bytes, ctx.RequestAborted);
        byte[] png = Reencode(bytes) ?? throw RequestError.Bad("not a PNG picture");

        long now = s.Now;
        await s.Db.WriteAsync((c, tx) => c.ExecuteAsync(
            """
            INSERT INTO pictures (push_id, png, updated_at) VALUES (@owner, @png, @now)
            ON CONFLICT (push_id) DO UPDATE SET png = excluded.png, updated_at = excluded.updated_at
            """, new { owner, png, now }, tx));
        return "ok";
    }

    /// <summary>
    /// The push id an upload is stored under: its file name without ".png". A name made of digits alone is the
    /// uploader's server id (one form of the client uploads under it); the picture then goes under the push id of
    /// that player, as every reader fetches pictures by push id.
    /// </summary>
    private static async Task<string> OwnerOf(ServerContext s, HttpContext ctx, string fileName)
    {
        if (!fileName.EndsWith(".png", StringComparison.Ordinal)) throw RequestError.Bad("file name must be an id and .png");
        string id = fileName[..^4];
        if (!Fields.IsPushId(id)) throw RequestError.Bad("file name must be an id and .png");
        if (id.All(char.IsAsciiDigit) && long.TryParse(id, NumberStyles.None, CultureInfo.InvariantCulture, out long serverId))
        {
            var mine = await s.Keys.PushIdsAsync(ctx);
            await using var c = await s.Db.OpenAsync();
            string? pushId = await c.QuerySingleOrDefaultAsync<string>("SELECT push_id FROM players WHERE id = @serverId", new { serverId });
            if (pushId is not null && mine.Contains(pushId)) return pushId;
        }
        await s.Keys.RequireAsync(ctx, id);
        return id;
    }

    /// <summary>The picture decoded and written again as PNG, or null when the bytes are not a sound PNG.</summary>
    internal static byte[]? Reencode(byte[] bytes)
    {
        if (bytes.Length < PngSignature.Length || !bytes.AsSpan(0, PngSignature.Length).SequenceEqual(PngSignature)) return null;
        using var data = SKData.CreateCopy(bytes);
        using var codec = SKCodec.Create(data);
        if (codec is null || codec.EncodedFormat != SKEncodedImageFormat.Png) return null;
        var info = codec.Info;
        if (info.Width <= 0 || info.Height <= 0 || info.Width > MaxDecodedSide || info.Height > MaxDecodedSide) return null;
        using var decoded = new SKBitmap(new SKImageInfo(info.Width, info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        var result = codec.GetPixels(decoded.Info, decoded.GetPixels());
        if (result != SKCodecResult.Success) return null;
        SKBitmap output = decoded;
        try
        {
            int longest = Math.Max(info.Width, info.Height);
            if (longest > MaxSide)
            {
                double k = (double)MaxSide / longest;
                var size = new SKImageInfo(Math.Max(1, (int)(info.Width * k)), Math.Max(1, (int)(info.Height * k)), SKColorType.Rgba8888, SKAlphaType.Unpremul);
                output = decoded.Resize(size, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None)) ?? decoded;
            }
            using var image = SKImage.FromBitmap(output);
            using var encoded = image.Encode(SKEncodedImageFormat.Png, 100);
            return encoded?.ToArray();
        }
        finally
        {
            if (!ReferenceEquals(output, decoded)) output.Dispose();
        }
    }

    private static async Task Serve(ServerContext s, HttpContext ctx, string file)
    {
        if (!file.EndsWith(".png", StringComparison.Ordinal) || !Fields.IsPushId(file[..^4]))
            throw RequestError.NotFound("not found");
        string pushId = file[..^4];
        Picture? row;
        await using (var c = await s.Db.OpenAsync())
            row = await c.QuerySingleOrDefaultAsync<Picture>("SELECT png, updated_at FROM pictures WHERE push_id = @pushId", new { pushId });
        if (row is null) throw RequestError.NotFound("not found");
        string etag = "\"" + row.UpdatedAt.ToString(CultureInfo.InvariantCulture) + "\"";
        ctx.Response.Headers.ETag = etag;
        ctx.Response.Headers.CacheControl = "no-cache";
        if (ctx.Request.Headers.IfNoneMatch == etag)
        {
            ctx.Response.StatusCode = StatusCodes.Status304NotModified;
            return;
        }
        ctx.Response.ContentType = "image/png";
        ctx.Response.ContentLength = row.Png.Length;
        await ctx.Response.Body.WriteAsync(row.Png, ctx.RequestAborted);
    }
}
