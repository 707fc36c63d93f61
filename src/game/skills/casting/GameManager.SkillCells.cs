namespace Stepstone.Game;

public sealed partial class GameManager
{
    /// <summary>A fissure opens this many cells at a time. Of any skill's cells, one in this many is sure to sound.</summary>
    const int CellsPerBeat = 4;

    const float FissureBeat = 0.25f;
    const float ScatterBeat = 0.05f;

    /// <summary>Puts an effect on every cell of the skill. The first one on a target's cell strikes it.</summary>
    IEnumerable<Wait> PlayOnCells(UnitSkill skill, List<BattleData> targets)
    {
        bool scatters = skill.skillIndex != UnitSkill.Fissure;
        var cells = scatters ? Scattered(skillAim.skillEffectVectorList) : skillAim.skillEffectVectorList;
        var (struckSide, lastEffect) = (Actor.side.Opposite, Wait.Frame);
        var unstruck = targets.ToList();
        battleSkillPlaying = true;
        foreach (var (place, entry) in cells.Index())
        {
            if (entry is { } cell)
            {
                bool sounds = scatters && random.Range(0, CellsPerBeat) == 0 || place % CellsPerBeat == 0;
                var strike = battlefield.UnitAt(cell) is { } unit && unstruck.Remove(unit) ? SkillHits(unit) : null;
                lastEffect = skillEffects.Skill(skill.skillIndex, board.mapVector[cell], strike, sounds);
            }
            if (place < cells.Count - 1 && (scatters || (place + 1) % CellsPerBeat == 0))
                yield return Wait.Seconds((scatters ? ScatterBeat : FissureBeat) * time.Scale);
        }
        unstruck.ForEach(StrikeOnce);
        yield return lastEffect;

        // While hits are still to be dealt with, the last of them carries the turn on.
        if (battleSkillPlaying)
        {
            battleSkillPlaying = false;
            yield break;
        }
        foreach (var wait in WindDown())
            yield return wait;
        StartDeath(struckSide, risk: false);
    }

    List<RoadMoveVector?> Scattered(List<RoadMoveVector?> cells)
    {
        for (int swaps = 0; swaps < cells.Count; swaps++)
        {
            var (one, other) = (random.Range(0, cells.Count), random.Range(0, cells.Count));
            (cells[one], cells[other]) = (cells[other], cells[one]);
        }
        return cells;
    }
}
