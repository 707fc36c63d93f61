namespace Stepstone.Playtest;

/// <summary>
/// How often each skill and each boss skill was played, and how many obstacles were broken (those that pay or hurt
/// apart), in games on any number of threads.
/// </summary>
public sealed class SkillCensus
{
    /// <summary>In this many battles every one of them is expected.</summary>
    public const int BattlesForAll = 1000;

    readonly int[] skills = new int[UnitSkill.Count];
    readonly int[] bossSkills = new int[Enum.GetValues<BossSkill>().Length];
    int broken, paying, hurting;

    public bool IsComplete => !skills.Concat(bossSkills).Contains(0);

    public void Watch(GameManager game)
    {
        game.SkillPlayed += skill => Interlocked.Increment(ref skills[skill]);
        game.BossSkillPlayed += skill => Interlocked.Increment(ref bossSkills[(int)skill]);
        game.ObstacleBroken += code =>
        {
            Interlocked.Increment(ref broken);
            if (code.Contains(CellCode.PaysDia))
                Interlocked.Increment(ref paying);
            if (code.Contains(CellCode.Hurts))
                Interlocked.Increment(ref hurting);
        };
    }

    public override string ToString() =>
        $"Skills: {string.Join(", ", skills.Select((count, skill) => $"{skill} x {count}"))}\n"
        + $"Boss skills: {string.Join(", ", bossSkills.Select((count, skill) => $"{(BossSkill)skill} x {count}"))}\n"
        + $"Obstacles broken: {broken}, {paying} paying dia, {hurting} hurting";
}
