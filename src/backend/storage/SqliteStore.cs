namespace Stepstone.Backend;

/// <summary>The store in one SQLite file: a table of documents beside the accounts, receipts and usage.</summary>
/// <param name="largeDocumentsKept">How many bytes of its largest documents it keeps in memory.</param>
sealed class SqliteStore(Sql sql, long largeDocumentsKept = SqliteStore.LargeDocumentsKept) : IStore
{
    /// <summary>
    /// What the store keeps of its largest documents in memory, in bytes, their texts and what is built of them: a few
    /// players' large records, about what 2 million characters of text were meant to be. A record of 2,000 leaves
    /// (17,000 characters) holds 34 KB as its text and about 430 KB once parsed and read, so this keeps some twenty.
    /// </summary>
    public const long LargeDocumentsKept = 8 << 20;

    // Only this server writes the file, so what it last read or stored of a document stays so until it changes it.
    readonly LargeDocuments large = new(largeDocumentsKept);

    // "0" is the character after "/", so this range holds exactly the paths below a node.
    const string AtOrBelow = "path = ?1 OR (path > ?1 || '/' AND path < ?1 || '0')";

    /// <summary>The connection, for what only SQLite has, such as its limits on the file.</summary>
    public Sql Sql => sql;

    public long Work => sql.Work;

    public void AddWork(long rows) => sql.AddWork(rows);

    public void Begin() => sql.Execute("BEGIN");

    /// <summary>Whether the database's file was found removed or replaced under the server, or its log removed.</summary>
    bool removed;

    /// <exception cref="RemovedException">
    /// The file is no longer the one that SQLite has open, or its log is gone: SQLite goes on writing what it has open,
    /// which no start will find again, so no transaction is kept from then on, and each is refused as the file's damage is.
    /// </exception>
    public void Commit()
    {
        sql.Execute("COMMIT");
        if (removed || sql.HasMoved || !File.Exists(sql.File + DatabaseFile.Log))
        {
            removed = true;
            throw new RemovedException(
                $"{sql.File} or its log was removed or replaced while the server ran, and nothing written since is kept. Stop the server, and restore the file from a copy or start anew.");
        }
    }

    public void RollBack()
    {
        large.Clear();
        try
        {
            sql.Execute("ROLLBACK");
        }
        catch (Microsoft.Data.Sqlite.SqliteException)
        {
            // After a full disk SQLite has rolled back by itself.
        }
    }

    public void BeginJob() => sql.Execute("SAVEPOINT job");

    public void UndoJob()
    {
        large.Clear();
        sql.Execute("ROLLBACK TO job");
    }

    public void EndJob() => sql.Execute("RELEASE job");

    public StoredDocument? Document(string path)
    {
        if (large.Get(path) is { } kept)
            return kept;
        var document = sql.Document("SELECT json, bytes, text FROM documents WHERE path = ?1", path);
        large.Put(path, document);
        return document;
    }

    public List<(string Path, string Json)> DocumentsAtOrBelow(string path) => path.Length == 0
        ? sql.Pairs("SELECT path, json FROM documents ORDER BY path")
        : sql.Pairs($"SELECT path, json FROM documents WHERE {AtOrBelow} ORDER BY path", path);

    public (long Bytes, long Text, long PathBytes, long Count) SumAtOrBelow(string path)
    {
        const string Sums = "SELECT coalesce(sum(bytes), 0), coalesce(sum(text), 0), coalesce(sum(octet_length(path)), 0), count(*) FROM documents";
        return path.Length == 0 ? sql.Fours(Sums) : sql.Fours($"{Sums} WHERE {AtOrBelow}", path);
    }

    public bool HasDocuments => sql.Scalar<string>("SELECT path FROM documents LIMIT 1") is not null;

    public void Built(string path, string json, long bytes) => large.Grew(path, json, bytes);

    /// <summary>The bytes that its largest documents hold in memory, their texts and what is built of them.</summary>
    internal long LargeDocumentBytes => large.Bytes;

    public void PutDocument(string path, StoredDocument document)
    {
        large.Remove(path);
        sql.Execute("INSERT INTO documents VALUES (?1, ?2, ?3, ?4) ON CONFLICT (path) DO UPDATE SET json = ?2, bytes = ?3, text = ?4",
            path, document.Json, document.Bytes, document.Text);
        large.Put(path, document);
    }

    public void RemoveDocument(string path)
    {
        large.Remove(path);
        sql.Execute("DELETE FROM documents WHERE path = ?1", path);
    }

    public void RemoveDocumentsAtOrBelow(string path)
    {
        large.Clear();
        _ = path.Length == 0 ? sql.Execute("DELETE FROM documents") : sql.Execute($"DELETE FROM documents WHERE {AtOrBelow}", path);
    }

    public bool CreateAccount(string login, string user, string passwordHash) =>
        sql.Execute("INSERT OR IGNORE INTO accounts VALUES (?1, ?2, ?3)", login, user, passwordHash) == 1;

    public (string User, string PasswordHash)? Account(string login) =>
        sql.Pairs("SELECT user, password_hash FROM accounts WHERE login = ?1", login) is [var account] ? account : null;

    public bool HasAccounts => sql.Scalar<string>("SELECT user FROM accounts LIMIT 1") is not null;

    public bool AccountExists(string user) => sql.Scalar<string>("SELECT user FROM accounts WHERE user = ?1", user) is not null;

    public List<string> AddToken(string hash, string user, int kept)
    {
        sql.Execute("INSERT INTO tokens VALUES (?1, ?2, (SELECT coalesce(max(made), 0) + 1 FROM tokens WHERE user = ?2))", hash, user);
        return [.. sql.Pairs("""
            DELETE FROM tokens WHERE user = ?1
                AND hash IN (SELECT hash FROM tokens WHERE user = ?1 ORDER BY made DESC, hash LIMIT -1 OFFSET ?2)
            RETURNING hash, user
            """, user, kept).Select(ended => ended.Item1)];
    }

    public string? UserOfToken(string hash) => sql.Scalar<string>("SELECT user FROM tokens WHERE hash = ?1", hash);

    public bool RemoveToken(string hash) => sql.Execute("DELETE FROM tokens WHERE hash = ?1", hash) == 1;

    public string Link(string user, string newCode, string target) => sql.Scalar<string>(
        "INSERT INTO links VALUES (?1, ?2, ?3) ON CONFLICT (user) DO UPDATE SET target = ?3 RETURNING code", user, newCode, target)!;

    public string? LinkTarget(string code) => sql.Scalar<string>("SELECT target FROM links WHERE code = ?1", code);

    public long LastNumber(string client) => sql.Scalar<long>("SELECT number FROM receipts WHERE client = ?1", client);

    public void Receipt(string client, long number, long seen, string? firstOf) => sql.Execute(
        "INSERT INTO receipts VALUES (?1, ?2, ?3, ?4) ON CONFLICT (client) DO UPDATE SET number = ?2, seen = ?3",
        client, number, seen, firstOf ?? (object)DBNull.Value);

    public void KeepLastClients(string user, int kept)
    {
        const string Older = "SELECT client FROM receipts WHERE user = ?1 ORDER BY seen DESC, client LIMIT -1 OFFSET ?2";
        sql.Execute($"DELETE FROM refusals WHERE client IN ({Older})", user, kept);
        sql.Execute($"DELETE FROM receipts WHERE client IN ({Older})", user, kept);
    }

    public void Refusal(string client, long number, string reason) =>
        sql.Execute("INSERT OR REPLACE INTO refusals VALUES (?1, ?2, ?3)", client, number, reason);

    public string? RefusalOf(string client, long number) =>
        sql.Scalar<string>("SELECT reason FROM refusals WHERE client = ?1 AND number = ?2", client, number);

    public void ForgetRefusalsBefore(string client, long number) =>
        sql.Execute("DELETE FROM refusals WHERE client = ?1 AND number < ?2", client, number);

    public void ForgetReceiptsBefore(long seen)
    {
        sql.Execute("DELETE FROM receipts WHERE seen < ?1", seen);
        sql.Execute("DELETE FROM refusals WHERE client NOT IN (SELECT client FROM receipts)");
    }

    public long Usage(string user) => sql.Scalar<long>("SELECT bytes FROM usage WHERE user = ?1", user);

    public void SetUsage(string user, long bytes) => sql.Execute("INSERT OR REPLACE INTO usage VALUES (?1, ?2)", user, bytes);

    /// <summary>What the log of a file that was replaced or removed under the server is called once the server stops.</summary>
    public const string LogOfMoved = DatabaseFile.Log + ".of-a-moved-file";

    public void Dispose()
    {
        string file = sql.File, log = file + DatabaseFile.Log;
        bool moved = removed && sql.HasMoved;
        sql.Dispose();
        // SQLite leaves the log of a file that moved, which the next start would read into whatever has its name now, as a
        // copy that the operator put in its place: it is moved aside whole.
        if (moved && File.Exists(log))
            File.Move(log, file + LogOfMoved, overwrite: true);
    }
}
