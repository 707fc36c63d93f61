/*
 * Checks that the pictures can be drawn, that the ones ResourceManager can be asked for exist, and
 * that its tables match the game data in length. Reflection finds the properties and the methods
 * that return a Sprite; Calls and ValuesOf build the arguments for those methods from the data, so
 * a new picture method is covered without a new test. The pictures are shared by the tests, while
 * xUnit builds the class, and with it art and data, anew for each one.
 */
using System.Collections;
using System.Reflection;
using SkiaSharp;
using Stepstone.Playtest;

namespace Stepstone.Game.Tests;

public class AssetTests
{
    const int Looks = 3;
    const int Heights = 3;
    const int MiddleBoss = -1;
    const int ThemeBoss = -2;

    static readonly Pictures Pictures = TestWorld.Assets.Pictures;

    readonly ResourceManager art = new(Pictures, TestWorld.Assets.Sounds);
    readonly XmlParse data = new(TestWorld.Assets.GameData, new Settings(), XmlParse.English);

    [Fact]
    public void Every_picture_loads_and_is_not_blank() => Assert.Empty(Pictures.All.AsParallel().Where(sprite =>
    {
        using var image = sprite.Rasterise(48, 48);
        using var bitmap = SKBitmap.FromImage(image);
        // A picture with a single colour over all its pixels, transparent ones included, counts as
        // blank.
        return bitmap.Pixels.Distinct().Count() == 1;
    }).ToList());

    [Fact]
    public void Every_picture_that_the_game_can_ask_for_exists()
    {
        var held = typeof(ResourceManager).GetProperties().SelectMany(property => SpritesIn(property.GetValue(art)));
        // Property getters are special names and are left out here, as their values are already in
        // held. A method without parameters gets one empty argument list, so it is still called
        // once.
        var asked = typeof(ResourceManager).GetMethods()
            .Where(method => method.ReturnType == typeof(Sprite) && !method.IsSpecialName)
            .SelectMany(method => Calls(method.GetParameters())
                // The first land has no middle boss.
                .Where(arguments => (method.Name, arguments) is not (nameof(art.ThemeIcon), [0, MiddleBoss]))
                .Select(arguments => (Sprite)method.Invoke(art, arguments)!));

        // Both sequences are lazy, so the methods are invoked only here, and one that throws for a
        // missing picture fails the test at this line.
        Assert.All(held.Concat(asked), Assert.NotNull);
        Assert.Throws<KeyNotFoundException>(() => art.ThemeIcon(0, MiddleBoss));
    }

    [Fact]
    public void The_tables_of_pictures_are_as_long_as_those_of_the_game_data()
    {
        Assert.Equal(data.equipmentInfo.Select(items => items.Length), art.equipmentAtlas.Select(items => items.Length));
        Assert.Equal(
            data.colleagueInfo.Select(kind => kind.skillInfo.Length),
            art.skillIconAtlas.Select(skills => skills.Length));
        // Each scroll type has a picture for every pairing of sort and grade: 3 sorts times 4
        // gives 12.
        Assert.Equal(
            data.ScrollNumber().Select(sorts => sorts * data.ScrollTotalNumber()),
            art.scrollAtlas.Select(type => type.Length));
        Assert.Equal(data.themeMonsterNumber, art.monsterSprites.Select(monsters => monsters.Length));
        Assert.Equal(data.bossInfo.Length, art.bossSprites.Length);
        Assert.Equal(data.goldInfo.Length, art.towerOfGoldSprites.Length);
    }

    /// <summary>
    /// Walks nested arrays down to their sprites, so tables of tables are flattened; values of
    /// other types yield nothing.
    /// </summary>
    static IEnumerable<Sprite> SpritesIn(object? value) => value switch
    {
        Sprite sprite => [sprite],
        Array items => items.Cast<object>().SelectMany(SpritesIn),
        _ => [],
    };

    /// <summary>Every combination of the values that the parameters can take.</summary>
    IEnumerable<object[]> Calls(ParameterInfo[] parameters) => parameters is [var first, .. var rest]
        ? ValuesOf(first).Cast<object>().SelectMany(value => Calls(rest).Select(others => (object[])[value, .. others]))
        : [[]];

    /// <summary>
    /// Types are matched before names, and the name decides the range. The guarded "kind" must
    /// stand before the plain one, because for Obstacle it counts obstacles and elsewhere
    /// colleagues. An unknown name throws, which forces whoever adds a parameter to list its values
    /// here.
    /// </summary>
    IEnumerable ValuesOf(ParameterInfo parameter) => parameter.Name switch
    {
        _ when parameter.ParameterType.IsEnum => Enum.GetValues(parameter.ParameterType),
        _ when parameter.ParameterType == typeof(bool) => new[] { false, true },
        "theme" => Below(data.themeList.Length),
        "chapter" => Below(data.maxChapter),
        "stageInChapter" => Below(data.mapStage),
        "height" => Below(Heights),
        "monster" => Below(data.themeMonsterNumber.Max()).Concat([MiddleBoss, ThemeBoss]),
        "kind" when parameter.Member.Name == nameof(art.Obstacle) => Below(CellCode.FirstDebuffKind + CellCode.DebuffCount),
        "kind" => Below(data.colleagueInfo.Length),
        "avatar" => Below(Looks),
        "slot" => Below(data.colleagueInfo.Max(kind => kind.skillInfo.Length)),
        "relic" => data.relicsInfo.SelectMany(_ => Enum.GetValues<Rating>(),
            (row, rating) => new RelicsInfoData(row.type, row.effect, rating)),
        _ => throw new NotSupportedException($"List here the values of {parameter.Member.Name}'s \"{parameter.Name}\"."),
    };

    static IEnumerable<int> Below(int count) => Enumerable.Range(0, count);
}
