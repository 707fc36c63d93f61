using System.Text;

namespace Stepstone.Game;

/// <summary>Reads what another client wrote, which may be anything.</summary>
public static class Peer
{
    const int LongestName = 20;
    const char Ellipsis = '…';

    /// <summary>Null for a player who has no name, and so does not exist.</summary>
    public static string? Name(Snapshot node) => node.Text is { Length: > 0 } name ? Line(name, LongestName) : null;

    public static int Icon(Snapshot node) => Math.Max(0, node.Integer ?? 0);

    /// <summary>A text on one line, cut to at most that many letters.</summary>
    public static string Line(string? text, int longest)
    {
        Rune[] letters = [.. (text ?? "").EnumerateRunes().Take(longest + 1)
            .Select(letter => Rune.IsControl(letter) ? new(' ') : letter)];
        return letters.Length > longest ? string.Concat(letters[..(longest - 1)]) + Ellipsis : string.Concat(letters);
    }
}
