/*
 * Checks how a stage or a tower floor becomes an encounter, and how missions, rosters and scores
 * are worked out from it. The tests share one parsed set of game data and build what they need on
 * top of it: stage tests go through Load, which finds the stage's theme with ThemeOf, while the
 * roster and score tests fill an Encounter or a BattleScore by hand.
 */
namespace Stepstone.Game.Tests;

public sealed class RosterTests
{
    /// <summary>
    /// Static because xUnit makes a new instance of the class for each test case, which would
    /// otherwise parse the data again.
    /// </summary>
    static readonly XmlParse Data = new(TestWorld.Assets.GameData, new Settings(), XmlParse.English);

    static int Stages => Data.maxChapter * Data.mapStage;

    [Fact]
    public void A_stage_keeps_its_ground_whatever_the_time_of_day()
    {
        // Load passes the time on twice, as the argument of the random source and as the time
        // itself, so equal ground shows that it depends on neither.
        var (morning, evening) = (Load(stage: 5, timeOfDay: 1).Map, Load(stage: 5, timeOfDay: 70_000).Map);

        Assert.Equal(Data.Grid.Cells.Select(cell => morning.mapHeight[cell]),
            Data.Grid.Cells.Select(cell => evening.mapHeight[cell]));
        // The obstacles are compared by cell, and only the first one whole, with its kind.
        Assert.Equal(morning.Obstacles.Select(obstacle => obstacle.Cell), evening.Obstacles.Select(obstacle => obstacle.Cell));
        Assert.Equal(morning.Obstacles[0], evening.Obstacles[0]);
        Assert.NotNull(CellCode.DebuffOf(morning.Obstacles[0].Kind));
    }

    [Fact]
    public void Every_stage_has_its_boss_and_three_missions_that_suit_it()
    {
        for (int stage = 0; stage < Stages; stage++)
        {
            var (encounter, chapter, theme) = (Load(stage), stage / Data.mapStage, ThemeOf(stage));
            var kinds = Mission.Draw(Data.missionInfo, stage, encounter, [0, 1], new(0)).ConvertAll(mission => mission.Kind);
            // A boss stands on the last stage of a chapter. If a chapter had 10 stages, those
            // would be stages 9, 19 and so on. ChapterReturn is the first chapter after the theme,
            // so the theme's last chapter ends with the theme boss and the others with a middle
            // boss.
            var boss = (stage + 1) % Data.mapStage != 0 ? BossStage.None
                : chapter + 1 == Data.ChapterReturn(theme) ? BossStage.Theme
                : BossStage.Middle;

            Assert.Equal((boss, boss), (encounter.bossStage, BattleCodes.BossOf(encounter.monsterKindList[^1])));
            Assert.Equal((MissionKind.Clear, 3), (kinds[0], kinds.Distinct().Count()));
            Assert.False(boss != BossStage.None && kinds.Contains(MissionKind.Turn));
            Assert.False((boss != BossStage.None || stage < 30) && kinds.Contains(MissionKind.Kill));
        }
    }

    [Fact]
    public void A_roster_lists_a_kind_once_and_counts_a_boss_half_in_its_average()
    {
        var encounter = new Encounter(new(Data.Grid)) { bossStage = BossStage.Middle, monsterKindList = [0, 0, 0, 7] };

        var roster = Roster.OfStage(Data, encounter, theme: 1, chapter: 1, Difficulty.Normal);

        // The boss, kind 7 in the encounter, is entered as -1 after the ordinary kinds.
        Assert.Equal([(0, 3), (-1, 1)], roster.Entries.Select(entry => (entry.kind, entry.number)));
        Assert.Equal(Roster.StatsOf(Data.monsterInfo[0][0]) * 75, roster.StatsOf(0));
        // The boss gives half its power but still counts as a whole head in the divisor: powers of
        // 100 and 400 give (300 + 200) / 4 = 125.
        Assert.Equal((roster.StatsOf(0).CombatPower * 3 + roster.StatsOf(-1).CombatPower / 2) / 4, roster.AverageCombatPower);
    }

    [Fact]
    public void Each_floor_of_a_tower_group_outweighs_the_one_below()
    {
        // An enemy weighs two to the power of its monster number, so monsters 0, 0 and 1 weigh 1 +
        // 1 + 2 = 4.
        int[] budgets =
            [.. Enumerable.Range(10, 5).Select(floor => Enemies(floor).Sum(kind => 1 << Data.ThemeMonster(kind).monster))];

        // A list equals its own sorted, distinct copy only if it rises strictly.
        Assert.Equal(budgets.Order().Distinct(), budgets);
        Assert.All(Enemies(14), kind => Assert.InRange(Data.ThemeMonster(kind).theme, 0, 1));
        Assert.Equal([0, 0, 0, 0, 0], Enemies(-12));
        // 10 to the 400th is beyond the range of a double, so the power has to stay a BigNumber
        // throughout.
        Assert.True(Roster.OfTower(Data, new(300), [0]).power > BigNumber.Pow(10, 400));

        static List<int> Enemies(int floor) => new TowerFloor(floor).Enemies(Data, new(floor));
    }

    /// <summary>
    /// 200 of 300 points are 66.67 percent and round up to 66.7, while 12.25 lies halfway and gives
    /// 12.2. No points at all give 0 instead of a division by zero.
    /// </summary>
    [Theory]
    [InlineData(100, 200, "33.3")]
    [InlineData(200, 100, "66.7")]
    [InlineData(1225, 8775, "12.2")]
    [InlineData(5, 0, "100")]
    [InlineData(0, 0, "0")]
    public void A_share_of_the_points_has_one_decimal_at_most(int own, int others, string share) =>
        Assert.Equal(share, new BattleScore(2) { resultColleaguePoint = { [0] = own, [1] = others } }.Share(0));

    [Fact]
    public void Missions_follow_the_score()
    {
        var score = new BattleScore(3) { missionTurnCount = 5, missionDeathCount = 1, resultColleaguePoint = { [1] = 9 } };
        // The two kills fall into different actions, so a Kill goal of 1 is met and one of 2 is
        // missed.
        score.CountKill();
        score.BeginAction();
        score.CountKill();
        (MissionKind Kind, int Met, int Missed)[] goals =
            [(MissionKind.Turn, 5, 4), (MissionKind.Death, 1, 0), (MissionKind.Maintain, 2, 3), (MissionKind.Kill, 1, 2),
                (MissionKind.Point, 4, 0)];

        Assert.All(goals, goal => Assert.Equal((true, false), (Holds(goal.Kind, goal.Met), Holds(goal.Kind, goal.Missed))));

        // The Point goal 4 stands at index 1 of this list, the index that holds the 9 points; 0
        // stands at index 0, which has none.
        bool Holds(MissionKind kind, int goal) =>
            new Mission(Data.missionInfo.Single(row => row.mission == $"{kind}"), goal).Holds(score, [0, 4, 2]);
    }

    /// <summary>
    /// Takes the first theme whose end lies beyond the stage's chapter; First throws for a stage
    /// past the last theme.
    /// </summary>
    static int ThemeOf(int stage) =>
        Enumerable.Range(0, Data.themeList.Length).First(theme => stage / Data.mapStage < Data.ChapterReturn(theme));

    static Encounter Load(int stage, int timeOfDay = 0) => Data.StageMapLoad(stage, ThemeOf(stage), new(timeOfDay), timeOfDay);
}
