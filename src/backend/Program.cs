/*
 * Builds the command line: one command runs the server in this process, and three others read or
 * change a node of a running server over HTTP. Main assembles and invokes them, and turns an
 * exception that escapes into the process's exit code. Serve and Operate each return a command
 * whose action runs only once the arguments are parsed. The static options and arguments are both
 * added to commands and used as the keys that look up their values, so a command must be given the
 * same instance that its action asks for.
 */
using System.CommandLine;

namespace Stepstone.Backend;

static class Program
{
    static readonly Option<string> Data = new("--data") { Description = "The server's data folder.", Required = true };
    static readonly Option<Uri> Url = new("--url")
    {
        Description = "The running server's address, if not the one that it noted in its data folder.",
        CustomParser = result => new Uri(result.Tokens[0].Value),
    };

    static readonly Argument<string> NodePath = new("PATH")
    {
        Description = "Keys joined by \"/\", such as Android/Notice/English.",
    };

    static readonly Argument<string> Json = new("JSON") { Description = "The new value; a text needs its quotes." };

    static async Task<int> Main(string[] args)
    {
        var program = new RootCommand("The Stepstone server.")
        {
            Serve(),
            Operate(new("get", "Print a node of a running server.") { NodePath }, _ => null),
            Operate(new("set", "Replace a node of a running server.") { NodePath, Json }, given => given.GetValue(Json)),
            Operate(new("remove", "Remove a node of a running server.") { NodePath }, _ => "null"),
        };
        try
        {
            // With the library's own handler off, exceptions reach the catch below. The null
            // timeout keeps the library from handling Ctrl+C itself, so stopping is left to the
            // server's wait for shutdown.
            return await program.Parse(args)
                .InvokeAsync(new() { EnableDefaultExceptionHandler = false, ProcessTerminationTimeout = null });
        }
        catch (Exception error)
        {
            return Ending.Exit(error, Console.Error);
        }
    }

    static Command Serve()
    {
        var defaults = new ServerOptions("");
        var urls = new Option<string>("--urls")
        {
            Description = "Where to listen.",
            DefaultValueFactory = _ => "http://127.0.0.1:5080",
        };
        var zone = new Option<string>("--time-zone")
        {
            Description = "The zone in which the game's days turn.",
            DefaultValueFactory = _ => defaults.GameDayZone.Id,
        };
        // Nullable, so that leaving it out adds no setting, while 30 becomes
        // "SignInsPerMinute=30", placed ahead of what --limits gives.
        var signIns = new Option<int?>("--sign-ins-per-minute") { Description = "How often one network address may try to sign in." };
        var limits = new Option<string[]>("--limits")
        {
            Description = "Limits as NAME=VALUE, such as Connections=5000, over those of appsettings.json and the environment (Limits__Connections).",
            AllowMultipleArgumentsPerToken = true,
        };
        var postgres = new Option<string>("--postgres")
        {
            Description = $"Keep the store in this PostgreSQL database (an Npgsql connection string), which other servers may share; or from appsettings.json and the environment ({ServerOptions.PostgresSetting}).",
        };
        var proxies = new Option<string>("--proxies")
        {
            Description = $"The load balancers' addresses, joined by \",\": only they may name a player's address in X-Forwarded-For ({ServerOptions.ProxiesSetting} in the settings).",
        };
        var command = new Command("serve", "Run the server until Ctrl+C.") { Data, urls, zone, signIns, limits, postgres, proxies };
        command.SetAction(async given =>
        {
            // The options are evaluated first, so an unknown time zone throws before anything
            // starts. The server is disposed when the wait below ends, even by an exception.
            await using var server = await Server.Start(new(given.GetRequiredValue(Data))
            {
                Urls = given.GetRequiredValue(urls),
                GameDayZone = TimeZoneInfo.FindSystemTimeZoneById(given.GetRequiredValue(zone)),
                Settings = ServerLimits.Given([
                    .. given.GetValue(signIns) is { } perMinute ? [$"{nameof(ServerLimits.SignInsPerMinute)}={perMinute}"] : Array.Empty<string>(),
                    .. given.GetValue(limits) ?? []]),
                Postgres = given.GetValue(postgres),
                Proxies = Balancers.Parse(given.GetValue(proxies)),
                Alone = true,
            });
            Console.WriteLine($"Listening on {server.Address}");
            await server.WaitForShutdown();
        });
        return command;
    }

    /// <summary>
    /// What newValue returns picks the request: a null string reads the node, and any other text is
    /// sent as its new value.
    /// </summary>
    static Command Operate(Command command, Func<ParseResult, string?> newValue)
    {
        command.Add(Data);
        command.Add(Url);
        command.SetAction(async given =>
        {
            string folder = given.GetRequiredValue(Data), address = OperatorFunctions.AddressOf(given.GetRequiredValue(NodePath));
            using var http = new HttpClient { BaseAddress = given.GetValue(Url) ?? ServerOptions.NotedAddress(folder) };
            // The key comes from the data folder even when --url is given, so the folder must be
            // that server's own.
            http.DefaultRequestHeaders.Authorization = new("Bearer", Secrets.Read(ServerOptions.KeyFile(folder)));
            // The JSON text "null" is not a null string: remove therefore sends a PUT with the
            // body null, just as set with null does, while get sends a GET.
            using var reply = newValue(given) is { } json
                ? await http.PutAsync(address, new StringContent(json))
                : await http.GetAsync(address);
            // A successful reply goes to standard output and a failed one to standard error, so
            // piped output holds only node values. An empty successful reply prints nothing.
            if (await reply.Content.ReadAsStringAsync() is { Length: > 0 } text)
                (reply.IsSuccessStatusCode ? Console.Out : Console.Error).WriteLine(text);
            else if (!reply.IsSuccessStatusCode)
                Console.Error.WriteLine($"The server answered {(int)reply.StatusCode} {reply.ReasonPhrase}: its log tells why.");
            return reply.IsSuccessStatusCode ? 0 : 1;
        });
        return command;
    }
}
