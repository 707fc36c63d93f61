using System.Net;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.SignalR.Client;

namespace Stepstone.Playtest;

/// <summary>
/// One hostile player, with accounts of its own, who tries everything that once let one player hurt the others,
/// over raw messages. Each attack must be turned away, or bounded, with the tree as the rules say.
/// </summary>
sealed class Attacks(ServerProcess server, GameServices victim, int seed)
{
    const string Overflowing = "1e99999999999999999999";

    /// <summary>Zeros whose exponents no comparison could read, as an older server stored them.</summary>
    static readonly string[] Zeros =
        ["0e99999999999999999999", "-0e99999999999999999999", "0.0e99999999999999999999", "0e-99999999999999999999", "0e2147483648"];
    /// <summary>A node of eight parts, each as long as a value may be.</summary>
    const int BigParts = 8;
    static readonly DatabasePath Root = TestWorld.Root;

    readonly HttpClient http = new() { BaseAddress = server.Address, Timeout = ServerProcess.Patience };
    readonly string victimId = victim.Accounts.CurrentUser!;

    /// <summary>Attacks in a loop until stopped, and returns how many rounds it made.</summary>
    public async Task<int> Run(CancellationToken stop)
    {
        var (user, token) = await RawLine.NewAccount(http);
        var (banned, bannedToken) = await RawLine.NewAccount(http);
        await Operator(DatabasePath.Top / Nodes.AndroidRoot / Nodes.UniqueIdentifier / banned, "1");
        int rounds = 0;
        await using var line = await RawLine.Open(server.Address, token);
        var record = Root / Nodes.Users / user;
        for (; !stop.IsCancellationRequested; rounds++)
        {
            await BadNumbers(line, user, record);
            await BigReads(line, record);
            await LongKeys(line, record);
            await ListenWhileScribbling(line, record);
            await Hoard(line, record);
            await SignedOutFlood();
            await ForgedFriendship(line, user);
            await BannedElsewhere(bannedToken, banned);
            await BadRequestNumbers(line, record);
            await Unreadable();
            await Unnamed();
            await PushFlood(token);
            await SignedOutListener();
        }
        return rounds;
    }

    /// <summary>Only what is turned away, from a signed-out line and from a player's line that nothing passes.</summary>
    public async Task OnlyRefused()
    {
        var (user, token) = await RawLine.NewAccount(http);
        await using var line = await RawLine.Open(server.Address, token);
        await SignedOutFlood();
        await ForgedFriendship(line, user);
        await BadRequestNumbers(line, Root / Nodes.Users / user);
        await Unreadable();
    }

    async Task BadNumbers(RawLine line, string user, DatabasePath record)
    {
        var chat = Root / Nodes.ChatType / Nodes.Chat;
        var week = Root / Nodes.Rank / "2026-10" / "Score";
        var current = await line.Exchange(new Request(Operation.Read, [.. chat.Keys]), new Request(Operation.Read, [.. week.Keys]));
        // Players chat meanwhile, so the list may have moved on: then the number was not stored either.
        Refused([.. (await line.Exchange(
            new(Operation.CompareAndSet, [.. chat.Keys], $$"""[{"Id":"{{user}}","Contents":{{Overflowing}}}]""", current[0].Value),
            new(Operation.CompareAndSet, [.. week.Keys], $$"""[{"AuthId":"{{user}}","Score":{{Overflowing}}}]""", current[1].Value),
            new(Operation.Write, [.. record.Keys, "Gold"], $"-{Overflowing}"),
            new(Operation.Write, [.. record.Keys, "Gold"], "1e-400"))).Where(reply => reply.Outcome != Outcome.Conflict)], "number");
        foreach (string zero in Zeros)
        {
            var (lines, ranked) = (await line.Exchange(new Request(Operation.Read, [.. chat.Keys]), new Request(Operation.Read, [.. week.Keys]))) switch
            {
                [var chatNow, var weekNow] => (chatNow.Value, weekNow.Value),
                _ => throw new PlaytestException("Two reads got other than two answers."),
            };
            var kept = Snapshot.Parse("", lines).Children.TakeLast(Nodes.FeedLines - 1).Select(old => old.ToString());
            string appended = $$"""[{{string.Join(',', kept.Append($$"""{"Id":"{{user}}","Contents":{{zero}}}"""))}}]""";
            DoneOrConflict(await line.Exchange(
                new(Operation.CompareAndSet, [.. chat.Keys], appended, lines),
                new(Operation.CompareAndSet, [.. week.Keys], $$"""[{"AuthId":"{{user}}","Score":{{zero}}}]""", ranked),
                new(Operation.Write, [.. record.Keys, "Gold"], zero)));
        }
    }

    /// <summary>
    /// Many leaves under long keys: a short value, each of whose leaves repeats a long path. It is charged as stored,
    /// and refused once it would pass the player's bound.
    /// </summary>
    async Task LongKeys(RawLine line, DatabasePath record)
    {
        var place = record / "Keys" / new string('k', 60) / new string('l', 60) / new string('m', 60);
        string zeros = $"[{string.Join(',', Enumerable.Repeat("0", Wire.MaxValueLength / 2 - 1))}]";
        for (int index = 0; index < 4; index++)
        {
            var reply = (await line.Exchange(new Request(Operation.Write, [.. (place / index).Keys], zeros)))[0];
            if (reply.Outcome != Outcome.Done)
                Refused([reply], "store at most");
        }
        Done(await line.Exchange(new Request(Operation.Write, [.. record.Keys, "Keys"])));
    }

    async Task BigReads(RawLine line, DatabasePath record)
    {
        for (int part = 0; part < BigParts; part++)
            Done(await line.Exchange(new Request(Operation.Write, [.. record.Keys, "Big", $"{part}"], $"\"{new string('x', Wire.MaxValueLength - 16)}\"")));
        var replies = await line.Exchange([.. Enumerable.Range(0, Wire.MaxBatch).Select(_ => new Request(Operation.Read, [.. record.Keys, "Big"]))]);
        if (!replies.Any(reply => reply.Value?.Contains("answers waiting") == true))
            throw new PlaytestException("A message of reads of a large node was answered in full.");
    }

    async Task ListenWhileScribbling(RawLine line, DatabasePath record)
    {
        var listen = (await line.Exchange(new Request(Operation.Listen, [.. record.Keys, "Leaves"])))[0];
        Done([listen]);
        for (int batch = 0; batch < 4; batch++)
            Done(await line.Exchange([.. Enumerable.Range(0, 100).Select(leaf => new Request(Operation.Write, [.. record.Keys, "Leaves", $"{leaf}"], $"{batch}"))]));
        Done(await line.Exchange(new Request(Operation.Detach, Target: listen.Number)));
    }

    async Task Hoard(RawLine line, DatabasePath record)
    {
        string chunk = $"\"{new string('h', Wire.MaxValueLength - 16)}\"";
        for (int index = 0; index < 2 * (2 << 20) / Wire.MaxValueLength; index++)
        {
            var reply = (await line.Exchange(new Request(Operation.Write, [.. record.Keys, "Hoard", $"{index}"], chunk)))[0];
            if (reply.Outcome != Outcome.Done)
            {
                Refused([reply], "store at most");
                Done(await line.Exchange(new Request(Operation.Write, [.. record.Keys, "Hoard"])));
                return;
            }
        }
        throw new PlaytestException("A player stored 4 MB.");
    }

    async Task SignedOutFlood()
    {
        await using var nobody = await RawLine.Open(server.Address, null);
        var write = new Request(Operation.Write, [.. ServerProcess.RecordOf(victim).Keys, "Stolen"], "1");
        for (int batch = 0; batch < 40; batch++)
            Refused(await nobody.Exchange([.. Enumerable.Repeat(write, Wire.MaxBatch)]), "");
    }

    async Task ForgedFriendship(RawLine line, string user)
    {
        var friends = Root / Nodes.Friend;
        Refused(await line.Exchange(
            new(Operation.Write, [.. (friends / user / "Request" / victimId).Keys], "\"\""),
            new(Operation.Write, [.. (friends / victimId / "List" / user).Keys], "\"\"")), "");
    }

    async Task BannedElsewhere(string token, string user)
    {
        await using var line = await RawLine.Open(server.Address, token);
        var global = DatabasePath.Top / Nodes.GlobalRoot;
        Refused(await line.Exchange(new Request(Operation.Write, [.. (global / Nodes.Name / $"Ban{seed}").Keys], $"\"{user}\"")), "");
    }

    async Task BadRequestNumbers(RawLine line, DatabasePath record)
    {
        var write = new Request(Operation.Write, [.. record.Keys, "Numbered"], "1");
        Refused(await line.Exchange(write with { Number = -1 }, write with { Number = long.MaxValue }), "number");
    }

    async Task Unreadable()
    {
        object[][] calls = [["not a list"], [new[] { new { operation = "Explode" } }], [], [new Request?[100_000]], [new Request?[Wire.MaxBatch + 1]]];
        foreach (object[] arguments in calls)
        {
            await using var line = await RawLine.Open(server.Address, null);
            var closed = new TaskCompletionSource();
            line.Hub.Closed += _ => Task.FromResult(closed.TrySetResult());
            await line.Hub.SendCoreAsync(Wire.Send, arguments);
            await closed.Task.WaitAsync(ServerProcess.Patience);
        }
    }

    async Task Unnamed()
    {
        for (int attempt = 0; attempt < 20; attempt++)
        {
            using var reply = await http.PostAsync($"{Wire.Hub}/negotiate?negotiateVersion=1", null);
            if (reply.StatusCode != HttpStatusCode.BadRequest)
                throw new PlaytestException($"A connection without a client's name got {reply.StatusCode}.");
        }
    }

    async Task PushFlood(string token)
    {
        int sent = 0;
        for (int push = 0; push < 100; push++)
        {
            using var form = new FormUrlEncodedContent([new("recipient", Push.TopicOf(victimId)), new("title", "Spam"), new("body", "")]);
            // Some in a charset that the server does not read, which is the caller's mistake and no fault of the server's.
            bool unreadable = push % 10 == 0;
            if (unreadable)
                form.Headers.ContentType!.CharSet = "utf-7";
            using var request = new HttpRequestMessage(HttpMethod.Post, Wire.SendNotification) { Content = form };
            request.Headers.Authorization = new("Bearer", token);
            using var reply = await http.SendAsync(request);
            if (unreadable && reply.StatusCode != HttpStatusCode.BadRequest)
                throw new PlaytestException($"A push whose form is in UTF-7 got {reply.StatusCode}.");
            sent += reply.IsSuccessStatusCode ? 1 : 0;
        }
        if (sent >= 100)
            throw new PlaytestException("A hundred pushes to one player went through.");
    }

    async Task SignedOutListener()
    {
        var (user, token) = await RawLine.NewAccount(http);
        var record = Root / Nodes.Users / user;
        await using var line = await RawLine.Open(server.Address, token);
        Done(await line.Exchange(new Request(Operation.Listen, [.. record.Keys]), new Request(Operation.SignOut)));
        long heard = line.Events;
        await Operator(record / "Gold", "1");
        await line.Exchange(new Request(Operation.Ping));
        if (line.Events != heard)
            throw new PlaytestException("A listener heard a change after its token was signed out.");
    }

    async Task Operator(DatabasePath path, string json)
    {
        using var request = new HttpRequestMessage(HttpMethod.Put, $"Operator?path={Uri.EscapeDataString($"{path}")}")
        {
            Content = new StringContent(json),
        };
        request.Headers.Authorization = new("Bearer", File.ReadAllText(Path.Combine(server.DataFolder, "operator.key")).Trim());
        using var reply = await http.SendAsync(request);
        reply.EnsureSuccessStatusCode();
    }

    static void Done(List<Reply> replies)
    {
        if (replies.FirstOrDefault(reply => reply.Outcome != Outcome.Done) is { } refused)
            throw new PlaytestException($"An attacker's own request was refused: {refused.Value}");
    }

    static void DoneOrConflict(List<Reply> replies)
    {
        if (replies.FirstOrDefault(reply => reply.Outcome is not (Outcome.Done or Outcome.Conflict)) is { } refused)
            throw new PlaytestException($"A number that reads back as zero was refused: {refused.Value}");
    }

    public static void Refused(List<Reply> replies, string reason)
    {
        if (replies.FirstOrDefault(reply => reply.Outcome is not (Outcome.Refused or Outcome.SignedOut)
            || reply.Value?.Contains(reason) != true) is { } wrong)
            throw new PlaytestException($"An attack was answered {wrong.Outcome}: {wrong.Value}");
    }
}
