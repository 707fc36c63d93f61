using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;

namespace Stepstone.Backend;

/// <summary>A web function: it answers in plain text, and so does its refusal.</summary>
static class Function
{
    public static RequestDelegate Of(Func<HttpRequest, Backend, Task<string>> function) => async http =>
    {
        string text;
        try
        {
            text = await function(http.Request, http.RequestServices.GetRequiredService<Backend>());
        }
        catch (Exception error) when (error is InvalidDataException or UnauthorizedAccessException or TroubleException)
        {
            http.Response.StatusCode = error switch
            {
                InvalidDataException => StatusCodes.Status400BadRequest,
                UnauthorizedAccessException => StatusCodes.Status403Forbidden,
                _ => StatusCodes.Status503ServiceUnavailable,
            };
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
