/*
 * Pays out what a tower run has earned. An automatic run is paid at once and, after a pause, goes
 * on to the next battle; a run that ends with the break is paid when the ad closes, or straight
 * away if no ad is shown. Both ways meet in PayTowerRun, which reads the rewards gathered in
 * towerRun and names their floors from towerNumberSave.
 */
namespace Stepstone.Game;

public sealed partial class GameManager
{
    const int FatiguePerTowerPass = 3;
    const float TowerPassPause = 3;

    public TowerRewardWindow towerReward { get; } = new(kit);

    AdPlacement towerOfInfiniteRewardedAd =>
        field ??= Placement(AdCallbackTowerOfInfiniteReward, closed: PayTowerRun);

    void PayAutomaticTowerRun() => routines.Run(TowerOfInfiniteReward(), nameof(TowerOfInfiniteReward));

    /// <summary>Between two automatic passes over the same five floors.</summary>
    IEnumerator<Wait> TowerOfInfiniteReward()
    {
        PayTowerRun();
        yield return Wait.Seconds(TowerPassPause);
        routines.Run(BattleReady());
    }

    /// <summary>The run is paid when the break is over, however it ends.</summary>
    void PayTowerRunAfterBreak()
    {
        // Ready holds until PayTowerRun sets Play, which may be only after the ad has closed.
        gameState = GameState.Ready;
        if (!ShowAd(towerOfInfiniteRewardedAd))
            PayTowerRun();
    }

    /// <summary>
    /// Doubles the rewards that are still waiting and pays nothing itself; the placement's closed
    /// callback does that, so this has to come first.
    /// </summary>
    void AdCallbackTowerOfInfiniteReward()
    {
        towerRun.Double();
        Analytics("Tower of infinity ad reward");
    }

    void PayTowerRun()
    {
        if (resourceInfo.autoBattle)
            ChangeFatigue(FatiguePerTowerPass);
        else
            AddWeeklyTotals();

        towerReward.Open();
        ShowTowerTotal(towerReward.Total);
        foreach (var (index, reward) in towerRun.Rewards.Index())
            PayFloor(reward, towerFloor.CaptionOf(towerNumberSave + index));
        // Emptied once paid, so that a later call can't pay the same floors again.
        towerRun.Rewards.Clear();
        gameState = GameState.Play;
    }

    void PayFloor(TowerReward reward, string caption)
    {
        if (towerFloor.IsBasement)
        {
            ChangeMoney(reward.Amount);
            towerReward.Add(caption, resourceManager.Icon(Icon.Gold), ChangeString(reward.Amount));
            return;
        }
        ChangeScrolls(reward.Type, reward.Kind, (int)reward.Amount);
        towerReward.Add(caption, resourceManager.scrollAtlas[(int)reward.Type][reward.Kind],
            $"{languageInfo.storeScrollName[(int)reward.Type][reward.Kind]}\nx {(int)reward.Amount}");
    }

    /// <summary>
    /// While an automatic battle is on the screen, going back asks whether to end it and leaves the
    /// rewards open.
    /// </summary>
    void TowerRewardBack()
    {
        if (battleScreen.battleObject.Shown && resourceInfo.autoBattle)
            AskToEndAutoBattle();
        else
            towerReward.towerOfInfiniteRewardObject.Hide();
    }
}
