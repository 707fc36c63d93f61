/*
 * Shows the village and works out its locks, hero picture and badges from the player's record.
 * ShowVillage redraws all of these, while VillageBadgesReset can also run alone after a change to
 * the record.
 */
namespace Stepstone.Game;

public sealed partial class GameManager
{
    /// <summary>
    /// The last stage at which duels are still locked; they open at 21.
    /// </summary>
    const int StagesBeforeDuels = 20;
    const int StagesBeforeTrials = 30;

    public Village village { get; } = new(kit);

    bool IsDuelOpen => resourceInfo.stage > StagesBeforeDuels;
    public bool IsTrialSpaceOpen => resourceInfo.stage > StagesBeforeTrials;

    /// <summary>The portrait of a profile icon: the colleagues' own looks first, then the bought ones.</summary>
    public Sprite IconSprite(int icon) =>
        resourceManager.colleagueIconSprites.Concat(resourceManager.colleagueAvatarIconSprites).ElementAtOrDefault(icon)
        ?? resourceManager.colleagueIconSprites[Math.Max(0, icon) % resourceManager.colleagueIconSprites.Length];

    /// <summary>
    /// Icons are numbered in runs of one per colleague kind: with 5 kinds, avatar 1 of kind 2 is
    /// icon 7.
    /// </summary>
    Sprite IconSprite(int avatar, int colleagueKind) => IconSprite(avatar * xmlParse.colleagueInfo.Length + colleagueKind);

    void ShowVillage()
    {
        village.villageObject.Show();
        village.ShowLocks(IsDuelOpen, IsTrialSpaceOpen);
        VillageHeroReset();
        VillageBadgesReset();
    }

    void VillageHeroReset() => village.Hero.Sprite = resourceManager.Colleague(OwnedColleague(kind: 0)?.avatar ?? 0, kind: 0);

    void HideVillage() => village.villageObject.Hide();

    void VillageBadgesReset()
    {
        // A purchase time before the server's clock means the box is free again. The luxury box
        // decides the picture, though either box makes the badge appear.
        bool luxuryIsFree = resourceInfo.buyTime1 < serverLogin.ServerNow;
        village.adsRewardBoxUI.Sprite = resourceManager.alertBoxSprites[(int)(luxuryIsFree ? BoxSort.Luxury : BoxSort.Normal)];
        village.adsRewardBoxUI.Node.Shown = luxuryIsFree || resourceInfo.buyTime0 < serverLogin.ServerNow;
        village.giftIconEffectUI.Shown = resourceInfo.giftReward.Count > 0;
        village.trialSpaceIconEffectUI.Shown = IsTrialSpaceOpen && resourceInfo.trialSpaceClear == 0;
        village.questIconEffectUI.Shown = resourceInfo.questClear.Contains((int)QuestState.Claimable);
    }
}
