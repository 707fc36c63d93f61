namespace Stepstone.Game;

public sealed partial class GameManager
{
    /// <summary>The normal stage progress at which colleague kinds 1 to 4 join.</summary>
    static readonly int[] JoiningStages = [1, 10, 20, 30];

    /// <summary>Every owned colleague, in the order acquired.</summary>
    public List<ColleagueData> colleagueList { get; } = [];

    /// <summary>The mean of the deployed colleagues. While the formation is open there may be none.</summary>
    BigNumber PartyCombatPower => resourceInfo.colleagueDeploymentKind
        .Aggregate(BigNumber.Zero, (sum, index) => sum + colleagueList[index].battleData.combatPower)
        / Math.Max(1, resourceInfo.colleagueDeploymentKind.Count);

    /// <summary>Works out a colleague's figures anew.</summary>
    public void MainHeroInfo(int index)
    {
        var colleague = colleagueList[index];
        int kind = colleague.ColleagueKind();
        var party = resourceInfo.colleagueDeploymentKind;
        colleague.equipmentChange =
            ColleagueStats.OfSlots(colleague.dataSave, xmlParse.equipmentInfo[kind], resourceInfo.equipmentLvInfo[kind]);
        int companions = party.Contains(index) ? party.Count - 1 : 0;
        var stats = ColleagueStats.Of(colleague.dataSave, colleague.equipmentChange, serverLogin.buffAbility, companions);
        colleague.battleData.SetStats(stats);
        if (colleagueBattleList.Contains(colleague.battleData))
            HpGaugeMove(colleague.battleData, BigNumber.Zero);
    }

    /// <summary>Adds a colleague, and deploys it in the first free slot.</summary>
    public void BuyColleague(int colleagueKind)
    {
        int index = colleagueList.Count;
        var record = resourceInfo.AddColleagueInfoData(colleagueKind, xmlParse.colleagueInfo[colleagueKind].equipmentSort.Length);
        resourceInfo.colleagueBestDamage.Add(0);
        // The colleague is saved before the slot that names it, so that a crash between the two leaves a sound record.
        serverLogin.AddColleagueInfo(index);
        serverLogin.AddColleagueBestDamage(index);
        TakeFreeSlot(index);
        ColleagueLoad(record);
        AllHeroInfo();
    }

    void TakeFreeSlot(int index)
    {
        if (formation.FreeSlot is not { } slot)
            return;
        resourceInfo.colleagueDeployment.Add(slot);
        resourceInfo.colleagueDeploymentKind.Add(index);
        serverLogin.AddColleagueDeployment();
    }

    void ColleagueLoad(ColleagueInfoData record) => colleagueList.Add(new ColleagueData(record, colleagueList.Count));

    void AllHeroInfo()
    {
        for (int index = 0; index < colleagueList.Count; index++)
            MainHeroInfo(index);
    }

    /// <summary>
    /// Builds the party from the record, with any free colleague that the player's progress has earned but not brought.
    /// </summary>
    void PartyReset()
    {
        colleagueList.Clear();
        resourceInfo.colleagueInfo.ForEach(ColleagueLoad);
        RelicsAbilityReset();
        if (colleagueList.Count == 0)
        {
            BuyColleague(0);
            return;
        }
        // A crash can fall between the saving of the hero and of its slot.
        if (resourceInfo.colleagueDeployment.Count == 0)
            TakeFreeSlot(0);
        for (int kind = 1; kind <= JoiningStages.Length; kind++)
        {
            if (resourceInfo.stage > JoiningStages[kind - 1] && colleagueList.Count == kind)
                BuyColleague(kind);
        }
    }
}
