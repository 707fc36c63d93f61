using System.Text.Json;
using System.Text.Json.Nodes;

namespace Stepstone.Playtest;

public sealed partial class Player
{
    /// <summary>From the village to a colleague's page.</summary>
    public Player OpenColleague(int index = 0) => Click(Command.Character, Command.Of(Command.Colleague, index));
}

/// <summary>Nodes of a player's record, for <see cref="Player.RestartWith"/>.</summary>
public static class Stored
{
    /// <param name="counts">By tier.</param>
    public static IEnumerable<(string, JsonNode?)> Scrolls(ScrollType type, int column, params int[] counts) =>
        counts.Select((count, tier) => ($"{RecordKeys.Scrolls(type)}/{tier}/{column}", (JsonNode?)$"{count}"));

    public static (string, JsonNode?) Pieces(int kind, int item, int count) =>
        ($"{RecordKeys.Equipment}/{kind}/{item}/{RecordKeys.ItemPieces}", count);

    /// <summary>One of the hero's levels, such as "statLv/0", as it is shown.</summary>
    public static (string, JsonNode?) HeroLevel(string path, int level) => ($"{RecordKeys.Colleague}/0/{path}", level - 1);

    public static IEnumerable<(string, JsonNode?)> Relics(params RelicsInfoData[] relics) =>
    [
        (RecordKeys.Relics, JsonSerializer.SerializeToNode(relics)),
        (RecordKeys.EquipRelics,
            JsonSerializer.SerializeToNode(Enumerable.Range(0, relics.Length).Where(index => relics[index].equip))),
    ];

    /// <summary>A relic that has been seen, by default with a bonus to damage. Once unsealed, each of its sockets gives gold.</summary>
    public static RelicsInfoData Relic(Rating rating, bool unsealed = true, bool equipped = false, int strength = 50,
        RelicsTime time = RelicsTime.MAE, RelicsEffect effect = RelicsEffect.Damage) =>
        new($"{time}", $"{effect}", rating)
        {
            unsealing = unsealed,
            equip = equipped,
            newCheck = true,
            effectAbility = strength,
            socket = [.. Enumerable.Repeat(unsealed ? nameof(RelicsEffect.Gold) : "", (int)rating)],
            socketAbility = [.. Enumerable.Repeat(unsealed ? strength / 2 : 0, (int)rating)],
        };
}
