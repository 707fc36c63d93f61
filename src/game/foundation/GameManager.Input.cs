/*
 * Reads touches and keys on each frame and passes them on. OnFrame first checks whether input
 * counts at all, then treats power saving, an open skill panel and ordinary play separately, and
 * looks at the back and submit keys last.
 */
namespace Stepstone.Game;

public sealed partial class GameManager
{
    /// <summary>What a new touch closes, wherever it lands.</summary>
    Route[] touchClosers => field ??=
    [
        new(() => characterInfo && !battleScreen.UnitPanel.IsHovered, ResumeAfterInspection),
        new(() => boxOpening.IsDealing, SkipDealing),
        new(() => result.Stars.Node.IsLive && !options.optionWindowObject.Shown, BackBtn),
    ];

    protected override void OnFrame()
    {
        // Stands before the early return, so the store offer stays up to date while input is held
        // back.
        purse.OfferStore(!IsStoreBarred);
        // && binds more tightly than ||: a network cover or an ad stops input in any state, while
        // a state other than Play stops it only outside power saving.
        if (covers.networkObject.Shown || services.Ads.IsShowing || gameState != GameState.Play && !IsSavingPower)
            return;
        if (IsSavingPower)
        {
            ReadSavingSlider();
        }
        else if (Host.Input.Touch == TouchPhase.Began && battleScreen.SkillPanel.Node.Shown)
        {
            // The touch is used up here, so it reaches neither touchClosers nor the battle camera
            // on this frame.
            BackBtn();
        }
        else
        {
            if (Host.Input.Touch == TouchPhase.Began)
                Act("Touch", () => RunFirst(touchClosers));
            if (battleScreen.battleObject.Shown)
                battleCamera.ReadInput();
        }
        if (Host.Input.BackPressed)
            BackBtn();
        else if (Host.Input.SubmitPressed)
            Kit.MainAction(Host.Input)?.Button.OnClick();
    }
}
