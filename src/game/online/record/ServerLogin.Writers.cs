using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Stepstone.Game;

// Each writer copies one value of the record to its node, as it stands at the call. Change the value first, then call the writer.
public sealed partial class ServerLogin
{
    /// <summary>Whether the record in memory is the signed-in user's. Until it is, no writer does anything.</summary>
    bool saving;

    /// <summary>What the stored record holds as far as this device knows: what it read at sign-in, and its writes since.</summary>
    JsonNode? written;

    /// <summary>
    /// The writes made since the device came back, in order, until it knows whether its record still stands. The writes
    /// of one unit share a group above 0, and are sent together again.
    /// </summary>
    List<(string Path, JsonNode? Value, int Group)>? held;

    /// <summary>The last group given to a held unit.</summary>
    int groups;

    /// <summary>The writes of the unit open now, until it is whole; null outside one.</summary>
    List<(string Path, JsonNode? Value)>? gathered;

    /// <summary>What waits for the unit open now to be sent.</summary>
    List<Action>? following;

    /// <summary>Whether writes wait for the record to be read again after a return.</summary>
    public bool IsHoldingWrites => held is not null;

    public void AddDiaInfo() => Save(RecordKeys.Dia, Text(resourceInfo.dia));
    public void AddTopazInfo() => Save(RecordKeys.Topaz, Text(resourceInfo.topaz));
    public void AddMoneyInfo() => Save(RecordKeys.Money, $"{resourceInfo.money}");
    public void AddNormalBox() => Save(RecordKeys.NormalBox, Text(resourceInfo.normalBox));
    public void AddLuxuryBox() => Save(RecordKeys.LuxuryBox, Text(resourceInfo.luxuryBox));
    public void AddGift() => SaveList(RecordKeys.GiftReward, resourceInfo.giftReward);
    public void AddIcon() => Save(RecordKeys.Icon, resourceInfo.icon);

    public void AddScrollInfo(ScrollType type, int grade, int kind) =>
        Save($"{RecordKeys.Scrolls(type)}/{grade}/{kind}", Text(resourceInfo.ScrollsOf(type)[grade][kind]));

    public void AddMode() => Save(RecordKeys.Mode, Text((int)resourceInfo.mode));
    public void AddStage(Difficulty mode) => Save(RecordKeys.Stage(mode), Text(resourceInfo.ProgressIn(mode).stage));
    public void AddStamina() => Save(RecordKeys.Stamina, Text(resourceInfo.stamina));
    public void AddTrialSpaceClear() => Save(RecordKeys.TrialSpaceClear, Text(resourceInfo.trialSpaceClear));

    /// <summary>Saves a stage's three mission marks.</summary>
    public void AddClearInfo(Difficulty mode, int stage) =>
        Save($"{RecordKeys.Clear(mode)}/{stage}", Texts(resourceInfo.ProgressIn(mode).clearInfo[stage]));

    /// <summary>Saves a chapter's three star boxes.</summary>
    public void AddRewardInfo(Difficulty mode, int chapter) =>
        Save($"{RecordKeys.Reward(mode)}/{chapter}", Texts(resourceInfo.ProgressIn(mode).rewardInfo[chapter]));

    public void AddTrialSpaceSave(int mode, int kind) =>
        Save($"{RecordKeys.TrialSpaceSave}/{mode}/{kind}", Text(resourceInfo.trialSpaceSave[mode][kind]));

    public void AddCurrentDay() => Save(RecordKeys.CurrentDay, resourceInfo.currentDay);
    public void AddDateInfo() => Save(RecordKeys.Date, Json(resourceInfo.dateInfo));
    public void AddBuyTime0() => Save(RecordKeys.BuyTime0, RecordKeys.TimeText(resourceInfo.buyTime0));
    public void AddBuyTime1() => Save(RecordKeys.BuyTime1, RecordKeys.TimeText(resourceInfo.buyTime1));
    public void AddMoneyTime() => Save(RecordKeys.MoneyTime, RecordKeys.TimeText(resourceInfo.moneyTime));
    public void AddRankReward(RankType type) =>
        Save($"{RecordKeys.RankReward}/{(int)type}", Text(resourceInfo.rankReward[(int)type]));
    public void AddQuestClear(int quest) => Save($"{RecordKeys.QuestClear}/{quest}", Text(resourceInfo.questClear[quest]));
    public void AddQuestCount(int quest) => Save($"{RecordKeys.QuestCount}/{quest}", Text(resourceInfo.questCount[quest]));

    public void AddEquipmentLv(int kind, int item) =>
        Save($"{RecordKeys.Equipment}/{kind}/{item}/{RecordKeys.ItemLevel}", resourceInfo.equipmentLvInfo[kind][item]);

    public void AddEquipmentPieces(int kind, int item) =>
        Save($"{RecordKeys.Equipment}/{kind}/{item}/{RecordKeys.ItemPieces}", resourceInfo.equipmentPiecesInfo[kind][item]);

    /// <summary>Saves a colleague in one write: its levels, experience, looks and reservations.</summary>
    public void AddColleagueInfo(int index) =>
        Save($"{RecordKeys.Colleague}/{index}", StoredForm(resourceInfo.colleagueInfo[index]));

    public void AddColleagueBestDamage(int index) =>
        Save($"{RecordKeys.ColleagueBestDamage}/{index}", $"{resourceInfo.colleagueBestDamage[index]}");

    public void AddDeploymentType() => Save(RecordKeys.DeploymentType, Text(resourceInfo.deploymentType));

    /// <summary>Saves every slot of the party in one write.</summary>
    public void AddColleagueDeployment() => Save(RecordKeys.Deployment, new JsonObject(resourceInfo.colleagueDeployment
        .Zip(resourceInfo.colleagueDeploymentKind,
            (slot, index) => KeyValuePair.Create<string, JsonNode?>(Text(slot), Text(index)))));

    public void AddRelicsInfo(int index) => Save($"{RecordKeys.Relics}/{index}", Json(resourceInfo.relicsInfo[index]));

    /// <summary>Saves every relic, all together.</summary>
    public void AddRelicsInfo() => SaveList(RecordKeys.Relics, resourceInfo.relicsInfo);

    public void AddEquipRelicsInfo() => Save(RecordKeys.EquipRelics, Json(resourceInfo.equipRelicsList));
    public void AddRelicsLimit() => Save(RecordKeys.RelicsLimit, Text(resourceInfo.relicsLimit));

    /// <summary>
    /// Replaces a list that may grow without end, element by element within the unit under way, so that no value is
    /// longer than its longest element. The server keeps a list as a map by places either way.
    /// </summary>
    void SaveList<T>(string path, IReadOnlyList<T> items)
    {
        Save(path, null);
        foreach (var (place, item) in items.Index())
            Save($"{path}/{Text(place)}", Json(item));
    }

    static string Text(int number) => number.ToString(CultureInfo.InvariantCulture);

    static JsonNode Texts(int[] numbers) => List(numbers, number => Text(number));

    static JsonNode List<T>(IEnumerable<T> items, Func<T, JsonNode> stored) => new JsonArray([.. items.Select(stored)]);

    static JsonNode Json<T>(T value) => JsonSerializer.SerializeToNode(value)!;

    static JsonNode StoredForm(ColleagueInfoData colleague)
    {
        var node = Json(colleague);
        node[nameof(colleague.statExp)] = List(colleague.statExp, experience => $"{experience}");
        return node;
    }

    /// <summary>
    /// Runs one player action as a unit: what <paramref name="saves"/> saves is stored all together or not at all, as
    /// one message that the server commits in one transaction or, if no message can hold it, through the journal. A
    /// unit opened within another is part of it. Every write belongs to a unit: the dispatcher opens one for each
    /// command, and whatever pays out later (a routine, a timer, a server's answer) opens its own.
    /// </summary>
    public void SaveTogether(Action saves)
    {
        if (gathered is not null)
        {
            saves();
            return;
        }
        var (writes, after) = (gathered = [], following = []);
        try
        {
            saves();
        }
        finally
        {
            (gathered, following) = (null, null);
            Commit(writes);
            after.ForEach(then => then());
        }
    }

    /// <summary>
    /// Does that once the unit open now has been sent, as what another node must hear only after the record: at once
    /// outside a unit.
    /// </summary>
    void AfterUnit(Action then)
    {
        if (following is null)
            then();
        else
            following.Add(then);
    }

    /// <summary>
    /// Sends writes that must land together. Too many for one message go first, whole, to the journal, and only once it
    /// is whole to their nodes; a start that finds a whole journal writes it again (<see cref="Journal"/>), so that a
    /// crash anywhere leaves all of them or none.
    /// </summary>
    void Commit(List<(string Path, JsonNode? Value)> writes)
    {
        if (writes.Count == 0)
            return;
        // A return in the middle of the unit holds all of it, so that it is sent or dropped whole.
        if (held is not null)
        {
            int unit = ++groups;
            held.AddRange(writes.Select(write => (write.Path, write.Value, unit)));
            return;
        }
        if (database.FitOneMessage([.. writes.Select(write => (PathOf(write.Path), write.Value))]))
        {
            database.Together(() => Issue(writes));
            return;
        }
        int shown = writes.Count(write => IsShown(write.Path));
        database.Together(() =>
        {
            Issue(RecordKeys.Journal, null);
            Issue(RecordKeys.InfoJournal, null);
            foreach (var (place, (path, value)) in writes.Index())
            {
                Issue($"{(IsShown(path) ? RecordKeys.InfoJournal : RecordKeys.Journal)}/{Text(place)}",
                    new JsonObject { [JournalPath] = path, [JournalValue] = value?.DeepClone() });
            }
        });
        database.Together(() =>
        {
            Issue(RecordKeys.JournalLength, Text(writes.Count));
            if (shown > 0)
                Issue(RecordKeys.InfoJournalLength, Text(shown));
        });
        database.Together(() => Issue(writes));
        ClearJournal();
    }

    static readonly string[] JournalKeys =
        [RecordKeys.JournalLength, RecordKeys.InfoJournalLength, RecordKeys.Journal, RecordKeys.InfoJournal];

    static Snapshot At(Snapshot record, string path) => path.Split('/').Aggregate(record, (node, key) => node[key]);

    /// <summary>Whether other players read the node at that path.</summary>
    static bool IsShown(string path) => path.StartsWith($"{Nodes.Info}/", StringComparison.Ordinal);

    void ClearJournal() => database.Together(() => Array.ForEach(JournalKeys, key => Issue(key, null)));

    /// <summary>
    /// The writes of a whole journal in the record, in order, or null: as its owner reads it, or, for another
    /// player, who reads only what lies under Info, its part there.
    /// </summary>
    static List<(string Path, JsonNode? Value)>? Journal(Snapshot record, bool owner = true)
    {
        var (length, parts) = owner
            ? (At(record, RecordKeys.JournalLength).Integer, new[] { At(record, RecordKeys.Journal), At(record, RecordKeys.InfoJournal) })
            : (At(record, RecordKeys.InfoJournalLength).Integer, [At(record, RecordKeys.InfoJournal)]);
        var entries = parts.SelectMany(part => part.Children).ToList();
        if (length is not { } count || entries.Count != count || entries.Any(entry => DatabasePath.AsInteger(entry.Key) is null))
            return null;
        var writes = entries.OrderBy(entry => DatabasePath.AsInteger(entry.Key))
            .Select(write => (Path: write[JournalPath].Text, Value: write[JournalValue].ToJson())).ToList();
        return writes.Any(write => write.Path is null || !owner && !IsShown(write.Path))
            ? null
            : [.. writes.Select(write => (write.Path!, write.Value))];
    }

    /// <summary>
    /// The record with the writes of a whole journal in it, as the change that a crash cut short would have left it, for
    /// its owner or (<paramref name="owner"/> false) for another player.
    /// </summary>
    internal static Snapshot Finished(Snapshot record, bool owner = true)
    {
        var journal = Journal(record, owner);
        if (journal is not null)
        {
            var tree = record.ToJson();
            foreach (var (path, value) in journal)
                tree = With(tree, path.Split('/'), AsStored(value));
            record = Snapshot.Parse(record.Key, tree?.ToJsonString());
        }
        return record;
    }

    /// <summary>Writes a journal found at the start again, and clears it.</summary>
    void FinishJournal(Snapshot stored)
    {
        if (Journal(stored) is { } journal)
            database.Together(() => Issue(journal));
        if (JournalKeys.Any(key => At(stored, key).Exists))
            ClearJournal();
    }

    const string JournalPath = "Path", JournalValue = "Value";

    /// <summary>Sends writes that were held, each unit of them together again as it was saved.</summary>
    void SaveHeld(List<(string Path, JsonNode? Value, int Group)> writes)
    {
        for (int first = 0, next; first < writes.Count; first = next)
        {
            next = first + 1;
            while (writes[first].Group != 0 && next < writes.Count && writes[next].Group == writes[first].Group)
                next++;
            var run = writes[first..next];
            SaveTogether(() => run.ForEach(write => Save(write.Path, write.Value)));
        }
    }

    void Save(string path, JsonNode? value)
    {
        // A write on the frame that wakes the device must wait for the record, too.
        ClaimAfterSleep();
        if (!saving)
            return;
        if (gathered is not null)
        {
            gathered.Add((path, value));
            return;
        }
        // Saved all the same, so that nothing is lost; but a test or a playtest fails on it.
        Host.Faults.Report($"Save {path}", new InvalidOperationException("A write outside any action's unit."));
        if (held is not null)
            held.Add((path, value, 0));
        else
            Issue(path, value);
    }

    void Issue(List<(string Path, JsonNode? Value)> writes) => writes.ForEach(write => Issue(write.Path, write.Value));

    void Issue(string path, JsonNode? value)
    {
        database.Write(PathOf(path), value);
        written = With(written, path.Split('/'), AsStored(value));
    }

    DatabasePath PathOf(string path) => DatabasePath.Of([.. userRecord.Keys, .. path.Split('/')]);

    /// <summary>A tree with the node at that path replaced, as the server replaces it; empty maps are not kept.</summary>
    static JsonNode? With(JsonNode? tree, ReadOnlySpan<string> keys, JsonNode? value)
    {
        if (keys.IsEmpty)
            return value;
        var map = tree as JsonObject ?? [];
        var child = map[keys[0]];
        map.Remove(keys[0]);
        if (With(child, keys[1..], value) is { } kept)
            map[keys[0]] = kept;
        return map.Count == 0 ? null : map;
    }

    /// <summary>What the server keeps of a value: a list becomes a map by places, and nothing empty is kept.</summary>
    static JsonNode? AsStored(JsonNode? value) => value switch
    {
        JsonArray list => Kept(list.Select((item, place) => (Text(place), item))),
        JsonObject map => Kept(map.Select(member => (member.Key, member.Value))),
        _ => value?.DeepClone(),
    };

    static JsonObject? Kept(IEnumerable<(string Key, JsonNode? Value)> members)
    {
        var kept = new JsonObject();
        foreach (var (key, value) in members)
        {
            if (AsStored(value) is { } stored)
                kept[key] = stored;
        }
        return kept.Count == 0 ? null : kept;
    }
}
