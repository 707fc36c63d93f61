namespace Stepstone.Playtest;

/// <summary>
/// Plays a new account forward: on to the next stage while it wins, and back to old ones for strength or stars.
/// Stages are named by their depth, which counts on through the difficulties.
/// </summary>
sealed class Campaign(Player player)
{
    /// <summary>A stage that has not fallen after this many battles is a wall.</summary>
    const int MostBattlesForStage = 200;

    const int BattlesPerDay = 25;
    const int LongestTraining = 5;

    readonly Quartermaster quartermaster = new(player);
    readonly Errands errands = new(player);
    readonly Training training = new(player);

    /// <summary>How often each stage has been replayed for its stars.</summary>
    readonly Dictionary<int, int> starHunts = [];

    public int Battles { get; private set; }
    public int Day { get; private set; } = 1;
    public int Cleared => Enum.GetValues<Difficulty>().Sum(difficulty => player.Record.ProgressIn(difficulty).stage);

    GameManager Game => player.Game;

    /// <summary>Reports each chapter as it is left.</summary>
    /// <exception cref="PlaytestException">A stage could not be passed.</exception>
    public IEnumerable<ChapterEffort> Play(int stages)
    {
        foreach (var chapter in Enumerable.Range(0, stages).GroupBy(depth => depth / Game.xmlParse.mapStage))
        {
            var effort = new ChapterEffort(chapter.Key);
            foreach (int depth in chapter)
                Clear(depth, effort);
            Battles += effort.Battles;
            yield return effort;
        }
    }

    void Clear(int depth, ChapterEffort effort)
    {
        var (before, setbacks) = (effort.Battles, 0);
        while (Cleared == depth)
        {
            if (effort.Battles - before >= MostBattlesForStage)
                throw new PlaytestException($"Stage {depth} stood through {MostBattlesForStage} battles.");
            if (Battles + effort.Battles >= Day * BattlesPerDay)
            {
                errands.EndDay(effort);
                Day++;
            }
            quartermaster.Strengthen();
            bool advanced = RulesAt(depth).ClosedGate(StageAt(depth)) is null ? Fight(depth, effort) : HuntStar(depth, effort);
            // Each setback sends the party back for longer.
            if (!advanced)
                training.Repeat(TrainingGrounds(depth), Math.Min(++setbacks + effort.Chapter, LongestTraining), effort);
        }
        effort.ByStage.Add(effort.Battles - before);
    }

    /// <summary>Replays the stage with a missing star that has been tried least, and tells whether that won one.</summary>
    bool HuntStar(int gate, ChapterEffort effort)
    {
        int depth = Enumerable.Range(gate - StageAt(gate), StageAt(gate)).Where(old => StarsAt(old) < Progress.Marks)
            .MinBy(old => starHunts.GetValueOrDefault(old));
        int stars = StarsAt(depth);
        starHunts[depth] = starHunts.GetValueOrDefault(depth) + 1;
        Fight(depth, effort, forStars: true);
        return StarsAt(depth) > stars;
    }

    bool Fight(int depth, ChapterEffort effort, bool forStars = false)
    {
        bool won = player.GoToDepth(depth).Click(Command.Ok).SwitchAutomatic(on: false).Click(Command.Start).Fight(forStars)
            .Game.result.clearObject.Shown;
        (won ? player.CollectReward() : player).BackToVillage();
        return effort.Count(won);
    }

    /// <summary>The earlier stages that have no boss and can be played automatically, the latest first.</summary>
    IEnumerable<int> TrainingGrounds(int depth) => Enumerable.Range(0, depth).Reverse()
        .Where(old => (old + 1) % Game.xmlParse.mapStage != 0 && StarsAt(old) == Progress.Marks);

    static int StageAt(int depth) => depth % WorldRules.StagesPerDifficulty;

    int StarsAt(int depth) => RulesAt(depth).StarsOf(StageAt(depth));

    WorldRules RulesAt(int depth) =>
        new(Game.xmlParse, player.Record.ProgressIn((Difficulty)(depth / WorldRules.StagesPerDifficulty)));
}
