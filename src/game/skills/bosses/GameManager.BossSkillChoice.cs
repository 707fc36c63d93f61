/*
 * Decides what a monster does with its action: go on with a countdown, begin a skill, or walk and
 * attack. MonsterSkill plays a strike or stun at once, summons, or sets a countdown, which
 * CountDown lowers on the monster's later actions until MonsterSkillActive plays the skill. The
 * chosen skill and the turns left are kept on the monster, and the marked cells in bossSkillRoad,
 * so they last from one action to the next.
 */
namespace Stepstone.Game;

public sealed partial class GameManager
{
    /// <summary>
    /// A plain charge takes bossPhase off this, so phase 2 waits 3 turns; a great charge waits all
    /// 5.
    /// </summary>
    const int ChargeTurns = 5;

    /// <summary>The kind code of the monsters that a boss summons.</summary>
    const int MinionKind = 0;

    /// <summary>The cells that a boss has marked. They stay where they are, whoever comes or goes.</summary>
    List<RoadMoveVector> bossSkillRoad = [];

    /// <summary>Raised when a boss skill takes effect, which for a mark or a charge is turns after it was chosen.</summary>
    public event Action<BossSkill>? BossSkillPlayed;

    /// <summary>
    /// Each read builds a new list, so one that is held does not follow later changes of
    /// visibility.
    /// </summary>
    List<BattleData> VisibleColleagues => colleagueBattleList.FindAll(unit => !unit.Invisibility);

    /// <summary>Begins a monster's action: a boss skill, a turn of waiting for one, or its ordinary walk and attack.</summary>
    void BossSkillChoice(MonsterData monster)
    {
        var unit = monster.battleData;
        if (monster.bossSkillCount > 0)
        {
            CountDown(monster);
            return;
        }
        // A theme boss never walks, even in a turn that brings it no skill; other monsters keep
        // the flag as it was.
        battleAction.Move &= unit.bossStage != BossStage.Theme;
        bool lastPhase = monster.bossPhase == bossMaxPhase;
        // A null move means the ordinary walk and attack. A monster that is no boss can only get a
        // Strike, on a mutation map, at one roll in two.
        var move = unit.boss ? BossSkills.Choose(unit.bossStage, theme, lastPhase, random.Range(0, BossSkills.Draws))
            : map.mutation && random.Range(0, 2) == 0 ? new BossMove(BossSkill.Strike)
            : null;
        if (move is var (skill, total))
            MonsterSkill(monster, skill, total);
        else
            MoveTarget(unit);
    }

    void CountDown(MonsterData boss)
    {
        battleAction = (false, false);
        SetCountdown(boss, boss.bossSkillCount - 1);
        // At a count of 1 the skill plays in this action. Only Strike and Stun read total, and
        // MonsterSkill plays those without a countdown, so false changes nothing here.
        if (boss.bossSkillCount == 0)
            routines.Run(MonsterSkillActive(boss, total: false), BattleTag.MonsterSkillActive);
        else
            BattleChangeNext(turnNext: false);
    }

    void SetCountdown(MonsterData boss, int turns)
    {
        boss.bossSkillCount = turns;
        battleScreen.Status.ShowBossCountdown(turns);
    }

    void MonsterSkill(MonsterData monster, BossSkill skill, bool total)
    {
        (battleAction.Attack, monster.bossSkill) = (false, skill);
        if (skill is BossSkill.Strike or BossSkill.Stun)
        {
            routines.Run(MonsterSkillActive(monster, total), BattleTag.MonsterSkillActive);
            return;
        }
        // With every slot taken, a summons falls through to a count of 0 and just passes the turn.
        if (skill == BossSkill.Summons && monsterBattleList.Count < Battlefield.UnitSlots)
        {
            Summon(Battlefield.UnitSlots - monsterBattleList.Count);
            return;
        }

        if (skill == BossSkill.MarkedArea)
            MarkCells(monster.battleData, total);
        // A count of 0 drops the skill, as when no cell could be marked. A count of 1 strikes on
        // the boss's next action. For a charge, bossPhase must stay below ChargeTurns, or it would
        // never play.
        SetCountdown(monster, skill switch
        {
            BossSkill.MarkedArea when bossSkillRoad.Count > 0 => 1,
            BossSkill.Charge => ChargeTurns - monster.bossPhase,
            BossSkill.GreatCharge => ChargeTurns,
            _ => 0,
        });
        BattleChangeNext(turnNext: false);
    }

    void MarkCells(BattleData boss, bool total)
    {
        bossSkillRoad = [];
        if (total)
        {
            (bossSkillRoad, var obstacles) = Bombardment.Throw(battlefield, theme, random);
            obstacles.ForEach(board.AddObstacle);
        }
        else if (BossSkills.NearestToFootprint(battlefield, boss, VisibleColleagues) is { } victim)
        {
            boss.targetKind = victim.index;
            bossSkillRoad.Add(victim.roadMoveVector);
        }
        board.ShowBossTargets(bossSkillRoad);
    }

    void Summon(int minions)
    {
        // The kind is entered once, with its stats scaled by the roster's power; later summons
        // reuse the entry.
        if (!roster.Entries.Exists(entry => entry.kind == MinionKind))
            roster.Entries.Add(new(MinionKind, number: 0, Roster.StatsOf(xmlParse.monsterInfo[theme][0]) * roster.power));
        // Slots are added until each unit can have one, numbered by their place in the list. The
        // free slot asked for below relies on this and on the caller's check for room.
        while (monsterList.Count < Battlefield.UnitSlots)
            monsterList.Add(new(monsterList.Count));
        encounter.monsterKindList.AddRange(Enumerable.Repeat(MinionKind, minions));
        monsterShowNumber = minions;
        battleCamera.ZoomTo(BattleCamera.Widest);
        BossSkillPlayed?.Invoke(BossSkill.Summons);
        routines.Run(MonsterShow(FreeMonsterSlot!), BattleTag.MonsterShow);
    }

    /// <summary>Whoever joins a theme boss is called up by it first.</summary>
    IEnumerable<Wait> SummonedByBoss(BattleData unit)
    {
        if (encounter.bossStage != BossStage.Theme)
            yield break;
        yield return LookAt(unit);
        yield return skillEffects.Boss(theme, BossSkills.GrandEffect, board.mapVector[unit.roadMoveVector]);
    }
}
