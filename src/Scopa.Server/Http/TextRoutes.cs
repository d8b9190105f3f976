/*
 * Reads the form, awaits the handler and only then writes its string, so a RequestError thrown by
 * a field reader or check leaves the response unstarted for the error middleware.
 */
namespace Scopa.Server.Http;

/// <summary>Maps endpoints that take form fields and answer plain text.</summary>
public static class TextRoutes
{
    public static void PostText(this IEndpointRouteBuilder app, string path, Func<HttpContext, Fields, Task<string>> handler) =>
        app.MapPost(path, async ctx =>
        {
            var fields = await Fields.ReadAsync(ctx);
            await WriteAsync(ctx, await handler(ctx, fields));
        });

    public static Task WriteAsync(HttpContext ctx, string text)
    {
        ctx.Response.ContentType = "text/plain; charset=utf-8";
        return ctx.Response.WriteAsync(text);
    }
}
