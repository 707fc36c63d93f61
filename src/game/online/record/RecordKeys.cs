using System.Globalization;

namespace Stepstone.Game;

/// <summary>The nodes of a player's record, as paths below it. Other players can read what lies under "Info".</summary>
public static class RecordKeys
{
    /// <summary>The device that holds the account.</summary>
    public const string Id = "Id";

    public const string Dia = "Dia";
    public const string Topaz = "Topaz";
    public const string Money = "Money";
    public const string Mode = "Mode";
    public const string TrialSpaceClear = "TrialSpaceClear";
    public const string TrialSpaceSave = "TrialSpaceSave";
    public const string NormalBox = "NormalBox";
    public const string LuxuryBox = "LuxuryBox";
    public const string Stamina = "Stamina";
    public const string RelicsLimit = "RelicsLimit";
    public const string Cartel = "Cartel";
    public const string Penalty = "Penalty";
    public const string ReferralCode = "ReferralCode";
    public const string ReferralNumber = "ReferralNumber";
    public const string Date = "Date";
    public const string CurrentDay = "CurrentDay";
    public const string BuyTime0 = "BuyTime0";
    public const string BuyTime1 = "BuyTime1";
    public const string MoneyTime = "MoneyTime";
    public const string RankReward = "RankReward";
    public const string QuestClear = "QuestClear";
    public const string QuestCount = "QuestCount";
    public const string ColleagueBestDamage = "ColleagueBestDamage";
    public const string GiftReward = "GiftReward";

    /// <summary>Writes that must land together, too many for one message, on their way (with their number, last).</summary>
    public const string Journal = "Journal";

    public const string JournalLength = "JournalLength";

    /// <summary>
    /// The journal's writes under Info, and their number, which other players read with it: the number is written with
    /// the whole journal's, so that a reader who finds it whole sees the action done, as the owner's next start will.
    /// </summary>
    public const string InfoJournal = "Info/" + Journal, InfoJournalLength = "Info/" + JournalLength;

    /// <summary>A name claimed in the registry, and the one that it replaces, until the record has the one it keeps.</summary>
    public const string NameClaim = "NameClaim";

    public const string ClaimedName = "New", ReplacedName = "Old";

    /// <summary>The keys of the broadcast gifts already taken.</summary>
    public const string Gift = "Gift";

    public const string Name = "Info/State/Name";
    public const string StateIcon = "Icon";
    public const string Icon = "Info/State/" + StateIcon;
    public const string DeploymentType = "Info/Battle/DeploymentType";
    public const string Deployment = "Info/Battle/Deployment";
    public const string Colleague = "Info/Battle/Colleague";
    public const string Equipment = "Info/Battle/Equipment";
    public const string EquipRelics = "Info/Battle/EquipRelics";
    public const string Relics = "Info/Relics";

    // Below an item of Equipment.
    public const string ItemLevel = "equipmentLv";
    public const string ItemPieces = "equipmentPieces";

    /// <summary>The same in every region, and legal inside a key.</summary>
    const string TimeFormat = "yyyy-MM-dd HH:mm:ss";

    public static string Stage(Difficulty difficulty) => Prefix(difficulty) + "Stage";

    public static string Clear(Difficulty difficulty) => Prefix(difficulty) + "Clear";

    public static string Reward(Difficulty difficulty) => Prefix(difficulty) + "Reward";

    public static string Scrolls(ScrollType type) => $"{type}Scroll";

    /// <summary>Where a ranked value is kept.</summary>
    public static string Ranked(RankType type) => type == RankType.Score ? "Info/State/Score" : $"{type}";

    public static string TimeText(DateTime time) => time.ToString(TimeFormat, CultureInfo.InvariantCulture);

    /// <summary>The smallest date for a text that is none.</summary>
    public static DateTime Time(string? text) =>
        DateTime.TryParseExact(text, TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var time)
            ? time
            : DateTime.MinValue;

    static string Prefix(Difficulty difficulty) => difficulty == Difficulty.Normal ? "" : $"{difficulty}";
}
