namespace Stepstone.Backend;

/// <summary>
/// Keeps the data folder to the server's own user: it holds addresses, password hashes, link codes and every record.
/// </summary>
static class Private
{
    const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    const UnixFileMode OwnerFolder = OwnerOnly | UnixFileMode.UserExecute;

    public static void Folder(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(path);
            return;
        }
        Directory.CreateDirectory(path, OwnerFolder);
        System.IO.File.SetUnixFileMode(path, OwnerFolder);
    }

    /// <summary>The path of a file that now exists and only its owner may read. SQLite gives its side files the same mode.</summary>
    public static string File(string path)
    {
        if (OperatingSystem.IsWindows())
            return path;
        if (!System.IO.File.Exists(path))
            new FileStream(path, new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, UnixCreateMode = OwnerOnly })
                .Dispose();
        System.IO.File.SetUnixFileMode(path, OwnerOnly);
        return path;
    }

    /// <summary>Everything that an older server left readable.</summary>
    public static void Contents(string folder)
    {
        foreach (string path in Directory.EnumerateFiles(folder))
            File(path);
    }
}
