/*
 * Turns what a stored record holds under "Info" into the player's name, party, relics and
 * equipment. ReadParty writes onto a player that already holds the defaults. It reads colleagues
 * before the deployment, and relics before the equipped list, because the later ones point into
 * the earlier by place. A value that fails a check throws through Require, and two properties tell
 * ServerLogin's Mend which nodes to write again after the load.
 */
namespace Stepstone.Game;

public sealed partial class RecordReader
{
    /// <summary>
    /// A stored deployment type must be 0, 1 or 2; anything else stops the load.
    /// </summary>
    const int Formations = 3;

    /// <summary>Whether the colleagues' nodes are not numbered 0, 1, 2, ... as the writers address them.</summary>
    public bool ColleaguesNeedRenumbering => !this[RecordKeys.Colleague].Children.Index()
        .All(node => IsColleague(node.Item) && DatabasePath.AsInteger(node.Item.Key) == node.Index);

    /// <summary>Whether the list of equipped relics did not agree with the relics, and was taken from them.</summary>
    public bool EquippedRelicsMended { get; private set; }

    /// <summary>
    /// Fills what lies under "Info", the half that other players can read too, into a record that holds the defaults.
    /// </summary>
    public void ReadParty(ResourceInfo player)
    {
        player.userName = this[RecordKeys.Name].Text ?? "";
        player.icon = Int(RecordKeys.Icon);
        player.score = Int(RecordKeys.Ranked(RankType.Score), player.score);
        player.deploymentType = Index(RecordKeys.DeploymentType, Formations);

        // A colleague's index in the game is its place in this filtered list, not its stored key:
        // keys 0 and 2 become indexes 0 and 1, and a slot that names "2" gets index 1.
        var colleagues = this[RecordKeys.Colleague].Children.Where(IsColleague).ToList();
        player.colleagueInfo = [.. colleagues.Select(Colleague)];
        foreach (var place in this[RecordKeys.Deployment].Children)
        {
            int index = colleagues.FindIndex(colleague => colleague.Key == place.Text);
            int slot = DatabasePath.AsInteger(place.Key) ?? -1;
            // The slot must be in range, and no colleague may stand in two. An unknown colleague
            // has index -1, which is skipped before the lists are added to, so several such slots
            // can pass.
            Require(slot is >= 0 and < Formation.PartySlots && !player.colleagueDeploymentKind.Contains(index),
                RecordKeys.Deployment);
            if (index < 0)
                continue;
            // Both lists grow in step: the same position in each pairs a slot with its colleague,
            // as AddColleagueDeployment expects when it zips them.
            player.colleagueDeployment.Add(slot);
            player.colleagueDeploymentKind.Add(index);
        }

        player.relicsInfo = [.. this[RecordKeys.Relics].Children.Select(Relic)];
        // Entries that are not whole numbers or point past the relics are dropped without a throw:
        // with four relics, 1, 7, 3 gives 1, 3.
        List<int> listed = [.. this[RecordKeys.EquipRelics].Children.Select(relic => relic.Integer ?? -1)
            .Where(relic => relic >= 0 && relic < player.relicsInfo.Count)];
        // A crash between the saving of the relics and of this list leaves it at their old places. Each relic knows.
        List<int> flagged = [.. player.relicsInfo.Index().Where(relic => relic.Item.equip).Select(relic => relic.Index)];
        // Sorted only for the comparison, since flagged is ascending already. A list 3, 1 with
        // relics 1 and 3 flagged agrees and keeps its own order; a doubled entry does not agree.
        EquippedRelicsMended = !listed.Order().SequenceEqual(flagged);
        player.equipRelicsList = EquippedRelicsMended ? flagged : listed;
        foreach (var (kind, levels) in player.equipmentLvInfo.Index())
        {
            for (int item = 0; item < levels.Length; item++)
            {
                var stored = this[RecordKeys.Equipment][kind][item];
                // A missing level keeps the default, while missing pieces become 0.
                levels[item] = stored[RecordKeys.ItemLevel].Integer ?? levels[item];
                player.equipmentPiecesInfo[kind][item] = stored[RecordKeys.ItemPieces].Integer ?? 0;
            }
        }
    }

    /// <summary>
    /// A node that holds experience but no levels is what is left of a write to a colleague that did not exist.
    /// </summary>
    static bool IsColleague(Snapshot node) =>
        node[nameof(ColleagueInfoData.statLv)].Exists || !node[nameof(ColleagueInfoData.statExp)].Exists;

    ColleagueInfoData Colleague(Snapshot node)
    {
        int kind = node[nameof(ColleagueInfoData.colleagueKind)].Integer ?? -1;
        // Must pass before kind indexes the data below; a missing kind reads as -1 and fails here.
        Require(kind >= 0 && kind < data.colleagueInfo.Length, RecordKeys.Colleague);
        var colleague = new ColleagueInfoData(kind, data.colleagueInfo[kind].equipmentSort.Length)
        {
            avatar = node[nameof(ColleagueInfoData.avatar)].Integer ?? 0,
            avatarList = [.. node[nameof(ColleagueInfoData.avatarList)].Children.Select(avatar => avatar.Integer).OfType<int>()],
            statExp = [.. Enumerable.Range(0, ColleagueInfoData.Stats)
                .Select(stat => Big(node[nameof(ColleagueInfoData.statExp)][stat]).Truncate())],
        };
        // Fill writes into the colleague's own arrays; this joined copy serves only the check for
        // negative levels.
        int[] levels =
        [
            .. Fill(colleague.statLv, node[nameof(colleague.statLv)]),
            .. Fill(colleague.skillLv, node[nameof(colleague.skillLv)]),
            .. Fill(colleague.equipmentLv, node[nameof(colleague.equipmentLv)]),
        ];
        Fill(colleague.skillReservation, node[nameof(colleague.skillReservation)]);
        Require(levels.All(level => level >= 0)
            && colleague.skillReservation.All(skill => skill is >= ColleagueInfoData.NoReservation and < ColleagueInfoData.Skills)
            && colleague.avatar >= 0 && colleague.avatar <= data.colleagueInfo[kind].avatarName.Length, RecordKeys.Colleague);
        return colleague;
    }

    static RelicsInfoData Relic(Snapshot node)
    {
        var rating = (Rating)(node[nameof(RelicsInfoData.rating)].Integer ?? -1);
        // Must come before the arrays are made, because the rating's number is also the number of
        // sockets: 3 gives three, with 0 and empty text where nothing was stored.
        Require(Enum.IsDefined(rating), RecordKeys.Relics);
        return new(node[nameof(RelicsInfoData.type)].Text ?? "", node[nameof(RelicsInfoData.effect)].Text ?? "", rating)
        {
            unsealing = node[nameof(RelicsInfoData.unsealing)].IsTrue,
            equip = node[nameof(RelicsInfoData.equip)].IsTrue,
            newCheck = node[nameof(RelicsInfoData.newCheck)].IsTrue,
            effectAbility = node[nameof(RelicsInfoData.effectAbility)].Integer ?? 0,
            socketAbility = Fill(new int[(int)rating], node[nameof(RelicsInfoData.socketAbility)]),
            socket =
                [.. Enumerable.Range(0, (int)rating).Select(socket => node[nameof(RelicsInfoData.socket)][socket].Text ?? "")],
        };
    }
}
