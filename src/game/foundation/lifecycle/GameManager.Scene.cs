namespace Stepstone.Game;

/// <summary>The culling bits of the main scene's layers.</summary>
public static class LayerMask
{
    public const int None = 0;
    public const int Board = 1;
    public const int Controls = 32;
    public const int PowerSaving = 256;
    public const int NoNetwork = 512;
}

public sealed partial class GameManager
{
    /// <summary>The layer of every screen and window, and their ray tester.</summary>
    readonly Layer uiRaycaster = new(app.host.CanvasCamera, LayerMask.Controls);

    public Covers covers { get; } = new(kit);

    Camera mainCamera => app.host.BoardCamera;
    Camera subCamera => app.host.CanvasCamera;

    /// <summary>Every screen of the game, from the back to the front.</summary>
    public Node BuildScene() => Kit.Stack(
        uiRaycaster.Stretched().Holding(
            village.villageObject,
            chat.chatObject,
            profile.profileObject,
            rankings.Node,
            lobby.cartelObject,
            mapManager.worldObject,
            trialSpace.trialSpaceObject,
            formationScreen.colleagueDeploymentObject,
            battleScreen.battleObject,
            result.clearObject,
            windowManager.windowObject,
            purse.resourceObject,
            windowManager.Panels,
            quests.questObject,
            gifts.giftObject,
            notice.noticeObject,
            attendanceWindow.attendanceObject,
            tower.FloorList.towerOfInfiniteInfoObject,
            towerReward.towerOfInfiniteRewardObject,
            tierTable.rankRewardObject,
            userInfo.userInfoObject,
            mapInfo.mapInfoObject,
            options.optionWindowObject,
            review.reviewObject,
            pushBanner,
            confirmation.alertObject,
            nameEntry.nameObject,
            signIn.signInObject,
            covers.frontObject,
            covers.loadingObject,
            alertLine.alertInfoObject),
        new Layer(subCamera, LayerMask.PowerSaving).Stretched().Holding(battleScreen.Saving.Node),
        new Layer(subCamera, LayerMask.NoNetwork).Stretched().Holding(covers.networkObject))
        .With(this);

    /// <summary>Writes every fixed label in the chosen language.</summary>
    public void LanguageReset()
    {
        Kit.Recaption(Node);
        Kit.Recaption(app.host.Scenes.Persistent);
        options.MarkLanguage(xmlParse.languageKind);
        WindowLanguageReset();
        StoreReset();
        RefillScreen();
    }

    /// <summary>Lets the cameras show the game, or only the cover while power is being saved.</summary>
    void ShowMainView()
    {
        (mainCamera.CullingMask, subCamera.CullingMask, uiRaycaster.TakesTouches, time.FrameRate) = IsSavingPower
            ? (LayerMask.None, LayerMask.PowerSaving, false, SavingFrameRate)
            : (LayerMask.Board, LayerMask.Controls, true, FrameTime.DefaultFrameRate);
    }

    /// <summary>Starts the black cover's fade, and gives the wait for its end.</summary>
    Wait Fade(bool toBlack)
    {
        covers.frontObject.Show();
        (covers.blackTweenAlpha.from, covers.blackTweenAlpha.to) = toBlack ? (0, 1) : (1, 0);
        covers.blackTweenAlpha.PlayForward();
        return Wait.Seconds(covers.blackTweenAlpha.duration);
    }
}
