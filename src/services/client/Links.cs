namespace Stepstone.Services;

/// <summary>Invitation links: short, unguessable addresses that the server turns back into their targets.</summary>
public sealed class Links(WebClient web, RequestStream stream, Inbox inbox, Action<string> log)
{
    /// <summary>The targets of links that came before anything listened, in order.</summary>
    readonly List<string> unheard = [];

    Action<string>? received;

    /// <summary>
    /// Raised with the target of a link that was opened. A link can come before the game listens, on its first frame;
    /// the first listener is given those that came before it.
    /// </summary>
    public event Action<string>? Received
    {
        add
        {
            if (value is null)
                return;
            received += value;
            string[] waiting = [.. unheard];
            unheard.Clear();
            Array.ForEach(waiting, value);
        }
        remove => received -= value;
    }

    /// <summary>Nothing is reported when the server cannot make the link.</summary>
    public void Shorten(string target, Action<string> made) =>
        web.Post(Wire.Links, new StringContent(target), stream.Token, made, error => log($"No link was made: {error.Message}"));

    /// <summary>Takes a link that the player opened. Only the game's own server is asked, whatever host the link names.</summary>
    public void Open(string link)
    {
        int start = link.LastIndexOf(Wire.Links, StringComparison.Ordinal);
        if (start < 0)
        {
            inbox.Post(() => Deliver(link));
            return;
        }
        web.Get(Wire.Links + Uri.EscapeDataString(link[(start + Wire.Links.Length)..].Trim()),
            page => Deliver(page.Split('\n')[^1]), error => log($"A link was not opened: {error.Message}"));
    }

    void Deliver(string target)
    {
        if (received is null)
            unheard.Add(target);
        else
            received(target);
    }
}
