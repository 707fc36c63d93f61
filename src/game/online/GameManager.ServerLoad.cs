namespace Stepstone.Game;

public sealed partial class GameManager
{
    /// <summary>Ends the wait for the server, and shows what it brought.</summary>
    public void ServerLoad(HandoverKind kind)
    {
        gameState = GameState.Play;
        covers.loadingObject.Hide();
        switch (kind)
        {
            case HandoverKind.SignIn:
                routines.Run(SignIn());
                break;
            case HandoverKind.AddName or HandoverKind.AddNameChange:
                nameEntry.nameObject.Hide();
                ProfileReset();
                if (kind == HandoverKind.AddNameChange)
                    PayNameChange();
                break;
        }
    }
}
