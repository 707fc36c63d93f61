namespace Stepstone.Game;

public sealed partial class GameManager
{
    const int TrialPlayed = 1;

    /// <summary>
    /// Played, and the next mode opened. It is never saved: the way back tells of it and makes it a plain "played".
    /// </summary>
    const int TrialOpenedMode = 2;

    void TrialWon()
    {
        resourceInfo.trialSpaceClear = TrialPlayed;
        serverLogin.AddTrialSpaceClear();

        int[] won = resourceInfo.trialSpaceSave[trialSpaceMode];
        if (won[trialSpaceKind] == 0)
        {
            won[trialSpaceKind] = 1;
            serverLogin.AddTrialSpaceSave(trialSpaceMode, trialSpaceKind);
            if (trialSpaceMode + 1 < ResourceInfo.TrialModes && !won.Contains(0))
                resourceInfo.trialSpaceClear = TrialOpenedMode;
        }

        var (kind, amount) = TrialGift.Of(trialSpaceMode, trialSpaceKind, random);
        SendGift(languageInfo.trialSpaceReward, kind, kind == GiftKind.Money ? $"{ProgressMoney(amount)}" : $"{amount}");
        CountQuest(DailyQuest.TrialWins);
        routines.Run(MoveToVillage(toVillage: false));
    }

    /// <summary>What the player is told on coming back from a trial, if it was won.</summary>
    string? TrialNotice()
    {
        if (resourceInfo.trialSpaceClear != TrialOpenedMode)
            return resourceInfo.trialSpaceClear == TrialPlayed ? languageInfo.giftReward : null;
        resourceInfo.trialSpaceClear = TrialPlayed;
        return languageInfo.openDifficulty[trialSpaceMode];
    }
}
