using System.Globalization;
using System.Text.Json.Nodes;

namespace Stepstone.Game;

public readonly record struct RankEntry(string Id, int Score);

/// <summary>A week's ranking as it is stored: entries of a user and a value, best first.</summary>
public static class RankEntries
{
    public const string AuthId = "AuthId";
    public const string Score = "Score";
    public const int ShownPlaces = 30;

    /// <summary>The entries that can be read, in order.</summary>
    public static List<RankEntry> Read(Snapshot list) => [.. list.Children
        .Where(entry =>
            DatabasePath.AsInteger(entry.Key) >= 0 && Wire.IsUserId(entry[AuthId].Text) && entry[Score].Integer is not null)
        .Select(entry => new RankEntry(entry[AuthId].Text!, entry[Score].Integer!.Value))];

    /// <summary>Counted from 1; null for a user who is not among the places shown.</summary>
    public static int? PlaceOf(List<RankEntry> entries, string userId) =>
        entries.FindIndex(entry => entry.Id == userId) is >= 0 and < ShownPlaces and var index ? index + 1 : null;

    public static JsonNode Without(Snapshot list, string[] users) =>
        new JsonArray([.. list.Children.Where(entry => !users.Contains(entry[AuthId].Text)).Select(entry => entry.ToJson())]);

    /// <summary>The list with the user's entry at its new place, behind those of equal value, and without holes.</summary>
    public static JsonNode With(Snapshot list, string userId, int value)
    {
        var others = list.Children.Where(entry => entry.ChildCount > 0 && entry[AuthId].Text != userId).ToList();
        int place = others.FindIndex(entry => (entry[Score].Integer ?? 0) < value) is >= 0 and var lower ? lower : others.Count;
        var entries = others.Select(entry => entry.ToJson()).ToList();
        entries.Insert(place, new JsonObject { [AuthId] = userId, [Score] = value.ToString(CultureInfo.InvariantCulture) });
        return new JsonArray([.. entries.Take(Nodes.RankingPlaces)]);
    }
}
