/*
 * Edits the party, its shape and its reserved skills, then redraws the formation after every
 * command, even one that matched nothing.
 */
namespace Stepstone.Game;

public readonly partial record struct Command
{
    public const string Deployment = "Deployment";
    public const string None = "None";
    public const string Sort = "Sort";
}

public sealed partial class GameManager
{
    void FormationCommand(Command command)
    {
        // The bare word "Skill" opens the skill view, while "Skill" with a number picks an icon.
        // Icons are numbered through the colleagues in turn: were Skills 3, icon 7 would be
        // colleague 2, skill 1. Removing stores NoReservation in the slot.
        if (command.HasNumber(Command.Deployment, out int colleague))
            formation.Toggle(colleague);
        else if (command.HasNumber(Command.None, out int missing))
            AlertInfo(languageInfo.colleagueNone[missing - 1]);
        else if (command.Is(Command.Skill))
            formationScreen.Open(shape: false);
        else if (command.HasNumber(Command.Sort, out int type))
            ChooseFormationShape(type);
        else if (command.HasNumber(Command.Skill, out int icon))
            ReserveSkill(icon / ColleagueInfoData.Skills, icon % ColleagueInfoData.Skills);
        else if (command.HasNumber(Command.Remove, out int slot))
            ReserveSkill(slot, ColleagueInfoData.NoReservation);
        FormationReset();
    }
}
