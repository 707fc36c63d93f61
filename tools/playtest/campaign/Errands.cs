namespace Stepstone.Playtest;

/// <summary>What a player does once a day, from the village and back to it.</summary>
sealed class Errands(Player player)
{
    GameManager Game => player.Game;
    ResourceInfo Record => player.Record;

    /// <summary>Takes what the day still offers, and sleeps until the next.</summary>
    public void EndDay(ChapterEffort effort)
    {
        if (Game.village.attendanceIconEffectUI.Shown)
            player.Click(Command.Attendance, Command.Ok).Back();
        if (Game.IsTrialSpaceOpen)
            FightTrial(effort);
        // A floor is as strong as the chapter of its number.
        if (Game.IsTowerOpen && Record.towerOfInfiniteMax + TowerFloor.GroupSize < effort.Chapter)
            ClimbTower(effort);
        if (Game.village.questIconEffectUI.Shown)
            player.Click(Command.Quest, Command.GetAll).Back();
        if (Record.giftReward.Count > 0)
            player.Click(Command.Gift, Command.GetAll).Back();
        Sleep();
    }

    void FightTrial(ChapterEffort effort)
    {
        const float Patience = 900;
        player.Click(Command.TrialSpace, Command.Of(Command.Mode, 0), Command.Start, Command.Start)
            .WaitUntil(() => Game.trialSpace.Choice.Node.IsLive, "the trial to end", Patience).BackToVillage();
        effort.Count(won: Record.trialSpaceClear != 0, automatic: true);
    }

    /// <summary>The next group of floors, by hand, with its scrolls doubled by a break.</summary>
    void ClimbTower(ChapterEffort effort)
    {
        player.Click(Command.World, Command.TowerOfInfinite, Command.Start);
        for (int floor = 1; floor <= TowerFloor.GroupSize && FightFloor(); floor++)
            player.Click(floor < TowerFloor.GroupSize ? Command.Ok : Command.Back);
        if (Game.towerRun.IsPending)
            player.Click(Command.Ok).WaitUntil(() => !Game.towerRun.IsPending, "the tower's reward");
        player.BackToVillage();

        bool FightFloor() => effort.Count(won: player.Fight().Game.battleScreen.battleObject.Shown);
    }

    void Sleep()
    {
        string today = Record.currentDay;
        player.Host.SetFocus(true);
        player.Sleep(TimeSpan.FromDays(1)).WaitUntil(() => Record.currentDay != today, "the next day").Wait(1);
        player.Host.SetFocus(false);
    }
}
