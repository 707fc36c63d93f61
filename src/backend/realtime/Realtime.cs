using System.Text.Json;

namespace Stepstone.Backend;

/// <summary>Answers the clients' request streams. Everything here runs on the writer's thread.</summary>
/// <param name="feed">On a database that other servers share: what tells them of each change, and nothing read is kept past a transaction.</param>
sealed class Realtime(Tree tree, AccountStore accounts, Receipts receipts, Usage usage, Faults faults, Feed? feed = null)
{
    public const int MaxAttachments = 32;

    /// <summary>Client numbers start at 1 and rise by 1, so none comes near this; it keeps every next number sayable.</summary>
    public const long MaxNumber = 1L << 53;

    /// <summary>What one change may add to a list that all players share. A chat line or a rank entry takes a few hundred.</summary>
    public const int MaxSharedBytes = 16 * 1024;

    readonly Listeners listeners = new();
    readonly Dictionary<string, HashSet<Action<string?>>> topics = [];
    /// <summary>The sessions that have used each token of a signed-in user, so that a sign-out finds them at once.</summary>
    readonly Dictionary<string, HashSet<Session>> byToken = [];

    /// <summary>The hash of each of those tokens, as the store keeps it.</summary>
    readonly Dictionary<string, string> hashes = [];
    readonly HashSet<Session> answered = [];

    /// <summary>
    /// On a database that other servers share, the events of what only a token's user may hear, by that token: told once
    /// the change that made them knows which of those sign-ins stand, in one round trip for all (<see cref="TellHeld"/>).
    /// </summary>
    readonly List<(string Token, Session Session, Reply Change, int SharedBy)> held = [];

    /// <summary>The job under way, by its number, and the sessions that it has told, each with whether it was to be answered before.</summary>
    long job;

    readonly List<(Session Session, bool WasAnswered)> toldInJob = [];

    /// <summary>As each job begins on the writer: what it tells is taken back with it if it is undone (<see cref="UndoJob"/>).</summary>
    public void BeginJob()
    {
        job++;
        toldInJob.Clear();
        held.Clear();
    }

    /// <summary>
    /// As a job is undone alone: whatever it told is taken back, as its changes are, so that nobody hears of a change that
    /// was never stored, nor, once its client sends it again, twice. What it had yet to tell is forgotten.
    /// </summary>
    public void UndoJob()
    {
        foreach (var (session, wasAnswered) in toldInJob)
        {
            session.TakeBack(job);
            if (!wasAnswered)
                answered.Remove(session);
        }
        toldInJob.Clear();
        held.Clear();
    }

    public void Handle(Session session, Request?[] requests)
    {
        if (session.IsBroken)
            return;
        long recorded = receipts.LastOf(session.Client), handled = recorded;
        string? doneBy = null;
        if (session.IsNew && requests.OfType<Request>().FirstOrDefault(Changes) is { } oldest)
            receipts.ForgetRefusalsBefore(session.Client, oldest.Number);
        session.IsNew = false;
        foreach (var request in requests)
        {
            if (session.IsFlooded)
                session.Forget();
            if (session.IsBroken)
                break;
            if (request is null)
            {
                Send(session, new(0, Outcome.Refused, "A request is missing."));
                continue;
            }
            // It would be refused so again whenever it came, so it is neither kept nor replayed.
            if (Hopeless(request, UserOf(session, request), session.SignIn is (not null, null)) is { } hopeless)
            {
                Send(session, hopeless);
                continue;
            }
            if (Changes(request) && request.Number <= handled
                && (receipts.RefusalOf(session.Client, request.Number) is not null || UserOf(session, request) is not null))
            {
                Send(session, receipts.Replay(session.Client, request.Number));
                continue;
            }
            var reply = Answer(session, request);
            Send(session, reply);
            // What a signed-out client asks is refused again when it is sent again, so nothing of it is kept.
            if (!Changes(request) || reply.Outcome == Outcome.Conflict || UserOf(session, request) is null)
                continue;
            if (reply.Outcome != Outcome.Done)
            {
                session.Refused(reply);
                continue;
            }
            (handled, doneBy) = (Math.Max(handled, request.Number), UserOf(session, request));
            Noted(session, doneBy!);
            if (session.HasUnpassedRefusals)
            {
                foreach (var passed in session.RefusalsBefore(handled))
                    receipts.RecordRefusal(session.Client, passed);
            }
        }
        if (handled != recorded)
            receipts.Record(session.Client, handled, isFirst: recorded == 0 ? doneBy : null);
        usage.Save();
    }

    /// <summary>After a fault in the job that handled the session's requests: it hears nothing of them and starts again.</summary>
    public void Fail(Session session)
    {
        session.Forget();
        usage.Forget();
    }

    public void Close(Session session)
    {
        foreach (var (_, detach) in session.Attachments.Values)
            detach();
        session.Close();
        foreach (string token in session.Tokens)
        {
            if (byToken.GetValueOrDefault(token) is { } users && users.Remove(session) && users.Count == 0)
                ForgetToken(token);
        }
    }

    /// <summary>Writes without asking about rights, and returns how many bytes more the node takes now.</summary>
    public long Write(TreeValue value)
    {
        bool heard = listeners.Hear(value.Path);
        var (before, after) = heard || feed is not null ? (tree.Read(value.Path), value.ToSnapshot()) : (null, null);
        var told = heard ? listeners.Changes(value.Path, before!, after!) : null;
        long added = tree.Write(value);
        if (feed is not null && !before!.SameAs(after!))
            feed.Wrote(value.Path, before, after!);
        if (told is { Count: > 0 })
        {
            // Nobody is shown what a job did by a sign-in that has ended: the job ends first.
            accounts.Confirm();
            told.ForEach(pair => pair.Listener(pair.Change, pair.SharedBy));
            TellHeld();
        }
        return added;
    }

    /// <summary>What another server on the database changed, in the order of its commit.</summary>
    public void Heard(Feed.Change change)
    {
        try
        {
            HeardHere(change);
        }
        finally
        {
            Kept();
        }
    }

    void HeardHere(Feed.Change change)
    {
        if (change.SignedOut is { } hash)
        {
            accounts.Forget(hash);
            EndedByHash(hash);
        }
        else if (change is { Topic: { } topic, Message: { } message })
        {
            PublishHere(topic, message);
        }
        else if (change.Path is { } keys && DatabasePath.TryOf(keys, out _) is { } path && listeners.Hear(path))
        {
            string key = keys is [.., var last] ? last : "";
            listeners.Changes(path, Snapshot.Parse(key, change.Before), Snapshot.Parse(key, change.After))
                .ForEach(pair => pair.Listener(pair.Change, pair.SharedBy));
            TellHeld();
        }
    }

    /// <summary>After the feed was cut, when other servers' changes may have gone unheard: every listener hears what its node holds now.</summary>
    public void Missed()
    {
        try
        {
            foreach (var (path, listener) in listeners.All())
                listener(new(0, Outcome.Event, tree.ReadJson(path)), 1);
            TellHeld();
        }
        finally
        {
            Kept();
        }
    }

    /// <summary>What the job told stays told, whatever it meets after: it is of what another server has stored.</summary>
    void Kept() => toldInJob.Clear();

    public void Publish(string topic, PushMessage message)
    {
        feed?.Published(topic, message);
        PublishHere(topic, message);
    }

    void PublishHere(string topic, PushMessage message)
    {
        foreach (var subscriber in topics.GetValueOrDefault(topic) ?? [])
            subscriber(JsonSerializer.Serialize(message, Wire.Json));
        TellHeld();
    }

    /// <summary>Sends what the transaction answered or, if it failed, has each client that was to hear of it reconnect and resend.</summary>
    public void Finish(bool committed)
    {
        foreach (var session in answered)
            session.Finish(committed);
        answered.Clear();
        // Another server may change what a player stores as soon as this transaction ends.
        if (!committed || feed is not null)
            usage.Forget();
    }

    static bool Changes(Request request) => request.Operation is Operation.Write or Operation.CompareAndSet or Operation.SignOut;

    /// <summary>
    /// The refusal that a request earns by what it says alone, as the user whose token it carries, or null: its number,
    /// its path, and whether any rule there lets that user try. It reads nothing and throws nothing, so that a flood of
    /// such requests costs little, and it can be judged before the writer when the user is known without reading.
    /// </summary>
    /// <param name="signedOut">Whether the request's token has no user any more.</param>
    public static Reply? Hopeless(Request request, string? user, bool signedOut)
    {
        if (request.Number is < 1 or > MaxNumber)
            return new(request.Number, Outcome.Refused, BadNumber);
        if (AccessTried(request.Operation) is not { } access)
            return null;
        if (DatabasePath.TryOf(request.Path ?? [], out string? fault) is not { } path)
            return new(request.Number, Outcome.Refused, fault);
        return Rights.MayTry(user, access, path) ? null : Denied(request.Number, signedOut);
    }

    static Access? AccessTried(Operation operation) => operation switch
    {
        Operation.Read => Access.Read,
        Operation.Listen => Access.Listen,
        Operation.Write => Access.Write | Access.Remove,
        Operation.CompareAndSet => Access.Transact,
        _ => null,
    };

    static Reply Denied(long number, bool signedOut) => signedOut
        ? new(number, Outcome.SignedOut, "The sign-in has ended.")
        : new(number, Outcome.Refused, "Permission denied.");

    /// <summary>
    /// The user of the request's token, as its session last found it. On a database that other servers share, any of them
    /// may have ended it since, which only the database knows until the feed tells this server: the job goes by it held
    /// until the transaction ends, and fails alone if it has ended (<see cref="AccountStore.GoBy"/>).
    /// </summary>
    string? UserOf(Session session, Request request)
    {
        if (session.SignIn.Token != request.Token)
        {
            string? last = session.SignIn.Token;
            string? found = accounts.UserOf(request.Token);
            // A token far longer than any that the server makes is nobody's, and the connection keeps it no longer than its
            // message: it stands as the empty one, which is nobody's either, and is looked up again when it comes again.
            session.SignIn = (found is null && request.Token?.Length > AccountStore.LongestToken ? "" : request.Token, found);
            if (session.SignIn is ({ } token, { } user))
            {
                if (session.Tokens.Add(token))
                {
                    if (hashes.TryAdd(token, Secrets.Hash(token)))
                        accounts.Remember(hashes[token], user);
                    (byToken.GetValueOrDefault(token) ?? (byToken[token] = [])).Add(session);
                }
                Noted(session, user);
            }
            Release(session, last);
        }
        else if (feed is not null && session.SignIn is ({ } token, { } user))
        {
            accounts.GoBy(HashOf(token), user);
        }
        return session.SignIn.User;
    }

    /// <summary>
    /// Lets go of a token that nothing of the connection goes by any more, neither its last request nor a listener made
    /// with it, so that a connection keeps a few sign-ins at most however many its client uses, one after another.
    /// </summary>
    void Release(Session session, string? token)
    {
        if (token is null || token == session.SignIn.Token || session.Attachments.Values.Any(attached => attached.Request.Token == token)
            || !session.Tokens.Remove(token))
            return;
        if (byToken.GetValueOrDefault(token) is { } users && users.Remove(session) && users.Count == 0)
            ForgetToken(token);
    }

    string HashOf(string token) => hashes.GetValueOrDefault(token) ?? Secrets.Hash(token);

    /// <summary>
    /// Tells the events held for their sign-ins to those whose sign-ins stand, which are held until the transaction ends;
    /// one that another server has ended ends here too, with what was made with it, and hears nothing more.
    /// </summary>
    void TellHeld()
    {
        if (held.Count == 0)
            return;
        var waiting = held.ToList();
        held.Clear();
        var standing = accounts.Standing([.. waiting.Select(each => HashOf(each.Token)).Distinct()]);
        var ended = new HashSet<string>();
        foreach (var (token, session, change, sharedBy) in waiting)
        {
            if (standing.Contains(HashOf(token)))
            {
                Tell(session, change, sharedBy);
            }
            else if (ended.Add(token))
            {
                faults.Refused(EndedElsewhere);
                Ended(token);
            }
        }
    }

    const string EndedElsewhere = "A listener's sign-in had ended through another server";

    /// <summary>Tells the door what the connection is to its player, who may have stored something since it last heard.</summary>
    void Noted(Session session, string user) => session.Noted(usage.HasStored(user) ? Standing.Player : Standing.NewAccount);

    Reply Answer(Session session, Request request)
    {
        string? user = UserOf(session, request);
        try
        {
            return Run(session, user, request);
        }
        catch (InvalidDataException bad)
        {
            return new(request.Number, Outcome.Refused, bad.Message);
        }
        catch (UnauthorizedAccessException)
        {
            return Denied(request.Number, session.SignIn is (not null, null));
        }
        // Whatever can fail comes before the first change that a request makes, so such a fault has changed nothing;
        // a fault of storage itself undoes the whole job.
        catch (Exception error) when (error is not System.Data.Common.DbException)
        {
            faults.Report("A request failed", error);
            return new(request.Number, Outcome.Refused, "The server could not do this, and changed nothing.");
        }
    }

    /// <summary>Does what a request that is not <see cref="Hopeless"/> asks, refusing what the sizes or the rules' conditions refuse.</summary>
    Reply Run(Session session, string? user, Request request)
    {
        long number = request.Number;
        // Every operation on a node has had its path checked.
        var path = AccessTried(request.Operation) is null ? DatabasePath.Top : PathOf(request);
        switch (request.Operation)
        {
            case Operation.Ping:
                break;
            case Operation.Read:
                return Unreadable(session, user, Access.Read, request) ?? new(number, Outcome.Done, Fitting(session, path));
            case Operation.Write:
                var value = Parsed(user!, path, request.Value);
                if (!Permitted(user, value.Leaves.Count > 0 ? Access.Write : Access.Remove, path, value))
                    return Denied(number, signedOut: false);
                usage.Charge(user!, Write(value));
                break;
            case Operation.CompareAndSet:
                if (Unreadable(session, user, Access.Read, request) is { } unread)
                    return unread;
                if (tree.ReadJson(path) is var current && current != request.Expected)
                    return new(number, Outcome.Conflict, Fitting(session, path, current));
                var update = Parsed(user!, path, request.Value);
                if (!Permitted(user, Access.Transact, path, update))
                    return Denied(number, signedOut: false);
                usage.Charge(user!, Write(update));
                break;
            case Operation.Listen:
                if (Unreadable(session, user, Access.Listen, request) is { } unheard)
                    return unheard;
                Attachable(session, request);
                string? now = Fitting(session, path);
                Attach(session, user, request, listener => listeners.Add(path, now, listener));
                break;
            case Operation.Subscribe:
                Attachable(session, request);
                string topic = PermittedTopic(user, request.Path);
                Attach(session, user, request, listener => Subscribe(topic, push => listener(new(0, Outcome.Event, push), 1)));
                break;
            case Operation.Detach:
                if (session.Attachments.Remove(request.Target, out var attachment))
                {
                    attachment.Detach();
                    Release(session, attachment.Request.Token);
                }
                break;
            case Operation.SignOut:
                if (!SignOut(request.Token))
                    return new(number, Outcome.SignedOut, "The sign-in has ended.");
                break;
            default:
                return new(number, Outcome.Refused, "The operation is unknown.");
        }
        return new(number, Outcome.Done);
    }

    static DatabasePath PathOf(Request request) => DatabasePath.Of(request.Path ?? []);

    /// <summary>What the node holds, read only once the session is known to have room for it.</summary>
    string? Fitting(Session session, DatabasePath path) => Fitting(session, path, tree.ReadJson(path));

    /// <summary>A value that a session may still be sent.</summary>
    static string? Fitting(Session session, DatabasePath path, string? value) =>
        session.HasRoomFor(Session.BytesOf(new(0, Outcome.Done, value))) ? value : throw new InvalidDataException(session.TooManyAnswers);

    /// <summary>
    /// Why the user may not be sent what is stored at the request's path, as far as the rules and the sizes tell
    /// without reading it, or null.
    /// </summary>
    Reply? Unreadable(Session session, string? user, Access access, Request request)
    {
        var path = PathOf(request);
        if (!Permitted(user, access, path))
            return Denied(request.Number, session.SignIn is (not null, null));
        return session.HasRoomFor(Session.BytesOf(new(0, Outcome.Done)) + 2 * tree.TextAt(path))
            ? null
            : new(request.Number, Outcome.Refused, session.TooManyAnswers);
    }

    static readonly string BadNumber = $"A request's number is from 1 to {MaxNumber}.";

    /// <summary>
    /// The value, read only once it is known to be no longer than a value may be, and only as far as it fits: in the
    /// player's room and, for a list that all players share, in what one change may add to it.
    /// </summary>
    TreeValue Parsed(string user, DatabasePath path, string? json)
    {
        long room = usage.Room(user);
        // What is there already stays, or one long line of an older server would silence a chat for good.
        bool shared = path.Keys is not [_, Nodes.Users, ..];
        return shared && room > MaxSharedBytes
            ? new TreeValue(path, json, MaxSharedBytes, () => tree.BytesAt(path), $"A change to a shared list adds at most {MaxSharedBytes / 1024} KB.")
            : new TreeValue(path, json, room, () => tree.BytesAt(path), $"A player may store at most {Usage.MostBytes >> 20} MB.");
    }

    bool Permitted(string? user, Access access, DatabasePath path, TreeValue? value = null) =>
        Rights.Allow(new Attempt(tree, user, access, path, value));

    string PermittedTopic(string? user, string[]? path)
    {
        if (path is not [{ } topic] || !topic.StartsWith(Wire.TopicPrefix, StringComparison.Ordinal)
            || topic[Wire.TopicPrefix.Length..] is var name && !DatabasePath.IsKey(name))
            throw new InvalidDataException($"A topic is \"{Wire.TopicPrefix}\" and a name.");
        return name == user || !accounts.Exists(name) ? topic : throw new UnauthorizedAccessException();
    }

    /// <summary>Refuses a listener or subscription that the connection has no room for, before anything is read for it.</summary>
    static void Attachable(Session session, Request request)
    {
        if (session.Attachments.Count == MaxAttachments || session.Attachments.ContainsKey(request.Number))
            throw new InvalidDataException($"A client has at most {MaxAttachments} listeners, each with a number of its own.");
        if (!session.MayAttach(request))
            throw new InvalidDataException(ListenersFull);
    }

    void Attach(Session session, string? user, Request request, Func<Action<Reply, int>, Action> attach)
    {
        long number = request.Number;
        // What only its user may hear goes by the sign-in, which another server may end.
        string? by = feed is not null && request.Token is { } token && !MayStillHear(request) ? token : null;
        // The listener keeps what it is known by, and nothing else that its request carried, which the connection was
        // charged for only while the request was handled: a value or a made-up token of a message's length would
        // otherwise stay for as long as the listener does, uncounted.
        var kept = request with { Value = null, Expected = null, Token = user is null ? null : request.Token };
        session.Attachments[number] = (kept, attach((change, sharedBy) =>
        {
            if (by is null)
                Tell(session, change with { Number = number }, sharedBy);
            else
                held.Add((by, session, change with { Number = number }, sharedBy));
        }));
        TellHeld();
    }

    const string ListenersFull = "A client's listeners hold so many keys of their paths as they may; listen higher up, or to fewer.";

    Action Subscribe(string topic, Action<string?> subscriber)
    {
        var subscribers = topics.GetValueOrDefault(topic) ?? (topics[topic] = []);
        subscribers.Add(subscriber);
        return () =>
        {
            if (subscribers.Remove(subscriber) && subscribers.Count == 0)
                topics.Remove(topic);
        };
    }

    /// <summary>
    /// Ends the token, and every listener and subscription made with it that a signed-out client may not have.
    /// Returns whether there was such a token; if not, nothing changes.
    /// </summary>
    bool SignOut(string? token)
    {
        if (token is null || !accounts.SignOut(token))
            return false;
        feed?.SignedOut(Secrets.Hash(token));
        Ended(token);
        return true;
    }

    /// <summary>
    /// Ends a sign-in that a newer one of its user has pushed out of those kept: here at once, on a line that used it a
    /// moment ago too, and on the other servers as a sign-out is.
    /// </summary>
    public void PushedOut(string hash)
    {
        feed?.SignedOut(hash);
        EndedByHash(hash);
    }

    void EndedByHash(string hash)
    {
        foreach (string token in hashes.Where(pair => pair.Value == hash).Select(pair => pair.Key).ToList())
            Ended(token);
    }

    /// <summary>Ends what was made with the token, whose sign-in has ended here or on another server.</summary>
    void Ended(string token)
    {
        foreach (var session in byToken.GetValueOrDefault(token) ?? [])
        {
            if (session.SignIn.Token == token)
                session.SignIn = (token, null);
            foreach (var (number, (attached, detach)) in session.Attachments.Where(pair => pair.Value.Request.Token == token).ToList())
            {
                if (!MayStillHear(attached))
                {
                    detach();
                    session.Attachments.Remove(number);
                }
            }
            session.Tokens.Remove(token);
        }
        ForgetToken(token);
    }

    /// <summary>Lets go of a token that no connection here goes by any more: the server knows its user no longer without reading.</summary>
    void ForgetToken(string token)
    {
        byToken.Remove(token);
        if (hashes.Remove(token, out string? hash))
            accounts.Forget(hash);
    }

    bool MayStillHear(Request attached)
    {
        try
        {
            return attached.Operation == Operation.Subscribe
                ? PermittedTopic(null, attached.Path) is not null
                : Permitted(null, Access.Listen, PathOf(attached));
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// An event, which the session is charged its part of, as so many listeners share its text; a session that lets
    /// too many pile up is cut off, to listen again when it is back.
    /// </summary>
    void Tell(Session session, Reply change, int sharedBy)
    {
        if (session.IsBroken)
            return;
        long bytes = Session.BytesOf(change, sharedBy);
        if (!session.HasRoomFor(bytes))
        {
            session.Forget();
            return;
        }
        Send(session, change, bytes);
    }

    void Send(Session session, Reply reply, long? bytes = null)
    {
        bool wasAnswered = !answered.Add(session);
        if (session.Add(reply, bytes ?? Session.BytesOf(reply), job))
            toldInJob.Add((session, wasAnswered));
    }
}
