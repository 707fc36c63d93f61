namespace Stepstone.Playtest;

/// <summary>The battles that one chapter took: replays, tower floors and trials included.</summary>
/// <param name="Chapter">Counted on through the difficulties.</param>
sealed record ChapterEffort(int Chapter)
{
    public int Battles { get; private set; }
    public int Automatic { get; private set; }
    public int Defeats { get; private set; }

    /// <summary>The battles that went into each of its stages.</summary>
    public List<int> ByStage { get; } = [];

    /// <returns>Whether it was won.</returns>
    public bool Count(bool won, bool automatic = false)
    {
        (Battles, Automatic, Defeats) = (Battles + 1, Automatic + (automatic ? 1 : 0), Defeats + (won ? 0 : 1));
        return won;
    }

    public override string ToString() =>
        $"Chapter {Chapter}: {Battles} battles, {Automatic} automatic, {Defeats} lost ({string.Join(' ', ByStage)})";
}
