/*
 * Takes the player out of a battle and on to the next screen, as a routine spread over several
 * waits. MoveToVillage stops the battle, covers the screen, clears the battle away and lets
 * ShowDestination pick what appears; the notice it returns is held until the fade is over. After
 * clearing the furthest stage the pick passes to ShowWhatOpened, and in the last chapter on to
 * FinishDifficulty. A duel skips both fades and returns to its lobby, unless the village was asked
 * for.
 */
namespace Stepstone.Game;

public sealed partial class GameManager
{
    const float RevealedBoxesSeconds = 4 * ClearBoxView.OpeningSeconds;

    /// <summary>
    /// Fades out of whatever is on screen, and into the village or the screen that the battle was started from.
    /// </summary>
    public IEnumerator<Wait> MoveToVillage(bool toVillage)
    {
        // Read before anything is stopped or hidden, because ShowDestination needs to know much
        // later how the battle ended.
        var (abandoned, cleared) = (battle, result.clearObject.Shown);
        (gameState, time.Scale) = (GameState.Ready, 1);
        BattleStopCoroutine();
        // Boxes the player left closed are opened without being claimed, and the wait keeps them
        // in view before the fade begins.
        if (cleared && clearBoxes.Closed is { Count: > 0 } leftBehind)
        {
            leftBehind.ForEach(box => routines.Run(ClearBoxReset(box, claim: false)));
            yield return Wait.Seconds(RevealedBoxesSeconds);
        }

        bool toLobby = !toVillage && mode == BattleMode.Duel;
        // A front cover that is already up hides the change by itself, so no second fade to black
        // is run.
        if (!covers.frontObject.Shown && !toLobby)
            yield return Fade(toBlack: true);
        ClearAwayBattle();
        if (toLobby)
        {
            covers.frontObject.Hide();
            ReturnToDuelLobby();
            yield break;
        }

        // The new tower number is set before ShowDestination, so a tower window opened there finds
        // it in place.
        if (towerRun.IsPending)
        {
            resourceInfo.towerNumber = towerRun.NextStart(resourceInfo);
            Ask(languageInfo.towerOfInfiniteRewardAds);
        }
        string? notice = ShowDestination(toVillage, abandoned, cleared);

        yield return Fade(toBlack: false);
        covers.frontObject.Hide();
        gameState = GameState.Play;
        if (notice is not null)
            AlertInfo(notice);
    }

    void ClearAwayBattle()
    {
        BattleAnimatorStop();
        HideMenus();
        battleScreen.battleObject.Hide();
        purse.resourceObject.Show();
        bgmSource.Play(resourceManager.vilageBgmClip);
    }

    /// <returns>What the player is to be told on arriving, if anything.</returns>
    string? ShowDestination(bool toVillage, bool abandoned, bool cleared)
    {
        // The order matters: a wish for the village beats every mode, and the tower and trials
        // return to their own windows before the stage comparison is reached.
        switch (mode)
        {
            case var _ when toVillage:
                ShowVillage();
                return null;
            case BattleMode.Tower:
                ShowTowerWindow();
                return null;
            case BattleMode.TrialSpace:
                string? notice = TrialNotice();
                ShowTrialChoice();
                return notice;
            case var _ when cleared && stage == progress.stage:
                return ShowWhatOpened();
            default:
                StageInfoReset();
                // Shown only for a lost battle, not for one that was cleared or broken off.
                mapManager.stageFailureObject.Shown = !abandoned && !cleared;
                return null;
        }
    }

    /// <summary>After a first clear: leads to the new stage, chapter, land or difficulty.</summary>
    string? ShowWhatOpened()
    {
        // Comes before the chapter and boss cases, so the stage that opens the tower leads to the
        // world map whatever boss was beaten.
        if (resourceInfo.stage == StagesBeforeTower + 1)
        {
            WorldReset();
            mapManager.World.PointOutTower();
            return languageInfo.openTowerOfInfinite;
        }
        if (chapter == xmlParse.maxChapter)
            return FinishDifficulty();

        switch (encounter.bossStage)
        {
            case BossStage.Theme: WorldReset(); break;
            case BossStage.Middle: ChapterReset(); break;
            default: StageReset(); break;
        }
        // Only the exact stage gives a notice: 21 announces duels and 31 trials, the first stages
        // at which IsDuelOpen and IsTrialSpaceOpen hold.
        return resourceInfo.stage switch
        {
            StagesBeforeDuels + 1 => languageInfo.openCartel,
            StagesBeforeTrials + 1 => languageInfo.openTrialSpace,
            _ => null,
        };
    }

    string? FinishDifficulty()
    {
        var finished = resourceInfo.mode;
        serverLogin.AddNoticeChat(languageInfo.modeClear.Fill(("#", resourceInfo.userName), ("@", finished)),
            NewsStyle.Highlighted);
        // The texts are indexed by the finished difficulty; running past their end means that none
        // follows, so the world map is shown instead.
        string? opened = languageInfo.openDifficulty.ElementAtOrDefault((int)finished);
        if (opened is null)
            WorldReset();
        else
            ChooseDifficulty(finished + 1);
        return opened;
    }
}
