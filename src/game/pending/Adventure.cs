namespace Stepstone.Game;

// What the adventure calls in slices that have not landed. Whoever builds one of these deletes it here.
public sealed partial class ServerLogin
{
    public void AddTargetReferralCode() { }
}

public sealed partial class GameManager
{
    void ReturnToDuelLobby() => routines.Run(MoveToVillage(toVillage: true));
}
