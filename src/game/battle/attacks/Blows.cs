namespace Stepstone.Game;

public sealed partial class GameManager
{
    /// <summary>What a blow is struck with.</summary>
    public readonly record struct AttackInfo(int accuracy, int criticalDamage, int criticalProbability, BigNumber damage)
    {
        public AttackInfo(UnitFigures figures, BigNumber damage)
            : this(figures.accuracy, figures.criticalDamage, figures.criticalProbability, damage) { }
    }
}

public readonly record struct Hit(BigNumber Damage, bool Critical);

/// <summary>Whether a blow lands and what it does.</summary>
public static class Blows
{
    public const int SkillPercentPerLevel = 15;
    public const int Percent = 100;

    const int BlindChance = 10;
    const int OverpowerFactor = 10;
    const int LowestSpread = 95;
    const int HighestSpread = 104;
    const int DebuffFactor = 10;
    const int StunnedFactor = 2;
    const int FromBehindTenths = 12;
    const int TauntedTenths = 15;
    const int ShieldTenths = 8;
    const int TrapTenths = 3;

    /// <summary>A basic attack from the roll to the loss of HP; null is a miss.</summary>
    public static Hit? Basic(BattleMap map, BattleData attacker, AttackInfo attack, BattleData target, RandomSource random)
    {
        if (!Lands(attack.accuracy, attacker.obstaclesDebuffList, attacker.combatPower, target, random))
            return null;
        var damage = WithFooting(attack.damage, map, attacker, target) * random.Range(LowestSpread, HighestSpread + 1) / Percent;
        return Deal(attack with { damage = damage }, attacker.obstaclesDebuffList, target, random);
    }

    /// <summary>A blow that fails its roll still lands on a target of a tenth of its power.</summary>
    public static bool Lands(int accuracy, List<ObstacleDebuff> debuffs, BigNumber combatPower, BattleData target,
        RandomSource random)
    {
        int chance = accuracy - target.figures.avoid;
        if (debuffs.Contains(ObstacleDebuff.Blindness))
            chance = Math.Min(chance, BlindChance);
        return chance > random.Range(0, Percent) || combatPower >= target.combatPower * OverpowerFactor;
    }

    /// <summary>Striking from above or from behind hurts more, from below less. None of it counts with a boss.</summary>
    public static BigNumber WithFooting(BigNumber damage, BattleMap map, BattleData attacker, BattleData target)
    {
        if (attacker.boss || target.boss)
            return damage;
        int toAttacker = Math.Sign(map.Grid.HalfColumn(attacker.roadMoveVector) - map.Grid.HalfColumn(target.roadMoveVector));
        damage = WithHeight(damage, map, attacker.roadMoveVector, target);
        return toAttacker == -target.facing ? damage * FromBehindTenths / 10 : damage;
    }

    /// <summary>A tenth more from above, a tenth less from below.</summary>
    public static BigNumber WithHeight(BigNumber damage, BattleMap map, RoadMoveVector from, BattleData target) =>
        damage * (10 + Math.Sign(map.mapHeight[from] - map.mapHeight[target.roadMoveVector])) / 10;

    /// <summary>What a landed blow takes: past the shield, perhaps critical, and by the state of both units.</summary>
    public static Hit Deal(AttackInfo attack, List<ObstacleDebuff> debuffs, BattleData target, RandomSource random)
    {
        var damage = AfterShield(attack.damage, target.shield);
        bool critical = attack.criticalProbability - target.figures.criticalDecline > random.Range(0, Percent);
        if (critical)
            damage = damage * attack.criticalDamage / Percent;
        if (debuffs.Contains(ObstacleDebuff.Weakness))
            damage /= DebuffFactor;
        if (target.Has(ObstacleDebuff.Frailty))
            damage *= DebuffFactor;
        if (target.aggro)
            damage = damage * TauntedTenths / 10;
        if (target.stun)
            damage *= StunnedFactor;
        return new(damage, critical);
    }

    /// <summary>What is left of a blow after the target's shield.</summary>
    public static BigNumber AfterShield(BigNumber damage, BigNumber shield) =>
        // A tenth always gets through, so no fight can stall.
        BigNumber.Max(damage - shield * ShieldTenths / 10, damage / 10);

    /// <summary>A unit's damage through a skill of that strength in percent, at a level counted from 1.</summary>
    public static BigNumber WithSkill(BigNumber damage, int strength, int level) =>
        damage * strength / Percent * (Percent + SkillPercentPerLevel * (level - 1)) / Percent;

    /// <summary>What a trap or a harmful zone takes. It never kills.</summary>
    public static BigNumber TrapLoss(BigNumber hp) => hp * TrapTenths / 10;
}
