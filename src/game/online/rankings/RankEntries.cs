using System.Globalization;
using System.Text.Json.Nodes;

namespace Stepstone.Game;

/// <summary>A week's ranking as it is stored: entries of a user and a value, best first.</summary>
public static class RankEntries
{
    public const string AuthId = "AuthId";
    public const string Score = "Score";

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
