/*
 * Plays the opening of a unit's action, from the camera's look at it to the choice of who decides
 * what it does. BattleChange steps through UnitTurn once per action, so a colleague played by hand
 * who has moved passes through again to attack. HandOutAction then passes control on, and whatever
 * carries the action out must end in BattleChangeNext.
 */
namespace Stepstone.Game;

public sealed partial class GameManager
{
    /// <summary>The view that the turn indicator is on.</summary>
    BattleInfo? characterTurnUI;

    IEnumerable<Wait> UnitTurn(BattleData unit)
    {
        CloseInspection();
        CharacterInfo(unit);
        IndicateTurn(unit);
        yield return LookAt(unit);

        // After a move the pair is no longer (true, true), so a second pass in the same turn does
        // not suffer the zones again.
        if (battleAction is (true, true))
            SufferZones(unit);
        if (unit.stun || !IsPlayedByHand(unit))
            TurnCheck();
        if (unit.stun)
        {
            yield return Wait.Seconds(1);
        }
        else if (unit.side == Side.Monster && !resourceInfo.autoBattle)
        {
            board.ShowAreas(battlefield.ReachMarkers(unit));
            yield return Wait.Seconds(1);
            board.ClearAreas();
        }
        HandOutAction(unit);
    }

    void HandOutAction(BattleData unit)
    {
        // Cleared before the branches, since a stunned unit calls BattleChangeNext at once and
        // that throws while the flag is still set.
        actionEnded = false;
        if (unit.stun)
            BattleChangeNext(turnNext: true);
        else if (unit.side == Side.Monster)
            BossSkillChoice(monsterList[unit.index]);
        else if (nowAuto)
            MoveTarget(unit);
        else
            BattleStateActive(true);
    }

    void SufferZones(BattleData unit)
    {
        if (unit.Has(ObstacleDebuff.HpLoss))
            SpringTrap(unit);
        if (unit.Has(ObstacleDebuff.MpLoss))
            MpGaugeMove(unit, -(unit.mp / 2));
    }

    /// <summary>Gives a colleague the debuffs of the cell that it stands on, and no others.</summary>
    void ObstaclesTargetDebuff(BattleData colleague)
    {
        colleague.obstaclesDebuffList.Clear();
        colleague.obstaclesDebuffList.AddRange(map.DebuffsAt(colleague.roadMoveVector));
    }

    void IndicateTurn(BattleData unit)
    {
        characterTurnUI?.IsActing = false;
        characterTurnUI = unit.battleInfo;
        characterTurnUI.IsActing = true;
        routines.Restart(TurnTimer(characterTurnUI), BattleTag.TurnTimer);
    }

    static IEnumerator<Wait> TurnTimer(BattleInfo view)
    {
        // The loop has no end of its own: TurnCheck stops it by its tag, or the next turn's
        // Restart replaces it.
        for (bool attacking = true; ; attacking = !attacking)
        {
            yield return Wait.Seconds(1);
            view.Pose(attacking);
        }
    }

    void TurnCheck()
    {
        routines.Stop(BattleTag.TurnTimer);
        characterTurnUI?.Pose(attacking: false);
    }
}
