using Microsoft.Data.Sqlite;

namespace Stepstone.Backend;

/// <summary>The SQLite file, with each statement prepared once. Values are always bound, as ?1, ?2 and so on.</summary>
sealed class Sql : IDisposable
{
    const string Schema = """
        PRAGMA journal_mode = WAL;
        PRAGMA synchronous = FULL;
        PRAGMA temp_store = MEMORY;
        CREATE TABLE IF NOT EXISTS documents (path TEXT PRIMARY KEY, json TEXT NOT NULL, bytes INTEGER NOT NULL, text INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS accounts (login TEXT PRIMARY KEY, user TEXT NOT NULL UNIQUE, password_hash TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS tokens (hash TEXT PRIMARY KEY, user TEXT NOT NULL, made INTEGER NOT NULL DEFAULT 0) WITHOUT ROWID;
        CREATE TABLE IF NOT EXISTS links (user TEXT PRIMARY KEY, code TEXT NOT NULL UNIQUE, target TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS receipts (
            client TEXT PRIMARY KEY, number INTEGER NOT NULL, seen INTEGER NOT NULL, user TEXT) WITHOUT ROWID;
        CREATE TABLE IF NOT EXISTS refusals (
            client TEXT, number INTEGER, reason TEXT NOT NULL, PRIMARY KEY (client, number)) WITHOUT ROWID;
        CREATE TABLE IF NOT EXISTS usage (user TEXT PRIMARY KEY, bytes INTEGER NOT NULL) WITHOUT ROWID;
        """;

    readonly SqliteConnection connection;
    readonly Dictionary<string, SqliteCommand> prepared = [];

    /// <summary>A connection that only reads, beside the server's, as a check of the whole file does.</summary>
    public Sql(string path, bool readOnly)
    {
        connection = new(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Pooling = false,
            Mode = readOnly ? SqliteOpenMode.ReadOnly : SqliteOpenMode.ReadWriteCreate,
        }.ToString());
        connection.Open();
    }

    /// <param name="check">Looks at the file before anything is written to it, and throws if it will not do.</param>
    public Sql(string path, Action<Sql, string>? check)
    {
        connection = new(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        connection.Open();
        try
        {
            check?.Invoke(this, path);
            Prepare();
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    void Prepare()
    {
        HasLeaves = Scalar<string>("SELECT name FROM sqlite_master WHERE name = 'leaves'") is not null;
        Execute(Schema);
        // Older servers kept no player with a receipt, and no order of sign-ins.
        if (Scalar<string>("SELECT name FROM pragma_table_info('receipts') WHERE name = 'user'") is null)
            Execute("ALTER TABLE receipts ADD COLUMN user TEXT");
        if (Scalar<string>("SELECT name FROM pragma_table_info('tokens') WHERE name = 'made'") is null)
            Execute("ALTER TABLE tokens ADD COLUMN made INTEGER NOT NULL DEFAULT 0");
        Execute("CREATE INDEX IF NOT EXISTS receipts_by_user ON receipts (user, seen)");
        Execute("CREATE INDEX IF NOT EXISTS tokens_by_user ON tokens (user, made)");
    }

    /// <summary>The database's file, in full.</summary>
    public string File => connection.DataSource;

    /// <summary>Whether the file holds the tree as older servers did, a row a leaf, which it has yet to move into documents.</summary>
    public bool HasLeaves { get; private set; }

    /// <summary>
    /// The work done so far, in rows written and read and in bytes given and taken, a row for each
    /// <see cref="RowBytes"/>: what the writer's turns are weighed by.
    /// </summary>
    public long Work { get; private set; }

    /// <summary>What costs as much as a row more: the text of a leaf of a few hundred bytes costs about as much as its row.</summary>
    const int RowBytes = StoreRows.RowBytes;

    /// <summary>Runs a statement and returns how many rows it changed.</summary>
    public int Execute(string statement, params ReadOnlySpan<object> values)
    {
        int changed = Bind(statement, values).ExecuteNonQuery();
        Work += changed;
        return changed;
    }

    /// <summary>The first column of the first row, or the default when there is no row.</summary>
    public T? Scalar<T>(string statement, params ReadOnlySpan<object> values)
    {
        var found = Bind(statement, values).ExecuteScalar();
        Work += 1 + (found is string text ? text.Length / RowBytes : 0);
        return found is T value ? value : default;
    }

    /// <summary>Counts work done in memory on what the file holds, a row for each row's worth.</summary>
    public void AddWork(long rows) => Work += rows;

    /// <summary>The first row of a query of a text and two whole numbers, or null when there is none.</summary>
    public StoredDocument? Document(string statement, params ReadOnlySpan<object> values)
    {
        using var reader = Bind(statement, values).ExecuteReader();
        if (!reader.Read())
        {
            Work++;
            return null;
        }
        var document = new StoredDocument(reader.GetString(0), reader.GetInt64(1), reader.GetInt64(2));
        Work += 1 + document.Json.Length / RowBytes;
        return document;
    }

    /// <summary>The one row of a query with four whole-number columns.</summary>
    public (long, long, long, long) Fours(string statement, params ReadOnlySpan<object> values)
    {
        using var reader = Bind(statement, values).ExecuteReader();
        reader.Read();
        Work++;
        return (reader.GetInt64(0), reader.GetInt64(1), reader.GetInt64(2), reader.GetInt64(3));
    }

    /// <summary>The rows of a query with two text columns, one at a time, as the file gives them.</summary>
    public IEnumerable<(string, string)> Rows(string statement)
    {
        using var reader = Bind(statement, []).ExecuteReader();
        while (reader.Read())
            yield return (reader.GetString(0), reader.GetString(1));
    }

    /// <summary>The rows of a query with two text columns.</summary>
    public List<(string, string)> Pairs(string statement, params ReadOnlySpan<object> values)
    {
        using var reader = Bind(statement, values).ExecuteReader();
        var rows = StoreRows.Pairs(reader, out long work);
        Work += work;
        return rows;
    }

    /// <summary>
    /// Whether the file that the connection writes is no longer the one of its name, removed or replaced by another, as
    /// SQLite finds by the file's identity; false where it cannot tell.
    /// </summary>
    public bool HasMoved
    {
        get
        {
            try
            {
                return FileControl(connection.Handle!.DangerousGetHandle(), Main, HasMovedControl, out int moved) == 0 && moved != 0;
            }
            catch (Exception error) when (error is DllNotFoundException or EntryPointNotFoundException)
            {
                // A build of SQLite under another name; its connection still writes, unchecked.
                return false;
            }
        }
    }

    /// <summary>SQLite's code for the file control that asks whether the file has moved.</summary>
    const int HasMovedControl = 20;

    /// <summary>The name of the connection's own database, as SQLite takes it.</summary>
    static readonly byte[] Main = "main\0"u8.ToArray();

    [System.Runtime.InteropServices.DllImport("e_sqlite3", EntryPoint = "sqlite3_file_control")]
    static extern int FileControl(IntPtr database, byte[] name, int control, out int result);

    /// <summary>Ends the statement that runs now, on any thread: it throws where it runs.</summary>
    public void Interrupt() => SQLitePCL.raw.sqlite3_interrupt(connection.Handle);

    public void Dispose()
    {
        foreach (var command in prepared.Values)
            command.Dispose();
        connection.Dispose();
    }

    SqliteCommand Bind(string statement, ReadOnlySpan<object> values)
    {
        if (!prepared.TryGetValue(statement, out var command))
        {
            prepared[statement] = command = new SqliteCommand(statement, connection);
            for (int i = 1; i <= values.Length; i++)
                command.Parameters.Add(new SqliteParameter { ParameterName = $"?{i}" });
        }
        Work += StoreRows.Bind(command.Parameters, values);
        return command;
    }
}
