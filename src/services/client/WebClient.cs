namespace Stepstone.Services;

/// <summary>A request that the server turned down, with a reason that a player can read.</summary>
public sealed class RefusedException(string reason) : Exception(reason);

/// <summary>Plain HTTP calls to the server, answered on the game's thread.</summary>
/// <param name="from">The address of this device that the calls come from, if not the one that the system chooses.</param>
public sealed class WebClient(Task<Uri> server, Inbox inbox, System.Net.IPAddress? from = null) : IDisposable
{
    readonly HttpClient http = new(LocalAddress.Handler(from)) { Timeout = TimeSpan.FromSeconds(8) };

    /// <summary>
    /// How often a call is made again that the server was too busy for: the player waits a little longer and sees no
    /// refusal. A call whose line is lost fails at once, as before, so that the game shows the network's cover.
    /// </summary>
    const int Tries = 5;

    static readonly TimeSpan Pause = TimeSpan.FromMilliseconds(500);

    public void Get(string function, Action<string> succeeded, Action<Exception> failed) =>
        inbox.Await(Task.Run(() => Call(HttpMethod.Get, function, null, null)), succeeded, failed);

    public void Post(string function, HttpContent content, string? token, Action<string> succeeded, Action<Exception> failed) =>
        inbox.Await(Task.Run(() => Call(HttpMethod.Post, function, content, token)), succeeded, failed);

    public void Dispose() => http.Dispose();

    async Task<string> Call(HttpMethod method, string function, HttpContent? content, string? token)
    {
        var body = content is null ? null : await content.ReadAsByteArrayAsync();
        for (int tried = 1; ; tried++)
        {
            using var request = new HttpRequestMessage(method, new Uri(await server, function));
            if (body is not null)
                request.Content = new ByteArrayContent(body) { Headers = { ContentType = content!.Headers.ContentType } };
            request.Headers.Authorization = token is null ? null : new("Bearer", token);
            using (var response = await http.SendAsync(request))
            {
                string text = await response.Content.ReadAsStringAsync();
                if (response.IsSuccessStatusCode)
                    return text;
                // A server in trouble says so without a time to come back, and is not asked again.
                if (response.StatusCode != System.Net.HttpStatusCode.ServiceUnavailable || response.Headers.RetryAfter is null || tried == Tries)
                    throw new RefusedException(text.Length > 0 ? text : $"{response.ReasonPhrase}");
            }
            await Task.Delay(Pause * tried);
        }
    }
}
