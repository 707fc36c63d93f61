namespace Stepstone.Game;

public sealed partial class GameManager
{
    /// <summary>Whether the battle that is being left was ended by "Replay", which leads back to its own window.</summary>
    bool battleReset;

    /// <summary>Both sides can fall to one skill; the side whose phase it is then has the benefit of it.</summary>
    bool IsWon => battleKind.ActingSide == Side.Monster
        ? colleagueBattleList.Count > 0
        : battleClear || monsterBattleList.Count == 0;

    IEnumerator<Wait> BattleResult()
    {
        (gameState, time.Scale) = (GameState.Ready, 1);
        BattleStopCoroutine();
        yield return Wait.Frame;

        if (mode == BattleMode.Duel)
            RatingScore(battleScore.missionTurnCount == DuelTurns ? DuelResult.Draw : IsWon ? DuelResult.Win : DuelResult.Loss);
        else if (!IsWon)
            BattleLost();
        else if (mode == BattleMode.Stage)
            routines.Run(BattleReward());
        else if (mode == BattleMode.Tower)
            TowerFloorWon();
        else
            TrialWon();
    }

    void BattleLost()
    {
        if (mode == BattleMode.Stage)
        {
            Analytics("Stage fail", ("stage floor", stage));
        }
        else if (mode == BattleMode.Tower)
        {
            towerRun.Halve();
            Analytics("Tower of infinity fail", ("tower of infinity floor", resourceInfo.towerNumber));
        }
        routines.Run(MoveToVillage(toVillage: false));
    }

    void AskToLeaveBattle(bool replay)
    {
        battleReset = replay;
        if (mode != BattleMode.Tower)
        {
            Ask(replay ? languageInfo.replay : languageInfo.moveToVillage);
            return;
        }
        Ask(languageInfo.towerOfInfiniteStop);
        ShowTowerTotal(confirmation.price, TowerRun.Forfeit);
    }

    void AbandonBattle()
    {
        CloseOptions();
        towerRun.Halve();
        routines.Run(MoveToVillage(toVillage: !battleReset));
    }
}
