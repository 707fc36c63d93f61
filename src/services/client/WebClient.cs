namespace Stepstone.Services;

/// <summary>A request that the server turned down, with a reason that a player can read.</summary>
public sealed class RefusedException(string reason) : Exception(reason);

/// <summary>Plain HTTP calls to the server, answered on the game's thread.</summary>
public sealed class WebClient(Task<Uri> server, Inbox inbox) : IDisposable
{
    readonly HttpClient http = new(new SocketsHttpHandler { AllowAutoRedirect = false }) { Timeout = TimeSpan.FromSeconds(8) };

    public void Get(string function, Action<string> succeeded, Action<Exception> failed) =>
        inbox.Await(Task.Run(() => Call(HttpMethod.Get, function, null, null)), succeeded, failed);

    public void Post(string function, HttpContent content, string? token, Action<string> succeeded, Action<Exception> failed) =>
        inbox.Await(Task.Run(() => Call(HttpMethod.Post, function, content, token)), succeeded, failed);

    public void Dispose() => http.Dispose();

    async Task<string> Call(HttpMethod method, string function, HttpContent? content, string? token)
    {
        using var request = new HttpRequestMessage(method, new Uri(await server, function)) { Content = content };
        request.Headers.Authorization = token is null ? null : new("Bearer", token);
        using var response = await http.SendAsync(request);
        string text = await response.Content.ReadAsStringAsync();
        return response.IsSuccessStatusCode
            ? text
            : throw new RefusedException(text.Length > 0 ? text : $"{response.ReasonPhrase}");
    }
}
