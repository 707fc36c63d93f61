namespace Stepstone.Game;

public sealed partial class GameManager
{
    public BattleScreen battleScreen { get; } = new(kit, app.xmlParse.Grid, app.host.BoardCamera);

    public BattleCamera battleCamera =>
        field ??= new(app.host, board.CameraLimit, resourceManager.mapSize, resourceManager.villageMoveCurve);

    BoardView board => battleScreen.Board;
    BoardEffects boardEffects => battleScreen.Effects;

    /// <summary>The seed of whatever should differ from one play to the next.</summary>
    int TimeOfDay => (int)services.Options.Clock.GetLocalNow().TimeOfDay.TotalSeconds;

    /// <summary>Sets up a battle of the current <see cref="mode"/> behind the black cover, and starts it.</summary>
    public IEnumerator<Wait> BattleReady()
    {
        gameState = GameState.Ready;
        if (!covers.frontObject.Shown)
            yield return Fade(toBlack: true);
        HideMenus();
        BattleAnimatorStop();
        LoadEncounter();
        bgmSource.Play(encounter.bossStage == BossStage.None ? resourceManager.battleClip[chapter] : resourceManager.bossBgmClip);

        (battle, battleClear, battleScore) = (true, false, new(Deployed.Count));
        ResetTurns();
        ShowMonsterCount();
        battleCamera.Reset();
        battleScreen.Open(duel: mode == BattleMode.Duel);
        LayOutMap();

        yield return Fade(toBlack: false);
        covers.frontObject.Hide();
        routines.Run(BattleStart(), BattleTag.BattleStart);
    }

    /// <summary>Closes every screen that a battle can be started from.</summary>
    void HideMenus()
    {
        purse.resourceObject.Hide();
        HideVillage();
        lobby.cartelObject.Hide();
        mapManager.worldObject.Hide();
        trialSpace.trialSpaceObject.Hide();
        towerReward.towerOfInfiniteRewardObject.Hide();
        result.clearObject.Hide();
    }

    void LoadEncounter()
    {
        switch (mode)
        {
            case BattleMode.Stage:
                MonsterListReset(combat: false);
                break;
            case BattleMode.Duel:
                LoadPartyFight(resourceInfo.deploymentType, serverLogin.targetDeploymentType);
                (theme, chapter) = (0, 0);
                break;
            case BattleMode.Tower:
                LoadTowerFloor(keepBoard: false);
                random.Seed(resourceInfo.towerNumber);
                chapter = random.Range(0, xmlParse.maxChapter);
                // The last boss's clear leaves the theme one past the end.
                theme = Math.Min(theme, xmlParse.themeList.Length - 1);
                break;
            case BattleMode.TrialSpace:
                LoadPartyFight(0, 0);
                (theme, chapter) = (trialSpaceKind, 0);
                break;
        }
    }

    void LayOutMap()
    {
        if (!mode.IsPartyFight)
        {
            random.Seed(TimeOfDay);
            MapDraws.ObstacleCodes(map, theme, random);
            // Where the first monsters and the start cells are is part of the stage or the floor.
            random.Seed(mode == BattleMode.Stage ? stage : resourceInfo.towerNumber);
        }
        battleScreen.Sky.Sprite = resourceManager.Sky(theme);
        board.Lay(map, theme);
    }
}
