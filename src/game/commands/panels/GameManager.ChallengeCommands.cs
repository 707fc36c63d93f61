/*
 * Routes the commands of the tower window and the trial space. In both, an inner panel that is
 * shown takes the command first: the floor list over the tower, the choice of mode and kind over
 * the trial's preparation.
 */
namespace Stepstone.Game;

public readonly partial record struct Command
{
    public const string Change = "Change";
    public const string Info = "Info";
}

// The tower and the trial space.
public sealed partial class GameManager
{
    void TowerCommand(Command command)
    {
        if (tower.FloorList.towerOfInfiniteInfoObject.Shown)
        {
            // An enemy's control is named by floor and position, so "3-1" shows entry 1 of roster
            // 3.
            if (command.IsPair(Command.CellJoint, out int floor, out int enemy))
                ShowEnemyInfo(towerRosters[floor].Entries[enemy]);
            return;
        }
        // Start has to be caught here, because PreparationCommand would take the same word as an
        // ordinary StartBattle. Stamina, auto, deployment and party touches do fall through to it,
        // with the tower's own bar.
        switch (command.Name)
        {
            case Command.Start: StartTowerRun(); break;
            case Command.Change: ChangeTowerDirection(); break;
            case Command.Info: OpenFloorList(); break;
            default: PreparationCommand(command, tower.StartBar); break;
        }
    }

    void TrialSpaceCommand(Command command)
    {
        // Start means two things: while the choice is shown it prepares the trial, and afterwards
        // it begins the battle.
        if (trialSpace.Choice.Node.Shown)
            TrialChoiceCommand(command);
        else if (command.Is(Command.Start))
            routines.Run(BattleReady());
        else if (command.HasNumber(Command.Colleague, out int colleague))
            ShowColleagueInfo(colleague);
        else if (command.HasNumber(Command.Monster, out int enemy))
            ShowOpponentInfo(enemy);
    }

    void TrialChoiceCommand(Command command)
    {
        if (command.Is(Command.Start))
            PrepareTrial();
        else if (command.HasNumber(Command.Mode, out int chosenMode))
            ChooseTrialMode(chosenMode);
        else if (command.HasNumber(Command.Type, out int kind))
            ChooseTrialKind(kind);
    }
}
