using System.Text.Json.Nodes;

namespace Stepstone.Playtest;

public sealed partial class Player
{
    /// <summary>Lets time pass without frames, and gives the game the seconds that it needs to notice.</summary>
    public Player Sleep(TimeSpan time)
    {
        world.Clock.Advance(time);
        return Wait(2).Settle();
    }

    /// <summary>Restarts with the tower and the trials open, and with all five colleagues at one level in every stat.</summary>
    public Player RestartAsVeteran(int statLevel, params (string Path, JsonNode? Value)[] nodes)
    {
        RestartWith((RecordKeys.Stage(Difficulty.Normal), "31"));
        foreach (var (index, colleague) in Record.colleagueInfo.Index())
        {
            Array.Fill(colleague.statLv, statLevel);
            Change(() => App.serverLogin.AddColleagueInfo(index));
        }
        return RestartWith(nodes);
    }

    /// <summary>Lets the party fight one floor of a tower run by itself, and has it count as played by hand.</summary>
    public Player FightFloor()
    {
        const float Patience = 900;
        WaitUntil(() => Game.battleScreen.Deployment.Node.IsLive || Game.battleScreen.Actions.Node.IsLive, "the floor to begin");
        if (CanClick(Command.RandomShow))
            Click(Command.RandomShow);
        WaitForTurn();
        Record.autoBattle = true;
        ClickAt(Find(Command.Next));
        WaitUntil(() => !Game.battle, "the floor to end", Patience);
        Record.autoBattle = false;
        return Wait(0.1f).Settle();
    }
}
