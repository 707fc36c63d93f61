using System.Text.Json.Nodes;

namespace Stepstone.Game.Tests;

/// <summary>
/// Whatever ends the game amid the saving of an action, the restarted game has all that the action changed, or none of
/// it: what was paid with what was got, the level with its price, the clear with its reward.
/// </summary>
public sealed class WholeActionTests
{
    const int Mighty = 700;

    /// <summary>How to come to the moment before the action, the action, and what of the record it changes.</summary>
    sealed record Row(Func<Player, Player> Ready, Action<Player> Act, Func<Player, string> Changed);

    static readonly Dictionary<string, Row> Rows = new()
    {
        ["equipment enhancement"] = new(
            player => player.RestartWith([("Money", "1000"), .. Stored.Scrolls(ScrollType.Equipment, 0, 7)])
                .OpenColleague().Click("Equip0", "Add0"),
            player => player.Click("Enhance"),
            player => $"{player.Record.colleagueInfo[0].equipmentLv[0]} {player.Record.Scrolls(ScrollType.Equipment, 0)} {player.Record.money}"),
        ["quest rewards"] = new(
            player => player.RestartWith(("QuestClear", new JsonArray("1", "0", "1", "1", "1"))).Click("Quest"),
            player => player.Click("GetAll"),
            player => $"{player.Record.dia} {string.Join(',', player.Record.questClear)}"),
        ["a stage's clear with its first box"] = new(
            player => player.RestartAt(2, level: Mighty).PlayStage(2),
            player => player.ClickAt(default).WaitUntil(() => player.Game.clearBoxes.Closed.Count == 2, "the first box"),
            player => $"{player.Record.ProgressIn(Difficulty.Normal).stage} {string.Join(',', player.Record.ProgressIn(Difficulty.Normal).clearInfo[2])} "
                + $"{player.Record.money} {player.Record.dia} {player.Record.questCount[(int)DailyQuest.StageClears]} "
                + $"{string.Join(',', player.Record.colleagueInfo[0].statExp)} {player.Record.equipmentPiecesInfo.Sum(items => items.Sum())}"),
    };

    [Theory]
    [InlineData("equipment enhancement")]
    [InlineData("quest rewards")]
    [InlineData("a stage's clear with its first box")]
    public void An_action_cut_short_by_a_crash_lands_whole_or_not_at_all(string action)
    {
        var row = Rows[action];
        string before, whole;
        using (var world = new TestWorld())
        {
            var player = row.Ready(world.NewPlayer());
            before = row.Changed(player);
            row.Act(player);
            whole = row.Changed(player.Restart());
        }
        Assert.NotEqual(before, whole);

        foreach (bool lands in (bool[])[false, true])
        {
            using var world = new TestWorld();
            var player = row.Ready(world.NewPlayer()).CrashAfterFirstWrite(row.Act, lands).Restart();
            Assert.Equal(lands ? whole : before, row.Changed(player));
        }
    }
}
