namespace Stepstone.Game;

public sealed partial class GameManager
{
    /// <summary>How long the battle rests on either side of a skill's change of zoom.</summary>
    const float SkillPause = 0.5f;

    const int InvisibleTurns = 2;
    const int InvisibleSteps = 6;

    /// <summary>Uses the armed skill on one of its candidate cells.</summary>
    IEnumerator<Wait> SkillEffect(RoadMoveVector targetRoad)
    {
        var (caster, skill) = (Actor, ChosenSkill);
        Spend(caster, skill);
        TargetScaleVector(caster, targetRoad);
        var targets = skillAim.SkillTargetList(battlefield, caster, skill.Type, targetRoad);
        battleSkillHit = targets.Count;

        yield return battleCamera.GlideTo(SkillFocus(caster, skill, targetRoad, targets));
        battleCamera.ZoomTo(targets.Exists(target => target.boss) ? BattleCamera.Widest : BattleCamera.Closest);
        yield return Wait.Seconds(SkillPause);
        foreach (var wait in Cast(caster, skill))
            yield return wait;
        var play = skill.PlaysOnCells && targets.Count > 0
            ? PlayOnCells(skill, targets)
            : SkillPlay(caster, skill, targetRoad, targets);
        foreach (var wait in play)
            yield return wait;
    }

    void Spend(BattleData caster, UnitSkill skill)
    {
        battleAction.Attack = false;
        Tally(battleScore.resultSkillNumber, caster);
        if (mode == BattleMode.Stage)
            battleScore.missionSkillCount++;
        MpGaugeMove(caster, -skill.Info.mp);
        SkillPlayed?.Invoke(skill.skillIndex);
    }

    /// <summary>The camera looks between the caster and a single target, and otherwise at the caster.</summary>
    Vector2 SkillFocus(BattleData caster, UnitSkill skill, RoadMoveVector chosen, List<BattleData> targets)
    {
        var lift = skill.Type == SkillEffectType.Single && targets is [var target]
            ? board.CentreOf(target) - board.mapVector[target.roadMoveVector]
            : Vector2.Zero;
        return skill.Type is SkillEffectType.Single or SkillEffectType.HealOrStrike
            ? (board.CentreOf(caster) + board.mapVector[chosen] + lift) / 2
            : board.CentreOf(caster);
    }

    /// <summary>What plays on the caster before the skill reaches anybody.</summary>
    IEnumerable<Wait> Cast(BattleData caster, UnitSkill skill)
    {
        var (view, cell) = (caster.battleInfo, board.CentreOf(caster));
        view.Pose(attacking: true);
        if (skill.IsUltimate)
            yield return skillEffects.SkillReady(cell);
        view.Pose(attacking: false);
        view.Lunge();
        if (skill.skillIndex == UnitSkill.Vanish)
        {
            caster.Invisibility = true;
            (caster.InvisibilityTurnNumber, caster.InvisibilityMoveNumber) = (InvisibleTurns, InvisibleSteps);
            view.Refresh();
        }
        if (skill.PlaysOnCaster)
            yield return skillEffects.Skill(skill.skillIndex, cell);
    }

    /// <summary>Returns to the player's zoom, with a rest before and after.</summary>
    IEnumerable<Wait> WindDown()
    {
        yield return Wait.Seconds(SkillPause);
        battleCamera.ZoomBack();
        yield return Wait.Seconds(SkillPause);
    }

    /// <summary>Ends an action that has struck nobody. One that has is ended by its last hit.</summary>
    IEnumerable<Wait> EndWithoutHits()
    {
        foreach (var wait in WindDown())
            yield return wait;
        BattleChangeNext(turnNext: false);
    }
}
