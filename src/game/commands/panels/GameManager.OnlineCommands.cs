/*
 * Carries out presses in the chat, profile, ranking and duel lobby panels. Each handler compares
 * one Command with the name constants, or reads the number or list row behind it, and calls the
 * matching GameManager method; a command that matches nothing is ignored. LobbyCommand hands
 * everything to DuelPreparationCommand while the preparation panel is shown. LeaveChatFor differs
 * from the rest: it only hides chat panels and does not act on the command itself.
 */
namespace Stepstone.Game;

public readonly partial record struct Command
{
    public const string Chat = "Chat";
    public const string NoticeChat = "NoticeChat";
    public const string Send = "Send";
    public const string Icon = "Icon";
    public const string Report = "Report";
    public const string Received = "Received";
    public const string Rank = "Rank";
    public const string SignOut = "SignOut";
    public const string Withdrawal = "Withdrawal";
    public const string RewardList = "RewardList";
    public const string RewardReceive = "RewardReceive";
    public const string Multi = "Multi";
    public const string Revenge = "Revenge";
}

public sealed partial class GameManager
{
    /// <summary>The chat and its card give way to any control outside them, whose command then runs as usual.</summary>
    void LeaveChatFor(Command command)
    {
        // The &= can only turn Shown off, so a panel that is already hidden stays hidden even if
        // the pressed control lies within it.
        chat.Sender.Node.Shown &= command.Control.IsWithin(chat.Sender.Node);
        chat.chatObject.Shown &= command.Control.IsWithin(chat.chatObject);
    }

    void ChatCommand(Command command)
    {
        switch (command.Name)
        {
            case Command.NoticeChat: chat.Open(chat.News); break;
            case Command.Chat: chat.Open(chat.Talk); break;
            case Command.Send: SendChatLine(); break;
            // The icon's row in the talk list is used as the index into chatList, so the two must
            // keep the same order. Without a row the case does not match.
            case Command.Icon when command.RowIn(chat.Talk.Content) is { } row: ShowSender(chatList[row]); break;
            // Profile and Report act on the line held in chatInfoList, and do nothing while it is
            // null.
            case Command.Profile when chatInfoList is { } line: LoadProfileOf(line.id); break;
            case Command.Report when chatInfoList is { } line:
                AlertInfo(serverLogin.AddReport(line) ? languageInfo.report : languageInfo.doesNotExist);
                break;
        }
    }

    void ProfileCommand(Command command)
    {
        switch (command.Name)
        {
            // The icon's place among its siblings is the choice, so reordering the children
            // changes what a press selects.
            case Command.Icon: ChooseIcon(command.Control.SiblingIndex); break;
            case Command.Profile: OpenIconChooser(); break;
            case Command.SignOut: Ask(languageInfo.confirmSignOut); break;
            case Command.Withdrawal: Ask(languageInfo.confirmWithdrawal, AlertKind.Alternative, undoable: false); break;
            case Command.Rank: LoadRanking(rankType); break;
        }
    }

    void RankingCommand(Command command)
    {
        // The number is the RankType value itself, so renumbering that enum changes what the
        // buttons load.
        if (command.HasNumber(Command.Type, out int type))
            LoadRanking((RankType)type);
        else if (command.Is(Command.Icon) && command.RowIn(rankings.rankingScrollRect.Content) is { } row)
            LoadProfileOf(serverLogin.userRankingList[row].id);
        else if (command.Is(Command.RewardList))
            OpenTierTable();
        else if (command.Is(Command.RewardReceive))
            ClaimRankingReward();
    }

    void LobbyCommand(Command command)
    {
        // The preparation panel takes every command while it is up, so no second duel can be
        // sought beneath it. Below, Revenge with a row in the revenge list seeks a duel with that
        // row's user, and Revenge without one calls RevengeLoad; the row test must come first, or
        // the plain test would take both.
        if (lobby.Preparation.Node.Shown)
            DuelPreparationCommand(command);
        else if (command.Is(Command.Multi))
            SeekDuel(serverLogin.MultiLoad);
        else if (command.Is(Command.Revenge) && command.RowIn(lobby.revengeListTransform) is { } row)
            SeekDuel(() => serverLogin.TargetInfoLoad(serverLogin.revengeList[row].id, HandoverKind.Multi));
        else if (command.Is(Command.Revenge))
            AskServer(serverLogin.RevengeLoad);
    }

    void DuelPreparationCommand(Command command)
    {
        // Colleague and Monster come with a number that has to be read out, so they are matched by
        // guards instead of constant labels.
        switch (command.Name)
        {
            case Command.Start: routines.Run(BattleReady()); break;
            case Command.Auto: ToggleDuelAuto(); break;
            case Command.Deployment: ColleagueDeploymentReset(); break;
            case var _ when command.HasNumber(Command.Colleague, out int colleague): ShowColleagueInfo(colleague); break;
            case var _ when command.HasNumber(Command.Monster, out int opponent): ShowOpponentInfo(opponent); break;
        }
    }
}
