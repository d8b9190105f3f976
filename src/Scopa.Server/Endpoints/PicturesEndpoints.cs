using System.Globalization;
using SkiaSharp;
using Scopa.Server.Data;
using Scopa.Server.Http;

namespace Scopa.Server.Endpoints;

/// <summary>
/// Profile pictures: the multipart upload "/upload_file.php" and GET "/images_profile/" + push id + ".png".
/// An upload is capped in size, must be a PNG whose header declares at most <see cref="MaxPixels"/> pixels, is
/// decoded (a few at a time) and re-encoded at most <see cref="MaxSide"/> pixels a side, and is stored under the
/// validated push id only.
/// </summary>
public static class PicturesEndpoints
{
    public const string UploadPath = "/upload_file.php";
    public const int MaxSide = 512;

    /// <summary>Largest picture decoded: 2048 × 1024 (8 MiB of pixels); a header declaring more is refused before decoding.</summary>
    public const int MaxPixels = 2048 * 1024;

    private static ReadOnlySpan<byte> PngSignature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    // Decoding costs memory and processor time: a bounded number run at once, the others queue.
    private static readonly SemaphoreSlim Decoders = new(Math.Max(1, Environment.ProcessorCount / 4));

    public static void MapPictures(this IEndpointRouteBuilder routes)
    {
        // The owner of an upload is named by its file name, not by a form field: its key is checked in OwnerOf.
        routes.MapPost(UploadPath, async (HttpContext ctx, PictureStore pictures, PlayerStore players, DeviceKeys keys, ServerOptions options) =>
        {
            if (!ctx.Request.HasFormContentType) throw RequestError.Bad("multipart form expected");
            IFormCollection form;
            try { form = await ctx.Request.ReadFormAsync(ctx.RequestAborted); }
            catch (InvalidDataException) { throw RequestError.Bad("upload too large"); }
            catch (IOException e) when (e is not BadHttpRequestException) { throw RequestError.Bad("unreadable upload"); }
            var file = form.Files.GetFile("upload") ?? throw RequestError.Bad("upload missing");
            if (form.Files.Count != 1) throw RequestError.Bad("one file expected");
            if (file.Length == 0) throw RequestError.Bad("empty upload");
            if (file.Length > options.MaxUploadBytes) throw RequestError.Bad("upload too large");
            string owner = await OwnerOf(ctx, file.FileName, players, keys);

            byte[] bytes = new byte[file.Length];
            await using (var input = file.OpenReadStream())
                await input.ReadExactlyAsync(bytes, ctx.RequestAborted);
            byte[] png;
            await Decoders.WaitAsync(ctx.RequestAborted);
            try { png = Reencode(bytes) ?? throw RequestError.Bad("not a PNG picture of at most 2048 x 1024 pixels"); }
            finally { Decoders.Release(); }
            await pictures.SaveAsync(owner, png);
            await TextRoutes.WriteAsync(ctx, "ok");
        });

        routes.MapGet("/images_profile/{file}", async (HttpContext ctx, string file, PictureStore pictures) =>
        {
            if (!file.EndsWith(".png", StringComparison.Ordinal) || !Fields.IsPushId(file[..^4]))
                throw RequestError.NotFound("not found");
            var row = await pictures.GetAsync(file[..^4]) ?? throw RequestError.NotFound("not found");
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
        });
    }

    // The push id an upload is stored under: its file name without ".png". A name made of digits alone is the
    // uploader's server id (one form of the client uploads under it); the picture then goes under the push id
    // of that player, as every reader fetches pictures by push id.
    private static async Task<string> OwnerOf(HttpContext ctx, string fileName, PlayerStore players, DeviceKeys keys)
    {
        if (!fileName.EndsWith(".png", StringComparison.Ordinal)) throw RequestError.Bad("file name must be an id and .png");
        string id = fileName[..^4];
        if (!Fields.IsPushId(id)) throw RequestError.Bad("file name must be an id and .png");
        if (id.All(char.IsAsciiDigit) && long.TryParse(id, NumberStyles.None, CultureInfo.InvariantCulture, out long serverId))
        {
            var mine = await keys.PushIdsAsync(ctx);
            if (await players.PushIdOfAsync(serverId) is { } pushId && mine.Contains(pushId)) return pushId;
        }
        await keys.RequireAsync(ctx, id);
        return id;
    }

    /// <summary>
    /// The picture decoded and written again as PNG, or null when the bytes are not a sound PNG or its header
    /// declares more than <see cref="MaxPixels"/> pixels (read from the header, before any pixel is decoded).
    /// </summary>
    internal static byte[]? Reencode(byte[] bytes)
    {
        if (bytes.Length < PngSignature.Length || !bytes.AsSpan(0, PngSignature.Length).SequenceEqual(PngSignature)) return null;
        using var data = SKData.CreateCopy(bytes);
        using var codec = SKCodec.Create(data);
        if (codec is null || codec.EncodedFormat != SKEncodedImageFormat.Png) return null;
        var info = codec.Info;
        if (info.Width <= 0 || info.Height <= 0 || (long)info.Width * info.Height > MaxPixels) return null;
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
}
