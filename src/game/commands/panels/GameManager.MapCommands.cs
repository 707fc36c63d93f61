/*
 * Routes commands on the map, from the world through chapters and stages to the stage window, and
 * opens boxes on the result screen. MapCommand picks the innermost panel that is shown and gives
 * it the command. The stage window and the tower window share PreparationCommand for their party
 * row and start bar.
 */
namespace Stepstone.Game;

public readonly partial record struct Command
{
    public const string Home = "Home";
    public const string Left = "Left";
    public const string Right = "Right";
    public const string Theme = "Theme";
    public const string Mode = "Mode";
    public const string TowerOfInfinite = "TowerOfInfinite";
    public const string Chapter = "Chapter";
    public const string RewardBox = "RewardBox";
    public const string Start = "Start";
    public const string Monster = "Monster";
    public const string Obstacles = "Obstacles";
    public const string ClearBox = "ClearBox";
}

public sealed partial class GameManager
{
    void MapCommand(Command command)
    {
        // The failure panel blocks everything beneath it, Home included. Below it, Home is tested
        // before the panels, so it leaves the map from whichever of them is open.
        if (mapManager.stageFailureObject.Shown)
        {
            if (command.Is(Command.Ok))
                FollowFailureTip();
        }
        else if (command.Is(Command.Home))
            LeaveMap();
        else if (mapManager.StageWindow.stageInfoObject.Shown)
            StageWindowCommand(command);
        else if (mapManager.Stages.Node.Shown)
            StagePanelCommand(command);
        else if (mapManager.Chapters.Node.Shown)
            ChapterPanelCommand(command);
        else if (tower.towerOfInfiniteObject.Shown)
            TowerCommand(command);
        else if (mapManager.World.Node.Shown)
            WorldPanelCommand(command);
    }

    void WorldPanelCommand(Command command)
    {
        // "Theme2" chooses theme 2, and the number of a mode is cast straight to Difficulty, so
        // the controls' numbers must follow that enum's values.
        if (command.HasNumber(Command.Theme, out int chosen))
            ChooseTheme(chosen);
        else if (command.HasNumber(Command.Mode, out int difficulty))
            ChooseDifficulty((Difficulty)difficulty);
        else if (command.Is(Command.TowerOfInfinite) && IsTowerOpen)
            OpenTowerWindow();
        else if (command.Is(Command.TowerOfInfinite))
            AlertInfo(languageInfo.towerOfInfiniteDidNotOpen);
    }

    void ChapterPanelCommand(Command command)
    {
        // An arrow moves relative to the current theme: Left in theme 3 asks for theme 2. Other
        // names give null and go on to the chapter test.
        if (StepOf(command) is { } step)
            ChooseTheme(theme + step);
        else if (command.HasNumber(Command.Chapter, out int chosen))
            ChooseChapter(chosen);
    }

    void StagePanelCommand(Command command)
    {
        if (StepOf(command) is { } step)
            ChooseStage(stage + step);
        else if (command.Is(Command.Ok))
            EnterStage();
        else if (command.HasNumber(Command.RewardBox, out int box))
            StageMissionReward(box);
    }

    /// <summary>
    /// Only enemies and obstacles belong to this window alone; everything else goes on to the
    /// shared preparation row.
    /// </summary>
    void StageWindowCommand(Command command)
    {
        if (command.HasNumber(Command.Monster, out int enemy))
            ShowStageEnemy(enemy, command.Control);
        else if (command.HasNumber(Command.Obstacles, out int obstacle))
            ShowStageObstacle(obstacle);
        else
            PreparationCommand(command, mapManager.StageWindow.StartBar);
    }

    /// <summary>The party row and the start bar of the stage window or the tower window.</summary>
    void PreparationCommand(Command command, StartBar bar)
    {
        // The numbered name cannot be a constant case, so a guard tests it after the exact words:
        // "Colleague2" shows the equipment of colleague 2.
        switch (command.Name)
        {
            case Command.Start: StartBattle(); break;
            case Command.Stamina: OfferStaminaCharge(); break;
            case Command.Auto: ToggleAuto(bar); break;
            case Command.Deployment: ColleagueDeploymentReset(); break;
            case var _ when command.HasNumber(Command.Colleague, out int colleague): ShowEquipmentOf(colleague); break;
        }
    }

    void ResultCommand(Command command)
    {
        // Boxes react to a touch only once the spoils are shown, and not during an auto battle.
        if (result.Spoils.Node.Shown && !resourceInfo.autoBattle && command.HasNumber(Command.ClearBox, out int box))
            OpenClearBox(box);
    }

    /// <summary>
    /// Null, not 0, stands for a control that is no arrow, which lets callers test for a step and
    /// read it in one pattern.
    /// </summary>
    static int? StepOf(Command arrow) => arrow.Is(Command.Left) ? -1 : arrow.Is(Command.Right) ? 1 : null;
}
