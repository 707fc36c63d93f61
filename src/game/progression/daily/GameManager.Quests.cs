/*
 * Counts the daily quests and pays for them. CountQuest moves a quest from InProgress to
 * Claimable, ClaimQuests moves it on to Claimed, and QuestReset draws the result. Each change goes
 * to the player's record and is then passed to the server login.
 */
namespace Stepstone.Game;

/// <summary>The rows of the quest table.</summary>
public enum DailyQuest { Attendance = 0, Chat = 1, StageClears = 2, TowerFloors = 3, TrialWins = 4 }

public enum QuestState { InProgress = 0, Claimable = 1, Claimed = 2 }

public sealed partial class GameManager
{
    public QuestWindow quests { get; } = new(kit, app.xmlParse.questInfo.Length);

    public void CountQuest(DailyQuest quest)
    {
        int row = (int)quest;
        // A finished quest is no longer counted, so its count stops at the target: with a target
        // of 3, the third call makes it claimable and a fourth does nothing.
        if (resourceInfo.questClear[row] != (int)QuestState.InProgress)
            return;
        resourceInfo.questCount[row]++;
        serverLogin.AddQuestCount(row);
        if (resourceInfo.questCount[row] < xmlParse.questInfo[row].count)
            return;
        resourceInfo.questClear[row] = (int)QuestState.Claimable;
        serverLogin.AddQuestClear(row);
    }

    void OpenQuests()
    {
        QuestReset();
        quests.questObject.Show();
    }

    void QuestReset()
    {
        foreach (var (quest, row) in quests.Rows.Index())
            row.Show(xmlParse.questInfo[quest], resourceInfo.questCount[quest], (QuestState)resourceInfo.questClear[quest],
                languageInfo);
        // One result drives both the village badge and the window's claim button, so they cannot
        // disagree after a redraw.
        village.questIconEffectUI.Shown = quests.CanClaim = Enumerable.Range(0, quests.Rows.Length).Any(IsClaimable);
    }

    bool IsClaimable(int quest) => resourceInfo.questClear[quest] == (int)QuestState.Claimable;

    void ClaimQuests(IEnumerable<int> chosen)
    {
        var claimable = chosen.Where(IsClaimable).ToList();
        foreach (int quest in claimable)
        {
            resourceInfo.questClear[quest] = (int)QuestState.Claimed;
            serverLogin.AddQuestClear(quest);
            ChangeDia(xmlParse.questInfo[quest].value);
        }
        QuestReset();
        AlertInfo(claimable.Count > 0 ? languageInfo.received : languageInfo.noReward);
    }
}
