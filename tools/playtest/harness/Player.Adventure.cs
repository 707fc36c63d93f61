using System.Text.Json.Nodes;

namespace Stepstone.Playtest;

public sealed partial class Player
{
    const float BattlePatience = 1800;

    /// <summary>From the village to a stage's panel.</summary>
    public Player GoToStage(int stage)
    {
        int chapter = stage / Game.xmlParse.mapStage;
        Click(Command.World, Command.Of(Command.Theme, Game.worldRules.WorldThemeCount(chapter)),
            Command.Of(Command.Chapter, chapter));
        while (Game.stage > stage)
            Click(Command.Left);
        return this;
    }

    /// <summary>From the village into a stage, and through its battle by hand.</summary>
    public Player PlayStage(int stage) => GoToStage(stage).Click(Command.Ok, Command.Start).Fight();

    /// <summary>Plays the battle that is starting by hand, until it is decided and the game takes input again.</summary>
    public Player Fight(bool forStars = false)
    {
        new Tactician(this, forStars).Fight();
        return Settle();
    }

    public Player WaitForBoxes() =>
        WaitUntil(() => Game.result.Spoils.Node.IsLive && Game.clearBoxes.Closed.Count == 0, "the last box", BattlePatience)
            .Settle();

    /// <summary>From the stars of a won stage to wherever the game leads next.</summary>
    public Player CollectReward()
    {
        Click(Command.Back).WaitForBoxes();
        return (Game.review.reviewObject.Shown ? Back() : this).Click(Command.Back);
    }

    /// <summary>Comes back with that many stages cleared, and the colleagues that they bring.</summary>
    /// <param name="stars">Earned on each of them.</param>
    /// <param name="level">Of each of the hero's stats.</param>
    public Player RestartAt(int stage, int stars = Progress.Marks, int level = 1, params (string, JsonNode?)[] more) =>
        RestartWith(
        [
            (RecordKeys.Stage(Difficulty.Normal), $"{stage}"),
            (RecordKeys.Clear(Difficulty.Normal), new JsonArray([.. Enumerable.Range(0, stage).Select(_ =>
                new JsonArray([.. Enumerable.Range(0, Progress.Marks).Select(slot => (JsonNode)(slot < stars ? "1" : "0"))]))])),
            .. Enumerable.Range(0, ColleagueInfoData.Stats).Select(stat => Stored.HeroLevel($"statLv/{stat}", level)),
            .. more,
        ]);
}
