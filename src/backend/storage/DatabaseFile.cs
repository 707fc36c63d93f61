using Microsoft.Data.Sqlite;

namespace Stepstone.Backend;

/// <summary>
/// The database's file, checked before the server trusts it with a write. A new one is made whole in another file and
/// only then takes its name, so a file of that name that is not a whole database was damaged, and is never replaced.
/// </summary>
static class DatabaseFile
{
    /// <summary>What SQLite adds to the database's name for the log of what it has written and not yet moved into the file.</summary>
    public const string Log = "-wal";

    /// <summary>What every database file begins with.</summary>
    static readonly byte[] Header = "SQLite format 3\0"u8.ToArray();

    /// <summary>SQLite's codes for a file that is not a whole database.</summary>
    const int Corrupt = 11, NotADatabase = 26;

    /// <summary>Its codes for a file or folder that may not be written.</summary>
    const int NoPermission = 3, ReadOnly = 8, CannotOpen = 14;

    /// <summary>Its codes for a disk that is full, and for a failure to read or write.</summary>
    const int Full = 13, InputOutput = 10;

    public static bool IsDamage(SqliteException error) => (error.SqliteErrorCode & 0xFF) is Corrupt or NotADatabase;

    public static bool IsFull(SqliteException error) => (error.SqliteErrorCode & 0xFF) == Full;

    /// <summary>
    /// Past this, a file that its last server closed is checked whole only while the server serves: reading every page
    /// of a large one would keep its players waiting for many seconds at each start.
    /// </summary>
    public const long CheckedAtOnce = 64 << 20;

    /// <summary>
    /// Opens the database in that file, making it if there is none. It has been read whole unless
    /// <paramref name="checkWhole"/> is true: then its header, schema and size agree, and <see cref="CheckWhole"/> is left to do.
    /// </summary>
    /// <exception cref="InvalidDataException">The file is there and is not a whole database; it is left as it is.</exception>
    /// <exception cref="IOException">The file may not be written.</exception>
    public static Sql Open(string path, out bool checkWhole)
    {
        if (Directory.Exists(path))
            throw new IOException($"{path} is a folder, where the database's file should be. It has been left as it is: move it away to start anew.");
        if (!File.Exists(path))
            Make(path);
        CheckWritable(path);
        CheckHeader(path);
        // A server that stops closes its log into the file, so a log that is left tells of a stop cut short.
        checkWhole = !File.Exists(path + Log) && new FileInfo(path).Length > CheckedAtOnce;
        try
        {
            return new Sql(path, checkWhole ? CheckShape : Check);
        }
        catch (SqliteException error)
        {
            throw Refusal(path, error);
        }
    }

    /// <summary>The error that tells what was wrong with the file, in the words of one who keeps it.</summary>
    public static Exception Refusal(string path, SqliteException error) => (error.SqliteErrorCode & 0xFF) switch
    {
        _ when IsDamage(error) => Damaged(path, error.Message),
        // SQLite may tell a full disk only as a failure to grow its side files.
        Full or InputOutput when HasNoRoom(path) => new IOException(
            $"{path} cannot be written: the disk that holds it is full. Free some room there, and start again.", error),
        NoPermission or ReadOnly or CannotOpen => Unwritable(path, error.Message),
        _ => new IOException($"{path} cannot be used: {error.Message}", error),
    };

    /// <summary>Runs SQLite's quick check, which reads every page once, before anything is written.</summary>
    static void Check(Sql sql, string path)
    {
        if (sql.Scalar<string>("PRAGMA quick_check(1)") is var verdict and not "ok")
            throw Damaged(path, verdict ?? "it holds no verdict");
    }

    /// <summary>Reads the schema, and finds the file as long as its header says, which takes a few pages whatever its size.</summary>
    static void CheckShape(Sql sql, string path)
    {
        sql.Scalar<long>("SELECT count(*) FROM sqlite_master");
        long told = sql.Scalar<long>("PRAGMA page_count") * sql.Scalar<long>("PRAGMA page_size"), length = new FileInfo(path).Length;
        if (told != length)
            throw Damaged(path, $"{length} bytes where its header tells of {told}");
    }

    /// <summary>
    /// Reads the whole file beside the server, on a connection of its own that writes nothing, and throws what
    /// <see cref="Open"/> would have if it is not a whole database. It must end before the server's own connection does,
    /// which then closes the log into the file: a log left behind would tell the next start of a stop cut short.
    /// </summary>
    /// <param name="stop">Ends the check unfinished, and then nothing is thrown.</param>
    public static void CheckWhole(string path, CancellationToken stop)
    {
        try
        {
            using var sql = new Sql(path, readOnly: true);
            using var stopping = stop.Register(sql.Interrupt);
            if (!stop.IsCancellationRequested)
                Check(sql, path);
        }
        catch (Microsoft.Data.Sqlite.SqliteException) when (stop.IsCancellationRequested)
        {
            // The server stops, and checks the file again at its next start.
        }
        catch (Microsoft.Data.Sqlite.SqliteException error)
        {
            throw Refusal(path, error);
        }
    }

    static bool HasNoRoom(string path) => new DriveInfo(Path.GetDirectoryName(Path.GetFullPath(path))!).AvailableFreeSpace == 0;

    static void Make(string path)
    {
        string draft = path + ".new";
        foreach (string leftover in new[] { draft, draft + Log, draft + "-shm", draft + "-journal" })
            File.Delete(leftover);
        // Closing the only connection writes everything into the file and removes the journal.
        new Sql(Private.File(draft), null).Dispose();
        try
        {
            File.Move(draft, path);
        }
        catch
        {
            File.Delete(draft);
            throw;
        }
    }

    static void CheckWritable(string path)
    {
        if (!OperatingSystem.IsWindows() && !File.GetUnixFileMode(path).HasFlag(UnixFileMode.UserWrite))
            throw Unwritable(path, "its owner made it read-only");
        try
        {
            File.OpenHandle(path, FileMode.Open, FileAccess.ReadWrite).Dispose();
        }
        catch (Exception error) when (error is UnauthorizedAccessException or IOException)
        {
            throw Unwritable(path, error.Message);
        }
    }

    static void CheckHeader(string path)
    {
        var start = new byte[Header.Length];
        using (var file = File.OpenRead(path))
        {
            if (file.ReadAtLeast(start, start.Length, throwOnEndOfStream: false) == start.Length && start.AsSpan().SequenceEqual(Header))
                return;
        }
        throw Damaged(path, $"{new FileInfo(path).Length} bytes that do not begin as a database does");
    }

    static InvalidDataException Damaged(string path, string what) => new(
        $"{path} is not a whole database ({Ending.InOneLine(what)}). It has been left as it is: restore it from a copy, or move it away to start anew.");

    static IOException Unwritable(string path, string why) => new(
        $"{path} cannot be written ({Ending.InOneLine(why)}). The server writes every change there: let its user write it.");
}

/// <summary>The database's file was removed under the running server, which can keep nothing more.</summary>
sealed class RemovedException(string message) : IOException(message);
