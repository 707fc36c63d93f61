namespace Stepstone.Game;

// One other player is loaded at a time, for a duel or for a look at the profile. A trial puts its own party in the same place.
public sealed partial class ServerLogin
{
    /// <summary>The brackets that are searched for an opponent, in turn, counted from the player's own.</summary>
    static readonly int[] SearchOrder = [0, -1, 1, -2, 2, -3, 3];

    string targetUserId = "";

    public string targetName { get; set; } = "";
    public int targetScore { get; private set; }
    public int targetTier { get; private set; }
    public int targetDeploymentType { get; private set; }
    public BuffAbility targetBuffAbility { get; set; } = new();

    /// <summary>The deployed colleagues.</summary>
    public List<ColleagueInfoData> targetColleagueInfo { get; set; } = [];

    /// <summary>The slot of each of them.</summary>
    public List<int> targetColleagueDeployment { get; set; } = [];

    /// <summary>The item levels of each of them.</summary>
    public List<int[]> targetEquipmentLv { get; set; } = [];

    /// <summary>Searches for an opponent, and hands over <see cref="HandoverKind.Multi"/>.</summary>
    public void MultiLoad() => SearchBracket(step: 0);

    /// <summary>Loads that player, and hands over <paramref name="purpose"/>.</summary>
    public void TargetInfoLoad(string id, HandoverKind purpose) =>
        LoadTarget(id, purpose, missing: () => Fail(languageInfo.doesNotExist));

    void SearchBracket(int step)
    {
        if (step == SearchOrder.Length)
        {
            Fail(languageInfo.cartelNonTarget);
            return;
        }
        var bracket = BracketOf(resourceInfo.cartel + SearchOrder[step]);
        Read(bracket, members =>
        {
            string[] others = [.. members.Children.Select(member => member.Key).Where(id => id != userId)];
            if (others.Length == 0)
            {
                SearchBracket(step + 1);
                return;
            }
            string drawn = others[DeviceNow.Millisecond % others.Length];
            LoadTarget(drawn, HandoverKind.Multi, missing: () =>
            {
                database.Remove(bracket / drawn);
                SearchBracket(step + 1);
            });
        });
    }

    void LoadTarget(string id, HandoverKind purpose, Action missing)
    {
        if (!Wire.IsUserId(id))
        {
            missing();
            return;
        }
        Read(RecordOf(id) / Nodes.Info, info =>
        {
            if (OtherPlayer.Read(info, xmlParse) is not { } player)
            {
                missing();
                return;
            }
            ReadRanking(RankType.Score, entries =>
            {
                TakeTarget(id, player);
                (targetTier, serverKind) = (DuelTier(entries, id, player.score), purpose);
            });
        });
    }

    void TakeTarget(string id, ResourceInfo player)
    {
        (targetUserId, targetName, targetScore, targetDeploymentType) =
            (id, player.userName, player.score, player.deploymentType);
        targetColleagueDeployment = player.colleagueDeployment;
        targetColleagueInfo = player.colleagueDeploymentKind.ConvertAll(index => player.colleagueInfo[index]);
        targetEquipmentLv = targetColleagueInfo.ConvertAll(member => player.equipmentLvInfo[member.colleagueKind]);
        targetBuffAbility = new(player.equipRelicsList.Select(index => player.relicsInfo[index]), morning);
    }

    static int DuelTier(List<RankEntry> ranking, string id, int score) =>
        Tiers.RankTierReturn(RankEntries.PlaceOf(ranking, id), score, RankType.Score);
}
