namespace Stepstone.Game;

/// <summary>The names are the kind words of the mission table.</summary>
public enum MissionKind { Clear, Turn, Kill, Death, Maintain, Skill, Point }

/// <summary>One of a stage's three missions.</summary>
/// <param name="missionValue">The goal, or for <see cref="MissionKind.Point"/> the kind of the colleague who must lead.</param>
/// <param name="Earned">Whether its star was won in an earlier play.</param>
public sealed record Mission(XmlParse.MissionInfo Row, int missionValue, bool Earned = false)
{
    const int FirstKillStage = 30;

    public MissionKind Kind => KindOf(Row);

    /// <summary>Whether the star would be won if the battle were won now.</summary>
    /// <param name="deployedKinds">The colleague kind in each deployment slot.</param>
    public bool Holds(BattleScore score, IReadOnlyList<int> deployedKinds) => Earned || Kind switch
    {
        MissionKind.Turn or MissionKind.Death or MissionKind.Skill => Row.info && Count(score) <= missionValue,
        MissionKind.Kill => Row.info || Count(score) >= missionValue,
        MissionKind.Maintain => Count(score) >= missionValue,
        MissionKind.Point when !score.TotalPoints.IsZero => deployedKinds[score.TopSlot] == missionValue,
        _ => Row.info,
    };

    /// <summary>What is measured against the goal.</summary>
    public int Count(BattleScore score) => Kind switch
    {
        MissionKind.Turn => score.missionTurnCount,
        MissionKind.Kill => score.missionKillSaveCount,
        MissionKind.Death => score.missionDeathCount,
        MissionKind.Maintain => score.Standing,
        MissionKind.Skill => score.missionSkillCount,
        _ => 0,
    };

    /// <summary>A stage's missions, the same every time for the same party. The first is always the table's first row.</summary>
    /// <param name="candidates">The kinds of the owned colleagues that this theme counts on.</param>
    public static List<Mission> Draw(
        XmlParse.MissionInfo[] table, int stage, Encounter encounter, IReadOnlyList<int> candidates, RandomSource random)
    {
        random.Seed(stage);
        List<XmlParse.MissionInfo> pool = [.. table.Skip(1)];
        List<Mission> missions = [WithGoal(table[0])];
        while (missions.Count < Progress.Marks)
            if (random.Take(pool) is var row && Suits(KindOf(row)))
                missions.Add(WithGoal(row));
        return missions;

        bool Suits(MissionKind kind) => kind switch
        {
            MissionKind.Turn => encounter.bossStage == BossStage.None,
            MissionKind.Kill => encounter.bossStage == BossStage.None && stage >= FirstKillStage,
            _ => true,
        };

        Mission WithGoal(XmlParse.MissionInfo row) => new(row, KindOf(row) switch
        {
            MissionKind.Point => random.Pick(candidates),
            MissionKind.Maintain => Math.Min(random.Range(1, candidates.Count + 1), Battlefield.UnitSlots),
            MissionKind.Death => Math.Min(random.Range(row.min, row.max), Battlefield.UnitSlots),
            MissionKind.Kill => Math.Min(random.Range(row.min, row.max), encounter.monsterKindList.Count),
            _ => random.Range(row.min, row.max),
        });
    }

    static MissionKind KindOf(XmlParse.MissionInfo row) => XmlParse.Word<MissionKind>(row.mission);
}
