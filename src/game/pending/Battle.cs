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
    // Duels.
    void RatingScore(DuelResult result) => routines.Run(MoveToVillage(toVillage: true));
}
