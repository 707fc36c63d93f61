namespace Stepstone.Game;

public sealed partial class GameManager
{
    /// <summary>The search of the skill that was armed last.</summary>
    SkillAim skillAim = new();

    SkillAim SkillTrigger(int slot, bool automatic) =>
        SkillSearch.SkillTrigger(battlefield, Actor, SkillOf(Actor, slot).Info, RelicsOf(Actor.side).attackDistance, automatic);

    /// <summary>Arms the chosen skill for the player.</summary>
    List<Marker> SkillMarkers() => (skillAim = SkillTrigger(skillKind, automatic: false)).Markers;

    /// <summary>Whether the acting colleague still has something to strike at after its move.</summary>
    bool ColleagueTurnTrigger() => battleAction.Attack
        && (battlefield.AttackMarkers(Actor).Exists(marker => marker.Kind == AreaKind.Choice)
            || Enumerable.Range(0, ColleagueInfoData.Skills)
                .Any(slot => CanUseSkill(slot) && SkillTrigger(slot, automatic: false).IsUsable));

    /// <summary>Uses the skill at the head of the unit's queue if it can. One that it cannot use holds up the others.</summary>
    /// <param name="atEnemiesOnly">Skips a skill none of whose target cells holds an enemy.</param>
    bool TryAutoSkill(BattleData unit, bool atEnemiesOnly = false)
    {
        var queue = unit.skillReservationList;
        if (queue is not [int slot, ..] || unit.mp < SkillOf(unit, slot).Info.mp)
            return false;
        (skillKind, skillAim) = (slot, SkillTrigger(slot, automatic: true));
        if (!skillAim.IsUsable || atEnemiesOnly
            && !skillAim.Candidates.Exists(cell => battlefield.UnitAt(cell)?.side == unit.side.Opposite))
            return false;

        battleSkill = true;
        var cell = skillAim.AutomaticChoice(battlefield.On(unit.side), ChosenSkill.Type, random);
        routines.Run(SkillEffect(cell), BattleTag.SkillEffect);
        queue.RemoveAt(0);
        if (queue.Count == 0)
            queue.AddRange(Reservations(unit));
        return true;
    }

    /// <summary>Gives a fresh queue to a unit that enters the battle to play itself.</summary>
    void RefillSkillQueue(BattleData unit)
    {
        if (unit.side == Side.Colleague && !resourceInfo.autoBattle)
            return;
        unit.skillReservationList.Clear();
        unit.skillReservationList.AddRange(Reservations(unit));
    }

    IEnumerable<int> Reservations(BattleData unit) => mode == BattleMode.TrialSpace
        ? Enumerable.Range(0, ColleagueInfoData.Reservations).Select(_ => random.Range(0, ColleagueInfoData.Skills))
        : unit.record!.skillReservation.TakeWhile(slot => slot != ColleagueInfoData.NoReservation);
}
