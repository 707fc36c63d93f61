using Stepstone.Services;

namespace Stepstone.Desktop;

/// <summary>The folder that one running copy of the game keeps its files in.</summary>
sealed class Profile : IDisposable
{
    readonly FileStream folderLock;

    /// <exception cref="IOException">Another copy is running on this profile, or it cannot be written.</exception>
    public Profile(string folder)
    {
        try
        {
            Folder = Directory.CreateDirectory(folder).FullName;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            throw new IOException(Unwritable(Path.GetFullPath(folder)) + $" ({Ending.InOneLine(error.Message)}).", error);
        }
        folderLock = FolderLock.Take(Path.Combine(Folder, "lock"),
            held: $"Stepstone is already running on the profile {Folder}. Close it, or start with another --profile.",
            unwritable: Unwritable(Folder));
    }

    /// <summary>What the player is told of a profile that cannot be written, before the system's own words.</summary>
    public static string Unwritable(string folder) =>
        $"The profile {folder} cannot be written, and the game keeps its settings and sign-ins there. Start with a --profile that can be written";

    public string Folder { get; }
    public string SettingsFile => Path.Combine(Folder, "settings.json");
    public string ServerFolder => Path.Combine(Folder, "server");

    /// <summary>Each server gets secrets of its own, so that none can pose as the player on another.</summary>
    public string AccountFolder(Uri? server) =>
        Path.Combine(Folder, "accounts", server is null ? "embedded" : Secrets.Hash(server.AbsoluteUri));

    public void Dispose() => folderLock.Dispose();
}
