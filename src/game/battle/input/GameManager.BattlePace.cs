namespace Stepstone.Game;

// How fast a battle runs, whether it runs at all, and who plays it.
public sealed partial class GameManager
{
    const int SavingFrameRate = 20;
    const float SavingUnlock = 0.7f;

    bool IsSavingPower => battleScreen.Saving.Node.Shown;

    /// <summary>The two speeds that the menu offers, the lower first.</summary>
    int[] OtherSpeeds => [.. Enumerable.Range(1, TopGameSpeed).Where(speed => speed != gameSpeed)];

    void ShowSpeed()
    {
        var status = battleScreen.Status;
        status.speedIconUI.Sprite = resourceManager.gameSpeedSprites[gameSpeed - 1];
        foreach (var (icon, speed) in status.speedUI.Zip(OtherSpeeds))
            icon.Sprite = resourceManager.gameSpeedSprites[speed - 1];
        (status.speedButton.Shown, status.speedIconObject.Shown) = (true, false);
    }

    void ToggleSpeedMenu() => battleScreen.Status.speedIconObject.Shown ^= true;

    void ChooseSpeed(int choice)
    {
        time.Scale = gameSpeed = OtherSpeeds[choice];
        settings.SetInt(GameSpeedSetting, gameSpeed);
        ShowSpeed();
    }

    void FreezeBattle()
    {
        (time.Scale, battleScreen.battleRaycaster.TakesTouches) = (0, false);
        routines.PauseAll();
    }

    void ResumeBattle()
    {
        (time.Scale, battleScreen.battleRaycaster.TakesTouches) = (gameSpeed, true);
        routines.ResumeAll();
    }

    void AskAbstention()
    {
        FreezeBattle();
        Ask(languageInfo.confirmAbstention);
    }

    void GiveUp()
    {
        // Stopped before it is resumed, or the duel could reach a second result while this one is on its way.
        BattleStopCoroutine();
        ResumeBattle();
        time.Scale = 1;
        RatingScore(DuelResult.Loss);
    }

    void TakeOver()
    {
        resourceInfo.autoBattle = false;
        battleScreen.Auto.Node.Hide();
    }

    void SavePower(bool saving)
    {
        (battleScreen.Saving.Node.Shown, battleScreen.Saving.savingSlider.Value) = (saving, 0);
        ShowMainView();
    }

    /// <summary>The slider springs back when it is let go, and unlocks when it is pulled far enough.</summary>
    void ReadSavingSlider()
    {
        var slider = battleScreen.Saving.savingSlider;
        if (slider.Value >= SavingUnlock)
            SavePower(false);
        else if (!Host.Input.IsTouching)
            slider.Value = 0;
    }
}
