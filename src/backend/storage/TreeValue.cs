using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Stepstone.Backend;

/// <summary>A checked value for one node, as the leaves that it stores. Null and empty lists or maps have none.</summary>
sealed class TreeValue
{
    /// <summary>Far more than the digits of any double, and too few for an exponent that overflows a comparison.</summary>
    const int LongestNumber = 40;

    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    readonly List<(string Path, string Json)> leaves = [];
    readonly List<(string Path, long Bytes, long Text)> parents = [];
    readonly string tooLarge;
    Func<long>? before;
    long mostBytes, counted;

    /// <param name="mostBytes">
    /// What the node may take beyond what it takes now; past it, the value is refused as soon as that is known.
    /// </param>
    /// <param name="before">What the node takes now, asked only of a value that passes <paramref name="mostBytes"/> alone.</param>
    /// <param name="tooLarge">Why, then.</param>
    /// <param name="longest">In characters: a client's value is bounded by the wire, the operator's by the web server.</param>
    /// <exception cref="InvalidDataException">The text is no JSON, too long or too deep, or holds an illegal key.</exception>
    public TreeValue(
        DatabasePath path, string? json, long mostBytes = long.MaxValue, Func<long>? before = null, string tooLarge = "",
        int longest = Wire.MaxValueLength)
    {
        (Path, this.mostBytes, this.before, this.tooLarge) = (path, mostBytes, before, tooLarge);
        if (json?.Length > longest)
            throw new InvalidDataException($"A value has at most {longest} characters.");
        if (json is not null && mostBytes < long.MaxValue && LeastBytes(path, json) is var least && least > mostBytes
            && (before is null || least > mostBytes + before()))
            throw new InvalidDataException(tooLarge);
        try
        {
            if (TryScalar(path, json ?? "null") is { } scalar)
            {
                (Bytes, Text) = scalar;
                return;
            }
            using var document = JsonDocument.Parse(json ?? "null", new() { AllowDuplicateProperties = false });
            (Bytes, Text) = Flatten(path, document.RootElement);
        }
        catch (Exception error) when (error is JsonException or InvalidOperationException or ArgumentException)
        {
            throw new InvalidDataException($"The value is not valid JSON: {error.Message}");
        }
    }

    public DatabasePath Path { get; }
    public IReadOnlyList<(string Path, string Json)> Leaves => leaves;

    /// <summary>
    /// The nodes with children, at and below the value's own, each with the bytes that it and all below it take and
    /// the length of its text.
    /// </summary>
    public IReadOnlyList<(string Path, long Bytes, long Text)> Parents => parents;

    /// <summary>What the node takes in the database, rows of sizes included, as <see cref="Tree.BytesAt"/> counts it.</summary>
    public long Bytes { get; }

    /// <summary>The length of the node's text as it is read back, as <see cref="Tree.TextAt"/> counts it.</summary>
    public long Text { get; }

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

    /// <summary>
    /// The least that the value can take, found by counting its leaves without building anything: each takes a row at
    /// least as long as the node's path. So a value that cannot fit is refused for the cost of reading it once.
    /// </summary>
    static long LeastBytes(DatabasePath path, string json)
    {
        var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(json));
        long leaves = 0;
        try
        {
            while (reader.Read())
            {
                if (reader.TokenType is JsonTokenType.String or JsonTokenType.Number or JsonTokenType.True or JsonTokenType.False)
                    leaves++;
            }
        }
        catch (JsonException)
        {
            // The parse says what is wrong with it.
            return 0;
        }
        return leaves * Tree.Cost(Encoding.UTF8.GetByteCount(path.ToString()) + 1);
    }

    /// <summary>Adds the leaves and parents of the value, and returns the bytes that they take and the length of its text.</summary>
    (long Bytes, long Text) Flatten(DatabasePath path, JsonElement value)
    {
        (long Bytes, long Text) below = (0, 0);
        switch (value.ValueKind)
        {
            case JsonValueKind.Null:
                return below;
            case JsonValueKind.Object:
                foreach (var member in value.EnumerateObject())
                    below = Child(below, member.Name, Flatten(path / member.Name, member.Value));
                return Parent(path, below);
            case JsonValueKind.Array:
                foreach (var (index, element) in value.EnumerateArray().Index())
                {
                    var child = path / index;
                    below = Child(below, child.Keys[^1], Flatten(child, element));
                }
                return Parent(path, below);
            case var _ when path.Keys.Count == 0:
                throw new InvalidDataException("The top of the tree holds only children.");
            case JsonValueKind.Number:
                return Leaf(path, Canonical(value) ?? throw new InvalidDataException(
                    $"A number has at most {LongestNumber} characters and a finite value that is not too small to hold."));
            case JsonValueKind.String:
                // Reading the text finds a broken escape now, rather than when somebody else reads the node.
                return Leaf(path, JsonSerializer.Serialize(value.GetString(), Wire.Json));
            default:
                return Leaf(path, value.GetRawText());
        }
    }

    /// <summary>
    /// Most writes are of one whole number, plain text or literal: such a value is read as <see cref="Flatten"/> reads
    /// it, without building a document. Null for a value of any other shape, or too long to read on the stack.
    /// </summary>
    (long Bytes, long Text)? TryScalar(DatabasePath path, string json)
    {
        const int LongestScalar = 128;
        // A lone surrogate is refused, as the longer way refuses it.
        if (json.Length > LongestScalar)
            return null;
        Span<byte> utf8 = stackalloc byte[3 * LongestScalar];
        var reader = new Utf8JsonReader(utf8[..StrictUtf8.GetBytes(json, utf8)]);
        if (!reader.Read())
            return null;
        string? stored = reader.TokenType switch
        {
            JsonTokenType.Null => "",
            JsonTokenType.True => "true",
            JsonTokenType.False => "false",
            // Escapes, fractions and exponents take the longer way, which has its own rules for each.
            JsonTokenType.String when !reader.ValueIsEscaped => Quoted(reader),
            JsonTokenType.Number when reader.TryGetInt64(out long whole) && reader.ValueSpan.IndexOfAny("eE."u8) < 0 =>
                whole.ToString(CultureInfo.InvariantCulture),
            _ => null,
        };
        if (stored is null || reader.Read())
            return null;
        if (stored.Length == 0)
            return (0, 0);
        return path.Keys.Count == 0 ? throw new InvalidDataException("The top of the tree holds only children.") : Leaf(path, stored);
    }

    /// <summary>
    /// A plain text as it is stored. Printable ASCII is stored as it came, as the serializer would write it; any other
    /// text is written again by the serializer, which has its own rules for what it escapes.
    /// </summary>
    static string Quoted(Utf8JsonReader reader)
    {
        var text = reader.ValueSpan;
        if (text.ContainsAnyExceptInRange((byte)0x20, (byte)0x7E))
            return JsonSerializer.Serialize(reader.GetString(), Wire.Json);
        Span<char> chars = stackalloc char[text.Length + 2];
        chars[0] = chars[^1] = '"';
        Encoding.ASCII.GetChars(text, chars[1..^1]);
        return new string(chars);
    }

    (long Bytes, long Text) Leaf(DatabasePath path, string json)
    {
        string at = path.ToString();
        leaves.Add((at, json));
        long text = Encoding.UTF8.GetByteCount(json);
        return (Counted(Tree.Cost(Encoding.UTF8.GetByteCount(at) + text)), text);
    }

    static (long Bytes, long Text) Child((long Bytes, long Text) below, string key, (long Bytes, long Text) child) =>
        child.Bytes == 0 ? below : (below.Bytes + child.Bytes, below.Text + Tree.KeyText(key) + child.Text);

    (long Bytes, long Text) Parent(DatabasePath path, (long Bytes, long Text) below)
    {
        if (below.Bytes == 0 || path.Keys.Count == 0)
            return below;
        string at = path.ToString();
        (long Bytes, long Text) node = (below.Bytes + Counted(Encoding.UTF8.GetByteCount(at) + Tree.RowOverhead), below.Text + 1);
        parents.Add((at, node.Bytes, node.Text));
        return node;
    }

    /// <summary>Counts a row, and stops as soon as the value is known to take more than it may.</summary>
    long Counted(long row)
    {
        counted += row;
        // Most values are far smaller than the room, and then what the node takes now need not be looked up.
        if (counted > mostBytes && before is not null)
            (mostBytes, before) = (mostBytes + before(), null);
        return counted <= mostBytes ? row : throw new InvalidDataException(tooLarge);
    }

    /// <summary>
    /// The one form in which a number is stored, which reads back as the same value: a whole number as its digits,
    /// any other as the shortest text of its double. Null for one that is not finite, or so small that it reads as zero.
    /// </summary>
    public static string? Canonical(JsonElement number)
    {
        string text = number.GetRawText();
        if (text.Length > LongestNumber || !number.TryGetDouble(out double value) || !double.IsFinite(value))
            return null;
        if (value == 0)
            return text.Split('e', 'E')[0].Any(digit => digit is >= '1' and <= '9') ? null : "0";
        return number.TryGetInt64(out long whole) && !text.Contains('.') && !text.Contains('e') && !text.Contains('E')
            ? whole.ToString(CultureInfo.InvariantCulture)
            : JsonSerializer.Serialize(value, Wire.Json);
    }
}
