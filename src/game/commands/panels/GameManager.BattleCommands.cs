/*
 * Turns the names of touched controls into the player's moves in battle, and answers "back" and
 * "Ok" there. BattleCommand takes the words that work at any time after the coin toss, then hands
 * the rest to the deployment bar or the action bar, whichever is shown. Both bars look for a
 * tapped cell before they look for a word.
 */
namespace Stepstone.Game;

public readonly partial record struct Command
{
    public const string Coin = "Coin";
    public const string Speed = "Speed";
    public const string Auto = "Auto";
    public const string Saving = "Saving";
    public const string Abstention = "Abstention";
    public const string Debuff = "Debuff";
    public const string RandomShow = "RandomShow";
    public const string ColleagueShow = "ColleagueShow";
    public const string Next = "Next";
    public const string Move = "Move";
    public const string Attack = "Attack";
    public const string Skill = "Skill";

    /// <summary>Joins the row and the column in a cell marker's name.</summary>
    public const string CellJoint = "-";

    /// <summary>
    /// The row comes first: roadY 4 and roadX 7 give "4-7". TappedCell reads the pair back in that
    /// order, so the two must change together.
    /// </summary>
    public static string Of(RoadMoveVector cell) => FormattableString.Invariant($"{cell.roadY}{CellJoint}{cell.roadX}");
}

public sealed partial class GameManager
{
    void BattleCommand(Command command)
    {
        // Until the toss is settled, nothing but a coin's face is heard, not even speed or saving.
        if (battleScreen.Coin.Node.Shown)
        {
            if (command.HasNumber(Command.Coin, out int face))
                routines.Run(CoinMove(face), BattleTag.BattleStart);
        }
        else if (command.Is(Command.Speed))
            ToggleSpeedMenu();
        else if (command.HasNumber(Command.Speed, out int choice))
            ChooseSpeed(choice);
        else if (command.Is(Command.Auto))
            TakeOver();
        else if (command.Is(Command.Saving))
            SavePower(true);
        else if (command.Is(Command.Abstention))
            AskAbstention();
        else if (command.HasNumber(Command.Debuff, out int kind))
            battleScreen.News.BattleInfo(languageInfo.obstaclesContents[theme][kind], earthquake: false);
        else if (battle && battleScreen.Deployment.Node.Shown)
            DeploymentBarCommand(command);
        else if (battle && battleScreen.Actions.Node.Shown)
            ActionBarCommand(command);
    }

    void DeploymentBarCommand(Command command)
    {
        // A cell's name matches no word below, and a marker that was dragged from gives null,
        // falls through and does nothing.
        if (TappedCell(command) is { } cell)
            DeployChosen(cell);
        else if (command.Is(Command.RandomShow))
            routines.Run(RandomShow(), BattleTag.RandomShow);
        else if (command.HasNumber(Command.ColleagueShow, out int slot))
            ChooseForDeployment(slot);
    }

    /// <summary>
    /// Move and Attack are heard only while battleAction still allows them. A skill slot has no
    /// such test here and is passed straight to ChooseSkill.
    /// </summary>
    void ActionBarCommand(Command command)
    {
        if (TappedCell(command) is { } cell)
            ActOn(cell);
        else if (command.Is(Command.Next))
            PassTurn();
        else if (command.Is(Command.Move) && battleAction.Move)
            ShowChoice(ActionChoice.Move);
        else if (command.Is(Command.Attack) && battleAction.Attack)
            ShowChoice(ActionChoice.Attack);
        else if (command.HasNumber(Command.Skill, out int slot))
            ChooseSkill(slot);
    }

    /// <summary>The cell of a marker that was clicked, rather than dragged from or touched through a control.</summary>
    RoadMoveVector? TappedCell(Command command) =>
        command.IsPair(Command.CellJoint, out int row, out int column) && battleCamera.IsTap && !Host.Input.IsOverControl()
            ? new(row, column)
            : null;

    /// <summary>
    /// A duel has no options on "back": it asks about giving up, and during the coin toss it does
    /// nothing.
    /// </summary>
    void BattleBack()
    {
        if (mode != BattleMode.Duel)
            OptionActive();
        else if (!battleScreen.Coin.Node.Shown)
            AskAbstention();
    }

    /// <summary>
    /// Runs after Settle has hidden the question. In a mode other than the tower or a duel, "Ok"
    /// therefore only closes it.
    /// </summary>
    void BattleAnswer()
    {
        if (mode == BattleMode.Tower)
            routines.Run(TowerOfInfiniteNext());
        else if (mode == BattleMode.Duel)
            GiveUp();
    }
}
