/*
 * Delivers a skill that is not played cell by cell. SkillPlay picks a sequence by the skill's type
 * and its targets, and SkillEffect steps through it. Strikes run one AttackSkillActive routine per
 * target or hit directly, and their last hits end the action; wands, heals and casts without a
 * target finish with EndWithoutHits.
 */
namespace Stepstone.Game;

public sealed partial class GameManager
{
    /// <summary>How far past its target the long arrow flies.</summary>
    const float ArrowOvershoot = 110;

    /// <summary>A heal earns one battle point for this many HP.</summary>
    const int HealPerPoint = 10;

    /// <summary>Delivers a skill that puts no effects on cells.</summary>
    IEnumerable<Wait> SkillPlay(BattleData caster, UnitSkill skill, RoadMoveVector targetRoad, List<BattleData> targets)
    {
        if (skill.Type is SkillEffectType.HealOrStrike or SkillEffectType.AreaHeal)
            PlaySound(resourceManager.colleagueSkillClip[0]);
        // The order matters: a wand needs no target, and the empty case must come before
        // targets[0] is read. The first target's side decides between heal and strike for the
        // whole list.
        return skill.Type switch
        {
            SkillEffectType.Wand => PlantWand(caster, skill, targetRoad).Concat(EndWithoutHits()),
            _ when targets.Count == 0 => EndWithoutHits(),
            SkillEffectType.Sacrifice => StrikeInTurn(caster, skill, targets),
            _ when targets[0].side == caster.side => HealSkillActive(caster, skill, targets).Concat(EndWithoutHits()),
            _ => StrikeTogether(caster, skill, targets),
        };
    }

    IEnumerable<Wait> StrikeTogether(BattleData caster, UnitSkill skill, List<BattleData> targets)
    {
        foreach (var target in targets)
        {
            // Cast has already shown this effect on the caster, so the hit lands without another.
            // The comparison depends on the order of the SkillEffectType values.
            if (skill.PlaysOnCaster && skill.Type <= SkillEffectType.Area)
                StrikeOnce(target);
            else
                routines.Run(AttackSkillActive(caster, skill, target), BattleTag.AttackSkillActive);
        }
        // There is nothing to wait for, but the yield makes this an iterator, whose loop runs only
        // once the caller steps through it.
        yield break;
    }

    IEnumerable<Wait> StrikeInTurn(BattleData caster, UnitSkill skill, List<BattleData> targets)
    {
        foreach (var target in targets)
        {
            yield return LookAt(target);
            routines.Run(AttackSkillActive(caster, skill, target), BattleTag.AttackSkillActive);
            yield return Wait.Seconds(SkillPause * time.Scale);
        }
    }

    /// <summary>Flies the skill's projectile, if it has one, and then strikes through its effect.</summary>
    IEnumerator<Wait> AttackSkillActive(BattleData caster, UnitSkill skill, BattleData target)
    {
        var (from, to) = (caster.battleInfo.Heart, target.battleInfo.Heart);
        // The long arrow goes on along its line: from (0, 0) to a target at (300, 400) it ends 110
        // further, at (366, 488).
        if (skill.skillIndex == UnitSkill.Arrow)
            yield return skillEffects.Fly(Projectile.Arrow, from, to);
        else if (skill.skillIndex == UnitSkill.LongArrow)
            yield return skillEffects.Fly(Projectile.LongArrow, from, to + Vector2.Normalize(to - from) * ArrowOvershoot);
        else if (skill.skillIndex == UnitSkill.ShieldThrow)
            yield return skillEffects.Fly(Projectile.Shield, from, to);
        // The effect plays at the target, even when the arrow flew past, and is not waited for, as
        // its clip reports the hits.
        skillEffects.Skill(skill.skillIndex, to, SkillHits(target));
    }

    IEnumerable<Wait> HealSkillActive(BattleData caster, UnitSkill skill, List<BattleData> friends)
    {
        yield return friends.ConvertAll(friend => skillEffects.Skill(UnitSkill.Heal, friend.battleInfo.Heart))[^1];
        // The heal is reckoned once from the caster's maximum HP, so every friend gets the same
        // amount.
        var amount = skill.Of(caster.maxHp);
        foreach (var friend in friends)
        {
            boardEffects.Float(ChangeString(amount), DamageTextColor.Green, friend.battleInfo.Head);
            HpGaugeMove(friend, amount);
            // Points come per friend and from the full amount: a heal of 250 on three friends
            // earns 25 three times.
            if (mode == BattleMode.Stage)
                PointUp(caster, amount / HealPerPoint);
        }
    }
}
