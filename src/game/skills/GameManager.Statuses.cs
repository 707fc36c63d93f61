namespace Stepstone.Game;

public sealed partial class GameManager
{
    /// <summary>A stun and a taunt last this many of their victim's own turns.</summary>
    const int StatusTurns = 2;

    StatusIcons statusIcons => field ??= new(resourceManager);

    void StunSkill(BattleData unit)
    {
        if (!unit.stun)
            statusIcons.Add(unit, StatusIcon.Stunned, Color.White);
        (unit.stun, unit.stunNumber) = (true, StatusTurns);
    }

    /// <summary>Ends a stun.</summary>
    void StunCheck(BattleData unit)
    {
        unit.stun = false;
        statusIcons.Remove(unit, StatusIcon.Stunned);
        skillEffects.Release(unit);
    }

    /// <summary>Binds a unit to a taunter, in place of any other.</summary>
    void AggroSkill(BattleData unit, BattleData taunter)
    {
        if (unit.aggro)
            AggroCheck(unit);
        (unit.aggro, unit.aggroNumber, unit.aggroKind) = (true, StatusTurns, taunter.index);
        var color = resourceManager.buffSkillColor[(int)taunter.side * Battlefield.UnitSlots + taunter.index];
        statusIcons.Add(unit, StatusIcon.Taunted, color);
        if (++taunter.aggroLength == 1)
            statusIcons.Add(taunter, StatusIcon.Taunting, color);
    }

    /// <summary>Ends a taunt. The taunter may have left the board already.</summary>
    void AggroCheck(BattleData unit)
    {
        unit.aggro = false;
        statusIcons.Remove(unit, StatusIcon.Taunted);
        var taunter = unit.side == Side.Colleague
            ? monsterList[unit.aggroKind].battleData
            : colleagueList[unit.aggroKind].battleData;
        if (--taunter.aggroLength == 0)
            statusIcons.Remove(taunter, StatusIcon.Taunting);
    }
}
