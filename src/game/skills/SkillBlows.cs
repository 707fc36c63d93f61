namespace Stepstone.Game;

/// <summary>One hit of a skill; null is a miss. Unlike a basic attack it has no spread.</summary>
public static class SkillBlows
{
    const int AccuracyBonus = 10;
    const int MarkedCellFactor = 5;

    /// <param name="damage">The caster's, with the bonus of an ambush.</param>
    /// <param name="inflict">Stuns or taunts the target, in time to raise this very hit. Only a last hit has it.</param>
    public static Hit? OfColleague(BattleMap map, BattleData caster, BigNumber damage, UnitSkill skill,
        BattleData target, RandomSource random, Action? inflict)
    {
        if (!Lands(caster, target, random))
            return null;
        if (skill.Type == SkillEffectType.Sacrifice)
            return Deal(caster, skill.Of(caster.hp), target, random);

        float chance = target.boss ? skill.StatusChance / 2 : skill.StatusChance;
        if (inflict is not null && skill.Info.attackEffect > SkillStatus.None && chance >= random.Range(0, Blows.Percent))
            inflict();
        return Deal(caster, Blows.WithFooting(skill.Strike(damage), map, caster, target), target, random);
    }

    public static Hit? OfMonster(BattleData monster, BossSkill skill, BattleData target, RandomSource random) =>
        Lands(monster, target, random)
            ? Deal(monster, skill == BossSkill.MarkedArea ? monster.damage * MarkedCellFactor : monster.damage, target, random)
            : null;

    /// <param name="power">The combat power of the wand's owner.</param>
    public static Hit? OfWand(Wand wand, BigNumber power, BattleData target, RandomSource random)
    {
        if (!Blows.Lands(wand.Shot.accuracy + AccuracyBonus, wand.wandObstaclesDebuffList, power, target, random))
            return null;
        var damage = target.boss ? wand.Shot.damage : Blows.WithHeight(wand.Shot.damage, wand.Map, wand.wandRoadVector, target);
        return Blows.Deal(wand.Shot with { damage = damage }, wand.wandObstaclesDebuffList, target, random);
    }

    static bool Lands(BattleData caster, BattleData target, RandomSource random) =>
        Blows.Lands(caster.figures.accuracy + AccuracyBonus, caster.obstaclesDebuffList, caster.combatPower, target, random);

    static Hit Deal(BattleData caster, BigNumber damage, BattleData target, RandomSource random) =>
        Blows.Deal(new(caster.figures, damage), caster.obstaclesDebuffList, target, random);
}
