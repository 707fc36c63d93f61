namespace Stepstone.Game;

// What the adventure calls in slices that have not landed. Whoever builds one of these deletes it here.
public sealed partial class ServerLogin
{
    public void AddTargetReferralCode() { }
}

public sealed partial class GameManager
{
    // The tower: the world panel's click, the way back from a run, and the payout after an automatic pass.
    void OpenTowerWindow() { }

    void ShowTowerWindow() => WorldReset();

    void PayAutomaticTowerRun() { }

    // The ways back from a trial and from a duel.
    void ReturnToTrialSpace() => ShowVillage();

    void ReturnToDuelLobby() => routines.Run(MoveToVillage(toVillage: true));
}
