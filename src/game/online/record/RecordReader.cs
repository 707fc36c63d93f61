/*
 * Loads a stored record into a player: ServerLoad sets the defaults, then reads party, purse,
 * progress and calendar over them. Small helpers decide how strict each value is: Int, Index and
 * Big give a fallback for a missing node and throw on an unreadable one, while Fill and the times
 * fall back without a throw. A throw can leave the player half filled, so the caller must not save
 * after one; TryLoad returns before it turns saving on.
 */
namespace Stepstone.Game;

/// <summary>
/// Reads a stored record. What is missing reads as a new account has it; a value that is there but
/// makes no sense throws <see cref="InvalidDataException"/>, so that it is never saved over.
/// </summary>
public sealed partial class RecordReader(Snapshot record, XmlParse data)
{
    /// <summary>False for an account that was never uploaded, whatever a sign-in or the operator has left there.</summary>
    public static bool HoldsPlayer(Snapshot record) => record.Text is not null
        || record.Children.Any(node => node.Key is not (RecordKeys.Id or RecordKeys.ReferralCode or Nodes.InfinityTop));

    /// <summary>
    /// Each part of the path goes one node down, so "Info/State/Name" takes three steps. A missing
    /// node still gives a Snapshot, with Exists false, so callers need no null checks.
    /// </summary>
    public Snapshot this[string path] => path.Split('/').Aggregate(record, (node, key) => node[key]);

    /// <summary>Fills the whole of <paramref name="player"/>.</summary>
    public void ServerLoad(ResourceInfo player)
    {
        // Without this, a record with no Info would load as a new account. It stands before
        // SetDefaults so that the player is untouched when it throws.
        Require(record[Nodes.Info].ChildCount > 0, Nodes.Info);
        player.SetDefaults(data);
        // Must run before ReadProgress, which reads one best damage for each colleague found here.
        ReadParty(player);
        ReadPurse(player);
        ReadProgress(player);
        ReadCalendar(player);
    }

    void ReadPurse(ResourceInfo player)
    {
        player.dia = Int(RecordKeys.Dia);
        player.topaz = Int(RecordKeys.Topaz);
        player.money = Big(this[RecordKeys.Money]).Truncate();
        player.normalBox = Int(RecordKeys.NormalBox);
        player.luxuryBox = Int(RecordKeys.LuxuryBox);
        player.relicsLimit = Int(RecordKeys.RelicsLimit, player.relicsLimit);
        // Empty text counts as missing, and the player keeps the code it had.
        player.referralCode = this[RecordKeys.ReferralCode].Text is { Length: > 0 } code ? code : player.referralCode;
        player.referralNumber = Int(RecordKeys.ReferralNumber);
        player.giftReward = [.. this[RecordKeys.GiftReward].Children.Select(gift =>
            new GiftReward(
                gift["name"].Text ?? "", gift["contents"].Text ?? "", gift["key"].Text ?? "", gift["value"].Text ?? ""))];
        foreach (var type in Enum.GetValues<ScrollType>())
            Fill(player.ScrollsOf(type), this[RecordKeys.Scrolls(type)]);
    }

    void ReadProgress(ResourceInfo player)
    {
        player.mode = (Difficulty)Index(RecordKeys.Mode, player.progress.Length);
        foreach (var difficulty in Enum.GetValues<Difficulty>())
        {
            var progress = player.ProgressIn(difficulty);
            // The stage may equal the total number of stages: 10 chapters of 20 admit 0 to 200.
            progress.stage = Index(RecordKeys.Stage(difficulty), data.maxChapter * data.mapStage + 1);
            // Uses the stage just read: one row for each from 0 up to and including it.
            progress.clearInfo = Marks(this[RecordKeys.Clear(difficulty)], progress.stage + 1);
            // Whole division gives the chapter: at stage 45 with 20 to a chapter, 45 / 20 is 2, so
            // there are at least 3 rows.
            progress.rewardInfo = Marks(this[RecordKeys.Reward(difficulty)], progress.stage / data.mapStage + 1);
        }
        player.stamina = Int(RecordKeys.Stamina);
        // A node with children counts as 0 here and is not read as a number.
        player.trialSpaceClear = this[RecordKeys.TrialSpaceClear].ChildCount > 0 ? 0 : Int(RecordKeys.TrialSpaceClear);
        Fill(player.trialSpaceSave, this[RecordKeys.TrialSpaceSave]);
        player.cartel = Int(RecordKeys.Cartel, player.cartel);
        player.towerOfInfiniteMax = Int(RecordKeys.Ranked(RankType.TowerOfInfiniteMax));
        player.towerOfInfiniteMin = Int(RecordKeys.Ranked(RankType.TowerOfInfiniteMin));
        player.attackNumber = Int(RecordKeys.Ranked(RankType.AttackNumber));
        player.skillNumber = Int(RecordKeys.Ranked(RankType.SkillNumber));
        player.moveNumber = Int(RecordKeys.Ranked(RankType.MoveNumber));
        player.monsterKillNumber = Int(RecordKeys.Ranked(RankType.MonsterKillNumber));
        player.colleagueBestDamage =
            [.. player.colleagueInfo.Select((_, index) => Big(this[RecordKeys.ColleagueBestDamage][index]))];
    }

    void ReadCalendar(ResourceInfo player)
    {
        player.currentDay = this[RecordKeys.CurrentDay].Text ?? "";
        player.dateInfo.week = this[RecordKeys.Date][nameof(DateInfo.week)].Text ?? "";
        Fill(player.dateInfo.attendance, this[RecordKeys.Date][nameof(DateInfo.attendance)]);
        Fill(player.rankReward, this[RecordKeys.RankReward]);
        Fill(player.questClear, this[RecordKeys.QuestClear]);
        Fill(player.questCount, this[RecordKeys.QuestCount]);
        // A missing or malformed time becomes DateTime.MinValue and does not stop the load.
        player.buyTime0 = RecordKeys.Time(this[RecordKeys.BuyTime0].Text);
        player.buyTime1 = RecordKeys.Time(this[RecordKeys.BuyTime1].Text);
        player.moneyTime = RecordKeys.Time(this[RecordKeys.MoneyTime].Text);
    }

    /// <summary>
    /// The fallback is for an absent node alone. One that exists but holds no whole number throws,
    /// so damage is not taken for a new account's value.
    /// </summary>
    int Int(string path, int missing = 0) =>
        this[path] is { Exists: true } node ? node.Integer ?? throw Unreadable(path) : missing;

    /// <summary>
    /// Accepts 0 to count - 1; a missing node reads as 0.
    /// </summary>
    int Index(string path, int count) => Int(path) is >= 0 and var index && index < count ? index : throw Unreadable(path);

    static BigNumber Big(Snapshot node) =>
        !node.Exists ? 0 : BigNumber.TryParse(node.Text, out var number) ? number : throw Unreadable(node.Key);

    /// <summary>A row for everything reached, even where none was stored.</summary>
    static List<int[]> Marks(Snapshot table, int reached) =>
        [.. Enumerable.Range(0, Math.Max(reached, table.Elements.Count))
            .Select(row => Fill(new int[Progress.Marks], table[row]))];

    /// <summary>Takes the elements that are whole numbers, and leaves the others as they are.</summary>
    static int[] Fill(int[] values, Snapshot list)
    {
        // The array sets the length, and stored elements beyond it are ignored: 5, 5, 5 filled
        // from 1, "x" becomes 1, 5, 5.
        for (int i = 0; i < values.Length; i++)
            values[i] = list[i].Integer ?? values[i];
        // The same array, changed in place, returned so that a call can stand inside an
        // initializer.
        return values;
    }

    static void Fill(List<int[]> rows, Snapshot table)
    {
        // Fills the rows that the player already has; further stored rows add none.
        for (int row = 0; row < rows.Count; row++)
            Fill(rows[row], table[row]);
    }

    static void Require(bool sound, string node)
    {
        if (!sound)
            throw Unreadable(node);
    }

    /// <summary>
    /// Returned, not thrown, so that callers can use it in a throw expression.
    /// </summary>
    static InvalidDataException Unreadable(string node) => new($"The record's \"{node}\" cannot be read.");
}
