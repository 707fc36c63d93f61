using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;

namespace Stepstone.Backend;

/// <summary>What the server refuses while it has no room for the work, at once rather than after a wait: the caller tries again.</summary>
sealed class BusyException(string reason) : Exception(reason);

/// <summary>A web function: it answers in plain text, and so does its refusal.</summary>
static class Function
{
    /// <summary>When a caller turned away as busy may try again.</summary>
    const int RetryAfterSeconds = 1;

    public static RequestDelegate Of(Func<HttpRequest, Backend, Task<string>> function) => async http =>
    {
        string text;
        try
        {
            text = await function(http.Request, http.RequestServices.GetRequiredService<Backend>());
        }
        catch (Exception error) when (error is InvalidDataException or UnauthorizedAccessException or TroubleException or BusyException)
        {
            http.Response.StatusCode = error switch
            {
                InvalidDataException => StatusCodes.Status400BadRequest,
                UnauthorizedAccessException => StatusCodes.Status403Forbidden,
                _ => StatusCodes.Status503ServiceUnavailable,
            };
            if (error is BusyException)
                http.Response.Headers.RetryAfter = $"{RetryAfterSeconds}";
            text = error.Message;
        }
        http.Response.ContentType = "text/plain; charset=utf-8";
        await http.Response.WriteAsync(text);
    };

    extension(HttpRequest request)
    {
        public string? Bearer => $"{request.Headers.Authorization}".Split(' ') is ["Bearer", var token] ? token : null;

        public async Task<string> Text()
        {
            using var reader = new StreamReader(request.Body);
            return await reader.ReadToEndAsync();
        }
    }
}
