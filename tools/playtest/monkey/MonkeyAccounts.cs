/*
 * Builds the accounts on which a random player is let loose. It puts a far-advanced rival on the
 * server and quits it, then makes the player itself in a language picked from the game data, left
 * new one time in four. An advanced account is made by writing record nodes and restarting on
 * them, not by playing. All choices come from one random source, so an added or reordered draw
 * changes what a given seed yields.
 */
using System.Text.Json.Nodes;

namespace Stepstone.Playtest;

/// <summary>A monkey's account: a new one, or one that is far along and rich. A rival is on the server too.</summary>
static class MonkeyAccounts
{
    const int TopStatLevel = 1500;
    const int Relics = 14;

    public static Player Create(TestWorld world, RandomSource dice)
    {
        Advance(world.NewPlayer("Rival"), dice).Quit();
        var player = world.NewPlayer(language: dice.Pick([.. ShippedLanguages]));
        return dice.Range(0, 4) == 0 ? player : Advance(player, dice);
    }

    static IEnumerable<string> ShippedLanguages =>
        TestWorld.Assets.GameData.Child("Language").Elements().Select(texts => texts.Name.LocalName);

    static Player Advance(Player player, RandomSource dice)
    {
        var data = player.App.xmlParse;
        int stages = data.maxChapter * data.mapStage;
        var reached = (Difficulty)dice.Range(0, Enum.GetValues<Difficulty>().Length);
        // The upper bound of a range is exclusive: money runs from 1 followed by 3 zeros to 1
        // followed by 89.
        var nodes = new List<(string, JsonNode?)>
        {
            (RecordKeys.Dia, $"{dice.Pick([50, 5000, 900_000])}"),
            (RecordKeys.Topaz, $"{dice.Pick([0, 400, 90_000])}"),
            (RecordKeys.Money, "1" + new string('0', dice.Range(3, 90))),
            (RecordKeys.Stamina, $"{dice.Range(0, 301)}"),
            (RecordKeys.NormalBox, "2"),
            (RecordKeys.LuxuryBox, "2"),
        };
        foreach (var difficulty in Enum.GetValues<Difficulty>().Where(difficulty => difficulty <= reached))
        {
            // Difficulties below the one reached are complete. The one reached may be complete,
            // one stage short, or somewhere from a quarter of the way up.
            int stage = difficulty < reached ? stages : dice.Pick([stages, stages - 1, dice.Range(stages / 4, stages)]);
            nodes.Add((RecordKeys.Stage(difficulty), $"{stage}"));
            // The list of stars must be as long as the stage count stored beside it: stage 12
            // needs 12 entries.
            nodes.Add((RecordKeys.Clear(difficulty), new JsonArray([.. Enumerable.Range(0, stage).Select(_ => AllStars())])));
        }
        foreach (var type in Enum.GetValues<ScrollType>())
            for (int column = 0; column < data.ScrollNumber()[(int)type]; column++)
                nodes.AddRange(Stored.Scrolls(type, column,
                    [.. Enumerable.Range(0, data.ScrollTotalNumber()).Select(_ => Stock())]));
        foreach (var (kind, items) in data.equipmentInfo.Index())
            nodes.AddRange(items.Select((_, item) => Stored.Pieces(kind, item, Stock())));
        nodes.AddRange(Stored.Relics([.. Enumerable.Range(0, Relics).Select(_ =>
            Stored.Relic(dice.Pick(Enum.GetValues<Rating>()), unsealed: dice.Range(0, 2) == 0))]));
        return player.RestartAsVeteran(dice.Range(0, TopStatLevel), [.. nodes]);

        // Each call draws anew, so neighbouring entries differ and some are empty.
        int Stock() => dice.Pick([0, 3, 40, 2000]);

        static JsonNode AllStars() => new JsonArray("1", "1", "1");
    }
}
