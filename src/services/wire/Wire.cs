using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Stepstone.Services;

public enum Operation
{
    /// <summary>Does nothing; its reply shows that all that was sent before it has arrived.</summary>
    Ping,
    Read,
    Write,
    CompareAndSet,
    Listen,
    Subscribe,

    /// <summary>Ends the listener or subscription whose request had the number <see cref="Request.Target"/>.</summary>
    Detach,
    SignOut,
}

/// <summary>One step of a client's ordered stream. Values travel as JSON text; null is "absent".</summary>
/// <param name="Path">The node's keys, or a topic's name alone.</param>
public sealed record Request(
    Operation Operation, string[]? Path = null, string? Value = null, string? Expected = null, long Target = 0)
{
    /// <summary>Rises through a client's run, so that the server knows a request that is sent again.</summary>
    public long Number { get; init; }

    /// <summary>Whom the request runs as: the sign-in in force when it was issued.</summary>
    public string? Token { get; init; }
}

public enum Outcome
{
    Done,

    /// <summary>Not an answer: a listener's value, or a push.</summary>
    Event,

    /// <summary>The node no longer held what was expected; the reply has what it holds now.</summary>
    Conflict,
    Refused,

    /// <summary>The token has been ended.</summary>
    SignedOut,
}

/// <param name="Value">The value read or, for a refusal, its reason.</param>
/// <param name="Below">
/// For a listener's event, the keys below the listened node of the one node that changed, which now holds
/// <paramref name="Value"/>; when absent, the value is the listened node's whole.
/// </param>
public sealed record Reply(long Number, Outcome Outcome, string? Value = null, string[]? Below = null);

public sealed record Credentials(string Email, string Password);

public sealed record SignedInUser(string UserId, string Token);

public sealed record PushMessage(string Title, string Body);

/// <summary>What client and server have agreed on.</summary>
public static class Wire
{
    public const string Hub = "Stream";
    public const string ClientParameter = "client";
    public const string Send = "Send";
    public const string Receive = "Receive";

    public const string SignUp = "Accounts/SignUp";
    public const string SignIn = "Accounts/SignIn";
    public const string SignInDevice = "Accounts/Device";
    public const string DateCheck = "DateCheck/";
    public const string GlobalDateCheck = "GlobalDateCheck/";

    /// <summary>What the clock answers, in place of the time, while the server cannot keep what it is sent: its disk is full.</summary>
    public const string ServerFull = "The server's disk is full.";

    /// <summary>The same, for a database that the server found damaged.</summary>
    public const string ServerDamaged = "The server's database is damaged.";
    public const string SendNotification = "SendNotification/";
    public const string Links = "Invite/";

    public const string TopicPrefix = "/topics/";

    /// <summary>
    /// In characters of JSON. The record goes field by field and its lists element by element; the longest value that a
    /// far-advanced player's client sends is a ranking or the chat, about 2.5 K (`playtest advanced`).
    /// </summary>
    public const int MaxValueLength = 32 * 1024;

    /// <summary>
    /// In bytes, as the server reads them: room for the longest value with every character escaped or in three bytes.
    /// The largest group of writes that must land together, the relics of a far-advanced player rewritten by a
    /// combination, takes about 390 bytes a relic: 250 relics take 97 KB.
    /// </summary>
    public const int MaxMessageBytes = 128 * 1024;

    /// <summary>The most requests in one message.</summary>
    public const int MaxBatch = 256;

    /// <summary>Whether so many requests of so many bytes (<see cref="MostBytesOf(Request)"/>) make one message.</summary>
    public static bool Fits(int requests, int bytes) => requests <= MaxBatch && bytes <= MaxMessageBytes;

    /// <summary>The most that a request can take in a message, framing included.</summary>
    public static int MostBytesOf(Request request)
    {
        int bytes = RequestFraming + MostBytesOf(request.Value) + MostBytesOf(request.Expected) + MostBytesOf(request.Token);
        foreach (string key in request.Path ?? [])
            bytes += MostBytesOf(key) + 1;
        return bytes;
    }

    /// <summary>The names of a request's members, its numbers and punctuation, and a share of the message's own.</summary>
    const int RequestFraming = 192;

    /// <summary>The most that a reply can take in a message, as the server writes it, framing included.</summary>
    public static long MostBytesOfReply(Reply reply)
    {
        long bytes = ReplyFraming + MostBytesOf(reply.Value);
        foreach (string key in reply.Below ?? [])
            bytes += MostBytesOf(key) + 1;
        return bytes;
    }

    /// <summary>The names of a reply's members, its number of up to twenty characters, its outcome and punctuation.</summary>
    const int ReplyFraming = 64;

    /// <summary>
    /// A text's most bytes as a JSON string: a plain character takes one, a quote or a backslash two, and any other at
    /// most an escape of six.
    /// </summary>
    static int MostBytesOf(string? text)
    {
        if (text is null)
            return 0;
        // The client counts every request it sends, so the plain characters, nearly all of them, are passed over at once.
        int bytes = 2 + text.Length;
        for (var rest = text.AsSpan(); rest.IndexOfAnyExcept(PlainCharacters) is var at and >= 0; rest = rest[(at + 1)..])
            bytes += rest[at] is '"' or '\\' ? 1 : 5;
        return bytes;
    }

    static readonly SearchValues<char> PlainCharacters =
        SearchValues.Create([.. Enumerable.Range(' ', '\x7f' - ' ').Select(code => (char)code).Where(character => character is not ('"' or '\\'))]);

    /// <summary>In lower-case hexadecimal digits.</summary>
    public const int UserIdLength = 28;

    public static JsonSerializerOptions Json { get; } = new(JsonSerializerDefaults.Web)
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingDefault,
    };

    public static bool IsUserId(string? text) => text?.Length == UserIdLength && text.All(char.IsAsciiHexDigitLower);
}

/// <summary>The keys of the database that both the game and the server's rights name.</summary>
public static class Nodes
{
    public const string Version = "Version";
    public const string Attendance = "Attendance";

    public const string AndroidRoot = "Android";
    public const string GlobalRoot = "Global";
    public const string EditorRoot = "Editor";

    public const string Users = "Users";
    public const string Info = "Info";
    public const string State = "State";
    public const string Name = "Name";
    public const string InfinityTop = "InfinityTop";
    public const string Rank = "Rank";
    public const string Cartel = "Cartel";
    public const string Avenger = "Avenger";
    public const string ChatType = "ChatType";
    public const string Chat = "Chat";
    public const string Gift = "Gift";
    public const string Inspection = "Inspection";
    public const string Notice = "Notice";
    public const string Friend = "Friend";
    public const string ReferralList = "ReferralList";
    public const string ReportList = "ReportList";
    public const string SendReview = "SendReview";

    /// <summary>The ban list.</summary>
    public const string UniqueIdentifier = "UniqueIdentifier";

    public const int RankingPlaces = 40;
    public const int BracketMembers = 30;
    public const int RevengeEntries = 5;
    public const int FeedLines = 8;

    /// <summary>The servers that a player can choose.</summary>
    public static IReadOnlyList<string> OfferedRoots { get; } = [AndroidRoot, GlobalRoot];

    public static IReadOnlyList<string> Roots { get; } = [.. OfferedRoots, EditorRoot];
}
