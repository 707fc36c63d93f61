namespace Stepstone.Game;

/// <summary>What a search for a skill's targets has found.</summary>
public sealed class SkillAim
{
    /// <summary>The cells that the skill can be used on, one list for each line.</summary>
    public List<List<RoadMoveVector>> skillRoadVectorList { get; } = [];

    /// <summary>Where its effects land, in order. A gap keeps the beat of a line that has no cell at that step.</summary>
    public List<RoadMoveVector?> skillEffectVectorList { get; } = [];

    /// <summary>Cells that only show its reach.</summary>
    public List<RoadMoveVector> Shades { get; } = [];

    public List<RoadMoveVector> Candidates => [.. skillRoadVectorList.SelectMany(line => line)];

    public bool IsUsable => skillRoadVectorList.Exists(line => line.Count > 0);

    public List<Marker> Markers =>
    [
        .. Candidates.Select(cell => new Marker(cell, AreaKind.Choice)),
        .. Shades.Select(cell => new Marker(cell, AreaKind.ReachShade)),
    ];

    /// <summary>The units that the skill reaches when it is used on a candidate, in acting order.</summary>
    public List<BattleData> SkillTargetList(Battlefield field, BattleData caster, SkillEffectType type, RoadMoveVector chosen)
    {
        var (friends, enemies) = (field.On(caster.side), field.On(caster.side.Opposite));
        return type switch
        {
            SkillEffectType.Single => On(enemies, [chosen]),
            SkillEffectType.Line => On(enemies, skillRoadVectorList.Find(line => line.Contains(chosen)) ?? []),
            SkillEffectType.AllLines or SkillEffectType.Area => On(enemies, Candidates),
            SkillEffectType.Sacrifice => [.. enemies],
            SkillEffectType.HealOrStrike => On([.. friends, .. enemies], [chosen]),
            SkillEffectType.AreaHeal => On(friends, Candidates),
            _ => [],
        };

        List<BattleData> On(List<BattleData> units, List<RoadMoveVector> cells) =>
            units.FindAll(unit => field.CellsOf(unit).Exists(cells.Contains));
    }

    /// <summary>Where automatic play uses the skill: a heal on the friend who is hurt worst, anything else at random.</summary>
    public RoadMoveVector AutomaticChoice(List<BattleData> friends, SkillEffectType type, RandomSource random)
    {
        var candidates = Candidates;
        var patient = type is SkillEffectType.HealOrStrike or SkillEffectType.AreaHeal
            ? friends.Where(unit => unit.HpShare < 1 && candidates.Contains(unit.roadMoveVector)).MinBy(unit => unit.HpShare)
            : null;
        return patient?.roadMoveVector ?? random.Pick(candidates);
    }
}
