using System.Buffers;
using System.Globalization;
using System.Text;

namespace Stepstone.Services;

/// <summary>The address of a node of the database: <c>DatabasePath.Top / "Android" / Nodes.Users / userId</c>.</summary>
public sealed record DatabasePath
{
    /// <summary>Far above the game's longest key, a report's line and name, since every stored leaf repeats its path.</summary>
    public const int MaxKeyLength = 64;

    public const int MaxDepth = 16;

    /// <summary>In characters, with the "/" between keys; the game's longest path has about a hundred.</summary>
    public const int MaxLength = 256;

    DatabasePath(string[] keys) => Keys = keys;

    public static DatabasePath Top { get; } = new([]);

    /// <summary>Integer keys by value, then the others by ordinal text.</summary>
    public static IComparer<string> KeyOrder { get; } = Comparer<string>.Create((a, b) => (AsInteger(a), AsInteger(b)) switch
    {
        ({ } first, { } second) => first.CompareTo(second),
        (not null, null) => -1,
        (null, not null) => 1,
        _ => string.CompareOrdinal(a, b),
    });

    public IReadOnlyList<string> Keys { get; }

    /// <exception cref="InvalidDataException">The key is not legal, or the path would be too deep.</exception>
    public static DatabasePath operator /(DatabasePath parent, string key) => Of([.. parent.Keys, key]);

    public static DatabasePath operator /(DatabasePath parent, int index) =>
        parent / index.ToString(CultureInfo.InvariantCulture);

    public static DatabasePath Of(string[] keys) => TryOf(keys, out string? fault) ?? throw new InvalidDataException(fault);

    /// <summary>The path, or null with what keeps the keys from being one: a server checks a caller's path without throwing.</summary>
    public static DatabasePath? TryOf(string[] keys, out string? fault)
    {
        fault = keys.Length > MaxDepth ? $"The tree is at most {MaxDepth} levels deep."
            : !keys.All(IsKey) ? $"A key has 1 to {MaxKeyLength} characters, none of them \"/\", a control character or an unseen one."
            : keys.Sum(key => key.Length + 1) > MaxLength + 1 ? $"A path has at most {MaxLength} characters."
            : null;
        return fault is null ? new(keys) : null;
    }

    /// <summary>Reads keys joined by "/"; the empty text is the top.</summary>
    public static DatabasePath Parse(string text) => text.Length == 0 ? Top : Of(text.Split('/'));

    public static bool IsKey(string? key)
    {
        if (key is not { Length: > 0 and <= MaxKeyLength })
            return false;
        for (int at = 0, length; at < key.Length; at += length)
        {
            if (Rune.DecodeFromUtf16(key.AsSpan(at), out var letter, out length) != OperationStatus.Done
                || Rune.IsControl(letter) || letter.Value == '/' || IsUnseen(letter))
                return false;
        }
        return true;
    }

    /// <summary>Direction overrides, zero-width letters and line separators, which would let one name pass for another.</summary>
    public static bool IsUnseen(Rune letter) => Rune.GetUnicodeCategory(letter)
        is UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator;

    /// <summary>The number that a key spells in the one plain way: "7" and "-7", but not "07" or "+7".</summary>
    public static int? AsInteger(string key) =>
        int.TryParse(key, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int number)
        && number.ToString(CultureInfo.InvariantCulture) == key ? number : null;

    public bool Equals(DatabasePath? other) => other is not null && Keys.SequenceEqual(other.Keys);

    public override int GetHashCode() => ToString().GetHashCode();

    public override string ToString() => string.Join('/', Keys);
}
