namespace Stepstone.Game;

public sealed partial class GameManager
{
    const string FatigueExplainedSetting = "Stamina";
    const int FatigueChargedByBreak = 150;
    const int RestCountdown = 30;

    AdPlacement staminaChargeAd => field ??= Placement(AdCallbackStaminaCharge);

    /// <summary>Changes the fatigue within its limits, saves it and redraws its gauges.</summary>
    public void ChangeFatigue(int change)
    {
        if (TireBy(change))
            serverLogin.AddStamina();
    }

    /// <summary>Changes the fatigue within its limits and redraws its gauges, but leaves the saving to the caller.</summary>
    /// <returns>Whether the fatigue changed.</returns>
    bool TireBy(int change)
    {
        int fatigue = Math.Clamp(resourceInfo.stamina + change, 0, Fatigue.Max);
        if (fatigue == resourceInfo.stamina)
            return false;
        resourceInfo.stamina = fatigue;
        FatigueGaugesReset();
        return true;
    }

    void FatigueGaugesReset()
    {
        foreach (var node in Node.Tree())
            node.Find<FatigueGauge>()?.Show(resourceInfo.stamina);
    }

    /// <summary>Lets the party rest for as long as the countdown is on the screen.</summary>
    void StartRest(Label countdown)
    {
        countdown.Text = "0";
        countdown.StopRoutine(nameof(StaminaTimer));
        countdown.StartRoutine(nameof(StaminaTimer), StaminaTimer(countdown));
    }

    IEnumerator<Wait> StaminaTimer(Label countdown)
    {
        while (resourceInfo.stamina > 0)
        {
            for (int seconds = RestCountdown; seconds >= 0; seconds--)
            {
                countdown.Text = $"{seconds}";
                yield return Wait.Seconds(1);
            }
            ChangeFatigue(-1);
        }
    }

    void OfferStaminaCharge()
    {
        if (resourceInfo.stamina < 1)
            AlertInfo(languageInfo.noStaminaCharge);
        else
            Ask(languageInfo.confirmStaminaCharge);
    }

    void ChargeStamina() => ShowAd(staminaChargeAd);

    void AdCallbackStaminaCharge()
    {
        ChangeFatigue(-FatigueChargedByBreak);
        Analytics("Ad stamina charge");
    }
}
