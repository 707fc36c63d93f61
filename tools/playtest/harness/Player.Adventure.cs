using System.Text.Json.Nodes;

namespace Stepstone.Playtest;

public sealed partial class Player
{
    const float BattlePatience = 1800;

    /// <summary>From the village to a stage's panel.</summary>
    public Player GoToStage(int stage) => GoToDepth(WorldRules.Depth(stage, Record.mode));

    /// <summary>From the village to the panel of a stage that is counted on through the difficulties.</summary>
    public Player GoToDepth(int depth)
    {
        var (difficulty, stage) = Math.DivRem(depth, WorldRules.StagesPerDifficulty);
        int chapter = stage / Game.xmlParse.mapStage;
        if (Click(Command.World).Record.mode != (Difficulty)difficulty)
            Click(Command.Of(Command.Mode, difficulty));
        Click(Command.Of(Command.Theme, Game.worldRules.WorldThemeCount(chapter)), Command.Of(Command.Chapter, chapter));
        while (Game.stage > stage)
            Click(Command.Left);
        return this;
    }

    /// <summary>Sets the switch of the stage window or the tower window.</summary>
    public Player SwitchAutomatic(bool on) => Record.autoBattle == on ? this : Click(Command.Auto);

    /// <summary>Goes back from the map or the hero windows until the village shows.</summary>
    public Player BackToVillage()
    {
        return BackUntil(() => !Settle().Game.windowManager.windowObject.Shown && Game.village.villageObject.Shown, "the village");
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
