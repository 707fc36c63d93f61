using System.Data;
using System.Data.Common;
using System.Globalization;
using Npgsql;

namespace Stepstone.Backend;

/// <summary>
/// The store in a PostgreSQL database that any number of servers share, in the same tables as <see cref="SqliteStore"/>.
/// A transaction locks what it reads before it reads it, and holds each lock until it ends, in PostgreSQL's own
/// advisory locks: a document alone (with a shared lock on each node above it), a whole node above the documents when
/// it reads or writes all below it (which waits for those who hold any document below), and a player's usage, a
/// client's receipts and a user's sign-ins. So two servers' transactions that touch the same things run one after the
/// other, each seeing all that the last committed, and those that touch none in common run side by side: whatever holds
/// on one server holds across them. Two that each wait for what the other holds are found out by PostgreSQL, and the
/// job of one gives way (<see cref="WasContended"/>).
/// </summary>
sealed class PostgresStore : IStore
{
    // "0" is the character after "/", so this range holds exactly the paths below a node (in the paths' byte order).
    const string AtOrBelow = "path = $1 OR (path > $1 || '/' AND path < $1 || '0')";

    /// <summary>A notice carries less than 8,000 bytes; what a job tells past this is kept in a row that the others read.</summary>
    const int LongestNotice = 7000;

    /// <summary>How long what a job told is kept for the others to read, far past the moment that they hear of it.</summary>
    const string KeptFor = "1 minute";

    readonly NpgsqlConnection connection;
    readonly Dictionary<string, NpgsqlCommand> prepared = [];

    /// <summary>What the job under way has to tell the other servers, a line each.</summary>
    readonly List<string> told = [];

    /// <summary>The locks that the transaction holds, by their numbers, and whether each is its alone.</summary>
    readonly Dictionary<long, bool> held = [];

    /// <summary>Those that the job under way took, which are let go with its changes when it is undone.</summary>
    readonly List<long> takenByJob = [];

    /// <summary>
    /// The sign-ins that the transaction has found standing, by their tokens' hashes, with their users: each is held
    /// shared until the transaction ends, so it still stands, and is not read again.
    /// </summary>
    readonly Dictionary<string, string> standing = [];

    /// <summary>Those of them that the job under way found, which are let go with it when it is undone.</summary>
    readonly List<string> foundByJob = [];

    /// <summary>
    /// What the transaction and its jobs begin and end with, sent with the next statement that does anything in the same
    /// round trip, and not at all when none does: a job that only reads what the transaction has read costs none.
    /// </summary>
    readonly List<string> ahead = [];

    const string Begun = "BEGIN", JobBegun = "SAVEPOINT job", JobEnded = "RELEASE job";

    /// <summary>
    /// The job's writes whose answers nobody waits for (a document, a receipt, a usage, the notice), each after the locks
    /// that it needs: they go to the database with the job's next statement, or together as it ends (<see cref="Send"/>),
    /// so that a job costs a round trip for each of its reads and one for all its writes, and what fails is still its own.
    /// </summary>
    readonly List<NpgsqlBatchCommand> deferred = [];

    /// <summary>How many of those give rows (the locks, the notice), which the reader of the next statement passes over.</summary>
    int deferredRows;

    /// <summary>The locks to take, shared and alone, before the next statement runs: they go to the database with it.</summary>
    readonly List<long> toShare = [], toHold = [];

    /// <summary>
    /// What this store's locks are told apart by from those of another in the same database: its schema, as advisory locks
    /// are the database's.
    /// </summary>
    readonly string schema;

    PostgresStore(NpgsqlConnection connection)
    {
        this.connection = connection;
        schema = Scalar<string>("SELECT current_schema()") ?? "";
        Channel = PostgresDatabase.ChannelOf(schema);
    }

    /// <summary>Where the servers on this store's schema tell each other what they changed, and none on another hears it.</summary>
    public string Channel { get; }

    /// <inheritdoc cref="PostgresDatabase.Open"/>
    /// <param name="stalled">How long a transaction may stand between two statements before the database ends it; without end if null.</param>
    public static PostgresStore Open(string connectionString, TimeSpan? stalled = null) =>
        new(PostgresDatabase.Open(stalled is { } most ? PostgresDatabase.EndingStalled(connectionString, most) : connectionString));

    public long Work { get; private set; }

    public void AddWork(long rows) => Work += rows;

    public void Begin()
    {
        // A connection lost, as while the database restarted, is opened again for the next transaction.
        if (connection.State != ConnectionState.Open)
        {
            connection.Close();
            connection.Open();
        }
        LetGo();
        ForgetDeferred();
        ahead.Clear();
        ahead.Add(Begun);
    }

    public void Commit()
    {
        LetGo();
        if (!Sent())
            return;
        Execute("COMMIT");
    }

    /// <summary>Whether the transaction has sent anything or has writes to send, and so must end; it is forgotten if not.</summary>
    bool Sent()
    {
        if (ahead is [Begun, ..] && deferred.Count == 0)
        {
            ahead.Clear();
            return false;
        }
        return true;
    }

    public void RollBack()
    {
        LetGo();
        ForgetDeferred();
        bool sent = Sent();
        ahead.Clear();
        if (!sent || connection.State != ConnectionState.Open)
            return;
        try
        {
            Execute("ROLLBACK");
        }
        catch (DbException)
        {
            // The connection went with the transaction.
        }
    }

    public bool WasLost(Exception error) => PostgresDatabase.IsLost(error, connection);

    /// <summary>Two servers' transactions each waited for what the other held, and PostgreSQL undid this job to free them.</summary>
    public bool WasContended(Exception error) => error is PostgresException { SqlState: PostgresErrorCodes.DeadlockDetected };

    /// <summary>This server among the others, new at each start: a notice begins with it, and it does not hear its own.</summary>
    public string Server { get; } = Guid.NewGuid().ToString("N");

    public void BeginJob()
    {
        told.Clear();
        takenByJob.Clear();
        foundByJob.Clear();
        ahead.Add(JobBegun);
    }

    public void UndoJob()
    {
        told.Clear();
        // Undoing the job lets go of what it locked: what it locked again after holding it shared is taken again if need be.
        foreach (long key in takenByJob)
            held.Remove(key);
        takenByJob.Clear();
        foreach (string hash in foundByJob)
            standing.Remove(hash);
        foundByJob.Clear();
        toCheck.Clear();
        toVerify.Clear();
        ForgetDeferred();
        if (ahead is [.., JobBegun])
            ahead.RemoveAt(ahead.Count - 1);
        else
            Execute("ROLLBACK TO job");
    }

    /// <summary>Sends the job's notice and the writes that it has not sent yet, in one round trip, before the job ends.</summary>
    public void Send()
    {
        if (told.Count > 0)
            Notify(string.Join('\n', told));
        told.Clear();
        if (deferred.Count + toCheck.Count + toVerify.Count == 0)
            return;
        using var batch = Batch(last: true);
        batch.ExecuteNonQuery();
    }

    public void EndJob()
    {
        if (ahead is [.., JobBegun])
            ahead.RemoveAt(ahead.Count - 1);
        else
            ahead.Add(JobEnded);
    }

    /// <summary>
    /// Something for the other servers to hear once the transaction is committed, and never if the job is undone: a line
    /// of text without a line break. All that a job tells goes in one notice as it ends.
    /// </summary>
    public void Tell(string line) => told.Add(line);

    public StoredDocument? Document(string path)
    {
        // A plain value above the documents is read under a shared lock, as a node above the one written.
        LockNode(path, alone: path.Count(letter => letter == '/') + 1 >= Tree.DocumentDepth);
        using var reader = Reader(Bind("SELECT json, bytes, text FROM documents WHERE path = $1", path));
        Work++;
        if (!reader.Read())
            return null;
        var document = new StoredDocument(reader.GetString(0), reader.GetInt64(1), reader.GetInt64(2));
        Work += document.Json.Length / StoreRows.RowBytes;
        return document;
    }

    public List<(string Path, string Json)> DocumentsAtOrBelow(string path) => LockNode(path, alone: true) && path.Length == 0
        ? Pairs("SELECT path, json FROM documents ORDER BY path")
        : Pairs($"SELECT path, json FROM documents WHERE {AtOrBelow} ORDER BY path", path);

    public (long Bytes, long Text, long PathBytes, long Count) SumAtOrBelow(string path)
    {
        const string Sums = "SELECT coalesce(sum(bytes), 0)::bigint, coalesce(sum(text), 0)::bigint, "
            + "coalesce(sum(octet_length(path)), 0)::bigint, count(*) FROM documents";
        LockNode(path, alone: true);
        using var reader = Reader(path.Length == 0 ? Bind(Sums) : Bind($"{Sums} WHERE {AtOrBelow}", path));
        reader.Read();
        Work++;
        return (reader.GetInt64(0), reader.GetInt64(1), reader.GetInt64(2), reader.GetInt64(3));
    }

    public bool HasDocuments => LockNode("", alone: true) && Scalar<string>("SELECT path FROM documents LIMIT 1") is not null;

    public void PutDocument(string path, StoredDocument document) => _ = LockNode(path, alone: true) && Defer(
        "INSERT INTO documents VALUES ($1, $2, $3, $4) ON CONFLICT (path) DO UPDATE SET json = $2, bytes = $3, text = $4",
        path, document.Json, document.Bytes, document.Text);

    public void RemoveDocument(string path) => _ = LockNode(path, alone: true) && Defer("DELETE FROM documents WHERE path = $1", path);

    public void RemoveDocumentsAtOrBelow(string path) =>
        _ = LockNode(path, alone: true) && path.Length == 0 ? Execute("DELETE FROM documents") : Execute($"DELETE FROM documents WHERE {AtOrBelow}", path);

    public bool CreateAccount(string login, string user, string passwordHash) =>
        Execute("INSERT INTO accounts VALUES ($1, $2, $3) ON CONFLICT DO NOTHING", login, user, passwordHash) == 1;

    public (string User, string PasswordHash)? Account(string login) =>
        Pairs("""SELECT "user", password_hash FROM accounts WHERE login = $1""", login) is [var account] ? account : null;

    public bool HasAccounts => Scalar<string>("""SELECT "user" FROM accounts LIMIT 1""") is not null;

    public bool AccountExists(string user) => Scalar<string>("""SELECT "user" FROM accounts WHERE "user" = $1""", user) is not null;

    public List<string> AddToken(string hash, string user, int kept)
    {
        Lock(SignInsOf + user, alone: true);
        Execute("""INSERT INTO tokens VALUES ($1, $2, (SELECT coalesce(max(made), 0) + 1 FROM tokens WHERE "user" = $2))""", hash, user);
        List<string> ended = [.. Pairs("""
            DELETE FROM tokens WHERE "user" = $1
                AND hash IN (SELECT hash FROM tokens WHERE "user" = $1 ORDER BY made DESC, hash OFFSET $2)
            RETURNING hash, "user"
            """, user, kept).Select(ended => ended.Item1)];
        // Taken after the delete and before the commit, the locks still make the end of these wait for those who hold them.
        if (ended.Count > 0)
            Execute(HoldsSignIns, (object)ended.ToArray());
        ended.ForEach(hash => standing.Remove(hash));
        return ended;
    }

    /// <summary>
    /// In one round trip with the lock that holds it, the first time in the transaction; then from what it found, as the
    /// lock keeps any server from ending it until the transaction does.
    /// </summary>
    public string? UserOfToken(string hash)
    {
        if (standing.TryGetValue(hash, out string? user))
            return user;
        DeferRows(SharesSignIns, (object)new[] { hash });
        user = Scalar<string>("""SELECT "user" FROM tokens WHERE hash = $1""", hash);
        if (user is not null)
            Found(hash, user);
        return user;
    }

    /// <summary>
    /// The lock goes with the others that the job's next statement needs, or with its writes as it ends, and a check
    /// with those that the statement after it needs, which sees all that the lock's last holder committed, and divides by
    /// nought if the token is gone (<see cref="Locks"/>): so going by it costs neither a round trip nor a statement of its
    /// own, unless the job sends nothing more, when the check goes alone as it ends.
    /// </summary>
    public void GoBy(string hash, string user)
    {
        if (standing.ContainsKey(hash))
            return;
        toCheck.Add(hash);
        Found(hash, user);
    }

    public bool WasSignedOut(Exception error) => error is PostgresException { SqlState: PostgresErrorCodes.DivisionByZero };

    /// <summary>
    /// The sign-ins to hold with the next statement's locks, by their tokens' hashes (<see cref="GoBy"/>), and those held
    /// already, to be checked with the locks of a statement after the one that took theirs.
    /// </summary>
    readonly List<string> toCheck = [], toVerify = [];

    /// <summary>Whether a check of <see cref="GoBy"/> waits among the job's writes to go with the next statement.</summary>
    bool checking;

    public void Confirm()
    {
        if (!checking && toCheck.Count + toVerify.Count == 0)
            return;
        using var batch = Batch(last: true);
        batch.ExecuteNonQuery();
    }

    /// <summary>In one round trip for all that the transaction has not found yet.</summary>
    public HashSet<string> StandingTokens(IReadOnlyCollection<string> hashes)
    {
        var found = hashes.Where(standing.ContainsKey).ToHashSet();
        string[] unknown = [.. hashes.Where(hash => !found.Contains(hash)).Distinct()];
        if (unknown.Length == 0)
            return found;
        DeferRows(SharesSignIns, (object)unknown);
        foreach (var (hash, user) in Pairs("""SELECT hash, "user" FROM tokens WHERE hash = ANY($1)""", (object)unknown))
        {
            Found(hash, user);
            found.Add(hash);
        }
        return found;
    }

    void Found(string hash, string user)
    {
        standing[hash] = user;
        foundByJob.Add(hash);
    }

    public bool RemoveToken(string hash)
    {
        standing.Remove(hash);
        return DeferRows(HoldsSignIns, (object)new[] { hash }) && Execute("DELETE FROM tokens WHERE hash = $1", hash) == 1;
    }

    public string Link(string user, string newCode, string target) => Scalar<string>(
        """INSERT INTO links VALUES ($1, $2, $3) ON CONFLICT ("user") DO UPDATE SET target = $3 RETURNING code""", user, newCode, target)!;

    public string? LinkTarget(string code) => Scalar<string>("SELECT target FROM links WHERE code = $1", code);

    public long LastNumber(string client) => Lock(ReceiptsOf + client, alone: true) ? Scalar<long>("SELECT number FROM receipts WHERE client = $1", client) : 0;

    public void Receipt(string client, long number, long seen, string? firstOf) => _ = Lock(ReceiptsOf + client, alone: true) && Defer(
        "INSERT INTO receipts VALUES ($1, $2, $3, $4) ON CONFLICT (client) DO UPDATE SET number = $2, seen = $3",
        client, number, seen, firstOf ?? (object)DBNull.Value);

    public void KeepLastClients(string user, int kept)
    {
        const string Older = """SELECT client FROM receipts WHERE "user" = $1 ORDER BY seen DESC, client OFFSET $2""";
        Execute($"DELETE FROM refusals WHERE client IN ({Older})", user, kept);
        Execute($"DELETE FROM receipts WHERE client IN ({Older})", user, kept);
    }

    public void Refusal(string client, long number, string reason) => Execute(
        "INSERT INTO refusals VALUES ($1, $2, $3) ON CONFLICT (client, number) DO UPDATE SET reason = $3", client, number, reason);

    public string? RefusalOf(string client, long number) =>
        Scalar<string>("SELECT reason FROM refusals WHERE client = $1 AND number = $2", client, number);

    public void ForgetRefusalsBefore(string client, long number) =>
        Execute("DELETE FROM refusals WHERE client = $1 AND number < $2", client, number);

    public void ForgetReceiptsBefore(long seen)
    {
        Execute("DELETE FROM receipts WHERE seen < $1", seen);
        Execute("DELETE FROM refusals WHERE client NOT IN (SELECT client FROM receipts)");
    }

    public long Usage(string user) => Lock(UsageOf + user, alone: true) ? Scalar<long>("""SELECT bytes FROM usage WHERE "user" = $1""", user) : 0;

    public void SetUsage(string user, long bytes) =>
        _ = Lock(UsageOf + user, alone: true) && Defer("""INSERT INTO usage VALUES ($1, $2) ON CONFLICT ("user") DO UPDATE SET bytes = $2""", user, bytes);

    /// <summary>A notice longer than it may be is kept in a row for a while, and only its number is told.</summary>
    void Notify(string notice)
    {
        if (System.Text.Encoding.UTF8.GetByteCount(notice) > LongestNotice)
        {
            Defer($"DELETE FROM feed WHERE made < now() - interval '{KeptFor}'");
            notice = "#" + Scalar<long>("INSERT INTO feed (body) VALUES ($1) RETURNING id", notice).ToString(CultureInfo.InvariantCulture);
        }
        Defer("SELECT pg_notify($1, $2)", Channel, $"{Server} {notice}");
        deferredRows++;
    }

    public void Dispose()
    {
        foreach (var command in prepared.Values)
            command.Dispose();
        connection.Dispose();
    }

    // What the locks are kept by: a node of the tree by its path, and the rest by whose they are.
    const string NodeAt = "node:", ReceiptsOf = "receipts:", UsageOf = "usage:", SignInsOf = "sign-ins:";

    /// <summary>
    /// A sign-in's lock, by its token's hash, reckoned by the database so that one statement takes those of many: shared
    /// by each transaction that goes by the sign-in, and alone by whatever ends it, which so waits for them to commit.
    /// </summary>
    const string SignInKey = "hashtextextended(current_schema() || ' sign-in:' || hash, 0)";

    const string SharesSignIns = $"SELECT count(pg_advisory_xact_lock_shared({SignInKey})) FROM unnest($1::text[]) AS hash";
    const string HoldsSignIns = $"SELECT count(pg_advisory_xact_lock({SignInKey})) FROM unnest($1::text[]) AS hash";

    /// <summary>
    /// Locks a node of the tree before it is read or written: shared on each node above it, the top too, and on the
    /// node itself shared or alone. True, so that it reads as the first step of a statement.
    /// </summary>
    bool LockNode(string path, bool alone)
    {
        Lock(NodeAt, alone: alone && path.Length == 0);
        for (int end = path.IndexOf('/'); end >= 0; end = path.IndexOf('/', end + 1))
            Lock(NodeAt + path[..end], alone: false);
        return path.Length == 0 || Lock(NodeAt + path, alone);
    }

    /// <summary>Takes the lock before the next statement, unless the transaction holds it already as firmly. True.</summary>
    bool Lock(string name, bool alone)
    {
        long key = BitConverter.ToInt64(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes($"{schema} {name}")));
        if (held.TryGetValue(key, out bool holds) && (holds || !alone))
            return true;
        held[key] = alone;
        takenByJob.Add(key);
        (alone ? toHold : toShare).Add(key);
        return true;
    }

    /// <summary>Lets go of what the transaction locked, as it ends.</summary>
    void LetGo()
    {
        held.Clear();
        takenByJob.Clear();
        standing.Clear();
        foundByJob.Clear();
        toCheck.Clear();
        toVerify.Clear();
        toShare.Clear();
        toHold.Clear();
    }

    /// <summary>
    /// Runs the statement in one round trip with what the transaction has ahead of it, the job's writes not sent yet and
    /// the locks that it needs, in a statement of their own before it: each statement reads what was committed once it
    /// runs, so this one sees all that the last holder of its locks committed. The reader is at the statement's rows, as
    /// the statements before it give none but the locks' and the notice's, which it passes over.
    /// </summary>
    NpgsqlDataReader Reader(NpgsqlCommand command)
    {
        inBatch = LockRows + ahead.Count + deferred.Count == 0 ? null : Copy(command);
        if (inBatch is null)
            return command.ExecuteReader();
        int passed = deferredRows + LockRows;
        // The batch goes with its reader, which the caller disposes.
        var batch = Batch();
        batch.BatchCommands.Add(inBatch);
        var reader = batch.ExecuteReader();
        try
        {
            for (int locks = 0; locks < passed; locks++)
                reader.NextResult();
        }
        catch
        {
            // What failed in a statement after the first is thrown here; the connection is ready again once its reader is done.
            reader.Dispose();
            throw;
        }
        return reader;
    }

    /// <summary>The last statement, if it went in a batch: its own count of the rows that it changed is that of the statement alone.</summary>
    NpgsqlBatchCommand? inBatch;

    /// <summary>
    /// A batch of what the transaction has ahead of it, the job's writes not sent yet and the locks to take; the job's
    /// <paramref name="last"/> checks all the sign-ins that it went by, which takes a statement of its own if it holds one.
    /// </summary>
    NpgsqlBatch Batch(bool last = false)
    {
        var batch = new NpgsqlBatch(connection);
        foreach (string step in ahead)
            batch.BatchCommands.Add(new NpgsqlBatchCommand(step));
        ahead.Clear();
        foreach (var write in deferred)
            batch.BatchCommands.Add(write);
        ForgetDeferred();
        if (Locks() is { } locks)
            batch.BatchCommands.Add(locks);
        if (last && Locks() is { } check)
            batch.BatchCommands.Add(check);
        return batch;
    }

    /// <summary>How many statements, each of a row, <see cref="Locks"/> gives now: one, or none.</summary>
    int LockRows => toShare.Count + toHold.Count + toCheck.Count + toVerify.Count > 0 ? 1 : 0;

    /// <summary>
    /// The statement that takes the locks to be taken, with those of the sign-ins gone by, and checks that those that an
    /// earlier statement held still stand: it divides by nought when it finds fewer of them than it was given. Null if
    /// there is nothing to take or check.
    /// </summary>
    NpgsqlBatchCommand? Locks()
    {
        if (LockRows == 0)
            return null;
        var text = new System.Text.StringBuilder(
            "SELECT (SELECT count(pg_advisory_xact_lock_shared(key)) FROM unnest($1::bigint[]) AS key) "
            + "+ (SELECT count(pg_advisory_xact_lock(key)) FROM unnest($2::bigint[]) AS key)");
        var locks = new NpgsqlBatchCommand();
        locks.Parameters.Add(new NpgsqlParameter { Value = toShare.ToArray() });
        locks.Parameters.Add(new NpgsqlParameter { Value = toHold.ToArray() });
        toShare.Clear();
        toHold.Clear();
        // One sign-in, as a job most often goes by, is given alone rather than in an array.
        if (toVerify.Count > 0)
        {
            string given = Given(locks, toVerify);
            text.Append(toVerify.Count == 1
                ? " + (SELECT 1 / count(*) FROM tokens WHERE hash = " + given + ")"
                : " + (SELECT 1 / (count(*) / cardinality(" + given + ")) FROM tokens WHERE hash = ANY(" + given + "))");
            toVerify.Clear();
        }
        if (toCheck.Count > 0)
        {
            string given = Given(locks, toCheck);
            text.Append(" + (SELECT count(pg_advisory_xact_lock_shared(" + SignInKey + ")) FROM "
                + (toCheck.Count == 1 ? "(SELECT " + given + " AS hash) AS one)" : "unnest(" + given + ") AS hash)"));
            toVerify.AddRange(toCheck);
            toCheck.Clear();
        }
        locks.CommandText = text.ToString();
        return locks;
    }

    /// <summary>Adds the hashes to the statement, one alone or all in an array, and returns how the statement names them.</summary>
    static string Given(NpgsqlBatchCommand statement, List<string> hashes)
    {
        statement.Parameters.Add(new NpgsqlParameter { Value = hashes.Count == 1 ? hashes[0] : hashes.ToArray() });
        return string.Create(CultureInfo.InvariantCulture, $"${statement.Parameters.Count}::text{(hashes.Count == 1 ? "" : "[]")}");
    }

    static NpgsqlBatchCommand Copy(NpgsqlCommand command)
    {
        var statement = new NpgsqlBatchCommand(command.CommandText);
        foreach (NpgsqlParameter parameter in command.Parameters)
            statement.Parameters.Add(new NpgsqlParameter { Value = parameter.Value });
        return statement;
    }

    /// <summary>Keeps a write to go with the next statement, after the locks that it needs. True.</summary>
    bool Defer(string statement, params ReadOnlySpan<object> values)
    {
        checking |= toVerify.Count > 0;
        if (Locks() is { } locks)
        {
            deferred.Add(locks);
            deferredRows++;
        }
        deferred.Add(Copy(Bind(statement, values)));
        // A row, as each of these changes one at most.
        Work++;
        return true;
    }

    /// <summary>Keeps a statement that gives a row to go with the next, whose reader passes over that row. True.</summary>
    bool DeferRows(string statement, params ReadOnlySpan<object> values)
    {
        Defer(statement, values);
        deferredRows++;
        return true;
    }

    void ForgetDeferred()
    {
        deferred.Clear();
        deferredRows = 0;
        checking = false;
    }

    int Execute(string statement, params ReadOnlySpan<object> values)
    {
        int changed;
        using (var reader = Reader(Bind(statement, values)))
        {
            while (reader.NextResult())
            {
            }
            changed = inBatch?.RecordsAffected ?? reader.RecordsAffected;
        }
        Work += Math.Max(changed, 0);
        return changed;
    }

    T? Scalar<T>(string statement, params ReadOnlySpan<object> values)
    {
        object? found;
        using (var reader = Reader(Bind(statement, values)))
            found = reader.Read() && !reader.IsDBNull(0) ? reader.GetValue(0) : null;
        Work += 1 + (found is string text ? text.Length / StoreRows.RowBytes : 0);
        return found is T value ? value : default;
    }

    List<(string, string)> Pairs(string statement, params ReadOnlySpan<object> values)
    {
        using var reader = Reader(Bind(statement, values));
        var rows = StoreRows.Pairs(reader, out long work);
        Work += work;
        return rows;
    }

    NpgsqlCommand Bind(string statement, params ReadOnlySpan<object> values)
    {
        if (!prepared.TryGetValue(statement, out var command))
        {
            prepared[statement] = command = new NpgsqlCommand(statement, connection);
            for (int i = 0; i < values.Length; i++)
                command.Parameters.Add(new NpgsqlParameter());
        }
        Work += StoreRows.Bind(command.Parameters, values);
        return command;
    }
}
