namespace Stepstone.Game;

/// <summary>Works out which cells a skill reaches from its caster's cell. Heights never limit it.</summary>
public sealed partial class SkillSearch
{
    const int ScratchedTenths = 9;

    readonly Battlefield battlefield;
    readonly BattleData caster;
    readonly XmlParse.SkillInfo skill;
    readonly bool automatic;
    readonly SkillAim aim = new();

    SkillSearch(Battlefield battlefield, BattleData caster, XmlParse.SkillInfo skill, bool automatic) =>
        (this.battlefield, this.caster, this.skill, this.automatic) = (battlefield, caster, skill, automatic);

    BattleGrid Grid => battlefield.Grid;
    RoadMoveVector Origin => caster.roadMoveVector;

    /// <param name="bonus">The range that relics add to the skills that are aimed at one unit or one place.</param>
    /// <param name="automatic">Leaves out what would be wasted: a heal for the healthy, a wand with nobody to shoot.</param>
    public static SkillAim SkillTrigger(
        Battlefield battlefield, BattleData caster, XmlParse.SkillInfo skill, int bonus, bool automatic)
    {
        var search = new SkillSearch(battlefield, caster, skill, automatic);
        search.Run(bonus);
        return search.aim;
    }

    void Run(int bonus)
    {
        switch (skill.type)
        {
            case SkillEffectType.Single when skill.attackType == SkillShape.Area:
                OneInArea(skill.distance + bonus, HoldsEnemy);
                break;
            case SkillEffectType.Single:
                OneOnLines(skill.distance + bonus);
                break;
            case SkillEffectType.Line:
                OneLine();
                break;
            case SkillEffectType.AllLines:
                AllLines();
                break;
            case SkillEffectType.Area:
                WholeArea();
                break;
            case SkillEffectType.HealOrStrike:
                OneInArea(skill.distance + bonus,
                    cell => HoldsPatient(cell) || caster.side == Side.Colleague && HoldsEnemy(cell));
                break;
            case SkillEffectType.AreaHeal:
                HealingArea();
                break;
            case SkillEffectType.Wand:
                WandPlaces(reach: 1 + bonus);
                break;
            case SkillEffectType.Sacrifice or SkillEffectType.Self:
                aim.skillRoadVectorList.Add([Origin]);
                break;
        }
    }

    void OneInArea(int range, Predicate<RoadMoveVector> isTarget)
    {
        var area = Area(range);
        var targets = area.FindAll(isTarget);
        aim.skillRoadVectorList.Add(targets);
        aim.Shades.AddRange(targets.Count > 0 ? area.Except(targets) : Area(1));
    }

    void WholeArea()
    {
        var area = Area(skill.distance);
        if (area.Exists(HoldsEnemy))
            Cover(area);
        else
            aim.Shades.AddRange(area);
    }

    void HealingArea()
    {
        var area = Area(skill.distance);
        if (area.Exists(HoldsPatient))
            aim.skillRoadVectorList.Add(area);
        else
            aim.Shades.AddRange(Area(1).Where(cell => !HoldsEnemy(cell)));
    }

    void WandPlaces(int reach)
    {
        var places = Grid.Cells.Where(cell => Grid.LineDistance(Origin, cell) <= reach && IsFree(cell));
        if (automatic)
            places = places.Where(cell => ToNearestEnemy(cell) < skill.distance).OrderBy(ToNearestEnemy).Take(1);
        aim.skillRoadVectorList.Add([.. places]);

        int ToNearestEnemy(RoadMoveVector place) => battlefield.On(caster.side.Opposite).SelectMany(battlefield.CellsOf)
            .Select(cell => Grid.Distance(place, cell)).DefaultIfEmpty(BattleGrid.OutOfReach).Min();
    }

    /// <summary>Makes these cells one choice, with an effect on each.</summary>
    void Cover(List<RoadMoveVector> cells)
    {
        aim.skillRoadVectorList.Add(cells);
        aim.skillEffectVectorList.AddRange(cells.Cast<RoadMoveVector?>());
    }

    /// <summary>The free cells within a range. A range of 1 is the four neighbours, without the caster's own cell.</summary>
    List<RoadMoveVector> Area(int range) =>
        [.. Grid.Cells.Where(cell => Grid.Distance(Origin, cell) <= range && (range > 1 || cell != Origin) && IsFree(cell))];

    bool IsFree(RoadMoveVector cell) =>
        battlefield.UnitAt(cell) is { } unit ? !Blocks(unit) : CellCode.IsOpen(battlefield.Map.mapLoad[cell]);

    /// <summary>A unit that the skill cannot touch is in its way.</summary>
    bool Blocks(BattleData unit) => skill.type switch
    {
        SkillEffectType.Wand => true,
        _ when unit.side == caster.side => skill.type is not (SkillEffectType.HealOrStrike or SkillEffectType.AreaHeal),
        SkillEffectType.Single when caster.IsTauntedAwayFrom(unit) => true,
        _ => unit.Invisibility,
    };

    bool HoldsEnemy(RoadMoveVector cell) => battlefield.UnitAt(cell)?.side == caster.side.Opposite;

    bool HoldsPatient(RoadMoveVector cell)
    {
        if (battlefield.UnitAt(cell) is not { } unit || unit.side != caster.side)
            return false;
        // A colleague who could strike instead does not spend the skill on a scratch.
        bool mayStrike = skill.type == SkillEffectType.HealOrStrike && caster.side == Side.Colleague;
        return !automatic || unit.hp < (mayStrike ? unit.maxHp * ScratchedTenths / 10 : unit.maxHp);
    }
}
