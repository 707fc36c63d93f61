namespace Stepstone.Playtest;

/// <summary>The battles that one chapter took, replays included.</summary>
sealed record ChapterEffort(int Chapter)
{
    public int Battles { get; set; }
    public int Defeats { get; set; }

    /// <summary>The battles that went into each of its stages.</summary>
    public List<int> ByStage { get; } = [];
}

/// <summary>
/// Plays a new account forward: on to the next stage while it wins, and back to old ones for strength or stars.
/// </summary>
sealed class Campaign(Player player)
{
    /// <summary>A stage that has not fallen after this many battles is a wall.</summary>
    const int MostBattlesForStage = 150;

    readonly Quartermaster quartermaster = new(player);
    int replays;

    GameManager Game => player.Game;
    int NextStage => player.Record.stage;

    /// <summary>Reports each chapter as it is left.</summary>
    /// <exception cref="PlaytestException">A stage could not be passed.</exception>
    public IEnumerable<ChapterEffort> Play(int stages)
    {
        foreach (var chapter in Enumerable.Range(0, stages).GroupBy(stage => stage / Game.xmlParse.mapStage))
        {
            var effort = new ChapterEffort(chapter.Key);
            foreach (int stage in chapter)
                Clear(stage, effort);
            yield return effort;
        }
    }

    void Clear(int stage, ChapterEffort effort)
    {
        int before = effort.Battles, training = 1;
        while (NextStage == stage)
        {
            if (effort.Battles - before >= MostBattlesForStage)
                throw new PlaytestException($"Stage {stage} stood through {MostBattlesForStage} battles.");
            if (Game.worldRules.ClosedGate(stage) is not null)
            {
                var lacking = Enumerable.Range(0, stage).Where(old => Game.worldRules.StarsOf(old) < Progress.Marks).ToList();
                Fight(lacking[replays++ % lacking.Count], effort, forStars: true);
            }
            else if (!Fight(stage, effort) && stage > 0)
            {
                // Each defeat sends the party back for longer.
                for (int battle = 0; battle < training; battle++)
                    Fight(TrainingStage(stage), effort);
                training++;
            }
        }
        effort.ByStage.Add(effort.Battles - before);
    }

    /// <summary>The last stage before this one that has no boss.</summary>
    int TrainingStage(int stage) => stage % Game.xmlParse.mapStage == 0 ? stage - 2 : stage - 1;

    bool Fight(int stage, ChapterEffort effort, bool forStars = false)
    {
        bool won = player.GoToStage(stage).Click(Command.Ok, Command.Start).Fight(forStars).Game.result.clearObject.Shown;
        (effort.Battles, effort.Defeats) = (effort.Battles + 1, effort.Defeats + (won ? 0 : 1));
        if (won)
            player.CollectReward();
        while (!Game.village.villageObject.Shown)
            player.Back();
        quartermaster.Strengthen();
        return won;
    }
}
