/*
 * Moves the main scene on when a server request ends. ServerLogin calls ServerLoad from its frame
 * loop, having cleared the pending kind, and each kind leads to one follow-up.
 */
namespace Stepstone.Game;

public sealed partial class GameManager
{
    /// <summary>Ends the wait for the server, and shows what it brought.</summary>
    public void ServerLoad(HandoverKind kind)
    {
        gameState = GameState.Play;
        covers.loadingObject.Hide();
        // Failed has no case: only the wait ends, as its alert went out on an earlier frame.
        switch (kind)
        {
            case HandoverKind.SignIn: routines.Run(SignIn()); break;
            case HandoverKind.AddName: NameTaken(then: AnnounceArrival); break;
            case HandoverKind.AddNameChange: NameTaken(then: PayNameChange); break;
            case HandoverKind.Ranking: RankingReset(); break;
            case HandoverKind.Cartel: ShowWaitingRoom(); break;
            case HandoverKind.Revenge: ShowRematches(); break;
            case HandoverKind.Multi: ShowDuelPreparation(); break;
            case HandoverKind.UserInfo: ShowOtherPlayer(); break;
        }
    }

    void NameTaken(Action then)
    {
        nameEntry.nameObject.Hide();
        ProfileReset();
        then();
    }
}
