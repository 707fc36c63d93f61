/*
 * Maps presses in the village to what they open: a window, a panel, a server request or an alert.
 * VillageCommand is a single switch on the command's name, and a name without a case does nothing.
 * The cartel and the trial space have a condition each, and while it is not met a press only shows
 * a line about it.
 */
namespace Stepstone.Game;

public readonly partial record struct Command
{
    public const string World = "World";
    public const string Cartel = "Cartel";
    public const string Character = "Character";
    public const string TrialSpace = "TrialSpace";
    public const string Store = "Store";
    public const string Profile = "Profile";
    public const string Notice = "Notice";
    public const string Attendance = "Attendance";
    public const string Gift = "Gift";
    public const string Quest = "Quest";
    public const string ReferralCode = "ReferralCode";
}

public sealed partial class GameManager
{
    void VillageCommand(Command command)
    {
        switch (command.Name)
        {
            case Command.Character: CharacterWindowInfo(); break;
            case Command.World: WorldReset(); break;
            // The guarded case must stand before the plain one of the same name, because the first
            // match wins. While IsDuelOpen is false the alert is shown and the server is not
            // asked. TrialSpace below works the same way.
            case Command.Cartel when !IsDuelOpen: AlertInfo(languageInfo.cartelConditions[0]); break;
            case Command.Cartel: AskServer(serverLogin.UserInfoLoad); break;
            case Command.Profile: OpenProfile(); break;
            case Command.Chat: chat.Open(chat.News); break;
            case Command.ReferralCode: serverLogin.ShareInvitationLink(); break;
            case Command.TrialSpace when !IsTrialSpaceOpen: AlertInfo(languageInfo.trialSpaceConditions); break;
            case Command.TrialSpace: EnterTrialSpace(); break;
            case Command.Notice: NoticeObjectReset(); break;
            case Command.Attendance: OpenAttendance(); break;
            case Command.Quest: OpenQuests(); break;
            case Command.Gift: OpenGifts(); break;
        }
    }
}
