namespace Stepstone.Game;

public sealed partial class ServerLogin
{
    const int DiaPerCompensation = 2;

    /// <summary>The keys of the broadcast gifts that this player has been given.</summary>
    List<string> giftKey = [];

    /// <summary>Writes a new account's record, as one unit: an upload cut short leaves none, and the next start uploads anew.</summary>
    void Upload()
    {
        (saving, giftKey, written) = (true, [], null);
        SaveTogether(() =>
        {
            AddIcon();
            AddDiaInfo();
            AddMoneyInfo();
            AddMode();
            AddTrialSpaceClear();
            AddDeploymentType();
            AddNormalBox();
            AddLuxuryBox();
            AddDateInfo();
            Save(RecordKeys.ReferralCode, resourceInfo.referralCode);
            foreach (var type in Enum.GetValues<RankType>())
                AddRanked(type);
            foreach (var difficulty in Enum.GetValues<Difficulty>())
                AddStage(difficulty);
            foreach (var (kind, items) in resourceInfo.equipmentLvInfo.Index())
            {
                for (int item = 0; item < items.Length; item++)
                {
                    AddEquipmentLv(kind, item);
                    AddEquipmentPieces(kind, item);
                }
            }
            foreach (var (path, table) in Tables())
                Save(path, table);
        });
    }

    /// <summary>Fills the player's record from the stored one. False if that cannot be read; nothing is written then.</summary>
    bool TryLoad(Snapshot stored)
    {
        var record = Finished(stored);
        var reader = new RecordReader(record, xmlParse);
        try
        {
            reader.ServerLoad(resourceInfo);
        }
        catch (InvalidDataException fault)
        {
            services.Shell.Log(fault.Message);
            return false;
        }
        (saving, written) = (true, record.ToJson());
        FinishJournal(stored);
        SaveTogether(() => Mend(reader));
        return true;
    }

    /// <summary>Writes what the load made whole, and pays what the operator left for this player.</summary>
    void Mend(RecordReader reader)
    {
        giftKey = [.. reader[RecordKeys.Gift].Children.Select(key => key.Text).OfType<string>()];
        foreach (var (path, table) in Tables().Where(table => !reader[table.Path].Exists))
            Save(path, table);
        if (reader.ColleaguesNeedRenumbering)
        {
            Save(RecordKeys.Colleague, List(resourceInfo.colleagueInfo, StoredForm));
            AddColleagueDeployment();
        }
        if (reader.EquippedRelicsMended)
            AddEquipRelicsInfo();
        SettleNameClaim(reader[RecordKeys.NameClaim]);
        AddCartelChange();
        if (nameSave)
            AddNameSave(resourceInfo.userName);
        nameSave = false;
        penaltyScore = reader[RecordKeys.Penalty].Integer;
        KeepReceivedCode(reader[RecordKeys.ReferralCode]);
        PayCompensation(reader[Nodes.InfinityTop]);
    }

    /// <summary>The operator's amends for a change to the tower.</summary>
    void PayCompensation(Snapshot floors)
    {
        if (floors.Integer is > 0 and var count)
        {
            resourceInfo.giftReward.Add(
                new(languageInfo.towerOfInfiniteUpdate, "", nameof(GiftKind.Dia), $"{(long)DiaPerCompensation * count}"));
            AddGift();
        }
        if (floors.Exists)
            Save(Nodes.InfinityTop, null);
    }

    /// <summary>The lists and tables of whole numbers, each as one node. An older record may lack any of them.</summary>
    IEnumerable<(string Path, System.Text.Json.Nodes.JsonNode Table)> Tables() =>
    [
        (RecordKeys.RankReward, Texts(resourceInfo.rankReward)),
        (RecordKeys.QuestClear, Texts(resourceInfo.questClear)),
        (RecordKeys.QuestCount, Texts(resourceInfo.questCount)),
        (RecordKeys.TrialSpaceSave, List(resourceInfo.trialSpaceSave, Texts)),
        .. Enum.GetValues<ScrollType>().Select(type => (RecordKeys.Scrolls(type), List(resourceInfo.ScrollsOf(type), Texts))),
        .. Enum.GetValues<Difficulty>()
            .Select(mode => (RecordKeys.Clear(mode), List(resourceInfo.ProgressIn(mode).clearInfo, Texts))),
        .. Enum.GetValues<Difficulty>()
            .Select(mode => (RecordKeys.Reward(mode), List(resourceInfo.ProgressIn(mode).rewardInfo, Texts))),
    ];
}
