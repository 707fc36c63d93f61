/*
 * Draws the quest window and pays out finished quests in dia. A claim marks each chosen quest that
 * is Claimable as Claimed, saves it, pays its value and then redraws the rows and badge.
 */
namespace Stepstone.Game;

public enum QuestState { InProgress = 0, Claimable = 1, Claimed = 2 }

public sealed partial class GameManager
{
    public QuestWindow quests { get; } = new(kit, app.xmlParse.questInfo.Length);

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
        village.questIconEffectUI.Shown = quests.CanClaim = Enumerable.Range(0, quests.Rows.Length).Any(IsClaimable);
    }

    bool IsClaimable(int quest) => resourceInfo.questClear[quest] == (int)QuestState.Claimable;

    void ClaimQuests(IEnumerable<int> chosen)
    {
        // Made a list at once: a lazy filter counted again after the loop would find nothing
        // claimable and report no reward.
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
