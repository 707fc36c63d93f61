namespace Stepstone.Game;

public sealed partial class GameManager
{
    /// <summary>
    /// Who takes a command: the first row whose condition holds, whether or not the command means anything to it.
    /// </summary>
    CommandRoute[] commandRoutes => field ??=
    [
        new(_ => chat.chatObject.Shown, ChatCommand),
        new(_ => signIn.signInObject.Shown, SignInCommand),
        new(_ => nameEntry.nameObject.Shown, NameCommand),
        new(_ => confirmation.alertObject.Shown, ConfirmationCommand),
        new(command => command.Is(Command.Received), _ => pushBanner.SlideOut()),
        new(_ => notice.noticeObject.Shown || attendanceWindow.attendanceObject.Shown, NoticeCommand),
        new(_ => review.reviewObject.Shown, ReviewCommand),
        new(command => command.Has(Command.Store, out _), StoreTabCommand),
        new(command => command.Is(Command.Option), _ => OptionActive()),
        new(_ => options.optionWindowObject.Shown, OptionsCommand),
        new(_ => result.clearObject.Shown, ResultCommand),
        new(_ => battleScreen.battleObject.Shown, BattleCommand),
        new(_ => referral.referralCodeObject.Shown, ReferralCommand),
        new(_ => windowManager.windowObject.Shown, WindowCommand),
        new(_ => formationScreen.colleagueDeploymentObject.Shown, FormationCommand),
        new(_ => trialSpace.trialSpaceObject.Shown, TrialSpaceCommand),
        new(_ => quests.questObject.Shown, QuestCommand),
        new(_ => gifts.giftObject.Shown, GiftCommand),
        new(_ => lobby.cartelObject.Shown, LobbyCommand),
        new(_ => rankings.Node.Shown, RankingCommand),
        new(_ => profile.profileObject.Shown, ProfileCommand),
        new(_ => village.villageObject.Shown, VillageCommand),
        new(_ => mapManager.worldObject.Shown, MapCommand),
    ];

    /// <summary>
    /// Every control reports its touch here. Its name is the command, and the open panel decides what that means.
    /// </summary>
    public void TouchButton(Node control)
    {
        if (GS != GameState.Play)
            return;
        var command = new Command(control);
        string source = $"Command {command.Name}";
        services.Shell.Log(source);
        Act(source, () =>
        {
            PlaySound(Cue.Click);
            if (command.Is(Command.Back))
            {
                BackBtn();
                return;
            }
            LeaveChatFor(command);
            Array.Find(commandRoutes, route => route.Takes(command))?.Run(command);
        });
    }

    /// <summary>
    /// Runs one of the player's actions: a fault ends only it, and everything that it changes is saved in one unit.
    /// </summary>
    void Act(string source, Action action) => Host.Faults.Guard(source, () => serverLogin.SaveTogether(action));

    static void RunFirst(Route[] routes) => Array.Find(routes, route => route.Holds())?.Run();

    sealed record CommandRoute(Predicate<Command> Takes, Action<Command> Run);

    sealed record Route(Func<bool> Holds, Action Run)
    {
        public static Route Shown(Node panel, Action run) => new(() => panel.Shown, run);

        /// <summary>A layer that closes by being hidden.</summary>
        public static Route Hides(Node panel) => Shown(panel, panel.Hide);

        /// <summary>A layer that stays, and keeps those beneath it from being reached.</summary>
        public static Route Stays(Func<bool> holds) => new(holds, () => { });
    }
}
