using System.Diagnostics;

namespace Stepstone.Services;

/// <summary>What the surrounding program does for the game.</summary>
public interface IShell
{
    void CopyText(string text);

    void OpenPage(Uri page);

    /// <summary>Writes a line to the debug output.</summary>
    void Log(string line);
}

/// <param name="Server">The server's base address; an embedded server may still be starting.</param>
/// <param name="AccountFolder">Where this profile's secrets for that server are kept.</param>
public sealed record ServiceOptions(Task<Uri> Server, string AccountFolder)
{
    /// <summary>The device's clock and time zone.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>The data folder of a server that runs inside the game, whose full disk is the player's own; null for one elsewhere.</summary>
    public string? EmbeddedFolder { get; init; }

    /// <summary>The address of this device that the lines to the server come from, for a device of several; null for the one that the system chooses.</summary>
    public System.Net.IPAddress? From { get; init; }

    public string StorePage { get; init; } = "";
    public string CommunityPage { get; init; } = "";
}

/// <summary>Everything that the game asks of the outside. Nothing here calls back except inside <see cref="Pump"/>.</summary>
public sealed class GameServices : IDisposable
{
    readonly Inbox inbox = new();
    readonly RequestStream stream;

    public GameServices(ServiceOptions options, IShell shell)
    {
        (Options, Shell) = (options, shell);
        stream = new RequestStream(options.Server, inbox, shell.Log, options.From);
        Web = new WebClient(options.Server, inbox, options.From);
        Accounts = new Accounts(Web, stream, options.AccountFolder);
        Database = new Database(stream, inbox);
        Push = new Push(stream, Web, shell.Log);
        Links = new Links(Web, stream, inbox, shell.Log);
        Reminders = new Reminders(options.Clock);
        Telemetry = new Telemetry(shell.Log);
    }

    /// <summary>Raised when <see cref="Share"/> has put a text on the clipboard, so that the game can say so.</summary>
    public event Action? Shared;

    public ServiceOptions Options { get; }
    public IShell Shell { get; }
    public WebClient Web { get; }
    public Accounts Accounts { get; }
    public Database Database { get; }
    public Push Push { get; }
    public Links Links { get; }
    public Reminders Reminders { get; }
    public RewardedAds Ads { get; } = new();
    public Telemetry Telemetry { get; }

    /// <summary>Whether anything is unanswered or undelivered.</summary>
    public bool IsBusy => stream.IsBusy || inbox.IsBusy;

    /// <summary>Whether a change sent to the server has yet to be answered.</summary>
    public bool IsWriting => stream.IsWriting;

    /// <summary>Whether the line to the server is open just now; while it is not, nothing sent can be answered.</summary>
    public bool IsConnected => stream.IsConnected;

    /// <summary>Delivers what has arrived. Call it at the start of each frame, with the frame's real length.</summary>
    public void Pump(float seconds)
    {
        inbox.Deliver(seconds);
        Reminders.Advance();
        Ads.Advance(seconds);
    }

    /// <summary>
    /// Delivers replies until none is outstanding. False if that takes longer than <paramref name="patience"/>.
    /// </summary>
    public bool Flush(TimeSpan patience)
    {
        for (long start = Stopwatch.GetTimestamp(); IsBusy; inbox.Deliver(0))
        {
            if (!SpinWait.SpinUntil(() => inbox.HasArrivals || !IsBusy, patience) || Stopwatch.GetElapsedTime(start) > patience)
                return false;
        }
        return true;
    }

    /// <summary>Asks the server for an answer that comes after every event that it has so far.</summary>
    public void Ping() => stream.Issue(new(Operation.Ping));

    /// <summary>Raised with each request to the server as it is issued, in order.</summary>
    public event Action<Request>? Issued
    {
        add => stream.Issued += value;
        remove => stream.Issued -= value;
    }

    /// <summary>
    /// Raised with each message as it goes to the server, as the groups of requests that it holds, on a network thread.
    /// </summary>
    public event Action<IReadOnlyList<Request[]>>? Sent
    {
        add => stream.Sent += value;
        remove => stream.Sent -= value;
    }

    /// <summary>Whether an issued request goes in one message with the next, until it is answered.</summary>
    public bool IsJoinedToNext(Request request) => stream.IsJoinedToNext(request.Number);

    /// <summary>Cuts the line, as a network fault would; it comes back by itself.</summary>
    public void DropConnection() => stream.Drop();

    public void Share(string text)
    {
        Shell.CopyText(text);
        Shared?.Invoke();
    }

    /// <summary>Opens a configured page. False, with nothing opened, unless it is an http or https address.</summary>
    public bool OpenPage(string address)
    {
        if (WebPage(address) is not { } page)
            return false;
        Shell.OpenPage(page);
        return true;
    }

    /// <summary>Null unless the address is an http or https one.</summary>
    public static Uri? WebPage(string address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var page) && page.Scheme is "http" or "https" ? page : null;

    public void Dispose()
    {
        stream.Dispose();
        Web.Dispose();
    }
}
