namespace Stepstone.Game;

public sealed partial class GameManager
{
    protected override void OnFrame()
    {
        if (covers.networkObject.Shown || services.Ads.IsShowing || gameState != GameState.Play)
            return;
        if (Host.Input.BackPressed)
            BackBtn();
    }
}
