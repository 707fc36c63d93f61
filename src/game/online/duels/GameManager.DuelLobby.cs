/*
 * Moves the player between the screens of the duel lobby and scores a duel that has ended.
 * Opponent, tiers and rematches are read from serverLogin, so a screen shows what it holds at that
 * moment. ShowDuelPreparation books the cost of a loss as a penalty before the fight, and
 * ShowRematches lifts it for a player who steps back from there.
 */
namespace Stepstone.Game;

public sealed partial class GameManager
{
    public DuelLobby lobby { get; } = new(kit);

    /// <summary>Scores a duel that has ended, and goes back to the lobby.</summary>
    void RatingScore(DuelResult result)
    {
        // Worked out before AddScore books it. Equal scores give 25 for a win, 0 for a draw and
        // -25 for a loss.
        int change = DuelRating.Change(resourceInfo.score, serverLogin.targetScore, result);
        serverLogin.AddScore(change);
        if (result == DuelResult.Win)
        {
            serverLogin.AddTargetRevenge();
            serverLogin.AddNoticeChat(
                languageInfo.battleWin.Fill(("#", resourceInfo.userName), ("@", serverLogin.targetName)), NewsStyle.Plain);
            // A win with auto battle on still changes the score, but adds nothing to the weekly
            // totals.
            if (!resourceInfo.autoBattle)
                AddWeeklyTotals();
        }
        AlertInfo(FormattableString.Invariant(
            $"{languageInfo.battleResult[(int)result]} {resourceInfo.score}({change:+0;-0}){languageInfo.point}"));
        routines.Run(MoveToVillage(toVillage: false));
    }

    void ReturnToDuelLobby()
    {
        // The room comes up with the figures at hand, before the server is asked for newer ones.
        ShowWaitingRoom();
        AskServer(serverLogin.UserInfoLoad);
    }

    void ShowWaitingRoom()
    {
        HideVillage();
        ProfileReset();
        lobby.Standing.Show(Tiers.PlaceText(serverLogin.rank), PointsText(resourceInfo.score), LookOfTier(serverLogin.tier));
        lobby.Show(lobby.WaitingRoom);
    }

    void ShowRematches()
    {
        // The player has gone back without a fight.
        if (lobby.Preparation.Node.IsLive)
            serverLogin.RemovePenalty();
        lobby.revengeListPool.ClearItem();
        foreach (var rival in serverLogin.revengeList)
            lobby.NewRematch().Reset(rival.name, PointsText(rival.score), LookOfTier(rival.tier));
        lobby.noRematchText.Shown = serverLogin.revengeList.Count == 0;
        lobby.Show(lobby.Rematches);
    }

    void ShowDuelPreparation()
    {
        mode = BattleMode.Duel;
        // The change for a loss is never positive, so its sign is turned: equal scores book 25, an
        // opponent 400 points higher only 4, since 50/11 is cut to a whole number.
        serverLogin.AddPenalty(-DuelRating.Change(resourceInfo.score, serverLogin.targetScore, DuelResult.Loss));
        // Has to be read before lobby.Show brings up the preparation; LobbyBack later relies on it
        // to return to the rematches.
        lobby.Preparation.WayBack.Shown = lobby.Rematches.Shown;
        FillDuelPreparation();
        lobby.Show(lobby.Preparation.Node);
    }

    void FillDuelPreparation()
    {
        var (panel, opponents) = (lobby.Preparation, serverLogin.targetColleagueInfo);
        panel.ShowAuto(resourceInfo.autoBattle);
        panel.Own.Show(resourceInfo.userName, PointsText(resourceInfo.score), LookOfTier(serverLogin.tier));
        panel.Opponent.Show(serverLogin.targetName, PointsText(serverLogin.targetScore), LookOfTier(serverLogin.targetTier));
        PartyRowReset(panel.OwnParty);
        panel.OpposingParty.Show([.. opponents.Select((member, index) => (index, LookOf(member, Side.Monster).Icon))],
            ChangeString(PartyRoster().AverageCombatPower), PartyAbilityText(opponents.Count));
    }

    /// <summary>
    /// The flip is written to resourceInfo, where RatingScore reads it when the duel ends.
    /// </summary>
    void ToggleDuelAuto() => lobby.Preparation.ShowAuto(resourceInfo.autoBattle ^= true);

    /// <summary>Asks the server for an opponent, but on Saturday says when duels open again.</summary>
    void SeekDuel(Action request)
    {
        if (IsRewardDay)
            AlertInfo(UntilMidnight(languageInfo.cartelTimer));
        else
            AskServer(request);
    }

    void LobbyBack()
    {
        // The first screen that matches decides. A preparation that was not reached from the
        // rematches has no way back, so nothing happens there.
        if (lobby.WaitingRoom.Shown)
        {
            lobby.cartelObject.Hide();
            ShowVillage();
        }
        else if (lobby.Rematches.Shown)
        {
            AskServer(serverLogin.UserInfoLoad);
        }
        else if (lobby.Preparation.WayBack.Shown)
        {
            AskServer(serverLogin.RevengeLoad);
        }
    }
}
