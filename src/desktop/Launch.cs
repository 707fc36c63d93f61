/*
 * Declares the command line's options and turns a parsed line into one Launch record. Command
 * builds the root command and its action; once the line is invoked, the action checks the server's
 * address, works out the window's size and calls run, whose result becomes the exit code. Address
 * has parsed --server before that, so the action sees either null or an absolute http or https
 * address.
 */
using System.CommandLine;
using System.CommandLine.Parsing;

namespace Stepstone.Desktop;

/// <summary>What the command line asks for.</summary>
/// <param name="Server">Null to host a server inside the game.</param>
sealed record Launch(
    string Profile, Uri? Server, string? Link, (int Width, int Height) Size, bool Software, bool Verbose,
    string StorePage, string CommunityPage)
{
    public static RootCommand Command(Func<Launch, int> run)
    {
        var profile = new Option<string>("--profile")
        {
            Description = "The folder for settings, sign-ins and the embedded server's data.",
            HelpName = "DIR",
            DefaultValueFactory = _ => Path.Combine(
                Environment.GetFolderPath(
                    Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify),
                "Stepstone"),
        };
        var server = new Option<Uri?>("--server")
        {
            Description = "Play on this server, not on an embedded one.",
            HelpName = "URL",
            CustomParser = Address,
        };
        var insecure = new Option<bool>("--allow-http")
        {
            Description = "Let --server be a plain http address on another machine.",
        };
        var link = new Option<string>("--link") { Description = "An invitation link that a friend sent.", HelpName = "URL" };
        var width = new Option<int>("--width")
        {
            Description = "The window's width at the start; F11 switches to the whole screen.",
            DefaultValueFactory = _ => (int)Host.CanvasSize.X,
        };
        var software = new Option<bool>("--software") { Description = "Draw without OpenGL." };
        var verbose = new Option<bool>("--verbose") { Description = "Print the debug log." };
        var store = new Option<string>("--store-page")
        {
            Description = "The page opened for an update or a review.",
            HelpName = "URL",
        };
        var community = new Option<string>("--community-page")
        {
            Description = "The page that invitation links lead to.",
            HelpName = "URL",
        };

        var command = new RootCommand("Stepstone, a turn-based tactical role-playing game.")
        {
            profile, server, insecure, link, width, software, verbose, store, community,
        };
        command.SetAction(given =>
        {
            // Only plain http to another machine is refused, with exit code 1 and before run is
            // called: http on localhost is loopback and passes, and a missing --server is null,
            // which the pattern does not match.
            if (given.GetValue(server) is { Scheme: "http", IsLoopback: false } && !given.GetValue(insecure))
            {
                Console.Error.WriteLine("Your password would travel unencrypted. Use an https address, or add --allow-http.");
                return 1;
            }
            // The height follows from this width in the canvas's proportions, and the cast drops
            // the fraction: were the canvas 1600 by 900, a width of 1000 would give 562.
            int wide = Math.Max(given.GetValue(width), Window.SmallestSize.Width);
            return run(new(given.GetRequiredValue(profile), given.GetValue(server), given.GetValue(link),
                (wide, (int)(wide * Host.CanvasSize.Y / Host.CanvasSize.X)), given.GetValue(software), given.GetValue(verbose),
                given.GetValue(store) ?? "", given.GetValue(community) ?? ""));
        });
        return command;
    }

    static Uri? Address(ArgumentResult result)
    {
        // Ends the address in exactly one slash, so that typing it with or without one gives the
        // same server, and with it the same account folder, whose name is a hash of the address.
        if (Uri.TryCreate(result.Tokens[0].Value.TrimEnd('/') + "/", UriKind.Absolute, out var address)
            && address.Scheme is "http" or "https")
            return address;
        // The error fails the parse, so the action does not run and the null below is not taken as
        // a wish for an embedded server.
        result.AddError("--server takes an http or https address.");
        return null;
    }
}
