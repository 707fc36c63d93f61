using Npgsql;

namespace Stepstone.Backend.Tests;

/// <summary>
/// The PostgreSQL cluster that the store's tests run on besides SQLite, named by an Npgsql connection string in
/// <see cref="Variable"/>: CI starts one of its own and always names it; elsewhere those tests are skipped, saying why.
/// Each test has a schema of its own in it, which is as empty as a new database.
/// </summary>
static class TestCluster
{
    public const string Variable = "STEPSTONE_TEST_POSTGRES";

    static string? Given => Environment.GetEnvironmentVariable(Variable);

    /// <summary>A connection string to a new, empty schema.</summary>
    /// <param name="name">What the schema is called, as a quoted identifier may be; a plain one of the test's own if none is given.</param>
    public static async Task<string> NewDatabase(string? name = null)
    {
        Skip.If(Given is null, $"No PostgreSQL cluster is named in {Variable}, as CI names its own.");
        string schema = name is null ? $"test_{Guid.NewGuid():N}" : $"\"{name.Replace("\"", "\"\"")}\"";
        await Run($"CREATE SCHEMA {schema}");
        return new NpgsqlConnectionStringBuilder(Given) { SearchPath = schema }.ToString();
    }

    public static async Task Drop(string database) =>
        await Run($"DROP SCHEMA IF EXISTS {new NpgsqlConnectionStringBuilder(database).SearchPath} CASCADE");

    /// <summary>Runs a statement on the cluster, as its owner.</summary>
    public static async Task Run(string statement) => await Scalar(statement);

    /// <summary>The first column of the first row that a statement gives, as its owner.</summary>
    public static async Task<string?> Scalar(string statement)
    {
        await using var connection = new NpgsqlConnection(Given);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(statement, connection);
        return await command.ExecuteScalarAsync() as string;
    }
}
