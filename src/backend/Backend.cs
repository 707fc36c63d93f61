using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;

namespace Stepstone.Backend;

/// <summary>The server's state in one data folder, which only one server at a time can hold.</summary>
sealed class Backend : IDisposable
{
    /// <summary>The member of the seed that is put under every server root.</summary>
    const string EveryRoot = "EveryServer";

    readonly FileStream folderLock;
    readonly Sql sql;

    public Backend(ServerOptions options, ILogger log)
    {
        Options = options;
        Directory.CreateDirectory(options.DataFolder);
        folderLock = Lock(options.DataFolder);
        OperatorKey = Secrets.Kept(ServerOptions.KeyFile(options.DataFolder));
        sql = new Sql(Path.Combine(options.DataFolder, "stepstone.db"));
        (Tree, Accounts) = (new Tree(sql), new AccountStore(sql));
        var receipts = new Receipts(sql, options.Clock);
        receipts.ForgetOld();
        Realtime = new Realtime(Tree, Accounts, receipts);
        Writer = new Writer(sql, log);
        Writer.Finished += Realtime.Finish;
    }

    public ServerOptions Options { get; }
    public string OperatorKey { get; }
    public Writer Writer { get; }

    // These three are only for jobs that run on the writer.
    public Tree Tree { get; }
    public AccountStore Accounts { get; }
    public Realtime Realtime { get; }

    public Task<Snapshot> Read(DatabasePath path) => Writer.Run(() => Tree.Read(path));

    public Task Write(TreeValue value) => Writer.Run(() =>
    {
        Realtime.Write(value);
        return true;
    });

    /// <summary>Gives an empty database what the game needs to boot.</summary>
    public async Task Seed()
    {
        if (!await Writer.Run(() => Tree.IsEmpty))
            return;
        var seed = JsonNode.Parse(await File.ReadAllTextAsync(Options.SeedFile))!.AsObject();
        foreach (string root in Nodes.OfferedRoots)
            seed[root] = seed[EveryRoot]?.DeepClone();
        seed.Remove(EveryRoot);
        await Write(new TreeValue(DatabasePath.Top, seed.ToJsonString(Wire.Json)));
    }

    public void Dispose()
    {
        Writer.Dispose();
        sql.Dispose();
        folderLock.Dispose();
    }

    static FileStream Lock(string folder)
    {
        try
        {
            return new FileStream(Path.Combine(folder, "lock"), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException error)
        {
            throw new IOException($"Stepstone is already running with the data in {folder}.", error);
        }
    }
}
