namespace Stepstone.Game;

public sealed partial class GameManager
{
    /// <summary>What an effect of the acting unit's skill reports its hits to; a hit that its clip delivers is a unit.</summary>
    SkillHit SkillHits(BattleData target) =>
        (hitNumber, last) => serverLogin.SaveTogether(() => SkillPlayingAttack(target, hitNumber, last));

    void StrikeOnce(BattleData target) => SkillPlayingAttack(target, hitNumber: 1, hpDown: true);

    /// <summary>One hit of the acting unit's skill. Every hit rolls and shows its share, but only the last takes HP.</summary>
    void SkillPlayingAttack(BattleData target, int hitNumber, bool hpDown)
    {
        if (!battle || target.hp <= 0)
            return;
        var caster = Actor;
        var hit = caster.record is null
            ? SkillBlows.OfMonster(caster, monsterList[caster.index].bossSkill, target, random)
            : SkillBlows.OfColleague(map, caster, BasicDamage(caster), ChosenSkill, target, random, hpDown ? Inflict : null);
        ShowHit(target, hit is { } landed ? landed with { Damage = landed.Damage / hitNumber } : null);
        if (hpDown)
            Settle(caster, target, hit);

        void Inflict()
        {
            if (ChosenSkill.Info.attackEffect == SkillStatus.Stun)
                StunSkill(target);
            else if (ChosenSkill.Info.attackEffect == SkillStatus.Taunt)
                AggroSkill(target, caster);
        }
    }

    /// <summary>Takes the HP of a last hit. A miss, too, counts toward the end of the skill.</summary>
    void Settle(BattleData attacker, BattleData target, Hit? hit)
    {
        if (hit is { Damage: var damage })
            Wound(attacker, target, damage);
        StartHpDown(target);
    }
}
