namespace Stepstone.Game;

public sealed partial class GameManager
{
    /// <summary>Stops the battle where it is. The board and the score stay, for the result to read.</summary>
    public void BattleStopCoroutine()
    {
        (battle, actionEnded) = (false, false);
        battleCamera.AllowDrag(false);
        foreach (string tag in BattleTag.All)
            routines.Stop(tag);
    }

    /// <summary>Takes every unit off the board.</summary>
    public void BattleAnimatorStop()
    {
        ClearSkills();
        colleagueBattleList.Clear();
        monsterBattleList.Clear();
        monsterList.Clear();
        deathList.Clear();
        unitPool.ClearItem();
        (characterTurnUI, characterInfoUnit) = (null, null);
        CloseInspection();
        battleScreen.UnitPanel.Node.Hide();
    }
}
