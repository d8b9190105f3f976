namespace Scopa.Server.Http;

/// <summary>
/// A request the server refuses, with the status and the short plain text that goes back. Thrown by the field
/// readers and checks; the error middleware turns it into the answer.
/// </summary>
public sealed class RequestError(int status, string text) : Exception(text)
{
    public int Status { get; } = status;

    public static RequestError Bad(string text) => new(StatusCodes.Status400BadRequest, text);
    public static RequestError Forbidden(string text) => new(StatusCodes.Status403Forbidden, text);
    public static RequestError NotFound(string text) => new(StatusCodes.Status404NotFound, text);
    public static RequestError Conflict(string text) => new(StatusCodes.Status409Conflict, text);
    public static RequestError TooMany(string text) => new(StatusCodes.Status429TooManyRequests, text);
    public static RequestError Unavailable(string text) => new(StatusCodes.Status503ServiceUnavailable, text);
}
