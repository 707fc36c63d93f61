/*
 * Checks that the languages in the game data offer the same texts as English, and that the tables
 * have the lengths the rules expect. In parses the data for one language, TextsOf flattens the
 * result into paths and texts, and MarkersOf reduces a text to its placeholders for comparison.
 * The languages come from the document itself, so one that is added there is tested too.
 */
using System.Text.RegularExpressions;
using Stepstone.Playtest;

namespace Stepstone.Game.Tests;

public sealed partial class LanguageTests
{
    public static TheoryData<string> Shipped => [.. In(XmlParse.English).Languages.Select(language => language.Name)];

    [Theory]
    [MemberData(nameof(Shipped))]
    public void A_language_has_every_text_with_the_markers_that_English_has(string language)
    {
        var (english, texts) = (TextsOf(In(XmlParse.English)), TextsOf(In(language)));

        // Paths contain the array indexes, so a table that is one entry short shows up here as a
        // missing path.
        Assert.Equal(english.Keys, texts.Keys);
        Assert.Empty(texts.Where(text => text.Value.Trim().Length == 0).Select(text => text.Key));
        Assert.All(texts, text => Assert.Equal(MarkersOf(english[text.Key]), MarkersOf(text.Value)));
    }

    [Fact]
    public void The_tables_of_texts_are_as_long_as_the_rules_take_them_to_be()
    {
        var texts = In(XmlParse.English).languageInfo;
        (int Length, string[][] Tables)[] lengths =
        [
            (150, [texts.stageName]),
            (15, [texts.chapter]),
            (13, [texts.buffAbility]),
            (12, [.. texts.storeScrollName, .. texts.storeScrollContents]),
            (10, [.. texts.obstaclesName, .. texts.obstaclesContents]),
            (8, [texts.tier, texts.tierConditions]),
            (7, [texts.rankType, texts.dayOfWeek, texts.storeName, texts.reviewButton]),
            (6, [texts.normalBoxName, texts.luxuryBoxName, texts.relicsChoice]),
            (5, [texts.ratingSort, texts.worldName]),
            (4, [texts.npcName, texts.colleagueNone]),
            (3, [texts.ability, texts.stat, texts.battleResult, texts.scrollInfo, texts.windowName, texts.equipment]),
            (2, [texts.openDifficulty, texts.notificationName, texts.relicsAbility, texts.storeScrollType]),
        ];

        Assert.All(lengths, row => Assert.All(row.Tables, table => Assert.Equal(row.Length, table.Length)));
        // The rows above measure only the inner arrays of these two, so the outer lengths are
        // checked apart.
        Assert.Equal((5, 2), (texts.obstaclesName.Length, texts.storeScrollName.Length));
    }

    static XmlParse In(string language) => new(TestWorld.Assets.GameData, new Settings(), language);

    /// <summary>Every text of the language and of the tables' rows, by the path of members that leads to it.</summary>
    static Dictionary<string, string> TextsOf(XmlParse data) => TextsIn("", new object[]
    {
        data.languageInfo, data.colleagueInfo, data.relicsInfo, data.equipmentInfo, data.monsterInfo,
        data.subBossInfo, data.bossInfo, data.goldInfo, data.missionInfo, data.questInfo,
    }).ToDictionary();

    /// <summary>
    /// Recurses through arrays and properties, giving paths such as "/0/stageName/12". Strings must
    /// be matched first, or they would be searched for properties themselves. The objects may not
    /// refer back to one another, since nothing else would end the walk.
    /// </summary>
    static IEnumerable<(string Path, string Text)> TextsIn(string path, object? value) => value switch
    {
        string text => [(path, text)],
        null or ValueType => [],
        Array items => items.Cast<object>().SelectMany((item, index) => TextsIn($"{path}/{index}", item)),
        _ => value.GetType().GetProperties().SelectMany(member => TextsIn($"{path}/{member.Name}", member.GetValue(value))),
    };

    /// <summary>
    /// Sorting lets a translation change the word order: "#2 of #1" matches "#1 of #2". Repeated
    /// markers still count, so dropping one of two fails.
    /// </summary>
    static string MarkersOf(string text) => string.Join(' ', Marker().Matches(text).Select(marker => marker.Value).Order());

    /// <summary>
    /// A # takes a following 1, 2 or 3 into the same marker, so "#1" and a bare "#" are different.
    /// Exclamation marks count as markers as well.
    /// </summary>
    [GeneratedRegex("#[123]?|[@$%!]")]
    private static partial Regex Marker();
}
