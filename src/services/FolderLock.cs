namespace Stepstone.Services;

/// <summary>The lock that keeps a folder to one running program at a time.</summary>
public static class FolderLock
{
    /// <summary>What the system says when another program holds the lock: Windows, and a lock that would wait on Linux and macOS.</summary>
    static readonly int[] Held = [unchecked((int)0x80070020), 11, 35];

    /// <param name="path">The lock's file, in the folder.</param>
    /// <param name="held">What to say when another program holds it.</param>
    /// <param name="unwritable">What to say when the folder cannot be written, before the system's own words.</param>
    /// <exception cref="IOException">Another program holds it, or the folder cannot be written.</exception>
    public static FileStream Take(string path, string held, string unwritable)
    {
        try
        {
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException error) when (Held.Contains(error.HResult))
        {
            throw new IOException(held, error);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"{unwritable} ({Ending.InOneLine(error.Message)}).", error);
        }
    }
}
