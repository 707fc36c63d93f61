/*
 * Puts the player's record into a new account's state. ResourceReset marks the record as held,
 * carries the referral code across the wipe of the settings, then calls SetDefaults, which alone
 * leaves the state flag, the referral code and the settings untouched. Table sizes come from the
 * parsed game data, so that must be loaded first.
 */
namespace Stepstone.Game;

public sealed partial class ResourceInfo
{
    public const string ReferralCodeSetting = "ReferralCode";

    /// <summary>Makes this a new account, and wipes every stored setting but the invitation that was followed.</summary>
    public void ResourceReset(XmlParse data, Settings settings)
    {
        state = true;
        // Must be read before DeleteAll, which would erase it.
        referralCode = settings.GetString(ReferralCodeSetting);
        settings.DeleteAll();
        settings.SetString(ReferralCodeSetting, referralCode);
        SetDefaults(data);
    }

    /// <summary>Gives every saved value but the referral code what a new account has.</summary>
    public void SetDefaults(XmlParse data)
    {
        userName = currentDay = "";
        money = 0;
        icon = dia = topaz = normalBox = luxuryBox = stamina = referralNumber = deploymentType = trialSpaceClear = 0;
        towerOfInfiniteMax = towerOfInfiniteMin = attackNumber = skillNumber = moveNumber = monsterKillNumber = 0;
        (score, cartel, relicsLimit, mode) = (FirstScore, NoBracket, FirstRelicsLimit, Difficulty.Normal);
        // The earliest possible time, so each of these waits already counts as over.
        buyTime0 = buyTime1 = moneyTime = DateTime.MinValue;
        dateInfo = new();
        progress = [new(), new(), new()];
        // One slot for each RankType, seven in all.
        rankReward = new int[Enum.GetValues<RankType>().Length];
        (questClear, questCount) = (new int[data.questInfo.Length], new int[data.questInfo.Length]);
        (colleagueInfo, colleagueBestDamage, colleagueDeployment, colleagueDeploymentKind) = ([], [], [], []);
        (relicsInfo, equipRelicsList, giftReward) = ([], [], []);
        trialSpaceSave = Zeros(TrialModes, data.colleagueInfo.Length);
        // Rows are grades and columns kinds. Scrolls divides by the row length: with 4 columns,
        // flat kind 9 is row 2, column 1.
        equipmentScrollInfo = Zeros(data.ScrollTotalNumber(), data.ScrollNumber()[(int)ScrollType.Equipment]);
        skillScrollInfo = Zeros(data.ScrollTotalNumber(), data.ScrollNumber()[(int)ScrollType.Skill]);
        equipmentPiecesInfo = [.. data.equipmentInfo.Select(items => new int[items.Length])];
        // Every colleague starts with the first item of each slot.
        equipmentLvInfo = [.. data.equipmentInfo.Zip(data.colleagueInfo, (items, colleague) =>
            items.Select((_, item) => item < colleague.equipmentSort.Length ? 1 : 0).ToArray())];
    }

    /// <summary>
    /// Each row gets its own array; a shared one would show a write in every row.
    /// </summary>
    static List<int[]> Zeros(int rows, int columns) => [.. Enumerable.Range(0, rows).Select(_ => new int[columns])];
}
