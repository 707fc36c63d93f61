using System.Text.Json;

namespace Stepstone.Game.Tests;

public abstract class AdventureTest : PlayerTest
{
    /// <summary>A hero of this level fells anything in the normal world with one blow.</summary>
    protected const int Mighty = 700;

    protected MapManager Map => Game.mapManager;
    protected int Clears => Record.questCount[(int)DailyQuest.StageClears];

    /// <summary>Restarts, and checks that whatever the adventure changes was saved. Loading drops fractions.</summary>
    protected void AssertSurvivesRestart()
    {
        string before = Saved();
        player.Restart();
        Assert.Equal(before, Saved());

        string Saved() => JsonSerializer.Serialize(new object[]
        {
            $"{Record.money.Truncate()}", Record.dia, Record.stamina, Record.mode, Record.progress, Record.questCount,
            Record.attackNumber,
            Record.equipmentScrollInfo, Record.skillScrollInfo, Record.equipmentPiecesInfo, Record.colleagueInfo,
            Record.colleagueInfo.SelectMany(colleague => colleague.statExp).Select(experience => $"{experience.Truncate()}"),
            Record.colleagueDeployment.Zip(Record.colleagueDeploymentKind).Order().Select(entry => $"{entry}"),
        });
    }
}
