using System.Text.Json;

namespace Stepstone.Backend;

/// <summary>Answers the clients' request streams. Everything here runs on the writer's thread.</summary>
sealed class Realtime(Tree tree, AccountStore accounts, Receipts receipts)
{
    public const int MaxAttachments = 32;

    readonly Listeners listeners = new(tree);
    readonly Dictionary<string, HashSet<Action<string?>>> topics = [];
    readonly HashSet<Session> sessions = [];
    readonly HashSet<Session> answered = [];

    public void Handle(Session session, Request?[] requests)
    {
        if (session.IsBroken)
            return;
        sessions.Add(session);
        long recorded = receipts.LastOf(session.Client), handled = recorded;
        foreach (var request in requests.OfType<Request>())
        {
            bool changes = request.Operation is Operation.Write or Operation.CompareAndSet or Operation.SignOut;
            if (changes && request.Number <= handled)
            {
                Send(session, receipts.Replay(session.Client, request.Number));
                continue;
            }
            var reply = Answer(session, request);
            Send(session, reply);
            if (!changes || reply.Outcome == Outcome.Conflict)
                continue;
            handled = request.Number;
            if (reply.Outcome != Outcome.Done)
                receipts.RecordRefusal(session.Client, reply);
        }
        if (handled != recorded)
            receipts.Record(session.Client, handled);
    }

    public void Close(Session session)
    {
        foreach (var detach in session.Attachments.Values)
            detach();
        session.Close();
        sessions.Remove(session);
    }

    /// <summary>Writes without asking about rights.</summary>
    public void Write(TreeValue value)
    {
        tree.Write(value);
        listeners.Written(value.Path);
    }

    public void Publish(string topic, PushMessage message)
    {
        foreach (var subscriber in topics.GetValueOrDefault(topic) ?? [])
            subscriber(JsonSerializer.Serialize(message, Wire.Json));
    }

    /// <summary>Sends what the transaction answered or, if it failed, has every client reconnect and resend.</summary>
    public void Finish(bool committed)
    {
        foreach (var session in committed ? answered : sessions)
            session.Finish(committed);
        answered.Clear();
    }

    Reply Answer(Session session, Request request)
    {
        if (session.SignIn.Token != request.Token)
            session.SignIn = (request.Token, accounts.UserOf(request.Token));
        try
        {
            var (outcome, value) = Run(session, session.SignIn.User, request);
            return new(request.Number, outcome, value);
        }
        catch (InvalidDataException bad)
        {
            return new(request.Number, Outcome.Refused, bad.Message);
        }
        catch (UnauthorizedAccessException)
        {
            return session.SignIn is (not null, null)
                ? new(request.Number, Outcome.SignedOut, "The sign-in has ended.")
                : new(request.Number, Outcome.Refused, "Permission denied.");
        }
    }

    (Outcome, string?) Run(Session session, string? user, Request request)
    {
        switch (request.Operation)
        {
            case Operation.Ping:
                break;
            case Operation.Read:
                return (Outcome.Done, tree.ReadJson(Permitted(user, Access.Read, PathOf(request))));
            case Operation.Write:
                var value = new TreeValue(PathOf(request), request.Value);
                Permitted(user, value.Leaves.Count > 0 ? Access.Write : Access.Remove, value.Path, value);
                Write(value);
                break;
            case Operation.CompareAndSet:
                var update = new TreeValue(Permitted(user, Access.Read, PathOf(request)), request.Value);
                if (tree.ReadJson(update.Path) is var current && current != request.Expected)
                    return (Outcome.Conflict, current);
                Permitted(user, Access.Transact, update.Path, update);
                Write(update);
                break;
            case Operation.Listen:
                var path = Permitted(user, Access.Listen, PathOf(request));
                Attach(session, request.Number, listener => listeners.Add(path, listener));
                break;
            case Operation.Subscribe:
                string topic = PermittedTopic(user, request.Path);
                Attach(session, request.Number, subscriber => Subscribe(topic, subscriber));
                break;
            case Operation.Detach:
                if (session.Attachments.Remove(request.Target, out var detach))
                    detach();
                break;
            case Operation.SignOut:
                SignOut(request.Token);
                break;
            default:
                throw new InvalidDataException("The operation is unknown.");
        }
        return (Outcome.Done, null);
    }

    static DatabasePath PathOf(Request request) => DatabasePath.Of(request.Path ?? []);

    DatabasePath Permitted(string? user, Access access, DatabasePath path, TreeValue? value = null) =>
        Rights.Allow(new Attempt(tree, user, access, path, value)) ? path : throw new UnauthorizedAccessException();

    string PermittedTopic(string? user, string[]? path)
    {
        if (path is not [{ } topic] || !topic.StartsWith(Wire.TopicPrefix, StringComparison.Ordinal)
            || topic[Wire.TopicPrefix.Length..] is var name && !DatabasePath.IsKey(name))
            throw new InvalidDataException($"A topic is \"{Wire.TopicPrefix}\" and a name.");
        return name == user || !accounts.Exists(name) ? topic : throw new UnauthorizedAccessException();
    }

    void Attach(Session session, long number, Func<Action<string?>, Action> attach)
    {
        if (session.Attachments.Count == MaxAttachments || session.Attachments.ContainsKey(number))
            throw new InvalidDataException($"A client has at most {MaxAttachments} listeners, each with a number of its own.");
        session.Attachments[number] = attach(value => Send(session, new(number, Outcome.Event, value)));
    }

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

    void SignOut(string? token)
    {
        if (token is null)
            return;
        accounts.SignOut(token);
        foreach (var session in sessions.Where(session => session.SignIn.Token == token))
            session.SignIn = (token, null);
    }

    void Send(Session session, Reply reply)
    {
        session.Uncommitted.Add(reply);
        answered.Add(session);
    }
}
