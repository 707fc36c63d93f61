using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;

namespace Stepstone.Services;

public static class Secrets
{
    /// <summary>An unguessable text that is safe in an address and as a key.</summary>
    public static string New() => Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(24));

    /// <summary>What is stored in place of a generated secret. Passwords need a slow hash instead.</summary>
    public static string Hash(string secret) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(secret)));

    /// <summary>The secret kept in that file, which is made on first use.</summary>
    public static string Kept(string path)
    {
        if (!File.Exists(path))
            WritePrivate(path, New());
        return File.ReadAllText(path).Trim();
    }

    /// <summary>Replaces a file, in one step, by one that only its owner can read.</summary>
    public static void WritePrivate(string path, string text)
    {
        string draft = path + ".new";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var file = new FileStream(draft, options))
        {
            file.Write(Encoding.UTF8.GetBytes(text));
            file.Flush(flushToDisk: true);
        }
        File.Move(draft, path, overwrite: true);
    }
}
