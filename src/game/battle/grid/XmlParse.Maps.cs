using System.Xml.Linq;

namespace Stepstone.Game;

/// <summary>Where and against whom a battle is fought.</summary>
public sealed record Encounter(BattleMap Map)
{
    public BossStage bossStage { get; init; }

    /// <summary>The kind codes of the enemies that have yet to come on, the next one first.</summary>
    public List<int> monsterKindList { get; init; } = [];

    /// <summary>The start cells of a map that fixes them.</summary>
    public RoadMoveVector[] heroVector { get; init; } = [];
    public RoadMoveVector[] monsterVector { get; init; } = [];
}

public sealed partial class XmlParse
{
    const int FirstDebuffStage = 5;

    public BattleGrid Grid => field ??= new(mapX, widthCount);

    /// <summary>The number of chapters up to and including a theme.</summary>
    public int ChapterReturn(int theme) => themeList.Take(theme + 1).Sum();

    /// <summary>The monster number, counted through all themes, of a theme's first row.</summary>
    public int FirstMonsterOf(int theme) => themeMonsterNumber.Take(theme).Sum();

    /// <summary>Splits a monster number into its theme and its row there.</summary>
    public (int theme, int monster) ThemeMonster(int number)
    {
        int theme = 0;
        while (number >= themeMonsterNumber[theme])
            number -= themeMonsterNumber[theme++];
        return (theme, number);
    }

    /// <summary>Seeds <paramref name="random"/> with the stage, so that its ground is the same every time.</summary>
    public Encounter StageMapLoad(int stage, int theme, RandomSource random, int timeOfDay)
    {
        random.Seed(stage);
        if (stage == ChapterReturn(theme) * mapStage - 1)
            return BossMapLoad(node.All("Map/Boss").ElementAt(theme));

        var (chapter, place) = Math.DivRem(stage, mapStage);
        var data = node.All("Map/World/Chapter").ElementAt(chapter).Elements("Stage").ElementAt(place);
        bool debuff = stage == FirstDebuffStage || stage > FirstDebuffStage && random.Range(0, 2) == 0;
        var map = new BattleMap(Grid) { earthquake = IsSet("Earthquake"), mutation = IsSet("Mutation") };
        map.obstaclesKindList.AddRange(data.All("Obstacles/Value").Select(kind => (int)kind));
        MapDraws.Heights(map, random);
        MapDraws.Obstacles(map, debuff, random, timeOfDay);
        var boss = place == mapStage - 1 ? BossStage.Middle : BossStage.None;
        Meeting.Join(map, mayLeaveOut: true, boss, theme);
        return new(map)
        {
            bossStage = boss,
            monsterKindList =
                [.. data.Elements("MonsterVector").SelectMany(group => Enumerable.Repeat(KindOf(group), group.Int("Number")))],
        };

        bool IsSet(string option) => bool.TryParse(data.Text(option), out bool set) && set;

        int KindOf(XElement group) => group.Int("Value") is var value && value < 0 ? value : value + FirstMonsterOf(theme);
    }

    /// <summary>The board of a tower run, which all its floors share.</summary>
    public BattleMap InfinityMapLoad(RandomSource random, int timeOfDay)
    {
        var map = new BattleMap(Grid);
        MapDraws.Heights(map, random);
        MapDraws.Obstacles(map, debuff: false, random, timeOfDay);
        // Its obstacles take any kind, and every land has a solid one.
        Meeting.Join(map, mayLeaveOut: true);
        return map;
    }

    /// <summary>The board of a duel or a trial, with the cells of both formations.</summary>
    public Encounter MultiMapLoad(int deploymentType, int targetDeploymentType, RandomSource random)
    {
        var map = new BattleMap(Grid);
        MapDraws.Heights(map, random);
        Meeting.Join(map, mayLeaveOut: false);
        return new(map)
        {
            heroVector = Formation(Side.Colleague, deploymentType),
            monsterVector = Formation(Side.Monster, targetDeploymentType),
        };

        RoadMoveVector[] Formation(Side side, int type) =>
            CellsOf(node.All("Map/Multi/MultiInfo").ElementAt((int)side).Elements("Battle").ElementAt(type), "BattleVector");
    }

    Encounter BossMapLoad(XElement data)
    {
        var map = new BattleMap(Grid);
        var heights = data.All("MapInfo/Height").Select(row => row.Elements("Width").ToArray()).ToArray();
        foreach (var cell in Grid.Cells.Where(Grid.IsInRow))
            map.mapHeight[cell] = heights[cell.roadY][Grid.PlaceOf(cell)].Int("Kind");
        foreach (var (kind, group) in data.Elements("Obstacles").Index())
        {
            map.Obstacles.AddRange(CellsOf(group, "ObstaclesVector").Select(cell => new Obstacle(cell, kind)));
            map.obstaclesKindList.Add(kind);
        }
        return new(map)
        {
            bossStage = BossStage.Theme,
            monsterKindList = [.. data.Elements("MonsterVector").Select(monster => monster.Int("Value"))],
            heroVector = CellsOf(data, "HeroVector"),
            monsterVector = CellsOf(data, "MonsterVector"),
        };
    }

    RoadMoveVector[] CellsOf(XElement parent, string name) =>
        [.. parent.Elements(name).Select(cell => Grid.InRow(cell.Int("MapY"), cell.Int("MapX")))];
}
