namespace Stepstone.Game;

public sealed partial class GameManager
{
    public BattleScore battleScore { get; private set; } = new(0);

    List<int> DeployedKinds => [.. Deployed.Select(colleague => colleague.ColleagueKind())];

    public bool Holds(Mission mission) => mission.Holds(battleScore, DeployedKinds);

    public string TitleOf(Mission mission) =>
        mission.Row.name.Fill(mission.Kind == MissionKind.Point ? LeaderOf(mission) : mission.missionValue);

    /// <summary>How the running battle's missions stand. Only a stage has any.</summary>
    public List<MissionLine> MissionLinesNow() => mode == BattleMode.Stage
        ? missions.ConvertAll(mission => new MissionLine(TitleOf(mission), ProgressOf(mission), mission.Earned, Holds(mission)))
        : [];

    string ProgressOf(Mission mission) => mission.Kind switch
    {
        _ when mission.Earned => languageInfo.questClear,
        MissionKind.Clear => "0 / 1",
        MissionKind.Turn when battleScore.missionTurnCount > 0 => TurnText,
        MissionKind.Point => $"{LeaderOf(mission)} : {ShareText(DeployedKinds.IndexOf(mission.missionValue))}",
        _ => $"{mission.Count(battleScore)} / {mission.missionValue}",
    };

    string LeaderOf(Mission mission) => ColleagueName(mission.missionValue, resourceInfo.userName);

    string ShareText(int slot) => $"{languageInfo.battlePoint} {battleScore.Share(slot)}%";

    /// <summary>A unit's deployment slot; -1 for an enemy, and for a colleague who was left at home.</summary>
    int SlotOf(BattleData unit) => Deployed.FindIndex(colleague => colleague.battleData == unit);

    /// <summary>Counts a colleague's deed. Outside stages, automatic play counts nothing.</summary>
    void Tally(int[] counter, BattleData unit, int amount = 1)
    {
        if ((mode == BattleMode.Stage || !resourceInfo.autoBattle) && SlotOf(unit) is >= 0 and var slot)
            counter[slot] += amount;
    }

    /// <summary>Credits a colleague with damage dealt or HP healed.</summary>
    void PointUp(BattleData colleague, BigNumber points)
    {
        if (SlotOf(colleague) is >= 0 and var slot)
            battleScore.resultColleaguePoint[slot] += points;
        RefreshCharacterInfo(colleague);
    }
}
