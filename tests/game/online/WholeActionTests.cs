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
    sealed record Row(Func<TestWorld, Player> Ready, Action<Player> Act, Func<Player, string> Changed);

    static readonly Dictionary<string, Row> Rows = new()
    {
        ["equipment enhancement"] = new(
            world => world.NewPlayer().RestartWith([("Money", "1000"), .. Stored.Scrolls(ScrollType.Equipment, 0, 7)])
                .OpenColleague().Click("Equip0", "Add0"),
            player => player.Click("Enhance"),
            player => $"{Hero(player).EquipmentLv(0)} {player.Record.Scrolls(ScrollType.Equipment, 0)} {player.Record.money}"),
        ["skill enhancement"] = new(
            world => world.NewPlayer().RestartWith([("Money", "200000"), .. Stored.Scrolls(ScrollType.Skill, 0, 3)])
                .OpenColleague().Click("Skill0").Click("Full"),
            player => player.Click("Ok"),
            player => $"{Hero(player).SkillLv(0)} {player.Record.Scrolls(ScrollType.Skill, 0)} {player.Record.money}"),
        ["quest rewards"] = new(
            world => world.NewPlayer().RestartWith(("QuestClear", new JsonArray("1", "0", "1", "1", "1"))).Click("Quest"),
            player => player.Click("GetAll"),
            player => $"{player.Record.dia} {string.Join(',', player.Record.questClear)}"),
        ["rank rewards"] = new(
            world =>
            {
                var player = world.NewPlayer().RestartWith(("Info/State/Score", "2650"));
                world.Clock.Advance(TimeSpan.FromDays(3));
                return player.Restart().Click("Profile", "Rank");
            },
            player => player.Click("RewardReceive"),
            player => $"{player.Record.dia} {string.Join(',', player.Record.rankReward)}"),
        ["a star box"] = new(
            world => world.NewPlayer().RestartAt(29, stars: 2).GoToStage(19),
            player => player.Click("RewardBox1"),
            player => $"{player.Record.dia} {string.Join(',', player.Record.ProgressIn(Difficulty.Normal).rewardInfo.SelectMany(boxes => boxes))}"),
        ["a stage's clear with its first box"] = new(
            world => world.NewPlayer().RestartAt(2, level: Mighty).PlayStage(2),
            player => player.ClickAt(default)
                .WaitUntil(() => player.Game.clearBoxes.Closed.Count == ClearBoxes.Count - 1, "the first box"),
            player => Cleared(player, 2)),
        ["an automatic stage's clear with its fatigue"] = new(
            world =>
            {
                var player = world.NewPlayer().RestartAt(1, level: Mighty, more: (RecordKeys.Stamina, "0")).GoToStage(0);
                return player.Click(Command.Ok).Wait(3).Click(Command.Auto).Click(Command.Start, Command.Back)
                    .WaitUntil(() => player.Game.result.clearObject.Shown, "the stars", patience: 120);
            },
            player => player.WaitUntil(() => player.Game.clearBoxes.Closed.Count == ClearBoxes.Count - 1, "the first box"),
            player => $"{Cleared(player, 0)} {player.Record.stamina}"),
    };

    static GameManager.ColleagueData Hero(Player player) => player.Game.colleagueList[0];

    static string Cleared(Player player, int stage)
    {
        var (record, progress) = (player.Record, player.Record.ProgressIn(Difficulty.Normal));
        return $"{progress.stage} {string.Join(',', progress.clearInfo[stage])} {record.money} {record.dia} "
            + $"{record.questCount[(int)DailyQuest.StageClears]} {string.Join(',', record.colleagueInfo[0].statExp)} "
            + $"{record.equipmentPiecesInfo.Sum(items => items.Sum())}";
    }

    [Theory]
    [InlineData("equipment enhancement")]
    [InlineData("skill enhancement")]
    [InlineData("quest rewards")]
    [InlineData("rank rewards")]
    [InlineData("a star box")]
    [InlineData("a stage's clear with its first box")]
    [InlineData("an automatic stage's clear with its fatigue")]
    public void An_action_cut_short_by_a_crash_lands_whole_or_not_at_all(string action)
    {
        var row = Rows[action];
        string Stored(Func<Player, Player> play)
        {
            using var world = new TestWorld();
            return row.Changed(play(row.Ready(world)).Restart());
        }
        string before = Stored(player => player), whole = Stored(player =>
        {
            row.Act(player);
            return player;
        });
        Assert.NotEqual(before, whole);

        foreach (bool lands in (bool[])[false, true])
            Assert.Equal(lands ? whole : before, Stored(player => player.CrashAfterFirstWrite(row.Act, lands)));
    }
}
