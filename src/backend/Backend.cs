using System.Text.Json.Nodes;
using System.Threading.RateLimiting;
using Microsoft.Extensions.Logging;

namespace Stepstone.Backend;

/// <summary>The server's state in one data folder, which only one server at a time can hold.</summary>
sealed class Backend : IDisposable
{
    /// <summary>The member of the seed that is put under every server root.</summary>
    const string EveryRoot = "EveryServer";

    /// <summary>How often receipts that have not been seen for long are forgotten while the server runs.</summary>
    static readonly TimeSpan PruneEvery = TimeSpan.FromHours(1);

    readonly FileStream folderLock;
    readonly Sql sql;
    readonly ITimer pruning;

    public Backend(ServerOptions options, ILogger log)
    {
        Options = options;
        Pushes = PartitionedRateLimiter.Create<string, string>(sender => RateLimitPartition.GetFixedWindowLimiter(
            sender, _ => new() { PermitLimit = options.Limits.PushesPerMinute, Window = TimeSpan.FromMinutes(1) }));
        Private.Folder(options.DataFolder);
        folderLock = Lock(options.DataFolder);
        OperatorKey = Secrets.Kept(ServerOptions.KeyFile(options.DataFolder));
        sql = new Sql(Private.File(Path.Combine(options.DataFolder, "stepstone.db")));
        Private.Contents(options.DataFolder);
        (Tree, Accounts, Faults) = (new Tree(sql), new AccountStore(sql), new Faults(log, options.Clock));
        Door = new Door(options.Limits, Faults);
        Hashings = new(options.Limits.Hashings, options.Limits.Hashings);
        if (!sql.HadSizes)
            Tree.Mend();
        var receipts = new Receipts(sql, options.Clock);
        receipts.ForgetOld();
        Writer = new Writer(sql, Faults, options.Limits);
        Unparsed = new Unparsed(options.Limits, Faults);
        (Waiting, Incoming) = (new(options.Limits), new(options.Limits));
        Realtime = new Realtime(Tree, Accounts, receipts, new Usage(sql), Faults);
        Writer.Finished += Realtime.Finish;
        pruning = options.Clock.CreateTimer(_ => _ = Writer.Post(receipts.ForgetOld), null, PruneEvery, PruneEvery);
    }

    public ServerOptions Options { get; }
    public string OperatorKey { get; }
    public Writer Writer { get; }
    public Faults Faults { get; }
    public Door Door { get; }

    /// <summary>Passwords being hashed or checked now, in all: each takes a core for a tenth of a second.</summary>
    public SemaphoreSlim Hashings { get; }

    public PartitionedRateLimiter<string> Pushes { get; }

    /// <summary>What all connections have waiting to be sent.</summary>
    public Waiting Waiting { get; }

    public Incoming Incoming { get; }

    public Unparsed Unparsed { get; }

    // These three are only for jobs that run on the writer.
    public Tree Tree { get; }
    public AccountStore Accounts { get; }
    public Realtime Realtime { get; }

    public Task<Snapshot> Read(DatabasePath path) => Writer.Run(() => Tree.Read(path));

    public Task Write(TreeValue value) => Writer.Run(() => Realtime.Write(value));

    /// <summary>The operator's value, bounded only by what the web server takes.</summary>
    public static TreeValue Operators(DatabasePath path, string? json) => new(path, json, longest: int.MaxValue);

    /// <summary>Gives an empty database what the game needs to boot.</summary>
    public async Task Seed()
    {
        if (!await Writer.Run(() => Tree.IsEmpty))
            return;
        var seed = JsonNode.Parse(await File.ReadAllTextAsync(Options.SeedFile))!.AsObject();
        foreach (string root in Nodes.OfferedRoots)
            seed[root] = seed[EveryRoot]?.DeepClone();
        seed.Remove(EveryRoot);
        await Write(Operators(DatabasePath.Top, seed.ToJsonString(Wire.Json)));
    }

    public void Dispose()
    {
        pruning.Dispose();
        Door.Dispose();
        Hashings.Dispose();
        Pushes.Dispose();
        Writer.Dispose();
        sql.Dispose();
        folderLock.Dispose();
    }

    static FileStream Lock(string folder)
    {
        try
        {
            return new FileStream(Private.File(Path.Combine(folder, "lock")), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException error)
        {
            throw new IOException($"Stepstone is already running with the data in {folder}.", error);
        }
    }
}
