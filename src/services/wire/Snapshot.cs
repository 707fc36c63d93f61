using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Stepstone.Services;

/// <summary>A node of the database as it was read: absent, a number, a boolean, a text, or children by key.</summary>
public sealed class Snapshot(string key, JsonNode? value)
{
    /// <summary>Keys beyond this do not make a list, or one stray key could claim gigabytes of holes.</summary>
    const int LongestList = 10_000;

    public string Key => key;
    public bool Exists => value is not null;
    public int ChildCount => (value as JsonObject)?.Count ?? 0;

    /// <summary>A plain value as text; null for an absent node and for one with children.</summary>
    public string? Text => value is JsonValue plain ? plain.ToString() : null;

    /// <summary>The whole number that a plain value spells, whether it is stored as a number or as text.</summary>
    public int? Integer =>
        int.TryParse(Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int number) ? number : null;

    public bool IsNumber => value?.GetValueKind() == JsonValueKind.Number;
    public bool IsTrue => value?.GetValueKind() == JsonValueKind.True;

    /// <summary>In <see cref="DatabasePath.KeyOrder"/>.</summary>
    public IEnumerable<Snapshot> Children => value is JsonObject children
        ? children.OrderBy(child => child.Key, DatabasePath.KeyOrder).Select(child => new Snapshot(child.Key, child.Value))
        : [];

    /// <summary>
    /// The children "0" up to the last, with absent ones for the holes; empty unless every key is such an index.
    /// </summary>
    public IReadOnlyList<Snapshot> Elements =>
        value is JsonObject { Count: > 0 } children
        && children.All(child => DatabasePath.AsInteger(child.Key) is >= 0 and < LongestList)
            ? [.. Enumerable.Range(0, children.Max(child => DatabasePath.AsInteger(child.Key)!.Value) + 1)
                .Select(index => this[index])]
            : [];

    public Snapshot this[string child] => new(child, (value as JsonObject)?[child]);

    public Snapshot this[int index] => this[index.ToString(CultureInfo.InvariantCulture)];

    public static Snapshot Parse(string key, string? json) => new(key, json is null ? null : JsonNode.Parse(json));

    /// <summary>A copy that can be changed and written back.</summary>
    public JsonNode? ToJson() => value?.DeepClone();

    public bool SameAs(Snapshot other) => Same(value, other.Value);

    /// <summary>
    /// Whether two values are equal, numbers by their value. Unlike the framework's deep equality it cannot throw,
    /// whatever number an older server stored: one that no double holds equals only the same text.
    /// </summary>
    public static bool Same(JsonNode? first, JsonNode? second) => (first, second) switch
    {
        (null, null) => true,
        (JsonObject one, JsonObject other) => one.Count == other.Count
            && one.All(child => other.TryGetPropertyValue(child.Key, out var match) && Same(child.Value, match)),
        (JsonArray one, JsonArray other) => one.Count == other.Count && one.Zip(other).All(pair => Same(pair.First, pair.Second)),
        (JsonValue one, JsonValue other) => one.GetValueKind() == other.GetValueKind() && one.GetValueKind() switch
        {
            JsonValueKind.Number when NumberOf(one) is { } number && NumberOf(other) is { } otherNumber => number == otherNumber,
            JsonValueKind.String => one.GetValue<string>() == other.GetValue<string>(),
            _ => one.ToJsonString() == other.ToJsonString(),
        },
        _ => false,
    };

    static double? NumberOf(JsonValue number) =>
        double.TryParse(number.ToJsonString(), NumberStyles.Float, CultureInfo.InvariantCulture, out double value)
        && double.IsFinite(value) ? value : null;

    public override string ToString() => value?.ToJsonString(Wire.Json) ?? "null";

    JsonNode? Value => value;
}
