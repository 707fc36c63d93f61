/*
 * Opens a fight, and leads a tower run from one floor to the next. BattleStart shows the title,
 * brings in the first wave and the start cells, then lets the player place the party or runs
 * RandomShow. BeginFight closes the placing; a duel goes through CoinMove before
 * StartBattleChange, the other modes go there directly. TowerOfInfiniteNext keeps the board, skips
 * the placing and goes on through BattleChangeNext.
 */
namespace Stepstone.Game;

public sealed partial class GameManager
{
    const string PartyFightCaption = "!!!Battle!!!";
    const float CoinSeconds = 1.4f;

    IEnumerator<Wait> BattleStart()
    {
        foreach (var wait in Title())
            yield return wait;
        time.Scale = gameSpeed;
        // With 0, BossPhaseChange returns at once. Difficulty 1 in theme 2 gives 1 + 1 = 2
        // growths, which is also the cap.
        bossMaxPhase = encounter.bossStage == BossStage.Theme ? BossGrowth.MaxPhase(resourceInfo.mode, theme) : 0;
        foreach (var wait in FirstWave())
            yield return wait;
        yield return Wait.Seconds(0.25f);

        Deployed.ForEach(colleague => CastColleague(colleague.battleData, colleague.dataSave));
        ChooseStartCells();
        // Has to stay below FirstWave and ChooseStartCells. In a stage or the tower those belong
        // to the seed that LayOutMap set, and an earlier reseeding would change the layout from
        // play to play.
        random.Seed(TimeOfDay);
        bool byHand = !resourceInfo.autoBattle && !mode.IsPartyFight;
        if (byHand)
            yield return battleCamera.GlideTo(PlacingView());
        colleagueShow = true;
        battleCamera.AllowDrag(!resourceInfo.autoBattle);
        if (byHand)
        {
            ChooseForDeployment(NoSlot);
            gameState = GameState.Play;
        }
        else
        {
            routines.Run(RandomShow(), BattleTag.RandomShow);
        }
    }

    IEnumerable<Wait> Title()
    {
        // The last arm serves the trial space, the one mode left.
        var (caption, title) = mode switch
        {
            BattleMode.Stage => (StageNumber, languageInfo.stageName[stage]),
            BattleMode.Duel => (PartyFightCaption, $"{resourceInfo.userName} VS {serverLogin.targetName}"),
            BattleMode.Tower =>
                (towerFloor.Caption, towerFloor.IsBasement ? languageInfo.goldMine : languageInfo.towerOfInfinite),
            _ => (PartyFightCaption, languageInfo.trialSpace),
        };
        battleScreen.Title.Show(caption, title, MissionLinesNow());
        yield return Wait.Seconds(TitleBanner.Seconds);
        battleScreen.Title.Node.Hide();
    }

    void BeginFight()
    {
        colleagueShow = false;
        battleCamera.ZoomToUsual();
        ShowSpeed();
        if (resourceInfo.autoBattle && !mode.IsPartyFight)
            battleScreen.Auto.Show(canTakeOver: mode == BattleMode.Stage);
        if (mode == BattleMode.Duel)
            battleScreen.Coin.Ask();
        else
            StartBattleChange();
    }

    /// <summary>Tosses the coin. The player begins the duel if it shows the face that was called.</summary>
    IEnumerator<Wait> CoinMove(int called)
    {
        gameState = GameState.Ready;
        // The upper bound is exclusive, so the face is 0 or 1. It is settled before the spin,
        // which merely ends on it.
        int face = random.Range(0, 2);
        myBattleTurn = called == face;
        battleKind = OpeningPhase;
        for (float elapsed = 0; elapsed < CoinSeconds; elapsed += time.RealDelta)
        {
            battleScreen.Coin.Spin(elapsed / CoinSeconds, face);
            yield return Wait.Frame;
        }
        // The loop stops at the first frame past CoinSeconds without drawing it, so the end
        // position is set here.
        battleScreen.Coin.Spin(1, face);
        battleScreen.Coin.Outcome = myBattleTurn ? languageInfo.first : languageInfo.after;
        yield return Wait.Seconds(2);
        battleScreen.Coin.Node.Hide();
        gameState = GameState.Play;
        StartBattleChange();
    }

    /// <summary>Brings the next floor's monsters onto the same board. Every fifth floor first restores the party.</summary>
    public IEnumerator<Wait> TowerOfInfiniteNext()
    {
        gameState = GameState.Ready;
        if (resourceInfo.towerNumber % TowerFloor.GroupSize == 0)
        {
            // Adding the full maximum is enough, since HpGaugeMove caps the sum: 30 of 100 HP
            // becomes 100, not 130.
            colleagueBattleList.ForEach(unit => HpGaugeMove(unit, unit.maxHp));
            foreach (var fallen in Deployed.Where(colleague => !IsOnBoard(colleague)))
            {
                routines.Run(ColleagueShow(fallen, random.Pick(battlefield.FreeCells())), BattleTag.ColleagueShow);
                yield return Wait.Seconds(EntrySpacing);
            }
            ResetTurns();
        }
        battle = true;
        // Comes before Title, which reads its caption from the floor that is loaded.
        LoadTowerFloor(keepBoard: true);
        ShowMonsterCount();
        // Both are iterators, so FirstWave does nothing until the title has had its time.
        foreach (var wait in Title().Concat(FirstWave()))
            yield return wait;
        random.Scramble();
        (time.Scale, gameState) = (gameSpeed, GameState.Play);
        BattleChangeNext(turnNext: false);
    }
}
