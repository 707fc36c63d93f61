using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Stepstone.Backend;

/// <summary>A checked value for one node, as the leaves that it stores. Null and empty lists or maps have none.</summary>
sealed class TreeValue
{
    /// <summary>Far more than the digits of any double, and too few for an exponent that overflows a comparison.</summary>
    const int LongestNumber = 40;

    readonly List<(string Path, string Json)> leaves = [];

    /// <exception cref="InvalidDataException">The text is no JSON, too long or too deep, or holds an illegal key.</exception>
    public TreeValue(DatabasePath path, string? json)
    {
        Path = path;
        if (json?.Length > Wire.MaxValueLength)
            throw new InvalidDataException($"A value has at most {Wire.MaxValueLength} characters.");
        try
        {
            using var document = JsonDocument.Parse(json ?? "null", new() { AllowDuplicateProperties = false });
            Flatten(path, document.RootElement);
        }
        catch (Exception error) when (error is JsonException or InvalidOperationException or ArgumentException)
        {
            throw new InvalidDataException($"The value is not valid JSON: {error.Message}");
        }
    }

    public DatabasePath Path { get; }
    public IReadOnlyList<(string Path, string Json)> Leaves => leaves;

    /// <summary>As <see cref="Tree.BytesAt"/> counts them.</summary>
    public long Bytes => leaves.Sum(leaf => (long)Encoding.UTF8.GetByteCount(leaf.Path) + Encoding.UTF8.GetByteCount(leaf.Json));

    /// <summary>The value as it would be read back.</summary>
    public Snapshot ToSnapshot() => Assemble(Path, leaves);

    /// <summary>The node that those leaves, all at or below <paramref name="path"/>, make.</summary>
    public static Snapshot Assemble(DatabasePath path, List<(string Path, string Json)> leaves)
    {
        string key = path.Keys.LastOrDefault("");
        var top = new JsonObject();
        foreach (var (leaf, json) in leaves)
        {
            string[] below = leaf.Split('/')[path.Keys.Count..];
            if (below.Length == 0)
                return Snapshot.Parse(key, json);
            var parent = below[..^1].Aggregate(top, (node, child) => (node[child] ??= new JsonObject()).AsObject());
            parent[below[^1]] = JsonNode.Parse(json);
        }
        return new Snapshot(key, leaves.Count > 0 ? top : null);
    }

    void Flatten(DatabasePath path, JsonElement value)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.Null:
                break;
            case JsonValueKind.Object:
                foreach (var member in value.EnumerateObject())
                    Flatten(path / member.Name, member.Value);
                break;
            case JsonValueKind.Array:
                foreach (var (index, element) in value.EnumerateArray().Index())
                    Flatten(path / index, element);
                break;
            case var _ when path.Keys.Count == 0:
                throw new InvalidDataException("The top of the tree holds only children.");
            case JsonValueKind.Number when !IsPlainNumber(value):
                throw new InvalidDataException(
                    $"A number has at most {LongestNumber} characters and a finite value that is not too small to hold.");
            case JsonValueKind.String:
                // Reading the text finds a broken escape now, rather than when somebody else reads the node.
                leaves.Add((path.ToString(), JsonSerializer.Serialize(value.GetString(), Wire.Json)));
                break;
            default:
                leaves.Add((path.ToString(), value.GetRawText()));
                break;
        }
    }

    /// <summary>Whether a number reads back as what was written: finite, and zero only when it is written as zero.</summary>
    static bool IsPlainNumber(JsonElement number)
    {
        string text = number.GetRawText();
        return text.Length <= LongestNumber && number.TryGetDouble(out double value) && double.IsFinite(value)
            && (value != 0 || !text.Split('e', 'E')[0].Any(digit => digit is >= '1' and <= '9'));
    }
}
