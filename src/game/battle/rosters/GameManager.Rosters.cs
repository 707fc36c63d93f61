namespace Stepstone.Game;

public sealed partial class GameManager
{
    const string MonsterFindSetting = "monsterFind";

    public BattleMode mode { get; set; }
    public int theme { get; set; }

    /// <summary>Counted through all themes.</summary>
    public int chapter { get; set; }

    /// <summary>Counted through all chapters.</summary>
    public int stage { get; set; }

    /// <summary>The map and the enemies of the battle that was loaded last.</summary>
    public Encounter encounter
    {
        get => field ??= new(new(xmlParse.Grid));
        private set => battlefield.Map = (field = value).Map;
    }

    public Battlefield battlefield => field ??= new(new(xmlParse.Grid));
    public BattleMap map => battlefield.Map;
    public Roster roster { get; private set; } = new([]);

    /// <summary>The missions of the stage that was loaded last with them.</summary>
    public List<Mission> missions { get; private set; } = [];

    /// <summary>The kinds in the stage's roster that the player had never met, and has not looked at since.</summary>
    public List<int> monsterInfoList { get; } = [];

    TowerFloor towerFloor => new(resourceInfo.towerNumber);

    /// <summary>Loads the chosen stage's map and roster.</summary>
    /// <param name="combat">Also draws its missions. An automatic replay keeps those that it has.</param>
    public void MonsterListReset(bool combat)
    {
        encounter = xmlParse.StageMapLoad(stage, theme, random, TimeOfDay);
        roster = Roster.OfStage(xmlParse, encounter, theme, chapter, resourceInfo.mode);
        if (combat)
            DrawMissions();
        NoteNewMonsters();
        random.Scramble();
    }

    /// <summary>The enemies of a tower floor, for a window to show.</summary>
    public Roster TowerRoster(TowerFloor floor)
    {
        var enemies = floor.Enemies(xmlParse, random);
        random.Scramble();
        return Roster.OfTower(xmlParse, floor, enemies);
    }

    /// <summary>The party in <c>serverLogin.targetColleagueInfo</c>, as the enemies of a duel or a trial.</summary>
    public Roster PartyRoster() =>
        mode == BattleMode.TrialSpace ? Roster.OfTrial(xmlParse, serverLogin.targetColleagueInfo, trialSpaceMode) : DuelRoster();

    Roster DuelRoster() => Roster.OfParty(
        serverLogin.targetColleagueInfo.Zip(serverLogin.targetEquipmentLv, (member, itemLevels) => ColleagueStats.Of(
            member, ColleagueStats.OfSlots(member, xmlParse.equipmentInfo[member.colleagueKind], itemLevels),
            serverLogin.targetBuffAbility, companions: serverLogin.targetColleagueInfo.Count - 1)));

    /// <summary>Loads the current tower floor's enemies, onto a new board or onto the one in use.</summary>
    void LoadTowerFloor(bool keepBoard)
    {
        var enemies = towerFloor.Enemies(xmlParse, random);
        encounter = new(keepBoard ? map : xmlParse.InfinityMapLoad(random, TimeOfDay)) { monsterKindList = enemies };
        roster = Roster.OfTower(xmlParse, towerFloor, enemies);
    }

    void LoadPartyFight(int formation, int opposingFormation)
    {
        roster = PartyRoster();
        encounter = xmlParse.MultiMapLoad(formation, opposingFormation, random) with
        {
            monsterKindList = [.. roster.Entries.Select(entry => entry.kind)],
        };
    }

    void DrawMissions()
    {
        int[] earned = resourceInfo.ProgressIn(resourceInfo.mode).clearInfo.ElementAtOrDefault(stage) ?? new int[Progress.Marks];
        int[] candidates = [.. colleagueList.Take(theme + 1).Select(colleague => colleague.ColleagueKind())];
        missions = [.. Mission.Draw(xmlParse.missionInfo, stage, encounter, candidates, random)
            .Zip(earned, (mission, mark) => mission with { Earned = mark == 1 })];
    }

    /// <summary>The monsters met are kept on the device, one setting each, with codes that are never 0.</summary>
    void NoteNewMonsters()
    {
        var met = Enumerable.Range(0, int.MaxValue).Select(index => settings.GetInt(MonsterFindSetting + index))
            .TakeWhile(code => code != 0).ToList();
        monsterInfoList.Clear();
        foreach (int kind in roster.Entries.Select(entry => entry.kind))
        {
            int code = kind < 0 ? kind - 2 * theme : kind + 1;
            if (met.Contains(code))
                continue;
            settings.SetInt(MonsterFindSetting + met.Count, code);
            met.Add(code);
            monsterInfoList.Add(kind);
        }
    }
}
