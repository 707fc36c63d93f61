namespace Stepstone.Backend;

/// <summary>
/// Keeps the data folder to the server's own user: it holds addresses, password hashes, link codes and every record.
/// What others may do is taken away; what the owner may do is left as the owner set it.
/// </summary>
static class Private
{
    const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    const UnixFileMode OwnerFolder = OwnerOnly | UnixFileMode.UserExecute;
    const UnixFileMode Others = ~(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

    public static void Folder(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(path);
            return;
        }
        Directory.CreateDirectory(path, OwnerFolder);
        OwnerAlone(path);
    }

    /// <summary>The path of a file that now exists and only its owner may read. SQLite gives its side files the same mode.</summary>
    public static string File(string path)
    {
        if (OperatingSystem.IsWindows())
            return path;
        if (!System.IO.File.Exists(path))
            new FileStream(path, new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, UnixCreateMode = OwnerOnly })
                .Dispose();
        OwnerAlone(path);
        return path;
    }

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    static void OwnerAlone(string path)
    {
        var mode = System.IO.File.GetUnixFileMode(path);
        if ((mode & Others) != 0)
            System.IO.File.SetUnixFileMode(path, mode & ~Others);
    }

    /// <summary>Everything that an older server left readable.</summary>
    public static void Contents(string folder)
    {
        foreach (string path in Directory.EnumerateFiles(folder))
            File(path);
    }
}
