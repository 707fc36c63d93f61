/*
 * Takes fallen units off the board, then carries the turn on. HpDown lists them in deathList and
 * calls StartDeath for one side; Death takes that side's units out of the list and runs a Remove
 * for each, which settles the rules in LeaveBattle before it animates. Death ends in TurnNext,
 * except when the actor owes its life for a skill: then it empties the actor's HP and starts
 * HpDown, which leads to a second Death without the risk.
 */
namespace Stepstone.Game;

public sealed partial class GameManager
{
    const float DeathRise = 30;
    const float BossThroesSeconds = 1.2f;
    const float BossDeathSeconds = 1.5f;

    /// <summary>The units that have fallen in this action and are still on the board, a boss first.</summary>
    readonly List<BattleData> deathList = [];

    void StartDeath(Side side, bool risk) => routines.Run(Death(side, risk), BattleTag.Death);

    /// <summary>Removes a side's fallen, one after another.</summary>
    /// <param name="risk">The acting unit pays for its skill with its life afterwards.</param>
    IEnumerator<Wait> Death(Side side, bool risk)
    {
        if (risk)
            yield return LookAt(Actor);
        var fallen = deathList.FindAll(unit => unit.side == side);
        // Taken off the list before they are removed, so a later Death cannot remove them again.
        // The other side's fallen stay listed.
        deathList.RemoveAll(fallen.Contains);
        foreach (var unit in fallen)
        {
            routines.Run(Remove(unit), BattleTag.Remove);
            // Remove runs beside this routine, which only waits for as long as the removal should
            // be seen: 1.2 + 1.5 = 2.7 seconds for a theme boss. Change the waits in Remove and
            // these together.
            yield return unit.bossStage switch
            {
                BossStage.Theme => Wait.RealSeconds(BossThroesSeconds + BossDeathSeconds),
                BossStage.Middle => Wait.RealSeconds(BossDeathSeconds),
                _ => side == Side.Colleague ? Wait.Seconds(0.5f) : Wait.RealSeconds(BattleInfo.FadeSeconds),
            };
        }
        if (fallen.Count > 0)
            yield return Wait.RealSeconds(BattleInfo.FadeSeconds);
        if (!risk)
        {
            routines.Run(TurnNext(death: true), BattleTag.TurnNext);
            yield break;
        }

        yield return Wait.Seconds(0.5f);
        boardEffects.Float(ChangeString(Actor.hp), DamageTextColor.Red, Actor.battleInfo.Head);
        // Leaves exactly 0, which sends HpDown to MarkFallen.
        HpGaugeMove(Actor, -Actor.hp);
        StartHpDown(Actor);
    }

    IEnumerator<Wait> Remove(BattleData unit)
    {
        var (view, cell) = (unit.battleInfo, board.mapVector[unit.roadMoveVector]);
        LeaveBattle(unit);
        if (unit.bossStage == BossStage.Theme)
        {
            battleCamera.ZoomTo(BattleCamera.Widest);
            yield return LookAt(unit);
            view.Tremble(BossThroesSeconds);
            yield return Wait.RealSeconds(BossThroesSeconds);
        }

        PlaySound(DeathCry(unit));
        if (unit.boss)
        {
            boardEffects.BossDeath(view.Heart);
            monsterBattleList.ForEach(minion => minion.battleInfo.Fade(appears: false));
        }
        else
        {
            // The length is multiplied by time.Scale to keep step with the fade, which is waited
            // for in real seconds.
            view.Glide(cell, cell + new Vector2(0, DeathRise), BattleInfo.FadeSeconds * time.Scale);
        }
        view.Fade(appears: false);
        yield return Wait.RealSeconds(BattleInfo.FadeSeconds);
        // Given back only after the fade, as the view is in use until then.
        unitPool.RemoveItem(view);
        if (!unit.boss)
            boardEffects.Death(cell);
    }

    /// <summary>Everything that a death changes, all at once, so that stopping its animation leaves nothing half done.</summary>
    void LeaveBattle(BattleData unit)
    {
        var comrades = battlefield.On(unit.side);
        int place = comrades.IndexOf(unit);
        // battleNumber is a place in the acting side's list, and a removal moves up those behind
        // it. If place 1 falls while 2 acts, the number becomes 1 and still means the same unit.
        // If the actor itself falls, the number stays and means the next unit, whose actions are
        // opened again.
        if (battleKind == unit.side.Phase && place == battleNumber)
            battleAction = (true, true);
        else if (battleKind == unit.side.Phase && place < battleNumber)
            battleNumber--;
        comrades.Remove(unit);

        foreach (var taunted in battlefield.On(unit.side.Opposite).FindAll(other => other.aggro && other.aggroKind == unit.index))
            AggroCheck(taunted);
        if (unit.aggro)
            AggroCheck(unit);
        if (unit.stun)
            StunCheck(unit);

        if (unit.side == Side.Colleague)
        {
            battleScore.missionDeathCount++;
            return;
        }
        battleScore.CountKill();
        // Once a boss has set this, minions that fall later cannot clear it.
        battleClear |= unit.boss;
        if (encounter.monsterKindList.Count > 0)
            monsterShowNumber++;
        ShowMonsterCount();
    }

    /// <summary>
    /// A unit with a record is caught first, whatever its side, and never reaches the monsterList
    /// lookup. Bosses have two clips per theme: for theme 1, Middle gives 2 + 1 - 1 = 2 and Theme
    /// gives 3.
    /// </summary>
    Sound DeathCry(BattleData unit) => unit switch
    {
        { record: { } record } => resourceManager.colleagueDeathClip[record.colleagueKind],
        { boss: true } => resourceManager.bossDeathClip[2 * theme + (int)unit.bossStage - 1],
        _ => resourceManager.monsterDeathClip[monsterList[unit.index].kind],
    };
}
