using System.Data;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using Npgsql;

namespace Stepstone.Backend;

/// <summary>
/// A PostgreSQL database that several servers share, checked before any server trusts it with a write: one that holds
/// nothing is given the schema, one of ours is taken as it is, and anything else is refused in one line.
/// </summary>
static class PostgresDatabase
{
    /// <summary>The oldest PostgreSQL that the store is tried on.</summary>
    const int OldestServer = 13_00_00;

    /// <summary>The form of the schema below; a database of another form is refused.</summary>
    const int Version = 1;

    /// <summary>What a server locks while it looks for the schema or makes it (an advisory lock, by a number of our own: "Step" in ASCII).</summary>
    public const long WriterLock = 0x53746570;

    /// <summary>Where the servers on a database's default schema tell each other what they changed, as they always have.</summary>
    const string DefaultChannel = "stepstone";

    const string DefaultSchema = "public";

    /// <summary>
    /// Where the servers on a schema tell each other what they changed. A channel is the whole database's, so each schema
    /// has its own, or one installation would take another's changes for its own. A channel is named by an identifier of
    /// at most 63 bytes and a schema by anything a quoted one may hold, so the name is reckoned from the schema's (of
    /// lower-case letters, digits and "_", which need no quoting) and never holds it.
    /// </summary>
    /// <remarks>
    /// The default schema keeps the one channel that every server used before, so that during a rolling upgrade the
    /// servers of the previous version on it still hear the new ones and are heard. Those of the previous version on any
    /// other schema still tell and listen on that one channel: while an installation there is upgraded, its old and new
    /// servers hear nothing of each other, so a listener on either misses what is written through the other until the old
    /// ones are gone, and the old ones go on trading changes with the servers on the default schema. Such an installation
    /// is best stopped and upgraded whole.
    /// </remarks>
    public static string ChannelOf(string schema) => schema == DefaultSchema ? DefaultChannel
        : $"{DefaultChannel}_{Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(schema)), 0, 8)}";

    static readonly string Schema = $"""
        CREATE TABLE stepstone (version integer NOT NULL);
        INSERT INTO stepstone VALUES ({Version});
        CREATE TABLE documents (path text COLLATE "C" PRIMARY KEY, json text NOT NULL, bytes bigint NOT NULL, text bigint NOT NULL);
        CREATE TABLE accounts (login text PRIMARY KEY, "user" text NOT NULL UNIQUE, password_hash text NOT NULL);
        CREATE TABLE tokens (hash text PRIMARY KEY, "user" text NOT NULL, made bigint NOT NULL DEFAULT 0);
        CREATE TABLE links ("user" text PRIMARY KEY, code text NOT NULL UNIQUE, target text NOT NULL);
        CREATE TABLE receipts (client text PRIMARY KEY, number bigint NOT NULL, seen bigint NOT NULL, "user" text);
        CREATE TABLE refusals (client text, number bigint, reason text NOT NULL, PRIMARY KEY (client, number));
        CREATE TABLE usage ("user" text PRIMARY KEY, bytes bigint NOT NULL);
        CREATE TABLE feed (id bigserial PRIMARY KEY, made timestamptz NOT NULL DEFAULT now(), body text NOT NULL);
        CREATE INDEX receipts_by_user ON receipts ("user", seen);
        CREATE INDEX tokens_by_user ON tokens ("user", made);
        """;

    /// <summary>Opens the database, giving it the schema if it holds nothing.</summary>
    /// <exception cref="InvalidDataException">It cannot be reached, or holds what the server cannot use; it is left as it is.</exception>
    public static NpgsqlConnection Open(string connectionString)
    {
        var connection = Connect(connectionString);
        try
        {
            Check(connection);
            return connection;
        }
        catch (Exception error) when (error is NpgsqlException)
        {
            connection.Dispose();
            throw Refusal(connectionString, error);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>A connection of its own, as the feed needs: each prepares its statements once, and keeps no pool.</summary>
    public static NpgsqlConnection Connect(string connectionString)
    {
        NpgsqlConnectionStringBuilder given;
        try
        {
            given = new NpgsqlConnectionStringBuilder(connectionString);
        }
        catch (ArgumentException error)
        {
            throw new InvalidDataException($"The PostgreSQL connection string cannot be read ({Ending.InOneLine(error.Message)}).", error);
        }
        given.Pooling = false;
        given.MaxAutoPrepare = Math.Max(given.MaxAutoPrepare, 64);
        var connection = new NpgsqlConnection(given.ToString());
        try
        {
            connection.Open();
            return connection;
        }
        catch (Exception error) when (error is NpgsqlException)
        {
            connection.Dispose();
            throw Refusal(connectionString, error);
        }
    }

    /// <summary>
    /// The connection string with a bound on a transaction that stands idle, past which the database closes the
    /// connection and lets go of its locks; it goes with every connection opened again from it.
    /// </summary>
    public static string EndingStalled(string connectionString, TimeSpan most)
    {
        var given = new NpgsqlConnectionStringBuilder(connectionString);
        long milliseconds = Math.Max(1, (long)Math.Ceiling(most.TotalMilliseconds));
        given.Options = $"{given.Options} -c idle_in_transaction_session_timeout={milliseconds.ToString(System.Globalization.CultureInfo.InvariantCulture)}".Trim();
        return given.ToString();
    }

    /// <summary>Whether the error came of losing the server rather than of what was asked: a broken connection, or a server that is stopping or starting.</summary>
    public static bool IsLost(Exception error, IDbConnection connection) =>
        connection.State != ConnectionState.Open
        || error is NpgsqlException { InnerException: SocketException or IOException or TimeoutException }
        || error is PostgresException { SqlState: PostgresErrorCodes.AdminShutdown or PostgresErrorCodes.CrashShutdown or PostgresErrorCodes.CannotConnectNow };

    static void Check(NpgsqlConnection connection)
    {
        if (connection.PostgreSqlVersion < new Version(OldestServer / 10000, 0))
            throw Unusable(connection, $"it runs PostgreSQL {connection.PostgreSqlVersion}, and the server needs {OldestServer / 10000} or later");
        if (Scalar(connection, "SHOW server_encoding") is not "UTF8")
            throw Unusable(connection, "its text is not kept in UTF-8: make it with ENCODING 'UTF8'");
        using var transaction = connection.BeginTransaction();
        // Two servers that start at once on a new database would otherwise both make the schema.
        Scalar(connection, $"SELECT pg_advisory_xact_lock({WriterLock})::text");
        bool ours = Scalar(connection, "SELECT to_regclass('stepstone')::text") is not null;
        if (!ours && Scalar(connection, "SELECT count(*)::text FROM pg_tables WHERE schemaname = current_schema()") is not "0")
            throw Unusable(connection, "it holds tables of something else. Give the server a database of its own");
        if (!ours)
            Execute(connection, Schema);
        else if (Scalar(connection, "SELECT string_agg(version::text, ',') FROM stepstone") is var version && version != $"{Version}")
            throw Unusable(connection, $"its tables are of another form ({version ?? "none"}) than this server's ({Version})");
        transaction.Commit();
    }

    static string? Scalar(NpgsqlConnection connection, string statement)
    {
        using var command = new NpgsqlCommand(statement, connection);
        return command.ExecuteScalar() as string;
    }

    static void Execute(NpgsqlConnection connection, string statement)
    {
        using var command = new NpgsqlCommand(statement, connection);
        command.ExecuteNonQuery();
    }

    static InvalidDataException Unusable(NpgsqlConnection connection, string why) =>
        new($"The PostgreSQL database {connection.Database} on {connection.Host}:{connection.Port} cannot be used: {why}. It has been left as it is.");

    /// <summary>What was wrong, in one line that names the database but none of its secrets.</summary>
    static InvalidDataException Refusal(string connectionString, Exception error)
    {
        var where = new NpgsqlConnectionStringBuilder(connectionString);
        string why = error switch
        {
            PostgresException { SqlState: PostgresErrorCodes.InvalidPassword or PostgresErrorCodes.InvalidAuthorizationSpecification } =>
                "it refused the user and password given",
            PostgresException { SqlState: PostgresErrorCodes.InvalidCatalogName } => "it has no such database",
            PostgresException postgres => postgres.MessageText,
            _ => $"it cannot be reached ({error.InnerException?.Message ?? error.Message})",
        };
        return new($"The PostgreSQL database {where.Database} on {where.Host}:{where.Port} cannot be used: {Ending.InOneLine(why)}.", error);
    }
}
