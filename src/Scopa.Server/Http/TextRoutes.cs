namespace Scopa.Server.Http;

/// <summary>Plain-text answers of the endpoints that write their answer themselves.</summary>
public static class TextRoutes
{
    public const string ContentType = "text/plain; charset=utf-8";

    public static Task WriteAsync(HttpContext ctx, string text)
    {
        ctx.Response.ContentType = ContentType;
        return ctx.Response.WriteAsync(text);
    }
}
