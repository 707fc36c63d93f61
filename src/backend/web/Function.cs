using System.Net;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.DependencyInjection;

namespace Stepstone.Backend;

/// <summary>What the server refuses while it has no room for the work, at once rather than after a wait: the caller tries again.</summary>
sealed class BusyException(string reason) : Exception(reason);

/// <summary>A web function: it answers in plain text, and so does its refusal.</summary>
static class Function
{
    /// <summary>When a caller turned away as busy may try again.</summary>
    const int RetryAfterSeconds = 1;

    /// <summary>What the log says of each request whose body did not come whole in time, or whose caller left.</summary>
    public const string Unfinished = "A request ended before its body came whole";

    /// <summary>What the log says, and the caller hears, of each request whose body is longer than its function takes.</summary>
    public const string TooLong = "A request's body is longer than its function takes";

    /// <summary>What the log says of a web function that failed on the server's side, with the failure's kind.</summary>
    public const string Failed = "A web function failed";

    const string ServerFault = "The server could not answer this; try again later.";

    public static RequestDelegate Of(Func<HttpRequest, Backend, Task<string>> function) => async http =>
    {
        var backend = http.RequestServices.GetRequiredService<Backend>();
        string text;
        try
        {
            text = await function(http.Request, backend);
        }
        // Every failure is answered here and goes through the summarised log, so no caller can make the web server log
        // a stack trace for each of its requests.
        catch (Exception error)
        {
            (http.Response.StatusCode, text) = Refusal(error, backend);
            if (error is BusyException)
                http.Response.Headers.RetryAfter = $"{RetryAfterSeconds}";
            // What is left of a body too long to read is never read, so the connection carries no further request.
            if (http.Response.StatusCode == StatusCodes.Status413PayloadTooLarge)
                http.Response.Headers.Connection = "close";
            if (http.RequestAborted.IsCancellationRequested)
                return;
        }
        http.Response.ContentType = "text/plain; charset=utf-8";
        await http.Response.WriteAsync(text);
    };

    /// <summary>The status and the text that a failed request is answered with, once its failure is in the log.</summary>
    static (int Status, string Text) Refusal(Exception error, Backend backend)
    {
        switch (error)
        {
            case InvalidDataException:
                return (StatusCodes.Status400BadRequest, error.Message);
            case UnauthorizedAccessException:
                return (StatusCodes.Status403Forbidden, error.Message);
            case TroubleException or BusyException:
                return (StatusCodes.Status503ServiceUnavailable, error.Message);
            // Logged by the writer, and told as damage from then on.
            case RemovedException:
                return (StatusCodes.Status503ServiceUnavailable, backend.Health.Trouble ?? ServerFault);
            case BadHttpRequestException { StatusCode: StatusCodes.Status413PayloadTooLarge }:
                backend.Faults.Refused(TooLong);
                return (StatusCodes.Status413PayloadTooLarge, TooLong);
            case BadHttpRequestException or IOException or OperationCanceledException:
                backend.Faults.Refused(Unfinished);
                return (error is BadHttpRequestException bad ? bad.StatusCode : StatusCodes.Status400BadRequest, Unfinished);
            // The writer has logged what its storage did, and the health has noted it: a full disk is told as the clock
            // tells it.
            case Microsoft.Data.Sqlite.SqliteException:
                return (StatusCodes.Status503ServiceUnavailable, backend.Health.Trouble ?? ServerFault);
            default:
                backend.Faults.Report(Failed, error);
                return (StatusCodes.Status500InternalServerError, ServerFault);
        }
    }

    extension(HttpRequest request)
    {
        public string? Bearer => $"{request.Headers.Authorization}".Split(' ') is ["Bearer", var token] ? token : null;

        /// <summary>Whose share the request's work counts against: its connection's address, an IPv6 network as one.</summary>
        public IPAddress Caller => Addresses.ShareOf(request.HttpContext.Connection.RemoteIpAddress);

        /// <summary>The body as text, if it has at most so many bytes (see <see cref="Bound"/>).</summary>
        public async Task<string> Text(long mostBytes)
        {
            request.Bound(mostBytes);
            using var reader = new StreamReader(request.Body);
            return await reader.ReadToEndAsync();
        }

        /// <summary>
        /// Holds the body to so many bytes, the most that its function reads of one, where the web server would take as
        /// many as a message of the stream: one that says it is longer is refused before any of it is read, and one
        /// that does not say is cut where it passes them.
        /// </summary>
        public void Bound(long mostBytes)
        {
            if (request.HttpContext.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } bound)
                bound.MaxRequestBodySize = mostBytes;
            if (request.ContentLength > mostBytes)
                throw new BadHttpRequestException(TooLong, StatusCodes.Status413PayloadTooLarge);
        }
    }
}
