/*
 * Checks the shipped game data against the sizes, orders and positions that the rules rely on.
 * Most checks read the parsed tables directly; those about maps load an encounter from XmlParse,
 * put its Map into a Battlefield and ask which cells are free or can be reached. The last test
 * damages a copy of the document to see that parsing refuses it. A failure here means that data
 * and rules no longer fit, so one has to follow the other.
 */
using System.Xml.Linq;
using Stepstone.Playtest;

namespace Stepstone.Game.Tests;

/// <summary>The rules hard-wire much of the shipped document's shape.</summary>
public sealed class GameDataTests
{
    readonly XmlParse data = new(TestWorld.Assets.GameData, new Settings(), XmlParse.English);
    /// <summary>
    /// xUnit builds the class anew for each test, so the draws of one test don't depend on which
    /// others ran before.
    /// </summary>
    readonly RandomSource random = new(0);

    [Fact]
    public void The_world_and_its_grid_have_the_size_that_the_rules_count_on()
    {
        Assert.Equal([1, 2, 3, 4, 5], data.themeList);
        Assert.Equal([10, 10, 10, 10, 10], data.themeMonsterNumber);
        Assert.Equal((10, 5, 5, 1), (data.mapStage, data.subBossInfo.Length, data.bossInfo.Length, data.goldInfo.Length));
        Assert.Equal(data.mapY, data.widthCount.Length);
        // Neighbouring rows must differ between even and odd width: 7 and 8 add up to 15 and pass,
        // 7 and 7 to 14 and fail.
        Assert.All(data.widthCount.Zip(data.widthCount.Skip(1)), rows => Assert.Equal(1, (rows.First + rows.Second) % 2));
        Assert.True(new Battlefield(new(data.Grid)).FreeCells().Count > 130, "Bosses throw obstacles only onto a roomy map.");
    }

    [Fact]
    public void Every_stage_has_enemies_of_its_land_and_each_chapter_ends_with_a_boss()
    {
        foreach (int stage in Enumerable.Range(0, data.maxChapter * data.mapStage))
        {
            // ChapterReturn works as the upper bound of a land's chapters. Stage 37 lies in
            // chapter 37 / 10 = 3 and belongs to the first land whose bound is above 3.
            int theme = Enumerable.Range(0, data.themeList.Length)
                .First(land => stage / data.mapStage < data.ChapterReturn(land));
            var encounter = data.StageMapLoad(stage, theme, random, timeOfDay: 0);
            var (kinds, boss) = (encounter.monsterKindList, encounter.bossStage);

            Assert.NotEmpty(kinds);
            // With ten stages to a chapter, bosses stand at 9, 19, 29 and so on, and nowhere else.
            Assert.Equal(stage % data.mapStage == data.mapStage - 1, boss != BossStage.None);
            Assert.Equal(boss, BattleCodes.BossOf(kinds[^1]));
            // The boss is the last in the list and is left out here, as only the ordinary enemies
            // are looked up by ThemeMonster.
            Assert.All(kinds.SkipLast(boss == BossStage.None ? 0 : 1),
                kind => Assert.Equal(theme, data.ThemeMonster(kind).theme));
            Assert.All(encounter.Map.obstaclesKindList,
                kind => Assert.NotEqual(CellCode.Free, CellCode.ObstaclesType(theme, kind)));
            Assert.False(boss == BossStage.Middle && theme >= 2 && encounter.Map.earthquake, $"Stage {stage} quakes.");
        }
    }

    [Fact]
    public void On_a_boss_map_everybody_has_a_clear_place_and_the_party_can_walk_to_the_boss()
    {
        foreach (int theme in Enumerable.Range(0, data.themeList.Length))
        {
            // The last stage before the land's bound is the one with its theme boss.
            var encounter = data.StageMapLoad(data.ChapterReturn(theme) * data.mapStage - 1, theme, random, timeOfDay: 0);
            // Must run before the Battlefield is built from the map, so that the obstacles count
            // when free cells are looked up.
            MapDraws.ObstacleCodes(encounter.Map, theme, random);
            var field = new Battlefield(encounter.Map);
            var footprint = data.Grid.Footprint(encounter.monsterVector[^1], BossStage.Theme);

            Assert.Equal(16, footprint.Count);
            Assert.True(encounter.heroVector.Length >= Battlefield.UnitSlots);
            Assert.True(encounter.monsterVector.Length <= Battlefield.UnitSlots);
            // The boss covers 16 cells, so its single position is replaced by the whole footprint.
            AssertClearAndApart(field, [.. encounter.heroVector, .. encounter.monsterVector.SkipLast(1), .. footprint]);
            // OutOfReach as the move distance lifts the limit on steps, so only obstacles can stop
            // a hero. One reachable cell next to the boss is enough, but each starting place needs
            // one.
            Assert.All(encounter.heroVector, start => Assert.Contains(
                field.MoveTrigger(new() { roadMoveVector = start, figures = new() { moveDistance = BattleGrid.OutOfReach } }),
                cell => footprint.Exists(held => data.Grid.Distance(cell, held) == 1)));
        }
    }

    [Fact]
    public void On_every_stage_the_party_and_every_enemy_can_come_to_blows()
    {
        var stood = Enumerable.Range(0, data.maxChapter * data.mapStage).SelectMany(stage =>
            StageMeeting.PairsApart(data, data.StageMapLoad(stage, StageMeeting.ThemeOf(data, stage), random, timeOfDay: 0),
                StageMeeting.ThemeOf(data, stage))
                .Select(pair => $"stage {stage}: {pair}")).ToList();

        // The text before the colon names the stage, so pairs are counted once per stage for the
        // message, which quotes the first five pairs only.
        Assert.True(stood.Count == 0, $"{stood.Count} pairs of cells never meet, in {stood.DistinctBy(pair => pair.Split(':')[0])
            .Count()} stages: {string.Join("; ", stood.Take(5))}");
    }

    [Fact]
    public void Any_two_formations_fit_on_one_board()
    {
        const int Formations = 3;
        // One counter runs through the nine pairings: pair 5 is formation 5 / 3 = 1 against 5 % 3
        // = 2.
        for (int pair = 0; pair < Formations * Formations; pair++)
        {
            var encounter = data.MultiMapLoad(pair / Formations, pair % Formations, random);

            Assert.All([encounter.heroVector, encounter.monsterVector], side => Assert.Equal(Battlefield.UnitSlots, side.Length));
            AssertClearAndApart(new(encounter.Map), [.. encounter.heroVector, .. encounter.monsterVector]);
        }
    }

    [Fact]
    public void Each_colleague_has_the_skills_that_are_shown_for_it_and_a_set_of_every_rating()
    {
        // Flattening puts three skills per colleague in a row, and UnitSkill values serve as
        // indexes into that row. The range 3..6 is therefore the second colleague's set, and
        // 10..12 the last two skills of the fourth. Reordering the data would attach the rules to
        // other skills.
        var skills = data.colleagueInfo.SelectMany(colleague => colleague.skillInfo).ToList();
        var types = skills.ConvertAll(skill => skill.type);

        Assert.Equal([false, true, true, true, false], data.colleagueInfo.Select(colleague => colleague.attackDistance > 1));
        Assert.All(data.colleagueInfo, colleague =>
            Assert.Equal((3, 2, 3), (colleague.skillInfo.Length, colleague.avatarName.Length, colleague.equipmentSort.Length)));
        Assert.All([UnitSkill.Fissure, UnitSkill.ArrowRain, UnitSkill.Quake],
            onCells => Assert.InRange(types[onCells], SkillEffectType.Line, SkillEffectType.Area));
        Assert.Equal([SkillEffectType.HealOrStrike, SkillEffectType.AreaHeal, SkillEffectType.Sacrifice], types[3..6]);
        Assert.Equal([SkillEffectType.Wand, SkillEffectType.Self], types[10..12]);
        Assert.All(skills, skill => Assert.InRange(skill.mp, 1, GameManager.BattleData.maxMp));
        // Three items per rating in the enum's order, so an item's position alone tells its
        // rating.
        Assert.All(data.equipmentInfo, items => Assert.Equal(
            Enum.GetValues<Rating>().SelectMany(rating => Enumerable.Repeat(rating, 3)), items.Select(item => item.rating)));
        Assert.Equal([4, 3, 3], [data.ScrollTotalNumber(), .. data.ScrollNumber()]);
    }

    [Fact]
    public void Relics_missions_and_quests_stand_in_the_rows_where_the_rules_look_for_them()
    {
        // The first three rows have one relic for each time in the enum's order. Over the whole
        // table only the set of pairs matters, so both sides are sorted; each pair must occur
        // exactly once.
        Assert.Equal(Enum.GetNames<RelicsTime>(), data.relicsInfo.Take(3).Select(relic => relic.type));
        Assert.Equal(
            Enum.GetNames<RelicsTime>()
                .SelectMany(time => Enum.GetNames<RelicsEffect>().Select(effect => (time, effect))).Order(),
            data.relicsInfo.Select(relic => (relic.type, relic.effect)).Order());
        Assert.Equal(3, data.relicsInfo.DistinctBy(relic => (relic.type, relic.name)).Count());
        Assert.All(data.relicsInfo, relic => Assert.Equal(1, relic.contents.Count('#')));

        Assert.Equal(nameof(MissionKind.Clear), data.missionInfo[0].mission);
        // Parsing also fails on a mission name that the enum does not know.
        Assert.Distinct(data.missionInfo.Select(row => Enum.Parse<MissionKind>(row.mission)));
        Assert.All(data.missionInfo, row => Assert.True(row.min < row.max));
        Assert.Equal((5, 1, 1), (data.questInfo.Length, data.questInfo[0].count, data.questInfo[4].count));
    }

    [Theory]
    [InlineData("Map/MapStage", null, "Map/MapStage")]
    [InlineData("ColleagueInfo/Info/SkillInfo", "Mp", "ColleagueInfo/Info/SkillInfo")]
    [InlineData("Language/English/LanguageInfo", null, "LanguageInfo")]
    public void A_malformed_document_is_refused_with_the_name_of_its_element(string path, string? spoiltValue, string named)
    {
        // The constructor makes a deep copy, which keeps the damage away from the document that
        // other tests share.
        var document = new XElement(TestWorld.Assets.GameData);
        if (spoiltValue is null)
            document.Child(path).Remove();
        else
            document.Child(path).SetAttributeValue(spoiltValue, "many");

        var refusal = Assert.Throws<InvalidDataException>(() => new XmlParse(document, new Settings(), XmlParse.English));

        Assert.Contains(named, refusal.Message);
    }

    /// <summary>
    /// Both checks are needed: Except works on sets and would let two units on the same free cell
    /// pass.
    /// </summary>
    static void AssertClearAndApart(Battlefield field, List<RoadMoveVector> cells)
    {
        Assert.Distinct(cells);
        Assert.Empty(cells.Except(field.FreeCells()));
    }
}
