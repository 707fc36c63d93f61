/*
 * Works out which cells to mark for a colleague's basic attack and for the preview of a monster's
 * turn. A colleague's markers come from walking each diagonal outward until something ends it; a
 * monster's start from the cells that MoveTrigger finds and are widened by its attack range. Both
 * ask MayAimAt whom a unit may target.
 */
namespace Stepstone.Game;

public readonly record struct Marker(RoadMoveVector Cell, AreaKind Kind);

public sealed partial class Battlefield
{
    /// <summary>
    /// A colleague's basic attack: the first monster on each line and the obstacles it can break, and shades between.
    /// </summary>
    public List<Marker> AttackMarkers(BattleData attacker)
    {
        var markers = new List<Marker>();
        foreach (var diagonal in BattleGrid.Diagonals)
            markers.AddRange(AttackLine(attacker, diagonal));
        return markers;
    }

    /// <summary>Where a monster can walk in one turn, and what it can strike from there.</summary>
    public List<Marker> ReachMarkers(BattleData monster)
    {
        var walked = MoveTrigger(monster).SelectMany(cell => Grid.Footprint(cell, monster.bossStage)).Distinct().ToList();
        var struck = new HashSet<RoadMoveVector>();
        // Each cell is judged by itself, with no look at what stands between, so the shade is an
        // outer bound and not a promise of a hit.
        foreach (var from in walked)
            foreach (var diagonal in BattleGrid.Diagonals)
                for (int steps = 1; steps <= monster.AttackRange; steps++)
                    if (Grid.Along(from, diagonal, steps) is { } cell && IsExposed(cell)
                        && (monster.boss || Reaches(monster, from, cell)))
                        struck.Add(cell);
        return
        [
            .. walked.Select(cell => new Marker(cell, AreaKind.MoveShade)),
            .. struck.Except(walked).Select(cell => new Marker(cell, AreaKind.ReachShade)),
        ];

        bool IsExposed(RoadMoveVector cell) =>
            CellCode.IsGround(Map.mapLoad[cell]) && (UnitAt(cell) is not { } unit || MayAimAt(monster, unit));
    }

    static bool MayAimAt(BattleData attacker, BattleData unit) =>
        unit.side != attacker.side && !unit.Invisibility && !attacker.IsTauntedAwayFrom(unit);

    IEnumerable<Marker> AttackLine(BattleData attacker, Diagonal diagonal)
    {
        for (int steps = 1; steps <= attacker.AttackRange; steps++)
        {
            if (Grid.Along(attacker.roadMoveVector, diagonal, steps) is not { } cell)
                yield break;
            // Height counts for a melee attacker: from height 0 a cell of height 2 gets no shade,
            // yet the line goes on behind it.
            bool inReach = Reaches(attacker, attacker.roadMoveVector, cell);
            if (UnitAt(cell) is { } unit)
            {
                // A boss can be chosen whatever the difference in height, as CanStrike allows.
                if (MayAimAt(attacker, unit) && (inReach || unit.boss))
                    yield return new(cell, AreaKind.Choice);
                yield break;
            }
            if (!CellCode.CanBeAimedOver(Map.mapLoad[cell]))
            {
                // CanBreak wants a line distance of at most 1, so a solid obstacle two steps away
                // ends the line unmarked.
                if (CanBreak(attacker, cell))
                    yield return new(cell, AreaKind.Choice);
                yield break;
            }
            if (inReach)
                yield return new(cell, AreaKind.ReachShade);
        }
    }
}
