namespace Stepstone.Game;

// What the battle calls in slices that have not landed. Whoever builds one of these deletes it here.
public enum DuelResult { Loss = 0, Draw = 1, Win = 2 }

public sealed partial class ServerLogin
{
    public List<ColleagueInfoData> targetColleagueInfo { get; set; } = [];
    public List<int> targetColleagueDeployment { get; set; } = [];
    public List<int[]> targetEquipmentLv { get; set; } = [];
    public BuffAbility targetBuffAbility { get; set; } = new();
    public int targetDeploymentType { get; set; }
    public string targetName { get; set; } = "";
}

public sealed partial class GameManager
{
    // The trial space.
    public int trialSpaceKind { get; set; }
    public int trialSpaceMode { get; set; }

    // The result.
    IEnumerator<Wait> BattleResult()
    {
        (gameState, time.Scale) = (GameState.Ready, 1);
        BattleStopCoroutine();
        yield return Wait.Frame;
        routines.Run(MoveToVillage(toVillage: true));
    }

    // Duels.
    void RatingScore(DuelResult result) => routines.Run(MoveToVillage(toVillage: true));

    // Skills.
    bool TryAutoSkill(BattleData unit) => false;
    void RefillSkillQueue(BattleData unit) { }
    List<Marker> SkillMarkers() => [];
    IEnumerator<Wait> SkillEffect(RoadMoveVector cell) { yield break; }
    bool ColleagueTurnTrigger() => battleAction.Attack && battlefield.AttackMarkers(Actor).Exists(marker => marker.Kind == AreaKind.Choice);
    void StunSkill(BattleData unit) { }
    void StunCheck(BattleData unit) { }
    void AggroCheck(BattleData unit) { }
    void BossSkillChoice(MonsterData monster) => MoveTarget(monster.battleData);

    /// <summary>To fire: battleNumber = 1, actionEnded = false, and end in BattleChangeNext. Otherwise end in NextPhase.</summary>
    IEnumerable<Wait> WandPhase(Side side) { NextPhase(); yield break; }

    /// <summary>Played before an arrival's own entrance: the theme boss's summoning effect.</summary>
    IEnumerable<Wait> SummonedByBoss(BattleData unit) => [];

    /// <summary>Wands, marked cells, effects and status icons leave the board.</summary>
    void ClearSkills() { }
}
