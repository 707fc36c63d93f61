namespace Stepstone.Game;

public sealed partial class GameManager
{
    /// <summary>The layers of the screen from the top down, each with what "back" means while it is open.</summary>
    Route[] backLayers => field ??=
    [
        Route.Shown(signIn.signInObject, signIn.Back),
        new(() => nameEntry.nameObject.Shown && store.Node.Shown, nameEntry.nameObject.Hide),
        Route.Stays(() => nameEntry.nameObject.Shown),
        Route.Shown(battleScreen.Saving.Node, () => SavePower(false)),
        Route.Hides(battleScreen.SkillPanel.Node),
        Route.Shown(confirmation.alertObject, Decline),
        Route.Shown(notice.noticeObject, TurnNoticePage),
        Route.Hides(attendanceWindow.attendanceObject),
        Route.Hides(review.reviewObject),
        Route.Hides(options.optionLanguageObject),
        Route.Shown(options.optionWindowObject, CloseOptions),
        Route.Shown(towerReward.towerOfInfiniteRewardObject, TowerRewardBack),
        Route.Shown(result.clearObject, ResultBack),
        Route.Hides(mapInfo.mapInfoObject),
        Route.Shown(battleScreen.battleObject, BattleBack),
        Route.Hides(referral.referralCodeObject),
        Route.Hides(userInfo.userInfoObject),
        Route.Shown(windowManager.windowObject, () => RunFirst(windowLayers)),
        Route.Shown(formationScreen.colleagueDeploymentObject, FormationBack),
        Route.Shown(trialSpace.trialSpaceObject, TrialSpaceBack),
        Route.Hides(quests.questObject),
        Route.Hides(gifts.giftObject),
        Route.Shown(lobby.cartelObject, LobbyBack),
        Route.Hides(tierTable.rankRewardObject),
        Route.Hides(profile.IconChooser),
        Route.Shown(rankings.Node, CloseRankings),
        Route.Hides(profile.profileObject),
        Route.Hides(chat.chatObject),
        Route.Shown(village.villageObject, () => Ask(languageInfo.confirmExit)),
        Route.Stays(() => !mapManager.worldObject.Shown),
        Route.Hides(mapManager.stageFailureObject),
        Route.Shown(mapManager.StageWindow.stageInfoObject, StageReset),
        Route.Shown(mapManager.Stages.Node, ChapterReset),
        Route.Shown(mapManager.Chapters.Node, WorldReset),
        Route.Hides(tower.FloorList.towerOfInfiniteInfoObject),
        Route.Shown(tower.towerOfInfiniteObject, WorldReset),
        Route.Shown(mapManager.World.Node, LeaveMap),
    ];

    /// <summary>
    /// Closes exactly one layer: the back key, every "Back" button and every panel that closes itself come here.
    /// </summary>
    public void BackBtn() => Act("Back", () => RunFirst(backLayers));
}
