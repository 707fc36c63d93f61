namespace Stepstone.Engine;

/// <summary>Every sound that the scores in a folder name. Read-only, so players in one process can share it.</summary>
public sealed class Sounds
{
    readonly Dictionary<string, Sound> sounds;

    public Sounds(string folder)
    {
        var book = new ScoreBook(Directory.EnumerateFiles(folder, "*.score").SelectMany(File.ReadLines));
        sounds = book.Names.ToDictionary(name => name, name => new Sound(name, () => book.Read(name)));
    }

    public IEnumerable<Sound> All => sounds.Values;

    public Sound Get(string name) =>
        sounds.GetValueOrDefault(name) ?? new Sound(name, () => throw new InvalidDataException($"No score is named {name}."));

    /// <summary>The sounds "prefix/0" to "prefix/(count - 1)".</summary>
    public Sound[] Series(string prefix, int count) => [.. Enumerable.Range(0, count).Select(index => Get($"{prefix}/{index}"))];
}
