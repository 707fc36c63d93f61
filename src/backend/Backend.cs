using System.Text.Json;
using System.Text.Json.Nodes;
using System.Threading.RateLimiting;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace Stepstone.Backend;

/// <summary>
/// The server's state in one data folder, which only one server at a time can hold, and its store: the database in
/// that folder, or a PostgreSQL database that it shares with other servers.
/// </summary>
sealed class Backend : IDisposable
{
    /// <summary>The member of the seed that is put under every server root.</summary>
    const string EveryRoot = "EveryServer";

    /// <summary>How often receipts that have not been seen for long are forgotten while the server runs.</summary>
    static readonly TimeSpan PruneEvery = TimeSpan.FromHours(1);

    readonly FileStream folderLock;
    readonly string databaseFile;
    readonly IStore store;

    /// <summary>Where the documents, accounts and receipts are kept.</summary>
    internal IStore Store => store;
    readonly ITimer pruning;
    readonly Feed? feed;
    readonly CancellationTokenSource stopping = new();
    readonly Task wholeCheck = Task.CompletedTask;

    public Backend(ServerOptions options, ILogger log)
    {
        Options = options;
        Pushes = PartitionedRateLimiter.Create<string, string>(sender => RateLimitPartition.GetFixedWindowLimiter(
            sender, _ => new() { PermitLimit = options.Limits.PushesPerMinute, Window = TimeSpan.FromMinutes(1) }));
        Private.Folder(options.DataFolder);
        folderLock = Lock(options.DataFolder);
        OperatorKey = Secrets.Kept(ServerOptions.KeyFile(options.DataFolder));
        databaseFile = Path.Combine(options.DataFolder, "stepstone.db");
        bool checkWhole = false;
        Sql? sql = null;
        if (options.Postgres is { } shared)
        {
            store = PostgresStore.Open(shared, options.Limits.StalledTransaction);
        }
        else
        {
            sql = DatabaseFile.Open(databaseFile, out checkWhole);
            store = new SqliteStore(sql);
        }
        Private.Contents(options.DataFolder);
        (Tree, Accounts, Faults) = (new Tree(store), new AccountStore(store), new Faults(log, options.Clock));
        Door = new Door(options.Limits, Faults, options.Proxies);
        PasswordChecks = new(options.Limits.Hashings, options.Limits.PasswordWait);
        NewAccounts = new(options.Limits.AccountsPerMinute, options.Limits.AccountWait);
        Health = new Health(options.Clock);
        Faults.Failed += Health.Failed;
        var receipts = new Receipts(store, options.Clock);
        try
        {
            if (sql is { HasLeaves: true })
                Leaves.Move(sql, store);
        }
        catch (SqliteException error)
        {
            throw DatabaseFile.Refusal(databaseFile, error);
        }
        Writer = new Writer(store, Tree, Faults, options.Limits, Health);
        feed = store is PostgresStore postgres ? new Feed(options.Postgres!, postgres, Faults) : null;
        Unparsed = new Unparsed(options.Limits, Faults);
        (Waiting, Incoming) = (new(options.Limits, Faults), new(options.Limits));
        Usage = new Usage(store);
        Realtime = new Realtime(Tree, Accounts, receipts, Usage, Faults, feed);
        Accounts.PushedOut += Realtime.PushedOut;
        Writer.Finished += Realtime.Finish;
        Writer.JobBegun += Realtime.BeginJob;
        Writer.JobUndone += Realtime.UndoJob;
        // What another server changed is heard on the writer's thread, as this one's changes are, in the order told.
        try
        {
            feed?.Start(
                (change, heard) => Writer.Post(() =>
                {
                    Realtime.Heard(change);
                    heard();
                }, failed: heard).AsTask().GetAwaiter().GetResult(),
                () => Writer.Post(Realtime.Missed).AsTask().GetAwaiter().GetResult());
        }
        catch (InvalidDataException)
        {
            // The server does not start: what it has opened is let go, its data folder too.
            Door.Dispose();
            NewAccounts.Dispose();
            Pushes.Dispose();
            Writer.Dispose();
            store.Dispose();
            folderLock.Dispose();
            throw;
        }
        if (checkWhole)
            wholeCheck = Task.Run(CheckWhole);
        // The first pruning looks at every receipt, so the start does not wait for it: the writer takes it in turn.
        pruning = options.Clock.CreateTimer(_ => _ = Writer.Post(receipts.ForgetOld), null, TimeSpan.Zero, PruneEvery);
    }

    public ServerOptions Options { get; }

    /// <summary>
    /// Reads a large file whole while the server serves. Damage found there is logged in one line, and from then on the
    /// players are told that the database is damaged, as when a write finds it.
    /// </summary>
    void CheckWhole()
    {
        try
        {
            DatabaseFile.CheckWhole(databaseFile, stopping.Token);
        }
        catch (Exception error) when (error is InvalidDataException or IOException)
        {
            Faults.Report("A check of the whole database found it damaged", error);
            Health.Damaged();
        }
    }

    /// <summary>What is wrong with the server's storage, as its players are told.</summary>
    public Health Health { get; }
    public string OperatorKey { get; }
    public Writer Writer { get; }
    public Faults Faults { get; }
    public Door Door { get; }

    /// <summary>Passwords being hashed or checked now, in all: each takes a core for a tenth of a second.</summary>
    public PasswordChecks PasswordChecks { get; }

    /// <summary>The accounts that may still be made, as the budget refills.</summary>
    public NewAccounts NewAccounts { get; }

    public PartitionedRateLimiter<string> Pushes { get; }

    /// <summary>What all connections have waiting to be sent.</summary>
    public Waiting Waiting { get; }

    public Incoming Incoming { get; }

    public Unparsed Unparsed { get; }

    // These three are only for jobs that run on the writer.
    public Tree Tree { get; }
    public AccountStore Accounts { get; }
    public Realtime Realtime { get; }

    /// <summary>What each player has stored; what the writer has seen of it may be read on any thread.</summary>
    public Usage Usage { get; }

    public Task<Snapshot> Read(DatabasePath path) => Writer.RunOwn(() => Tree.Read(path));

    public Task Write(TreeValue value) => Writer.RunOwn(() => Realtime.Write(value));

    /// <summary>The operator's value, bounded only by what the web server takes.</summary>
    public static TreeValue Operators(DatabasePath path, string? json) => new(path, json, longest: int.MaxValue);

    /// <summary>
    /// Gives a database that holds nothing, neither a node nor an account, what the game needs to boot: a new one, or
    /// one whose first start ended before this.
    /// </summary>
    public async Task Seed()
    {
        if (!await Writer.RunOwn(() => Tree.IsEmpty && Accounts.IsEmpty))
            return;
        var seed = ReadSeed(Options.SeedFile);
        foreach (string root in Nodes.OfferedRoots)
            seed[root] = seed[EveryRoot]?.DeepClone();
        seed.Remove(EveryRoot);
        var value = Operators(DatabasePath.Top, seed.ToJsonString(Wire.Json));
        try
        {
            // In one transaction, as another server may be starting on the same database.
            await Writer.RunOwn(() =>
            {
                if (Tree.IsEmpty && Accounts.IsEmpty)
                    Realtime.Write(value);
                return true;
            });
        }
        catch (SqliteException error)
        {
            throw DatabaseFile.Refusal(databaseFile, error);
        }
    }

    /// <exception cref="InvalidDataException">The file holds no JSON object.</exception>
    static JsonObject ReadSeed(string path)
    {
        try
        {
            return JsonNode.Parse(File.ReadAllText(path)) as JsonObject
                ?? throw new JsonException("it holds no object of nodes");
        }
        catch (JsonException error)
        {
            throw new InvalidDataException(
                $"The seed {path} is not what a new database starts from ({Ending.InOneLine(error.Message)}). Put back the one that came with the server.",
                error);
        }
    }

    public void Dispose()
    {
        stopping.Cancel();
        wholeCheck.Wait();
        stopping.Dispose();
        pruning.Dispose();
        Door.Dispose();
        NewAccounts.Dispose();
        Pushes.Dispose();
        feed?.Dispose();
        Writer.Dispose();
        store.Dispose();
        folderLock.Dispose();
    }

    static FileStream Lock(string folder) => FolderLock.Take(Private.File(Path.Combine(folder, "lock")),
        held: $"Stepstone is already running with the data in {folder}.",
        unwritable: $"The data folder {folder} cannot be written. Let the server's user write it, or give another --data");
}
