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

    /// <summary>
    /// The fewest letters of a secret that is kept in a file. A made one has 32; whoever writes one by hand needs about
    /// as many, for a shorter one can be guessed.
    /// </summary>
    public const int Shortest = 16;

    /// <summary>The secret kept in that file, which is made on first use.</summary>
    /// <exception cref="InvalidDataException">The file is there, and holds no secret.</exception>
    public static string Kept(string path)
    {
        if (!File.Exists(path))
            WritePrivate(path, New());
        return Read(path);
    }

    /// <summary>The secret in that file. One that is empty or too short would let anybody in, so it is refused, and left as it is.</summary>
    /// <exception cref="InvalidDataException">The file holds no secret.</exception>
    public static string Read(string path)
    {
        string secret = File.ReadAllText(path).Trim();
        return secret.Length >= Shortest
            ? secret
            : throw new InvalidDataException(
                $"{Path.GetFullPath(path)} holds no key: it is empty or shorter than {Shortest} letters. Remove it, and a new one is made at the next start.");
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
