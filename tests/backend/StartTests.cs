/*
 * Spoils the files or options a server starts from, and checks that the start fails with one
 * printed line naming the trouble while the files stay unchanged. Before a test runs,
 * InitializeAsync lets a server fill the data folder and stop, so there is a working key and
 * database to damage; DisposeAsync deletes the whole tree. Most tests then damage a file or build
 * bad ServerOptions and call Refusal, which turns the failure into the printed line they compare.
 * The others let the server start, and look at what it answers or seeds.
 */
using System.Net;
using System.Net.Sockets;
using Stepstone.Services;

namespace Stepstone.Backend.Tests;

/// <summary>A file or setting that is not what it should be stops the server at its start, in one line, and stays as it was.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class StartTests : IAsyncLifetime
{
    /// <summary>
    /// xUnit makes a new instance for each test and each theory row, so damage done in one never
    /// reaches another.
    /// </summary>
    readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("stepstone-");

    /// <summary>
    /// One level below the temporary folder, so that seeds, profiles and fresh data folders can lie
    /// beside it without mixing with the server's own files.
    /// </summary>
    string DataFolder => Path.Combine(folder.FullName, "server");
    string Database => Path.Combine(DataFolder, "stepstone.db");
    string Key => Path.Combine(DataFolder, "operator.key");

    /// <summary>A server that has kept a player's node, and stopped.</summary>
    public async Task InitializeAsync()
    {
        // Disposed as this method ends, which xUnit awaits before the test, so the files are
        // damaged only once the server has stopped.
        await using var server = await Server.Start(new(DataFolder));
        await server.Set(DatabasePath.Top / Nodes.AndroidRoot / Nodes.Users / "someone", new System.Text.Json.Nodes.JsonObject { ["A"] = 1 });
    }

    public Task DisposeAsync()
    {
        folder.Delete(recursive: true);
        return Task.CompletedTask;
    }

    /// <summary>
    /// The second text does two jobs: its start selects the file to damage, and the whole must
    /// follow the data folder's path in the printed line. It may be a fragment, as "(0 bytes" is.
    /// </summary>
    public static TheoryData<string, string> Damages => new()
    {
        { "an empty key", "operator.key holds no key" },
        { "a key of blanks", "operator.key holds no key" },
        { "a key too short", "operator.key holds no key" },
        { "a database of 0 bytes", "stepstone.db is not a whole database (0 bytes" },
        { "a database cut to 2,000 bytes", "stepstone.db is not a whole database" },
        { "a database cut to 8,192 bytes", "stepstone.db is not a whole database" },
        { "a database changed in the middle", "stepstone.db is not a whole database" },
        { "a database made read-only", "stepstone.db cannot be written (its owner made it read-only)" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public async Task A_damaged_file_is_named_and_left_as_it_was(string damage, string told)
    {
        string file = told.StartsWith("operator.key", StringComparison.Ordinal) ? Key : Database;
        Damage(damage, file);
        // Taken after the damage, so a start that repaired, replaced or re-permitted the file
        // would fail the test.
        var (bytes, mode) = (File.ReadAllBytes(file), File.GetUnixFileMode(file));

        string printed = await Refusal(new(DataFolder));

        Assert.Contains(Path.Combine(DataFolder, told), printed);
        Assert.Equal(bytes, File.ReadAllBytes(file));
        Assert.Equal(mode, File.GetUnixFileMode(file));
    }

    /// <summary>
    /// A file too large to read at each start is read whole at once only after a stop cut short, which leaves its log
    /// behind; after a clean stop it is read while the server serves, and damage found there is told as any other.
    /// </summary>
    [Fact]
    public async Task A_large_database_is_read_whole_at_once_after_a_stop_cut_short_and_otherwise_while_it_serves()
    {
        // Without pooling, closing the connection really closes the file; a pooled one would still
        // hold it open while its bytes are changed below.
        using (var sql = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Database};Pooling=False"))
        {
            sql.Open();
            // hex() writes two characters for each byte, so this many zero bytes become
            // CheckedAtOnce + 2048 characters, and the row alone exceeds the limit. Were the limit
            // 1,000,000, 501,024 bytes would give 1,002,048 characters.
            long text = DatabaseFile.CheckedAtOnce / 2 + 1024;
            using var grow = new Microsoft.Data.Sqlite.SqliteCommand(
                $"INSERT INTO documents VALUES ('Padding', '\"' || replace(hex(zeroblob({text})), '0', 'x') || '\"', 0, 0)", sql);
            grow.ExecuteNonQuery();
        }
        Damage("a database changed in the middle", Database);

        await using (var server = await Server.Start(new(DataFolder)))
        {
            using var http = new HttpClient { BaseAddress = server.Address };
            var waited = System.Diagnostics.Stopwatch.StartNew();
            // The check runs beside the serving, so the first answers may still be OK. The time
            // limit only ends the loop; the comparison of the body then fails the test.
            while (await http.GetAsync(Wire.DateCheck) is { StatusCode: HttpStatusCode.OK } && waited.Elapsed < TimeSpan.FromSeconds(60))
                await Task.Delay(100);
            using var told = await http.GetAsync(Wire.DateCheck);
            Assert.Equal(Wire.ServerDamaged, await told.Content.ReadAsStringAsync());
        }

        var bytes = File.ReadAllBytes(Database);
        // Stands for the log that a stop cut short leaves behind. Its presence alone turns the
        // same damage from one found while serving into a refused start.
        File.WriteAllBytes(Database + "-wal", [1, 2, 3]);
        Assert.Contains($"{Database} is not a whole database", await Refusal(new(DataFolder)));
        Assert.Equal(bytes, File.ReadAllBytes(Database));
    }

    /// <summary>
    /// The first three rows also have an empty seed, which is refused by itself in the fourth, so
    /// they show that a bad address is told in preference to a bad seed.
    /// </summary>
    public static TheoryData<string, string, string> Settings => new()
    {
        { "http://127.0.0.1:99999", "", "--urls http://127.0.0.1:99999 is not an address to listen on" },
        { "garbage", "", "--urls garbage is not an address to listen on" },
        { "https://127.0.0.1:0", "", "needs a certificate. Name its file in the environment as Kestrel__Certificates__Default__Path" },
        { "http://127.0.0.1:0", "", "The seed" },
        { "http://127.0.0.1:0", """{"EveryServer": {"Notice""", "The seed" },
        { "http://127.0.0.1:0", "[1,2,3]", "The seed" },
    };

    [Theory]
    [MemberData(nameof(Settings))]
    public async Task A_wrong_setting_or_seed_is_told_in_one_line(string urls, string seed, string told)
    {
        string seedFile = Path.Combine(folder.FullName, "seed.json"), fresh = Path.Combine(folder.FullName, "fresh");
        File.WriteAllText(seedFile, seed);

        string printed = await Refusal(new(fresh) { Urls = urls, SeedFile = seedFile, Alone = urls.StartsWith("https", StringComparison.Ordinal) });

        Assert.Contains(told, printed);
        Assert.Equal(seed, File.ReadAllText(seedFile));
        // A server that runs keeps an address file in its folder, so a refused start must not
        // leave one.
        Assert.False(File.Exists(Path.Combine(fresh, "address")));
    }

    /// <summary>A new data folder that the server cannot use is left with nothing in it.</summary>
    [Fact]
    public async Task A_port_in_use_is_told_in_one_line()
    {
        using var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        // Read only after Start, since port 0 is replaced by a real one when the listener binds.
        string urls = $"http://127.0.0.1:{((IPEndPoint)taken.LocalEndpoint).Port}", fresh = Path.Combine(folder.FullName, "fresh");

        Assert.Contains($"{urls}: address already in use. Stop whatever listens there", await Refusal(new(DataFolder) { Urls = urls }));
        Assert.Contains($"{urls}: address already in use.", await Refusal(new(fresh) { Urls = urls }));
        Assert.Empty(Directory.Exists(fresh) ? Directory.GetFileSystemEntries(fresh) : []);
    }

    [Fact]
    public async Task A_folder_where_the_database_should_be_is_named_and_left_as_it_was()
    {
        string fresh = Path.Combine(folder.FullName, "fresh"), database = Path.Combine(fresh, "stepstone.db");
        // The inner folder makes a deleted or recreated folder noticeable.
        Directory.CreateDirectory(Path.Combine(database, "inside"));

        Assert.Contains($"{database} is a folder, where the database's file should be.", await Refusal(new(fresh)));
        Assert.Equal(["inside"], Directory.GetFileSystemEntries(database).Select(Path.GetFileName));
        Assert.Empty(Directory.GetFiles(fresh, "stepstone.db*"));
    }

    [Fact]
    public async Task Only_a_database_that_holds_nothing_yet_is_seeded()
    {
        await using (var server = await Server.Start(new(DataFolder)))
        {
            var player = new Client(server.Address, Path.Combine(folder.FullName, "profile"));
            Assert.Null(player.Await<Exception?>(player.Services.Accounts.SignInDevice));
            player.Services.Dispose();
            // Empties a database that has been used, which the next start must not mistake for a
            // new one.
            await server.Set(DatabasePath.Top, null);
        }
        await using (var again = await Server.Start(new(DataFolder)))
            Assert.False((await again.Get(DatabasePath.Top / Nodes.Version)).Exists);

        string fresh = Path.Combine(folder.FullName, "fresh");
        await using var seeded = await Server.Start(new(fresh));
        Assert.True((await seeded.Get(DatabasePath.Top / Nodes.Version)).Exists);
        // Listed while the server still runs, hence the lock and SQLite's two side files.
        Assert.Equal(["address", "lock", "operator.key", "stepstone.db", "stepstone.db-shm", "stepstone.db-wal"],
            Directory.GetFiles(fresh).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void A_blank_secret_of_a_profile_is_refused_as_the_operators_is()
    {
        string profile = Path.Combine(folder.FullName, "profile"), device = Path.Combine(profile, "device");
        Directory.CreateDirectory(profile);
        File.WriteAllText(device, "\n");

        var error = Assert.Throws<InvalidDataException>(() => new Client(new("http://127.0.0.1:1"), profile));

        Assert.Equal(1, Ending.Exit(error, new StringWriter()));
        Assert.StartsWith($"{device} holds no key", error.Message);
        Assert.Equal("\n", File.ReadAllText(device));
    }

    /// <summary>What the program prints as it ends on the server's failure to start, which must be one line and exit 1.</summary>
    static async Task<string> Refusal(ServerOptions options)
    {
        // A start that succeeds gives null here, and fails the next assertion.
        var error = await Record.ExceptionAsync(() => Server.Start(options));
        Assert.NotNull(error);
        var printed = new StringWriter();
        Assert.Equal(1, Ending.Exit(error, printed));
        return Assert.Single(printed.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
    }

    /// <summary>
    /// The name must match a case exactly: an unknown one changes nothing, and the server would
    /// then start.
    /// </summary>
    static void Damage(string damage, string file)
    {
        switch (damage)
        {
            case "an empty key":
                File.WriteAllText(file, "");
                break;
            case "a key of blanks":
                File.WriteAllText(file, "   \n");
                break;
            case "a key too short":
                File.WriteAllText(file, "secret");
                break;
            case "a database of 0 bytes":
                File.WriteAllBytes(file, []);
                break;
            case "a database cut to 2,000 bytes":
                File.WriteAllBytes(file, File.ReadAllBytes(file)[..2000]);
                break;
            case "a database cut to 8,192 bytes":
                File.WriteAllBytes(file, File.ReadAllBytes(file)[..8192]);
                break;
            case "a database changed in the middle":
                byte[] bytes = File.ReadAllBytes(file);
                // XOR with a nonzero mask changes every byte it touches and keeps the length. A
                // file of 40,960 bytes is changed from 20,480 to 24,575; one under 8,192 bytes
                // would overrun the array.
                for (int at = bytes.Length / 2; at < bytes.Length / 2 + 4096; at++)
                    bytes[at] ^= 0x5a;
                File.WriteAllBytes(file, bytes);
                break;
            case "a database made read-only":
                File.SetUnixFileMode(file, UnixFileMode.UserRead);
                break;
        }
    }
}
