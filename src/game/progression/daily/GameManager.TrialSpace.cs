/*
 * Runs the trial screens, from the choice of mode and kind to the preparation page. The chosen
 * mode and kind are shared state: the choosing methods set them, the reset methods draw from them,
 * and PrepareTrial builds the enemies out of them. On weekdays the kind is dictated by the
 * server's day, which TrialReset applies before it draws.
 */
namespace Stepstone.Game;

public sealed partial class GameManager
{
    public TrialSpace trialSpace { get; } = new(kit, app.xmlParse.colleagueInfo.Length);
    public int trialSpaceMode { get; set; }

    /// <summary>The kind of trial, which is also the kind of the colleague who fights it.</summary>
    public int trialSpaceKind { get; set; }

    /// <summary>
    /// Null at the weekend and while the server's day is unknown; the player may then choose any
    /// kind.
    /// </summary>
    int? TrialOfTheDay => Trials.KindOf(serverLogin.currentDay);

    void EnterTrialSpace()
    {
        HideVillage();
        // Picks the highest open mode. Mode 0 is open to everyone, so there is a last one to find.
        trialSpaceMode = Enumerable.Range(0, ResourceInfo.TrialModes).Last(mode => Trials.IsOpen(mode, resourceInfo));
        trialSpaceKind = 0;
        ShowTrialChoice();
    }

    void ShowTrialChoice()
    {
        TrialReset();
        trialSpace.ShowPage(trialSpace.Choice.Node);
    }

    void TrialSpaceBack()
    {
        if (trialSpace.Preparation.Node.Shown)
        {
            ShowTrialChoice();
            return;
        }
        trialSpace.trialSpaceObject.Hide();
        ShowVillage();
    }

    void TrialReset()
    {
        trialSpaceKind = TrialOfTheDay ?? trialSpaceKind;
        TrialSpaceModeReset();
        TrialSpaceKindReset();
        // One win a day: the mark is 0 until then, which leaves 1, and DailyReset puts it back to
        // 0.
        trialSpace.Choice.ShowEntries(left: 1 - resourceInfo.trialSpaceClear);
    }

    void TrialSpaceModeReset()
    {
        foreach (var (mode, won) in resourceInfo.trialSpaceSave.Index())
        {
            string stars = $"{won.Count(mark => mark == 1)} / {won.Length}";
            trialSpace.Choice.Modes[mode].Show(stars, Trials.IsOpen(mode, resourceInfo), chosen: mode == trialSpaceMode);
        }
    }

    void TrialSpaceKindReset()
    {
        foreach (var (kind, card) in trialSpace.Choice.Kinds.Index())
        {
            // Where no kind is dictated, each kind is compared with itself, so every card is
            // offered.
            card.Show(kind < colleagueList.Count ? PortraitOf(colleagueList[kind]) : IconSprite(kind),
                won: resourceInfo.trialSpaceSave[trialSpaceMode][kind] == 1, offered: kind == (TrialOfTheDay ?? kind),
                chosen: kind == trialSpaceKind);
        }
        // Gold is matched before the general case because it alone is scaled by progress. A null
        // promise shows the random picture with the lot factor.
        var (picture, amount) = TrialGift.Promised(trialSpaceMode, trialSpaceKind) switch
        {
            null => (resourceManager.randomSprite, $"{TrialGift.LotFactor}"),
            (GiftKind.Money, var gold) => (GiftIcon(GiftKind.Money), ChangeString(ProgressMoney(gold))),
            var (kind, number) => (GiftIcon(kind), $"{number}"),
        };
        trialSpace.Choice.Reward.Show(picture, $"x {amount}");
    }

    void ChooseTrialMode(int chosen)
    {
        // Mode 0 never gets in here, so the subtraction always names an existing mode: choosing a
        // locked 2 names difficulty 1, whose kinds must be won first.
        if (!Trials.IsOpen(chosen, resourceInfo))
        {
            AlertInfo($"{(Difficulty)chosen - 1}{languageInfo.modeConditions}");
            return;
        }
        trialSpaceMode = chosen;
        TrialReset();
    }

    void ChooseTrialKind(int chosen)
    {
        if (TrialOfTheDay is not null)
        {
            AlertInfo(languageInfo.trialSpaceLimitation);
            return;
        }
        trialSpaceKind = chosen;
        // Only the kinds and the reward depend on this choice, so the modes are not redrawn.
        TrialSpaceKindReset();
    }

    void PrepareTrial()
    {
        if (resourceInfo.trialSpaceClear != 0)
        {
            AlertInfo(languageInfo.trialSpaceClear);
            return;
        }
        (mode, resourceInfo.autoBattle) = (BattleMode.TrialSpace, true);
        // Mode 1 with kind 3 out of 5 gives three enemies, of kinds 3, 4 and 0.
        List<ColleagueInfoData> enemies = [.. Trials.EnemyKinds(trialSpaceMode, trialSpaceKind, xmlParse.colleagueInfo.Length)
            .Select(kind => new ColleagueInfoData(kind, xmlParse.colleagueInfo[kind].equipmentSort.Length))];
        // The enemies go into the login's target fields, deployed in list order with each piece of
        // equipment at level 1. FillTrialSides reads them back from there, so it has to come
        // after.
        serverLogin.targetColleagueInfo = enemies;
        serverLogin.targetColleagueDeployment = [.. Enumerable.Range(0, enemies.Count)];
        serverLogin.targetEquipmentLv = enemies.ConvertAll(enemy => Array.ConvertAll(enemy.equipmentLv, _ => 1));
        FillTrialSides();
        trialSpace.ShowPage(trialSpace.Preparation.Node);
    }

    void FillTrialSides()
    {
        var (page, champion, enemies) = (trialSpace.Preparation, colleagueList[trialSpaceKind], serverLogin.targetColleagueInfo);
        page.ShowChampion(trialSpaceKind, resourceManager.Colleague(champion.avatar, trialSpaceKind),
            ChangeString(champion.battleData.combatPower));
        page.ShowEnemies(
            enemies.ConvertAll(enemy => IconSprite(enemy.colleagueKind)), ChangeString(PartyRoster().AverageCombatPower),
            PartyAbilityText(enemies.Count));
    }
}
