/*
 * Prepares and fills the window shown before a stage battle, and answers taps on its enemies and
 * obstacles. StageInfoReset sets the mode, grants a colleague who is due and renews the monster
 * list before it fills the window from roster, missions and map. Rows are known by their position
 * in those lists.
 */
namespace Stepstone.Game;

public sealed partial class GameManager
{
    public void StageInfoReset()
    {
        // Set first because EnemyLook, which names the enemies, depends on the mode.
        mode = BattleMode.Stage;
        GrantFreeColleague();
        MonsterListReset(combat: true);
        mapManager.Show(mapManager.StageWindow.stageInfoObject);
        FillStageWindow();
    }

    void FillStageWindow()
    {
        var window = mapManager.StageWindow;
        window.Header.Show(languageInfo.stageName[stage], StageNumber);
        window.ShowGround(theme, map);
        window.Missions.Show(
            missions.ConvertAll(mission => new MissionLine(TitleOf(mission), "", mission.Earned, mission.Earned)));
        window.ShowEnemies(ChangeString(roster.AverageCombatPower),
            roster.Entries.Select(entry => (EnemyLook(entry.kind).Icon, entry.number, monsterInfoList.Contains(entry.kind))));
        PartyRowReset(window.Party);

        bool mastered = missions.TrueForAll(mission => mission.Earned);
        // Automatic battle is switched off unless every mission here is earned.
        resourceInfo.autoBattle &= mastered;
        window.StartBar.Show(resourceInfo.autoBattle, allowed: mastered);
    }

    void GrantFreeColleague()
    {
        // The stage at index 1 gives kind 2, and only to a player with exactly 2 colleagues. A
        // stage that isn't listed gives 0, which matches only an empty list.
        int kind = Array.IndexOf(JoiningStages, stage) + 1;
        if (stage != resourceInfo.stage || kind != colleagueList.Count)
            return;
        BuyColleague(kind);
        AlertInfo(languageInfo.colleagueAcquisition);
    }

    void ShowStageEnemy(int index, Node row)
    {
        var entry = roster.Entries[index];
        // Once looked at, the kind is no longer marked as new when the window is next filled.
        monsterInfoList.Remove(entry.kind);
        row.Get<StageMonsterInfo>().newObject.Hide();
        ShowEnemyInfo(entry, suffix: entry.kind >= 0 && map.mutation ? languageInfo.mutation : "");
    }

    void ShowStageObstacle(int index)
    {
        int kind = map.obstaclesKindList[index];
        mapInfo.ShowObstacle(resourceManager.Obstacle(theme, kind), languageInfo.obstaclesName[theme][kind],
            languageInfo.obstaclesContents[theme][kind]);
    }

    void ShowEquipmentOf(int colleague)
    {
        colleagueInfoKind = colleague;
        EquipmentWindowInfo();
    }

    /// <summary>The way from a defeat to where the party can be made stronger.</summary>
    void FollowFailureTip()
    {
        mapManager.stageFailureObject.Hide();
        ShowEquipmentOf(resourceInfo.colleagueDeploymentKind[0]);
    }
}
