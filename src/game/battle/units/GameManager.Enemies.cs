namespace Stepstone.Game;

public sealed partial class GameManager
{
    const float BossDropHeight = 200;
    const float BossDropSeconds = 0.5f;

    /// <summary>How many waiting monsters may come on before the battle goes on.</summary>
    int monsterShowNumber;

    /// <summary>The middle boss waits for an empty board.</summary>
    bool IsMiddleBossNext => encounter is { bossStage: BossStage.Middle, monsterKindList.Count: 1 };

    /// <summary>The first slot whose unit is not on the board, if there is one.</summary>
    MonsterData? FreeMonsterSlot => monsterList.Find(slot => !monsterBattleList.Contains(slot.battleData));

    /// <summary>Brings on as many enemies as there is room for, at the start of a battle or of a tower floor.</summary>
    IEnumerable<Wait> FirstWave()
    {
        monsterList.Clear();
        while (monsterList.Count < Battlefield.UnitSlots && encounter.monsterKindList.Count > 0
            && !(IsMiddleBossNext && monsterList.Count > 0))
        {
            int index = monsterList.Count;
            monsterList.Add(new(index));
            RoadMoveVector? cell = mode.IsPartyFight ? encounter.monsterVector[serverLogin.targetColleagueDeployment[index]]
                : encounter.bossStage == BossStage.Theme ? encounter.monsterVector[index]
                : null;
            foreach (var wait in Entrance(MonsterCreate(monsterList[index], cell)))
                yield return wait;
        }
    }

    /// <summary>Gives a slot to the next waiting enemy, on a random cell unless one is given.</summary>
    BattleData MonsterCreate(MonsterData slot, RoadMoveVector? cell)
    {
        var unit = slot.battleData;
        slot.kind = IsMiddleBossNext ? BossStage.Middle.KindCode : encounter.monsterKindList[0];
        encounter.monsterKindList.RemoveAt(0);
        unit.bossStage = BattleCodes.BossOf(slot.kind);
        unit.roadMoveVector = cell ?? (unit.boss ? battlefield.MiddleBossCell(random) : random.Pick(battlefield.FreeCells()));

        unit.SetStats(roster.StatsOf(slot.kind));
        if (mode.IsPartyFight)
            CastColleague(unit, serverLogin.targetColleagueInfo[slot.kind]);
        else
            CastMonster(unit, slot.kind);
        JoinBattle(unit);
        ShowMonsterCount();
        return unit;
    }

    IEnumerable<Wait> Entrance(BattleData unit)
    {
        if (unit.bossStage == BossStage.Theme)
            yield return LookAt(unit);
        else
            foreach (var wait in Appear(unit))
                yield return wait;
        if (!unit.boss)
            yield break;
        var status = battleScreen.Status;
        (status.bossIconUI.Sprite, status.bossHpGaugeUI.Fill, status.bossHpGaugeObject.Shown) = (unit.look.Icon, 1, true);
        status.bossHpGaugeUI.Label.Text = unit.look.Name;
        var arrival = unit.bossStage == BossStage.Theme ? ThemeBossRises(unit) : MiddleBossDrops(unit.battleInfo);
        routines.Run(arrival, BattleTag.BossSummonRemove);
        yield return Wait.Seconds(1);
    }

    IEnumerator<Wait> ThemeBossRises(BattleData boss)
    {
        boardEffects.BossSummon(board.CentreOf(boss));
        yield return Wait.Seconds(0.3f);
        boardEffects.BossFlash(boss.battleInfo.Heart);
        yield return Wait.Seconds(0.3f);
        boss.battleInfo.Node.Show();
    }

    IEnumerator<Wait> MiddleBossDrops(BattleInfo view)
    {
        view.Fade(appears: true);
        view.Glide(view.Node.Position + new Vector2(0, BossDropHeight), view.Node.Position, BossDropSeconds);
        yield return Wait.Seconds(BossDropSeconds);
        board.Shake(hard: true);
    }

    /// <summary>Brings the next waiting monster into a slot during the battle.</summary>
    IEnumerator<Wait> MonsterShow(MonsterData slot)
    {
        monsterShowNumber--;
        var unit = MonsterCreate(slot, cell: null);
        foreach (var wait in SummonedByBoss(unit).Concat(Entrance(unit)))
            yield return wait;
        routines.Run(TurnNext(death: false), BattleTag.TurnNext);
    }

    /// <summary>After deaths or an arrival: brings on the next waiting monster, or else ends the action.</summary>
    IEnumerator<Wait> TurnNext(bool death)
    {
        bool due = !battleClear && monsterShowNumber > 0 && encounter.monsterKindList.Count > 0
            && (!IsMiddleBossNext || death && monsterBattleList.Count == 0);
        if (due && FreeMonsterSlot is { } slot)
        {
            if (death)
            {
                yield return Wait.Seconds(1);
                battleCamera.ZoomTo(BattleCamera.Widest);
            }
            routines.Run(MonsterShow(slot), BattleTag.MonsterShow);
            yield break;
        }
        if (!death)
        {
            battleCamera.ZoomBack();
            yield return Wait.Seconds(0.5f);
        }
        BattleChangeNext(turnNext: false);
    }

    void ShowMonsterCount() =>
        battleScreen.Status.battleMonsterNumberText.Text = $"x {encounter.monsterKindList.Count + monsterBattleList.Count}";
}
