using System.Net;
using System.Net.Http.Json;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Threading.Channels;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;

namespace Stepstone.Playtest;

/// <summary>A connection that sends requests as they stand, with none of the game client's checks, as one account.</summary>
sealed class RawLine : IAsyncDisposable
{
    Channel<Reply> answers = Channel.CreateUnbounded<Reply>();
    long lastNumber;

    /// <summary>How often a line that the server cuts before it answers connects again and sends its message again, as the game's client does.</summary>
    const int Retries = 20;

    RawLine(Uri server, string? token, IPAddress? from)
    {
        Token = token;
        Hub = new HubConnectionBuilder()
            .WithUrl(new Uri(server, $"{Wire.Hub}?{Wire.ClientParameter}={Secrets.New()}"), HttpTransportType.WebSockets, options =>
            {
                options.SkipNegotiation = true;
                if (from is not null)
                    options.WebSocketFactory = (context, cancel) => LocalAddress.Connect(context.Uri, from, cancel);
            })
            .AddJsonProtocol(json => json.PayloadSerializerOptions = Wire.Json)
            .Build();
        Hub.Closed += _ => Task.FromResult(answers.Writer.TryComplete());
        Hub.On<Reply[]>(Wire.Receive, replies =>
        {
            foreach (var reply in replies)
            {
                if (reply.Outcome == Outcome.Event)
                    Interlocked.Increment(ref events);
                else
                    answers.Writer.TryWrite(reply);
            }
        });
    }

    public HubConnection Hub { get; }
    public string? Token { get; }
    public long Events => Interlocked.Read(ref events);

    long events;

    /// <summary>A new account of its own, made as a device makes one.</summary>
    public static async Task<(string User, string Token)> NewAccount(HttpClient http)
    {
        var reply = await http.PostAsJsonAsync(Wire.SignInDevice, new Credentials("", Secrets.New() + Secrets.New()), Wire.Json);
        var signedIn = await reply.EnsureSuccessStatusCode().Content.ReadFromJsonAsync<SignedInUser>(Wire.Json);
        return (signedIn!.UserId, signedIn.Token);
    }

    /// <param name="from">The address of this machine that the line comes from, if not the one that the system chooses.</param>
    /// <exception cref="IOException">The hub's handshake was not finished: the line was cut as it opened, or its answer
    /// did not come within the client's patience, as when one process holds thousands of lines that flood the server.</exception>
    public static async Task<RawLine> Open(Uri server, string? token, IPAddress? from = null)
    {
        var line = new RawLine(server, token, from);
        try
        {
            await line.Hub.StartAsync();
        }
        catch (HubException unfinished)
        {
            await line.DisposeAsync();
            throw new IOException(unfinished.Message, unfinished);
        }
        return line;
    }

    /// <summary>Sends the requests in one message, numbered on from the line's last unless they have a number of their own.</summary>
    public async Task<List<Reply>> Exchange(params Request[] requests)
    {
        requests = [.. requests.Select(request => request with
        {
            Number = request.Number != 0 ? request.Number : ++lastNumber,
            Token = request.Token ?? Token,
        })];
        for (int retry = 0; ; retry++)
        {
            var replies = new List<Reply>();
            using var patience = new CancellationTokenSource(ServerProcess.Patience);
            try
            {
                // A line that was cut, or whose last connection was refused or reset, connects again first.
                if (Hub.State == HubConnectionState.Disconnected)
                {
                    answers = Channel.CreateUnbounded<Reply>();
                    await Hub.StartAsync();
                }
                await Hub.SendAsync(Wire.Send, requests);
                while (replies.Count < requests.Length)
                    replies.Add(await answers.Reader.ReadAsync(patience.Token));
                return replies;
            }
            catch (Exception error) when (IsCut(error) && retry < Retries)
            {
                Interlocked.Increment(ref allCuts);
                // Once the line has closed, and not before, it may connect again.
                for (var closing = System.Diagnostics.Stopwatch.StartNew(); Hub.State != HubConnectionState.Disconnected;)
                {
                    if (closing.Elapsed > ServerProcess.Patience)
                        throw new PlaytestException("A line that the server cut did not close.");
                    await Task.Delay(TimeSpan.FromMilliseconds(20));
                }
                await Task.Delay(TimeSpan.FromMilliseconds(100 * (retry + 1)));
            }
            catch (Exception error) when (IsCut(error))
            {
                throw new CutEachTime($"The server cut the line each time it sent its message, {Retries + 1} times.");
            }
            catch (OperationCanceledException)
            {
                throw new PlaytestException($"The server answered {replies.Count} of {requests.Length} requests, and then nothing.");
            }
        }
    }

    /// <summary>Whether the line was cut, reset or refused, rather than left unanswered.</summary>
    static bool IsCut(Exception error) =>
        error is ChannelClosedException or InvalidOperationException or IOException or WebSocketException or HttpRequestException;

    /// <summary>What a line hears whose message the server cut each time it came, as it had no room for it.</summary>
    public sealed class CutEachTime(string message) : Exception(message);

    /// <summary>How often the server cut this line before it answered, all lines together.</summary>
    public static long Cuts => Interlocked.Read(ref allCuts);

    static long allCuts;

    public ValueTask DisposeAsync() => Hub.DisposeAsync();
}
