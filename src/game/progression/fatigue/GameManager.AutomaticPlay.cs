namespace Stepstone.Game;

// The switch and the start button that the stage window and the tower window share.
public sealed partial class GameManager
{
    /// <summary>What every automatic battle since the last "Start" has its rewards multiplied by.</summary>
    public int adRewardDouble { get; private set; } = 1;

    AdPlacement rewardDoubleAd => field ??= Placement(AdCallbackRewardDouble);

    RewardRate rewardRate =>
        resourceInfo.autoBattle ? new(Fatigue.Divisor(resourceInfo.stamina), adRewardDouble) : RewardRate.Full;

    void ToggleAuto(StartBar bar)
    {
        resourceInfo.autoBattle ^= true;
        bar.Show(resourceInfo.autoBattle);
        if (!resourceInfo.autoBattle || settings.GetInt(FatigueExplainedSetting) != 0)
            return;
        settings.SetInt(FatigueExplainedSetting, 1);
        AlertInfo(languageInfo.staminaContents);
    }

    /// <summary>Starts the battle; in automatic play, after offering to double its rewards.</summary>
    void StartBattle()
    {
        adRewardDouble = 1;
        if (resourceInfo.autoBattle && rewardDoubleAd.IsReady())
            Ask(languageInfo.confirmRewardDouble, AlertKind.Alternative);
        else
            routines.Run(BattleReady());
    }

    /// <summary>The "Ok" to a question of the stage window or the tower window.</summary>
    void StartBarAnswer()
    {
        if (alertKind != AlertKind.Alternative)
            ChargeStamina();
        else if (!ShowAd(rewardDoubleAd))
            routines.Run(BattleReady());
    }

    void StartBarRefusal()
    {
        if (alertKind == AlertKind.Alternative)
            routines.Run(BattleReady());
    }

    void AdCallbackRewardDouble()
    {
        adRewardDouble = 2;
        routines.Run(BattleReady());
        Analytics("Ad reward double");
    }

    /// <summary>Holds the pause between two automatic battles until the player has answered.</summary>
    void AskToEndAutoBattle()
    {
        time.Scale = 0;
        routines.PauseAll();
        Ask(languageInfo.endTheAutoBattleqQestion);
    }

    void ResumeAutoBattle()
    {
        time.Scale = 1;
        routines.ResumeAll();
    }

    /// <param name="loopTag">The routine that would start the next battle.</param>
    void EndAutoBattle(string loopTag)
    {
        routines.Stop(loopTag);
        ResumeAutoBattle();
        routines.Run(MoveToVillage(toVillage: false));
    }
}
