/*
 * Plants, fires and takes up the totems that shoot for a side. PlantWand stores one in wands, and
 * WandPhase then alternates between a volley by WandMissile and counting it off, with battleNumber
 * telling the two calls apart. Each shot is a routine of its own that settles its hit, and
 * RemoveWand frees the cell after the last volley.
 */
namespace Stepstone.Game;

public sealed partial class GameManager
{
    const float WandShotSpacing = 0.2f;

    /// <summary>Each side has one at most.</summary>
    readonly Dictionary<Side, Wand> wands = [];

    /// <summary>
    /// Built at the first read. The order must match the numeric values of Side, which index the
    /// array.
    /// </summary>
    WandView[] wandViews => field ??= [new(resourceManager, board, Side.Colleague), new(resourceManager, board, Side.Monster)];

    public Wand? WandOf(Side side) => wands.GetValueOrDefault(side);

    IEnumerable<Wait> PlantWand(BattleData caster, UnitSkill skill, RoadMoveVector cell)
    {
        // The old wand goes first: were the new one made on the same cell before that, it would
        // store Blocked as the code beneath.
        RemoveWand(caster.side);
        // The shot's strength is fixed at planting, whereas the owner's combatPower is read anew
        // for each shot.
        var shot = new AttackInfo(FiguresOf(Calling.Conjurer, caster.side), skill.Of(caster.damage));
        var wand = wands[caster.side] = new(map, caster.side, cell, skill.Info.distance, shot);
        yield return skillEffects.Skill(UnitSkill.Vanish, board.mapVector[cell]);
        wandViews[(int)caster.side].Show(cell, wand.Range, caster.record!.avatar);
    }

    void RemoveWand(Side side)
    {
        if (!wands.Remove(side, out var wand))
            return;
        wand.TakeUp();
        wandViews[(int)side].Hide();
    }

    /// <summary>The turn cycle comes here twice for a wand: for its volley, and afterwards to count that off.</summary>
    IEnumerable<Wait> WandPhase(Side side)
    {
        var wand = WandOf(side);
        if (wand is not null && battleNumber == 0)
            return WandMissile(wand);
        // The count falls after the volley: from 2 to 1 after the first, and to 0 after the
        // second, which removes the wand.
        if (wand is not null && --wand.wandTurnNumber == 0)
            RemoveWand(side);
        NextPhase();
        return [];
    }

    IEnumerable<Wait> WandMissile(Wand wand)
    {
        (battleNumber, actionEnded) = (1, false);
        battleScreen.UnitPanel.SlideOut();
        yield return battleCamera.GlideTo(board.mapVector[wand.wandRoadVector]);
        var targets = wand.Targets(battlefield);
        (battleSkill, battleSkillHit) = (targets.Count > 0, targets.Count);
        battleCamera.ZoomTo(BattleCamera.Closest);
        yield return Wait.Seconds(SkillPause);
        // Without targets the action must end here; otherwise the shots end it through Settle, and
        // the loop below starts them without waiting for each to land.
        if (targets.Count == 0)
            foreach (var wait in EndWithoutHits())
                yield return wait;
        foreach (var target in targets)
        {
            routines.Run(WandMissileAttack(wand, target), BattleTag.WandMissileAttack);
            yield return Wait.Seconds(WandShotSpacing);
        }
    }

    IEnumerator<Wait> WandMissileAttack(Wand wand, BattleData target)
    {
        yield return skillEffects.Fly(Projectile.WandShot, wandViews[(int)wand.Side].Tip, target.battleInfo.Heart);
        var owner = ConjurerOf(wand.Side);
        var hit = SkillBlows.OfWand(wand, owner.combatPower, target, random);
        ShowHit(target, hit);
        boardEffects.Hit(target.battleInfo.Heart);
        Settle(owner, target, hit);
    }

    /// <summary>Whose power a side's wand shoots with and who earns its points, on the board or not.</summary>
    BattleData ConjurerOf(Side side)
    {
        var units = side == Side.Colleague
            ? colleagueList.ConvertAll(colleague => colleague.battleData)
            : monsterList.ConvertAll(slot => slot.battleData);
        // Units without a record cannot match. The first unit then stands in, so the side's list
        // must not be empty.
        return units.Find(unit => unit.record?.colleagueKind == Calling.Conjurer) ?? units[0];
    }
}
