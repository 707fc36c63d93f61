/*
 * Claims daily rewards: attendance, quests and gifts, each singly or, for the last two, all at
 * once.
 */
namespace Stepstone.Game;

public readonly partial record struct Command
{
    public const string Get = "Get";
    public const string GetAll = "GetAll";
}

public sealed partial class GameManager
{
    void NoticeCommand(Command command)
    {
        if (attendanceWindow.attendanceObject.Shown && command.Is(Command.Ok))
            ClaimAttendance();
    }

    void QuestCommand(Command command)
    {
        // The row's position in the list is the quest's index, and row 0 counts, as only null
        // fails the pattern. "GetAll" is not taken here because Is compares the whole name.
        if (command.Is(Command.Get) && command.RowIn(quests.qusetListTransform) is { } quest)
            ClaimQuests([quest]);
        else if (command.Is(Command.GetAll))
            ClaimQuests(Enumerable.Range(0, quests.Rows.Length));
    }

    void GiftCommand(Command command)
    {
        if (command.Is(Command.Gift) && command.RowIn(gifts.giftListTransform) is { } gift)
            ClaimGifts(gift, 1);
        else if (command.Is(Command.GetAll))
            ClaimGifts(0, resourceInfo.giftReward.Count);
    }
}
