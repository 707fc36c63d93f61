using System.Text.Json.Nodes;

namespace Stepstone.Game;

/// <summary>Reads the public half of another player's record, and takes it only if a battle can safely be run on it.</summary>
public static class OtherPlayer
{
    // Far beyond what play reaches, and low enough for the powers that are taken of them.
    const int HighestLevel = 10_000;
    const int HighestItemLevel = 1_000;

    /// <returns>Null for a player who does not exist or cannot be used.</returns>
    public static ResourceInfo? Read(Snapshot info, XmlParse data)
    {
        // A crash amid an action that the journal holds leaves it whole there, as the owner's next start will.
        var record = ServerLogin.Finished(new Snapshot("", new JsonObject { [Nodes.Info] = info.ToJson() }), owner: false);
        var reader = new RecordReader(record, data);
        if (Peer.Name(reader[RecordKeys.Name]) is not { } name || reader[RecordKeys.Ranked(RankType.Score)].Integer is not >= 0)
            return null;
        var player = new ResourceInfo();
        player.SetDefaults(data);
        try
        {
            reader.ReadParty(player);
        }
        catch (InvalidDataException)
        {
            return null;
        }
        player.userName = name;
        return HasSoundParty(player, reader) && HasSoundRelic(player, reader) ? player : null;
    }

    static bool HasSoundParty(ResourceInfo player, RecordReader reader) =>
        player.colleagueDeploymentKind.Count is > 0 and var size && size == reader[RecordKeys.Deployment].ChildCount
        && player.colleagueDeploymentKind.Select(index => player.colleagueInfo[index]).All(member =>
            reader[RecordKeys.Equipment][member.colleagueKind].Exists
                && IsSound(member, player.equipmentLvInfo[member.colleagueKind]));

    static bool IsSound(ColleagueInfoData member, int[] itemLevels) =>
        member.statLv.Concat(member.skillLv).Concat(member.equipmentLv).All(level => level <= HighestLevel)
        && itemLevels.All(level => level is >= 0 and <= HighestItemLevel) && itemLevels.Any(level => level > 0)
        && member.skillReservation.SkipWhile(skill => skill != ColleagueInfoData.NoReservation)
            .All(skill => skill == ColleagueInfoData.NoReservation);

    static bool HasSoundRelic(ResourceInfo player, RecordReader reader) =>
        // A list that the relics' own marks mended is taken as they give it, as for one's own record.
        player.equipRelicsList.Count is <= 1 and var count
        && (reader.EquippedRelicsMended || count == reader[RecordKeys.EquipRelics].ChildCount)
        && player.equipRelicsList.Select(index => player.relicsInfo[index]).All(relic =>
            CanBeRolled(relic.effect, relic.effectAbility, relic.rating, ResourceInfo.MainEffectFactor)
            && relic.socket.Zip(relic.socketAbility)
                .All(socket => socket.First.Length > 0 && CanBeRolled(socket.First, socket.Second, relic.rating)));

    /// <summary>An effect that the game does not know does nothing, whatever its strength.</summary>
    static bool CanBeRolled(string effect, int strength, Rating rating, int factor = 1) =>
        !Enum.IsDefined(typeof(RelicsEffect), effect)
        || strength >= 0 && strength <= factor * ResourceInfo.RelicsEffectAbility(effect, rating, new HighestRolls());

    sealed class HighestRolls() : RandomSource(0)
    {
        public override int Range(int min, int max) => max - 1;
    }
}
