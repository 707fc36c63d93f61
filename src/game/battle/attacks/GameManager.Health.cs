namespace Stepstone.Game;

public sealed partial class GameManager
{

    const float BossHealSeconds = 2;

    /// <summary>How often the theme boss may grow in this battle.</summary>
    int bossMaxPhase;

    /// <summary>Whether a skill is aimed or in play.</summary>
    bool battleSkill;

    /// <summary>The hits of that skill that have yet to land. Only the last one carries the turn on.</summary>
    int battleSkillHit;

    /// <summary>Whether the skill's effect outlasts its hits, and so will carry the turn on itself.</summary>
    bool battleSkillPlaying;

    /// <summary>The acting unit's chosen skill slot.</summary>
    int skillKind;

    /// <summary>Adds HP, or takes it. It may fall below 0 until <see cref="HpDown"/> has seen it.</summary>
    void HpGaugeMove(BattleData unit, BigNumber change)
    {
        unit.hp = BigNumber.Min(unit.hp + change, unit.maxHp);
        unit.battleInfo.Refresh();
        if (unit.boss)
            battleScreen.Status.bossHpGaugeUI.Fill = unit.HpShare;
        RefreshCharacterInfo(unit);
    }

    void MpGaugeMove(BattleData unit, int change)
    {
        boardEffects.Float(FormattableString.Invariant($"{change}"), DamageTextColor.Blue, unit.battleInfo.Head);
        unit.mp = Math.Min(unit.mp + change, BattleData.maxMp);
        RefreshCharacterInfo(unit);
    }

    void StartHpDown(BattleData unit) => routines.Run(HpDown(unit), BattleTag.HpDown);

    /// <summary>What follows every blow on a unit, missed or not.</summary>
    IEnumerator<Wait> HpDown(BattleData unit)
    {
        if (mode == BattleMode.Stage)
            Tally(battleScore.resultHitNumber, unit);
        if (unit.hp > 0)
        {
            if (unit.bossStage == BossStage.Theme)
                foreach (var wait in BossPhaseChange(monsterList[unit.index]))
                    yield return wait;
            yield return Wait.Seconds(0.3f);
        }
        else
        {
            MarkFallen(unit);
        }

        // A unit is hurt in its own side's phase only by its own skill.
        if (battleKind == unit.side.Phase)
        {
            if (battleSkill)
                StartDeath(unit.side, risk: false);
            yield break;
        }
        if (battleSkill && !IsLastWordOfSkill())
            yield break;
        if (battleSkill ? unit.side == Side.Monster || mode.IsPartyFight : unit.boss)
            foreach (var wait in WindDown())
                yield return wait;
        bool risk = battleSkill && HasActor && Actor.record is not null && ChosenSkill.Type == SkillEffectType.Sacrifice;
        StartDeath(unit.side, risk);
    }

    /// <summary>Counts off a hit. The skill is finished by its last hit or by its effect, whichever comes second.</summary>
    bool IsLastWordOfSkill()
    {
        if (--battleSkillHit != 0)
            return false;
        bool effectOver = !battleSkillPlaying;
        battleSkillPlaying = false;
        return effectOver;
    }

    void MarkFallen(BattleData unit)
    {
        unit.hp = 0;
        deathList.Insert(unit.boss ? 0 : deathList.Count, unit);
        if (unit.side != Side.Monster || battleKind.ActingSide != Side.Colleague)
            return;
        var killer = HasActor ? Actor
            : colleagueList.Find(colleague => colleague.ColleagueKind() == Calling.Conjurer)?.battleData;
        if (killer is not null)
            Tally(battleScore.resultMonsterKillNumber, killer);
    }

    IEnumerable<Wait> BossPhaseChange(MonsterData boss)
    {
        var unit = boss.battleData;
        if (boss.bossPhase >= bossMaxPhase)
            yield break;
        yield return Wait.RealSeconds(board.criticalTweenPosition.duration);
        if (!BossGrowth.IsDue(unit, boss.bossPhase))
            yield break;

        battleCamera.ZoomTo(BattleCamera.Closest);
        yield return LookAt(unit);
        yield return Wait.Seconds(1.5f);
        float fillBefore = unit.HpShare;
        var healed = BossGrowth.Grow(unit, ++boss.bossPhase);
        boardEffects.Float(ChangeString(healed), DamageTextColor.Green, unit.battleInfo.Head);
        HpGaugeMove(unit, healed);
        unit.battleInfo.OpenEye(
            resourceManager.bossEyeSprites[theme][boss.bossPhase - 1],
            resourceManager.bossEyeAttackSprites[theme][boss.bossPhase - 1]);

        var status = battleScreen.Status;
        status.bossTweenScale.PlayForward();
        for (float elapsed = 0; elapsed < BossHealSeconds; elapsed += time.RealDelta)
        {
            status.bossHpGaugeUI.Fill = float.Lerp(fillBefore, unit.HpShare, elapsed / BossHealSeconds);
            yield return Wait.Frame;
        }
        status.bossHpGaugeUI.Fill = unit.HpShare;
        if (battleSkill)
            yield break;
        battleCamera.ZoomBack();
        yield return Wait.Seconds(0.5f);
    }
}
