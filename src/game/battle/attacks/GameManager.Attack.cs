/*
 * Plays a plain attack on a unit or an obstacle as a routine that yields its waits. BasicAttack
 * swings, lets Blows roll the hit, takes the HP and starts HpDown, from which Death and TurnNext
 * follow. BreakObstacle leaves no victim behind and so calls BattleChangeNext itself. Both run
 * Swing to its end first, which clears battleAction.Attack, so the attack is spent whatever comes
 * of it.
 */
namespace Stepstone.Game;

public sealed partial class GameManager
{
    /// <summary>What floats over a unit that was missed.</summary>
    public const string MissText = "m";

    const int DiaInObstacle = 2;

    /// <summary>The skill slot whose strength an invisible unit strikes with.</summary>
    const int AmbushSkill = 2;

    IEnumerator<Wait> BasicAttack(BattleData attacker, BattleData target)
    {
        if (target.boss)
            battleCamera.ZoomTo(BattleCamera.Widest);
        if (target.boss || attacker.side == Side.Monster)
            yield return Wait.Seconds(0.5f);
        foreach (var wait in Swing(attacker))
            yield return wait;
        Tally(battleScore.resultAttackNumber, attacker);
        // Set ahead of the roll, so a unit that is missed also keeps its attacker's index.
        target.targetKind = attacker.index;
        // The target may have fallen, or a skill may have been taken up, during the waits above.
        // The blow is then dropped, and the turn must be carried on from here because no HpDown
        // will run.
        if (target.hp <= 0 || battleSkill)
        {
            BattleChangeNext(turnNext: false);
            yield break;
        }

        // A unit without a record, or of another kind, strikes without a shot. The three kinds are
        // consecutive, so subtracting Healer (1) picks sprite 0, 1 or 2.
        if (attacker.record?.colleagueKind is (Calling.Healer or Calling.Archer or Calling.Conjurer) and var shooter)
        {
            var (from, to) = (attacker.battleInfo.Heart, target.battleInfo.Heart);
            float flight = Vector2.Distance(from, to) / BattleCamera.Speed * time.Scale;
            boardEffects.Shoot(resourceManager.attackSprites[shooter - Calling.Healer], from, to, flight);
            yield return Wait.Seconds(flight);
            boardEffects.EndShot();
        }
        var hit = Blows.Basic(map, attacker, new(attacker.figures, BasicDamage(attacker)), target, random);
        ShowHit(target, hit);
        // A miss skips the wound but must still reach StartHpDown below, or nothing would carry
        // the turn on.
        if (hit is { Damage: var damage })
            Wound(attacker, target, damage);
        boardEffects.Hit(target.battleInfo.Heart);
        if (target.boss)
            battleCamera.ZoomBack();
        StartHpDown(target);
    }

    IEnumerable<Wait> Swing(BattleData attacker)
    {
        attacker.battleInfo.Pose(attacking: true);
        yield return Wait.Seconds(0.35f);
        attacker.battleInfo.Lunge();
        yield return Wait.Seconds(0.15f);
        attacker.battleInfo.Pose(attacking: false);
        battleAction.Attack = false;
    }

    /// <summary>
    /// An ambush only swaps the base damage; the roll to hit, the footing and the random spread in
    /// Blows.Basic apply to it as to a plain blow.
    /// </summary>
    BigNumber BasicDamage(BattleData attacker) =>
        attacker.Invisibility ? SkillOf(attacker, AmbushSkill).Of(attacker.damage) : attacker.damage;

    /// <summary>Shows a blow on its target; null is a miss.</summary>
    void ShowHit(BattleData target, Hit? hit)
    {
        if (hit is not var (damage, critical))
        {
            boardEffects.Float(MissText, DamageTextColor.Red, target.battleInfo.Head);
            return;
        }
        board.Shake(critical);
        target.battleInfo.Flinch();
        boardEffects.Float(ChangeString(damage), critical ? DamageTextColor.Red : DamageTextColor.Black, target.battleInfo.Head);
    }

    /// <summary>Takes the HP, and in a stage credits a colleague with the blow.</summary>
    void Wound(BattleData attacker, BattleData target, BigNumber damage)
    {
        // HP may go below 0 here, and the damage is credited whole: a blow of 500 on a unit with
        // 20 HP left counts as 500, also for the best damage.
        HpGaugeMove(target, -damage);
        if (attacker.side != Side.Colleague || mode != BattleMode.Stage)
            return;
        PointUp(attacker, damage);
        if (damage <= resourceInfo.colleagueBestDamage[attacker.index])
            return;
        resourceInfo.colleagueBestDamage[attacker.index] = damage;
        serverLogin.AddColleagueBestDamage(attacker.index);
    }

    /// <summary>Raised with the code of every obstacle that a colleague breaks, by hand or in automatic play.</summary>
    public event Action<string>? ObstacleBroken;

    IEnumerator<Wait> BreakObstacle(BattleData attacker, RoadMoveVector cell)
    {
        foreach (var wait in Swing(attacker))
            yield return wait;
        // Kept before the cell is broken, since the trap and the dia are settled from it
        // afterwards.
        string code = map.mapLoad[cell];
        ObstacleBroken?.Invoke(code);
        board.RemoveObstacle(cell);
        map.Break(cell);
        // Takes the map as it now stands, so it has to follow Break.
        board.LayZones(map);
        if (code.Contains(CellCode.Hurts))
            SpringTrap(attacker);
        bool paysDia = code.Contains(CellCode.PaysDia);
        if (paysDia)
        {
            ChangeDia(DiaInObstacle);
            boardEffects.Dia(board.mapVector[cell]);
        }
        boardEffects.Hit(board.mapVector[cell] + new Vector2(0, resourceManager.mapSize.Y));
        yield return Wait.Seconds(BoardEffects.HitSeconds + (paysDia ? 1 : 0));
        BattleChangeNext(turnNext: false);
    }

    /// <summary>
    /// Works on the HP of the moment, so 200 HP drops by 60 to 140, and a second trap takes 42. As
    /// the unit survives, no HpDown is started.
    /// </summary>
    void SpringTrap(BattleData unit)
    {
        var loss = Blows.TrapLoss(unit.hp);
        boardEffects.Float(ChangeString(loss), DamageTextColor.Red, unit.battleInfo.Head);
        unit.battleInfo.Flinch();
        HpGaugeMove(unit, -loss);
    }

    /// <summary>Turns a unit toward a cell, unless that lies straight ahead or behind.</summary>
    void TargetScaleVector(BattleData unit, RoadMoveVector toward)
    {
        // Facing is 1 toward higher half columns and -1 toward lower ones: from 4, a cell at 7
        // gives 1. Blows.WithFooting compares this sign to tell a blow from behind.
        if (Math.Sign(map.Grid.HalfColumn(toward) - map.Grid.HalfColumn(unit.roadMoveVector)) is not 0 and var facing)
            unit.facing = facing;
        unit.battleInfo.Refresh();
    }
}
