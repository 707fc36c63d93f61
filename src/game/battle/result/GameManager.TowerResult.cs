/*
 * Settles a won tower floor: adds its reward to the run, steps towerNumber and decides how the run
 * goes on. A manual run stops at a window with the total so far, while an automatic one goes on
 * until its group of floors is done and is then paid. Basement floors count downwards from zero
 * and pay gold; the others pay scrolls.
 */
namespace Stepstone.Game;

public sealed partial class GameManager
{
    public TowerRun towerRun { get; } = new();

    void TowerFloorWon()
    {
        towerRun.Rewards.Add(TowerReward.Of(towerFloor, xmlParse, rewardRate, random));
        resourceInfo.towerNumber += towerFloor.IsBasement ? -1 : 1;
        // With a GroupSize of 10, going from 9 to 10 or from -9 to -10 ends a group, as the
        // remainder is 0 on both sides.
        bool groupDone = resourceInfo.towerNumber % TowerFloor.GroupSize == 0;

        if (!resourceInfo.autoBattle)
        {
            if (groupDone)
                NoteTowerRecord();
            confirmation.Open(languageInfo.towerOfInfiniteChallege, languageInfo.following, languageInfo.goBack);
            ShowTowerTotal(confirmation.price);
            gameState = GameState.Play;
        }
        else if (groupDone)
        {
            resourceInfo.towerNumber = towerRun.FirstFloor(resourceInfo.towerNumber);
            PayAutomaticTowerRun();
        }
        else
        {
            routines.Run(TowerOfInfiniteNext());
        }
        CountQuest(DailyQuest.TowerFloors);
    }

    void NoteTowerRecord()
    {
        var (cleared, basement) = (towerFloor.Index, towerFloor.IsBasement);
        // The basement record is stored negative and compared as a depth: with -20 stored,
        // clearing 30 passes and saves -30. A floor that only equals the record earns no news or
        // gift.
        if (cleared <= (basement ? -resourceInfo.towerOfInfiniteMin : resourceInfo.towerOfInfiniteMax))
            return;
        if (basement)
            resourceInfo.towerOfInfiniteMin = -cleared;
        else
            resourceInfo.towerOfInfiniteMax = cleared;
        serverLogin.AddRanked(basement ? RankType.TowerOfInfiniteMin : RankType.TowerOfInfiniteMax);

        var (floor, place) = basement ? ($"B{cleared}", languageInfo.goldMine) : ($"{cleared}", languageInfo.towerOfInfinite);
        serverLogin.AddNoticeChat(
            languageInfo.towerOfInfiniteClear.Fill(("#", resourceInfo.userName), ("@", floor), ("$", place)), NewsStyle.Plain);
        SendGift(languageInfo.towerOfInfiniteFirstClear.Fill(("#", floor), ("@", place)), GiftKind.NormalBox, "1");
        AlertInfo(languageInfo.giftReward);
    }

    void ShowTowerTotal(PriceTag tag, int divisor = 1)
    {
        var total = towerRun.Total(towerFloor.IsBasement, divisor);
        if (towerFloor.IsBasement)
            tag.Show(resourceManager.Icon(Icon.Gold), $"x {ChangeString(total)}");
        else
            tag.Show(resourceManager.Icon(Icon.Scroll), $"x {(int)total}");
    }
}
