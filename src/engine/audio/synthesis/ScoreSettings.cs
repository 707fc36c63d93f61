using System.Globalization;

namespace Stepstone.Engine;

/// <summary>The "key=value" words of a score's line. Of two with one key, the later holds.</summary>
sealed class ScoreSettings(IEnumerable<string> words)
{
    readonly Dictionary<string, string> unread = words.Select(word => word.Split('='))
        .GroupBy(pair => pair[0]).ToDictionary(same => same.Key, same => same.Last()[^1]);

    public string? Text(string key) => unread.Remove(key, out string? value) ? value : null;

    public float Number(string key, float otherwise = 0) => Text(key) is { } text ? Parse(text) : otherwise;

    public float[] Numbers(string key) => [.. Text(key)?.Split(',').Select(Parse) ?? []];

    /// <summary>A setting that nobody asked for is a slip of the pen, which would otherwise only sound slightly wrong.</summary>
    public void RejectUnread()
    {
        if (unread.Count > 0)
            throw new InvalidDataException($"Unknown setting \"{unread.Keys.First()}\".");
    }

    static float Parse(string text) => float.Parse(text, CultureInfo.InvariantCulture);
}
