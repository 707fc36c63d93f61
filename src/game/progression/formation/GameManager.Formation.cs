/*
 * Lets the player arrange the party, passing drags and choices from the formation screen to
 * Formation and then redrawing. A colleague is named by its index in colleagueList, a slot by its
 * place in the formation. ColleagueDeploymentReset opens the screen, moves edit the lists in
 * resourceInfo, and FormationBack leads to CloseFormation, which brings the figures and party rows
 * up to date.
 */
namespace Stepstone.Game;

// Who stands in which slot is saved when the screen closes; the formation's shape and the reserved skills at once.
public sealed partial class GameManager
{
    public FormationScreen formationScreen => field ??= new(kit, ColleagueDeploymentMove);

    /// <summary>
    /// Each read builds a new wrapper. The state lives in the two lists of resourceInfo, so an edit
    /// through one is seen by the next.
    /// </summary>
    Formation formation => new(resourceInfo);

    /// <summary>The duel lobby opens it on the formation's shape, every other window on the skills.</summary>
    public void ColleagueDeploymentReset()
    {
        formationScreen.Open(shape: mode == BattleMode.Duel);
        FormationReset();
    }

    void FormationReset()
    {
        formationScreen.ShowRoster([.. colleagueList.Select((colleague, index) =>
            (PortraitOf(colleague), resourceInfo.colleagueDeploymentKind.Contains(index)))]);
        formationScreen.Shape.Show(resourceInfo.deploymentType);
        for (int slot = 0; slot < Formation.PartySlots; slot++)
        {
            // An empty slot is passed on as null rather than skipped, since a move may just have
            // vacated it.
            var colleague = formation.OccupantOf(slot) is { } index ? colleagueList[index] : null;
            formationScreen.Shape.Stand(slot, colleague is null
                ? null
                : resourceManager.Colleague(colleague.avatar, colleague.ColleagueKind()));
            formationScreen.Skills.Rows[slot].Show(colleague, colleague is null ? null : PortraitOf(colleague));
        }
    }

    void ColleagueDeploymentMove(Vector2 point, int colleague)
    {
        if (gameState != GameState.Play || colleague >= colleagueList.Count || formationScreen.SlotAt(point) is not { } slot)
            return;
        formation.Drop(colleague, slot);
        FormationReset();
    }

    void ChooseFormationShape(int type)
    {
        resourceInfo.deploymentType = type;
        serverLogin.AddDeploymentType();
    }

    /// <param name="skill"><see cref="ColleagueInfoData.NoReservation"/> empties the list.</param>
    void ReserveSkill(int slot, int skill)
    {
        if (formation.OccupantOf(slot) is not { } index)
            return;
        // AddSkillReservation writes at the index skillMaxReservation, so a list that already
        // holds Reservations skills takes no more. Emptying it is let through however full it is.
        if (skill != ColleagueInfoData.NoReservation
            && colleagueList[index].skillMaxReservation == ColleagueInfoData.Reservations)
            return;
        colleagueList[index].AddSkillReservation(skill);
        serverLogin.AddColleagueInfo(index);
    }

    void FormationBack()
    {
        // In a duel, going back from the skills returns to the shape. Otherwise the screen closes,
        // but not on an empty party.
        if (mode == BattleMode.Duel && formationScreen.Skills.Node.Shown)
            formationScreen.Open(shape: true);
        else if (resourceInfo.colleagueDeploymentKind.Count == 0)
            AlertInfo(languageInfo.colleagueDeploymentCount);
        else
            CloseFormation();
    }

    void CloseFormation()
    {
        formationScreen.colleagueDeploymentObject.Hide();
        serverLogin.AddColleagueDeployment();
        // The bonus depends on the party's size: in a party of three, each member counts 5 * (3 -
        // 1) = 10. The figures must be renewed before the party rows, which show the mean combat
        // power.
        AllHeroInfo();
        PartyRowsReset();
        if (PartyAbilityText(resourceInfo.colleagueDeploymentKind.Count) is { Length: > 0 } bonus)
            AlertInfo(bonus);
    }

    /// <summary>Refills the party row of whichever window is open, after the party or its figures have changed.</summary>
    void PartyRowsReset()
    {
        foreach (var row in Node.LiveTree().Select(node => node.Find<PartyRow>()).OfType<PartyRow>().Where(row => row.IsOwn))
            PartyRowReset(row);
    }

    void PartyRowReset(PartyRow row)
    {
        var party = resourceInfo.colleagueDeploymentKind;
        row.Show([.. party.Select(index => (index, PortraitOf(colleagueList[index])))], ChangeString(PartyCombatPower),
            PartyAbilityText(party.Count));
    }

    /// <summary>Empty for a party of one.</summary>
    string PartyAbilityText(int members) =>
        members > 1 ? languageInfo.partyAbility.Fill(ColleagueStats.PartyBonusPerCompanion * (members - 1)) : "";
}
