using System.Globalization;

namespace Stepstone.Game;

/// <summary>A control's name, read as a command. Each topic names its own words in a file of its own.</summary>
public readonly partial record struct Command(Node Control)
{
    public const string Back = "Back";
    public const string Ok = "Ok";
    public const string Option = "Option";

    public string Name { get; } = Control.Name;

    /// <summary>The name of a control whose word carries a number.</summary>
    public static string Of(string word, int number) => word + number.ToString(CultureInfo.InvariantCulture);

    public bool Is(string word) => Name == word;

    /// <summary>Whether the name begins with the word; <paramref name="rest"/> is what follows it.</summary>
    public bool Has(string word, out string rest)
    {
        bool found = Name.StartsWith(word, StringComparison.Ordinal);
        rest = found ? Name[word.Length..] : "";
        return found;
    }

    /// <summary>Whether the name is the word followed by a number.</summary>
    public bool HasNumber(string word, out int number)
    {
        number = 0;
        return Has(word, out string rest) && TryNumber(rest, out number);
    }

    /// <summary>Whether the name is two numbers joined by <paramref name="joint"/>, as a cell's "4-7" is.</summary>
    public bool IsPair(string joint, out int first, out int second)
    {
        first = second = 0;
        return Name.Split(joint, 2) is [var before, var after] && TryNumber(before, out first) && TryNumber(after, out second);
    }

    /// <summary>The position under <paramref name="container"/> of the list row that holds the control, if one does.</summary>
    public int? RowIn(Node container)
    {
        var row = Control;
        while (row is not null && row.Parent != container)
            row = row.Parent;
        return row?.SiblingIndex;
    }

    static bool TryNumber(string text, out int number) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out number);
}
