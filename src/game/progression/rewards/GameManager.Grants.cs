namespace Stepstone.Game;

/// <summary>The rows of the quest table.</summary>
public enum DailyQuest { Attendance = 0, Chat = 1, StageClears = 2, TowerFloors = 3, TrialWins = 4 }

public sealed partial class GameManager
{
    const int ItemClip = 3;

    /// <summary>Adds scrolls of a flat kind, or takes them, and saves the count.</summary>
    public void ChangeScrolls(ScrollType type, int kind, int number)
    {
        var stock = resourceInfo.ScrollsOf(type);
        var (grade, column) = Math.DivRem(kind, stock[0].Length);
        stock[grade][column] += number;
        serverLogin.AddScrollInfo(type, grade, column);
        if (number >= 0)
            PlaySound(resourceManager.effectClip[ItemClip]);
    }

    public void CountQuest(DailyQuest quest)
    {
        int row = (int)quest;
        if (resourceInfo.questClear[row] != (int)QuestState.InProgress)
            return;
        resourceInfo.questCount[row]++;
        serverLogin.AddQuestCount(row);
        if (resourceInfo.questCount[row] < xmlParse.questInfo[row].count)
            return;
        resourceInfo.questClear[row] = (int)QuestState.Claimable;
        serverLogin.AddQuestClear(row);
    }

    /// <summary>Puts a gift in the player's own inbox.</summary>
    void SendGift(string title, GiftKind kind, string amount)
    {
        resourceInfo.giftReward.Add(new(title, "", $"{kind}", amount));
        serverLogin.AddGift();
    }

    /// <summary>Adds the battle's counts to this week's rankings, while those are open.</summary>
    void AddWeeklyTotals()
    {
        if (!serverLogin.IsWeekOpen)
            return;
        resourceInfo.attackNumber += battleScore.resultAttackNumber.Sum();
        resourceInfo.skillNumber += battleScore.resultSkillNumber.Sum();
        resourceInfo.moveNumber += battleScore.resultMoveNumber.Sum();
        resourceInfo.monsterKillNumber += battleScore.resultMonsterKillNumber.Sum();
        foreach (var type in (RankType[])[RankType.AttackNumber, RankType.SkillNumber, RankType.MoveNumber,
            RankType.MonsterKillNumber])
            serverLogin.AddRanked(type);
    }
}
