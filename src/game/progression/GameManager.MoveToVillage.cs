namespace Stepstone.Game;

public sealed partial class GameManager
{
    /// <summary>Fades out of whatever is on screen, and into the village or the screen that the battle was started from.</summary>
    public IEnumerator<Wait> MoveToVillage(bool toVillage)
    {
        (gameState, time.Scale) = (GameState.Ready, 1);
        BattleStopCoroutine();
        if (!covers.frontObject.Shown)
            yield return Fade(toBlack: true);
        BattleAnimatorStop();
        battleScreen.battleObject.Hide();
        purse.resourceObject.Show();
        bgmSource.Play(resourceManager.vilageBgmClip);
        if (toVillage)
            ShowVillage();
        yield return Fade(toBlack: false);
        covers.frontObject.Hide();
        gameState = GameState.Play;
    }
}
