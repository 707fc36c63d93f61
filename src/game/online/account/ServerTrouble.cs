using System.Security.Authentication;

namespace Stepstone.Game;

/// <summary>Why the server's clock did not answer, as the player is told it.</summary>
public enum ServerTrouble
{
    /// <summary>Nothing answered: the network or the server is down.</summary>
    Unreachable,

    /// <summary>Something answered, but not in https.</summary>
    NoHttps,

    /// <summary>The server answered that it has a problem of its own.</summary>
    ServerFault,

    /// <summary>The server that runs inside the game cannot write to the player's own disk.</summary>
    DiskFull,
}

public static class ServerTroubles
{
    /// <param name="embedded">Whether the server runs inside the game, so that its full disk is the player's.</param>
    public static ServerTrouble Of(Exception error, bool embedded) => error switch
    {
        RefusedException { Message: Wire.ServerFull } when embedded => ServerTrouble.DiskFull,
        RefusedException => ServerTrouble.ServerFault,
        HttpRequestException { InnerException: AuthenticationException } => ServerTrouble.NoHttps,
        _ => ServerTrouble.Unreachable,
    };

    /// <summary>
    /// Why the game's server cannot be used, and where: its address, or the embedded server's folder for a full disk.
    /// A clock that answers while the rest does not, as a damaged record would, is the server's own problem.
    /// </summary>
    public static (ServerTrouble Trouble, string Where) Of(Exception? error, ServiceOptions options)
    {
        var trouble = error is null ? ServerTrouble.ServerFault : Of(error, options.EmbeddedFolder is not null);
        string server = options.Server is { IsCompletedSuccessfully: true, Result: var address }
            ? address.GetLeftPart(UriPartial.Authority)
            : "";
        return (trouble, trouble == ServerTrouble.DiskFull ? options.EmbeddedFolder! : server);
    }

    /// <summary>The heading and the words of the cover that tells it.</summary>
    /// <param name="where">The server's address, or the embedded server's folder for a full disk.</param>
    public static (string Heading, string Contents) Told(ServerTrouble trouble, string where, XmlParse.LanguageInfo texts) =>
        trouble switch
        {
            ServerTrouble.NoHttps => (texts.noNetwork, texts.noHttps.Fill(where)),
            ServerTrouble.ServerFault => (texts.serverFault, texts.serverFaultContents),
            ServerTrouble.DiskFull => (texts.noRoom, texts.diskFull.Fill(where)),
            _ => (texts.noNetwork, texts.noNetworkContents),
        };
}
