namespace Stepstone.Game;

public sealed partial class GameManager
{
    /// <summary>Brings the player into the game, once the record is loaded or uploaded.</summary>
    IEnumerator<Wait> SignIn()
    {
        // The record can be taken anew in the middle of a battle, when another device has held the account meanwhile.
        if (battleScreen.battleObject.Shown)
            ClearAwayBattle();
        AwaitServer();
        StartClocks();
        yield return Wait.Frame;
        // The clock's first answer lets the player in on the frame it comes.
        while (networkCheck != NetworkCheck.None)
            yield return Wait.Frame;

        covers.loadingObject.Hide();
        covers.Blacken();
        signIn.signInObject.Destroy();
        GameReset();
        nameEntry.nameObject.Shown = resourceInfo.userName.Length == 0;
        if (!nameEntry.nameObject.Shown)
            AnnounceArrival();
        routines.Run(MoveToVillage(toVillage: true));
    }

    /// <summary>Rebuilds the working state from the record.</summary>
    void GameReset()
    {
        PurseReset();
        FatigueGaugesReset();
        UnsealLesserRelics();
        PartyReset();
        ProfileReset();
        Analytics("Game start");
    }
}
