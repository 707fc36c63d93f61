using Stepstone.Services;

namespace Stepstone.Desktop;

/// <summary>The folder that one running copy of the game keeps its files in.</summary>
sealed class Profile : IDisposable
{
    readonly FileStream folderLock;

    /// <exception cref="IOException">Another copy is running on this profile.</exception>
    public Profile(string folder)
    {
        Folder = Directory.CreateDirectory(folder).FullName;
        try
        {
            folderLock =
                new FileStream(Path.Combine(Folder, "lock"), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException error)
        {
            throw new IOException(
                $"Stepstone is already running on the profile {Folder}. Close it, or start with another --profile.", error);
        }
    }

    public string Folder { get; }
    public string SettingsFile => Path.Combine(Folder, "settings.json");
    public string ServerFolder => Path.Combine(Folder, "server");

    /// <summary>Each server gets secrets of its own, so that none can pose as the player on another.</summary>
    public string AccountFolder(Uri? server) =>
        Path.Combine(Folder, "accounts", server is null ? "embedded" : Secrets.Hash(server.AbsoluteUri));

    public void Dispose() => folderLock.Dispose();
}
