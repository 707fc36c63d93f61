using Npgsql;
using Stepstone.Services;

namespace Stepstone.Backend.Tests;

/// <summary>
/// A job that the writer undoes alone, after it has told listeners of its changes, takes back what it told: they hear
/// only what is stored, and what is sent again once, as it is stored once.
/// </summary>
public class UndoneJobTests : ServerFixture
{
    static readonly DatabasePath Chat = Root / Nodes.ChatType / Nodes.Chat;

    /// <summary>Each connection's share is a byte, so that the room counts nearly all that any of them holds.</summary>
    protected override ServerLimits Limits => new() { WaitingShare = 1 };

    /// <summary>
    /// A player's message that changes the chat and then its own record, or one of the server's own jobs that does the
    /// same, meets the database's refusal of the record as the job ends (a fault on SQLite, on PostgreSQL a job that
    /// gives way to another server's): the job is undone, and neither the chat's listener nor one of the player's own on
    /// its record (whose events wait for its sign-in to be looked at, on PostgreSQL) hears anything of it. Sent again once
    /// the record is let through, it is stored, and heard, once.
    /// </summary>
    [SkippableTheory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public async Task A_job_undone_after_it_told_its_listeners_takes_back_what_it_told(bool ownJob, bool onRecord)
    {
        var (listener, player) = (SignedIn(), Player());
        var listened = onRecord ? player.Record : Chat;
        await using var listening = await Raw(onRecord ? player : listener);
        Assert.Equal(Outcome.Done, Assert.Single(await listening.Exchange(new Request(Operation.Listen, [.. listened.Keys]) { Number = 1 })).Outcome);
        string run = Secrets.New();
        await Refuse(player.Record, true);

        Assert.False(await Sent(ownJob, player, run));
        var before = await Heard(listening, 2);
        Assert.False((await Server.Get(Chat)).Exists);
        await Refuse(player.Record, false);
        Assert.True(await Sent(ownJob, player, run));

        Assert.Equal("undone, then sent again", (await Server.Get(Chat))[0]["Contents"].Text);
        Assert.Single(before);
        var after = await Heard(listening, 3);
        Assert.Equal(before[0], after[0]);
        string? told = Assert.Single(after.Skip(1));
        Assert.Contains(onRecord ? "1" : "undone, then sent again", told, StringComparison.Ordinal);
        Assert.Equal(1, (await Server.Get(player.Record / "After")).Integer);
        // What was taken back was given back too: once all is sent, nothing is held for any connection.
        await ShareTests.Until(() => Server.Backend.Waiting.Room.Bytes == 0, TimeSpan.FromSeconds(10));
        Assert.Contains(Logged.Lines, line => line.StartsWith(OnPostgres ? "A job gave way to another server's" : "A job failed and was undone", StringComparison.Ordinal));
    }

    /// <summary>What the line has heard, past the answer to a ping, which comes after every event of the transactions before it.</summary>
    static async Task<List<string?>> Heard(RawLine line, long number)
    {
        Assert.Equal(Outcome.Done, Assert.Single(await line.Exchange(new Request(Operation.Ping) { Number = number })).Outcome);
        lock (line.Events)
            return [.. line.Events.Select(change => change.Value)];
    }

    /// <summary>The chat, as the player says one line in it.</summary>
    static string Said(Client player) => $$"""[{"Id":"{{player.Id}}","Contents":"undone, then sent again"}]""";

    /// <summary>
    /// Changes the chat and then the player's record, in one job: as a message of the player's, whose line the server
    /// cuts if it undoes the job, or as one of the server's own jobs, which throws then. Whether it was done.
    /// </summary>
    async Task<bool> Sent(bool ownJob, Client player, string run)
    {
        if (ownJob)
        {
            var job = Server.Backend.Writer.RunOwn(() =>
            {
                Server.Backend.Realtime.Write(new TreeValue(Chat, Said(player)));
                return Server.Backend.Realtime.Write(new TreeValue(player.Record / "After", "1"));
            });
            await ((Task)job).WaitAsync(TimeSpan.FromSeconds(30)).ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
            return job.IsCompletedSuccessfully;
        }
        await using var line = await Raw(player, run);
        var answers = line.Exchange(
            new Request(Operation.CompareAndSet, [.. Chat.Keys], Said(player)) { Number = 1 },
            new Request(Operation.Write, [.. player.Record.Keys, "After"], "1") { Number = 2 });
        if (await Task.WhenAny(answers, line.Closed.Task).WaitAsync(TimeSpan.FromSeconds(30)) != answers)
            return false;
        Assert.All(await answers, answer => Assert.Equal(Outcome.Done, answer.Outcome));
        return true;
    }

    /// <summary>Has the database refuse, or let through again, every change to the document of the record.</summary>
    async Task Refuse(DatabasePath record, bool refuse)
    {
        string path = string.Join('/', record.Keys);
        if (Postgres is { } database)
        {
            // As PostgreSQL refuses a job that waits for another server's while that one waits for it.
            await using var connection = new NpgsqlConnection(database);
            await connection.OpenAsync();
            await using var command = new NpgsqlCommand(refuse
                ? "CREATE FUNCTION refused() RETURNS trigger LANGUAGE plpgsql AS $$ BEGIN "
                    + "RAISE EXCEPTION 'refused' USING ERRCODE = 'deadlock_detected'; END $$; "
                    + $"CREATE TRIGGER refused BEFORE INSERT OR UPDATE ON documents FOR EACH ROW WHEN (NEW.path = '{path}') EXECUTE FUNCTION refused()"
                : "DROP TRIGGER refused ON documents; DROP FUNCTION refused()", connection);
            await command.ExecuteNonQueryAsync();
            return;
        }
        var sql = ((SqliteStore)Server.Backend.Store).Sql;
        await Server.Backend.Writer.RunOwn(() => refuse
            ? sql.Execute($"CREATE TRIGGER refused_insert BEFORE INSERT ON documents WHEN NEW.path = '{path}' BEGIN SELECT RAISE(ABORT, 'refused'); END")
                + sql.Execute($"CREATE TRIGGER refused_update BEFORE UPDATE ON documents WHEN NEW.path = '{path}' BEGIN SELECT RAISE(ABORT, 'refused'); END")
            : sql.Execute("DROP TRIGGER refused_insert") + sql.Execute("DROP TRIGGER refused_update"));
    }
}

public sealed class UndoneJobOnPostgresTests : UndoneJobTests
{
    protected override bool OnPostgres => true;
}
