namespace Stepstone.Game;

/// <summary>What the player is told of a folder that the game cannot write: a full disk, or one it may not write.</summary>
public static class Unwritable
{
    /// <summary>How the system tells a full disk, on Linux and the other systems.</summary>
    const int NoSpace = 28, DiskFull = unchecked((int)0x80070070), HandleDiskFull = unchecked((int)0x80070027);

    public static bool IsDiskFull(Exception error) => error is IOException { HResult: NoSpace or DiskFull or HandleDiskFull };

    public static string Told(Exception error, string folder, XmlParse.LanguageInfo texts) =>
        (IsDiskFull(error) ? texts.diskFull : texts.profileUnwritable).Fill(folder);
}
