/*
 * Plays a boss skill as a sequence of waits. MonsterSkillActive finds the victims and hands them
 * to StrikeCells, StunInTurn or Fell. Where HP is taken, battleSkillHit holds the number of
 * victims and their hits carry the turn on; after stuns, or a strike on empty cells, the helper
 * calls BattleChangeNext itself.
 */
namespace Stepstone.Game;

public sealed partial class GameManager
{
    /// <summary>The land whose stun buries its victim for as long as it lasts.</summary>
    const int DunesTheme = 1;

    IEnumerator<Wait> MonsterSkillActive(MonsterData monster, bool total)
    {
        var (unit, skill, visible) = (monster.battleData, monster.bossSkill, VisibleColleagues);
        battleSkill = true;
        unit.battleInfo.Lunge();
        BossSkillPlayed?.Invoke(skill);
        // Strike and Stun reach visible colleagues only, while charges also find hidden ones.
        // Without total, Strike takes the nearest and Stun a random one, which needs somebody to
        // pick from, hence the check for an empty list.
        var play = skill switch
        {
            BossSkill.MarkedArea => StrikeCells(skill, bossSkillRoad),
            BossSkill.Strike => StrikeCells(skill, (total ? visible : NearestOf(visible)).ConvertAll(CellOf)),
            BossSkill.Stun => StunInTurn(total || visible.Count == 0 ? visible : [random.Pick(visible)]),
            BossSkill.Charge => Fell(skill, NearestOf(colleagueBattleList)),
            _ => Fell(skill, [.. colleagueBattleList]),
        };
        foreach (var wait in play)
            yield return wait;

        static RoadMoveVector CellOf(BattleData victim) => victim.roadMoveVector;

        List<BattleData> NearestOf(List<BattleData> colleagues) =>
            BossSkills.Nearest(map.Grid, unit, colleagues) is { } one ? [one] : [];
    }

    IEnumerable<Wait> StrikeCells(BossSkill skill, List<RoadMoveVector> cells)
    {
        // This clears the marks on the board only; the cells to strike are still in the list.
        if (skill == BossSkill.MarkedArea)
            board.ShowBossTargets([]);
        // The result has one entry per cell in the same order, null where nobody stands now, so
        // that Zip can pair them.
        var victims = cells.ConvertAll(cell => colleagueBattleList.Find(unit => unit.roadMoveVector == cell));
        battleSkillHit = victims.Count(victim => victim is not null);
        if (cells.Count > 0)
        {
            PlaySound(resourceManager.bossSkillClip[BossSkills.SoundOf(skill, theme)]);
            // ToList starts all the effects at once; left lazy, they would not play until
            // something read them.
            var effects = cells.Zip(victims, (cell, victim) =>
                BossEffect(skill, cell, victim is null ? null : SkillHits(victim))).ToList();
            // The struck units end the action through their last hits, so changing the turn here
            // as well would do it twice.
            if (battleSkillHit > 0)
                yield break;
            yield return effects[^1];
        }
        BattleChangeNext(turnNext: false);
    }

    IEnumerable<Wait> StunInTurn(List<BattleData> victims)
    {
        foreach (var victim in victims)
        {
            yield return theme == DunesTheme
                ? skillEffects.Hold(victim, theme, BossSkills.EffectSlot(BossSkill.Stun, theme))
                : BossEffect(BossSkill.Stun, victim.roadMoveVector);
            StunSkill(victim);
        }
        BattleChangeNext(turnNext: false);
    }

    /// <summary>The end of a charge, which no shield and no luck turns aside.</summary>
    IEnumerable<Wait> Fell(BossSkill skill, List<BattleData> victims)
    {
        battleSkillHit = victims.Count;
        // All effects start together and the last is waited for, so there must be at least one
        // victim.
        yield return victims.ConvertAll(victim => BossEffect(skill, victim.roadMoveVector))[^1];
        foreach (var victim in victims)
        {
            if (skill == BossSkill.GreatCharge)
                boardEffects.Float(ChangeString(victim.hp), DamageTextColor.Red, victim.battleInfo.Head);
            // The change is the victim's whole HP, -340 for one with 340, with no roll through
            // SkillBlows.
            HpGaugeMove(victim, -victim.hp);
            StartHpDown(victim);
        }
    }

    Wait BossEffect(BossSkill skill, RoadMoveVector cell, SkillHit? strike = null) =>
        skillEffects.Boss(theme, BossSkills.EffectSlot(skill, theme), board.mapVector[cell], strike);
}
