using System.Data;
using System.Data.Common;
using System.Globalization;
using Npgsql;

namespace Stepstone.Backend;

/// <summary>
/// The store in a PostgreSQL database that any number of servers share, in the same tables as <see cref="SqliteStore"/>.
/// Every transaction first takes one lock that all the servers' transactions take, so they run one after another, each
/// seeing all that the last committed: whatever holds on one server holds across them, in PostgreSQL's own locks.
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

    PostgresStore(NpgsqlConnection connection) => this.connection = connection;

    /// <inheritdoc cref="PostgresDatabase.Open"/>
    public static PostgresStore Open(string connectionString) => new(PostgresDatabase.Open(connectionString));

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
        Execute("BEGIN");
        Execute($"SELECT pg_advisory_xact_lock({PostgresDatabase.WriterLock})");
    }

    public void Commit() => Execute("COMMIT");

    public void RollBack()
    {
        if (connection.State != ConnectionState.Open)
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

    /// <summary>This server among the others, new at each start: a notice begins with it, and it does not hear its own.</summary>
    public string Server { get; } = Guid.NewGuid().ToString("N");

    public void BeginJob()
    {
        told.Clear();
        Execute("SAVEPOINT job");
    }

    public void UndoJob()
    {
        told.Clear();
        Execute("ROLLBACK TO job");
    }

    public void EndJob()
    {
        if (told.Count > 0)
            Notify(string.Join('\n', told));
        told.Clear();
        Execute("RELEASE job");
    }

    /// <summary>
    /// Something for the other servers to hear once the transaction is committed, and never if the job is undone: a line
    /// of text without a line break. All that a job tells goes in one notice as it ends.
    /// </summary>
    public void Tell(string line) => told.Add(line);

    public StoredDocument? Document(string path)
    {
        using var reader = Bind("SELECT json, bytes, text FROM documents WHERE path = $1", path).ExecuteReader();
        Work++;
        if (!reader.Read())
            return null;
        var document = new StoredDocument(reader.GetString(0), reader.GetInt64(1), reader.GetInt64(2));
        Work += document.Json.Length / StoreRows.RowBytes;
        return document;
    }

    public List<(string Path, string Json)> DocumentsAtOrBelow(string path) => path.Length == 0
        ? Pairs("SELECT path, json FROM documents ORDER BY path")
        : Pairs($"SELECT path, json FROM documents WHERE {AtOrBelow} ORDER BY path", path);

    public (long Bytes, long Text, long PathBytes, long Count) SumAtOrBelow(string path)
    {
        const string Sums = "SELECT coalesce(sum(bytes), 0)::bigint, coalesce(sum(text), 0)::bigint, "
            + "coalesce(sum(octet_length(path)), 0)::bigint, count(*) FROM documents";
        using var reader = (path.Length == 0 ? Bind(Sums) : Bind($"{Sums} WHERE {AtOrBelow}", path)).ExecuteReader();
        reader.Read();
        Work++;
        return (reader.GetInt64(0), reader.GetInt64(1), reader.GetInt64(2), reader.GetInt64(3));
    }

    public bool HasDocuments => Scalar<string>("SELECT path FROM documents LIMIT 1") is not null;

    public void PutDocument(string path, StoredDocument document) => Execute(
        "INSERT INTO documents VALUES ($1, $2, $3, $4) ON CONFLICT (path) DO UPDATE SET json = $2, bytes = $3, text = $4",
        path, document.Json, document.Bytes, document.Text);

    public void RemoveDocument(string path) => Execute("DELETE FROM documents WHERE path = $1", path);

    public void RemoveDocumentsAtOrBelow(string path) =>
        _ = path.Length == 0 ? Execute("DELETE FROM documents") : Execute($"DELETE FROM documents WHERE {AtOrBelow}", path);

    public bool CreateAccount(string login, string user, string passwordHash) =>
        Execute("INSERT INTO accounts VALUES ($1, $2, $3) ON CONFLICT DO NOTHING", login, user, passwordHash) == 1;

    public (string User, string PasswordHash)? Account(string login) =>
        Pairs("""SELECT "user", password_hash FROM accounts WHERE login = $1""", login) is [var account] ? account : null;

    public bool HasAccounts => Scalar<string>("""SELECT "user" FROM accounts LIMIT 1""") is not null;

    public bool AccountExists(string user) => Scalar<string>("""SELECT "user" FROM accounts WHERE "user" = $1""", user) is not null;

    public List<string> AddToken(string hash, string user, int kept)
    {
        Execute("""INSERT INTO tokens VALUES ($1, $2, (SELECT coalesce(max(made), 0) + 1 FROM tokens WHERE "user" = $2))""", hash, user);
        return [.. Pairs("""
            DELETE FROM tokens WHERE "user" = $1
                AND hash IN (SELECT hash FROM tokens WHERE "user" = $1 ORDER BY made DESC, hash OFFSET $2)
            RETURNING hash, "user"
            """, user, kept).Select(ended => ended.Item1)];
    }

    public string? UserOfToken(string hash) => Scalar<string>("""SELECT "user" FROM tokens WHERE hash = $1""", hash);

    public bool RemoveToken(string hash) => Execute("DELETE FROM tokens WHERE hash = $1", hash) == 1;

    public string Link(string user, string newCode, string target) => Scalar<string>(
        """INSERT INTO links VALUES ($1, $2, $3) ON CONFLICT ("user") DO UPDATE SET target = $3 RETURNING code""", user, newCode, target)!;

    public string? LinkTarget(string code) => Scalar<string>("SELECT target FROM links WHERE code = $1", code);

    public long LastNumber(string client) => Scalar<long>("SELECT number FROM receipts WHERE client = $1", client);

    public void Receipt(string client, long number, long seen, string? firstOf) => Execute(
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

    public long Usage(string user) => Scalar<long>("""SELECT bytes FROM usage WHERE "user" = $1""", user);

    public void SetUsage(string user, long bytes) =>
        Execute("""INSERT INTO usage VALUES ($1, $2) ON CONFLICT ("user") DO UPDATE SET bytes = $2""", user, bytes);

    /// <summary>A notice longer than it may be is kept in a row for a while, and only its number is told.</summary>
    void Notify(string notice)
    {
        if (System.Text.Encoding.UTF8.GetByteCount(notice) > LongestNotice)
        {
            Execute($"DELETE FROM feed WHERE made < now() - interval '{KeptFor}'");
            notice = "#" + Scalar<long>("INSERT INTO feed (body) VALUES ($1) RETURNING id", notice).ToString(CultureInfo.InvariantCulture);
        }
        Execute($"SELECT pg_notify('{PostgresDatabase.Channel}', $1)", $"{Server} {notice}");
    }

    public void Dispose()
    {
        foreach (var command in prepared.Values)
            command.Dispose();
        connection.Dispose();
    }

    int Execute(string statement, params ReadOnlySpan<object> values)
    {
        int changed = Bind(statement, values).ExecuteNonQuery();
        Work += Math.Max(changed, 0);
        return changed;
    }

    T? Scalar<T>(string statement, params ReadOnlySpan<object> values)
    {
        var found = Bind(statement, values).ExecuteScalar();
        Work += 1 + (found is string text ? text.Length / StoreRows.RowBytes : 0);
        return found is T value ? value : default;
    }

    List<(string, string)> Pairs(string statement, params ReadOnlySpan<object> values)
    {
        using var reader = Bind(statement, values).ExecuteReader();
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
