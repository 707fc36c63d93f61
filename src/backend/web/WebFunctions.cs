using System.Globalization;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Stepstone.Backend;

/// <summary>The clock, pushes between players, and invitation links.</summary>
static class WebFunctions
{
    const int LongestText = 500;

    /// <summary>
    /// What a push's or a link's body may take: a push's two texts at their longest and its recipient, each letter
    /// percent-encoded in three bytes of UTF-8.
    /// </summary>
    public const int MostBodyBytes = 16 << 10;

    public static void Map(WebApplication app)
    {
        app.MapGet(Wire.DateCheck, Function.Of(Date));
        app.MapGet(Wire.GlobalDateCheck, Function.Of(Date));
        app.MapPost(Wire.SendNotification, Function.Of(SendNotification));
        app.MapPost(Wire.Links, Function.Of(MakeLink));
        app.MapGet(Wire.Links + "{code}", Function.Of(ShowLink));
    }

    /// <summary>The game's clock, which it also asks whether the server can keep what it is sent.</summary>
    static Task<string> Date(HttpRequest request, Backend backend) => backend.Health.Trouble is { } trouble
        ? throw new TroubleException(trouble)
        : Task.FromResult(TimeZoneInfo
            .ConvertTime(backend.Options.Clock.GetUtcNow(), backend.Options.GameDayZone)
            .ToString("yyyy-M-d-H-m-s-", CultureInfo.InvariantCulture));

    static async Task<string> SendNotification(HttpRequest request, Backend backend)
    {
        var (sender, stored) = await backend.Writer.Run(
            () => SenderOf(request, backend) is { } user ? (user, backend.Usage.HasStored(user)) : (null, false), request.Caller);
        if (sender is null)
            throw SignedOut();
        // An account that has stored nothing costs nothing to make, so its pushes count with its address's, as its messages do.
        using var permit = backend.Pushes.AttemptAcquire(stored ? sender : $"{request.Caller}");
        if (!permit.IsAcquired)
            throw new InvalidDataException($"A player sends at most {backend.Options.Limits.PushesPerMinute} pushes a minute.");
        request.Bound(MostBodyBytes);
        var form = request.HasFormContentType
            ? await FormOf(request)
            : throw new InvalidDataException("A form is needed.");
        string topic = $"{form["recipient"]}";
        var message = new PushMessage(Bounded($"{form["title"]}"), Bounded($"{form["body"]}"));
        bool? sent = !topic.StartsWith(Wire.TopicPrefix, StringComparison.Ordinal) ? false : await backend.Writer.Run(() =>
        {
            if (SenderOf(request, backend) != sender)
                return null;
            if (!backend.Accounts.Exists(topic[Wire.TopicPrefix.Length..]))
                return false;
            backend.Realtime.Publish(topic, message);
            return (bool?)true;
        }, request.Caller);
        return sent switch
        {
            true => "",
            false => throw new InvalidDataException("The recipient must be one user's topic."),
            null => throw SignedOut(),
        };
    }

    /// <summary>The request's form, read in the charset that its caller names.</summary>
    static async Task<IFormCollection> FormOf(HttpRequest request)
    {
        try
        {
            return await request.ReadFormAsync();
        }
        // A charset that the platform knows and will not read, as UTF-7, is the caller's choice, not the server's fault.
        catch (NotSupportedException)
        {
            throw new InvalidDataException("A form is read in UTF-8.");
        }
    }

    static async Task<string> MakeLink(HttpRequest request, Backend backend)
    {
        string user = await Sender(request, backend), target = Bounded(await request.Text(MostBodyBytes)).ReplaceLineEndings("");
        string code = await backend.Writer.Run(() => SenderOf(request, backend) == user ? backend.Accounts.LinkTo(user, target) : null, request.Caller)
            ?? throw SignedOut();
        return $"{request.Scheme}://{request.Host}/{Wire.Links}{code}";
    }

    // People read the first line in a browser; the game reads the last.
    static async Task<string> ShowLink(HttpRequest request, Backend backend) =>
        await backend.Writer.Run(() => backend.Accounts.TargetOf($"{request.RouteValues["code"]}"), request.Caller) is { } target
            ? $"You are invited to Stepstone! Start the game with --link and this page's address.\n\n{target}"
            : throw new InvalidDataException("There is no such invitation.");

    static async Task<string> Sender(HttpRequest request, Backend backend) =>
        await backend.Writer.Run(() => SenderOf(request, backend), request.Caller) ?? throw SignedOut();

    /// <summary>
    /// Whom the bearer is, if signed in and not blocked. The job that then acts for the sender asks again, and does nothing
    /// if the answer has changed: a sign-out answered since, through any server, ends what the sign-in may do.
    /// </summary>
    static string? SenderOf(HttpRequest request, Backend backend) =>
        backend.Accounts.UserOf(request.Bearer) is { } user && !new Attempt(backend.Tree, user, Access.Write, DatabasePath.Top).IsBanned
            ? user
            : null;

    static UnauthorizedAccessException SignedOut() => new("Only a signed-in player who is not blocked may do this.");

    static string Bounded(string text) =>
        text.Length <= LongestText ? text : throw new InvalidDataException($"A text has at most {LongestText} characters.");
}
