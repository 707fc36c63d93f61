namespace Stepstone.Game;

public enum BossSkill
{
    /// <summary>Cells are marked, and struck at the boss's next turn.</summary>
    MarkedArea = 0,

    Strike = 1,
    Stun = 2,
    Summons = 3,

    /// <summary>Some turns later, the nearest colleague falls.</summary>
    Charge = 4,

    /// <summary>Five turns later, every colleague falls.</summary>
    GreatCharge = 5,
}

/// <param name="Total">Whether it reaches every colleague rather than one.</param>
public readonly record struct BossMove(BossSkill Skill, bool Total = false);

/// <summary>Which skill a boss uses, whom it aims at, and how it looks and sounds in each land.</summary>
public static class BossSkills
{
    /// <summary>A choice draws one of this many. The first two each have a move of their own; the rest share the third.</summary>
    public const int Draws = 5;

    /// <summary>The effect slot of both charges, and of a summoned monster's arrival.</summary>
    public const int GrandEffect = 2;

    /// <summary>A giant measures distances from this many rows behind its cell.</summary>
    const int SightRows = 2;

    static readonly BossMove Mark = new(BossSkill.MarkedArea), MarkAll = new(BossSkill.MarkedArea, Total: true);
    static readonly BossMove Strike = new(BossSkill.Strike), StrikeAll = new(BossSkill.Strike, Total: true);
    static readonly BossMove Stun = new(BossSkill.Stun), StunAll = new(BossSkill.Stun, Total: true);
    static readonly BossMove Summons = new(BossSkill.Summons);
    static readonly BossMove Charge = new(BossSkill.Charge), GreatCharge = new(BossSkill.GreatCharge);

    static readonly BossMove?[][] MiddleBoss =
    [
        [Mark, null, null],
        [Strike, Stun, null],
        [MarkAll, Stun, null],
        [MarkAll, Strike, null],
        [MarkAll, StunAll, null],
    ];

    static readonly BossMove?[][] ThemeBoss =
    [
        [MarkAll, Stun, Mark],
        [MarkAll, Stun, Mark],
        [Summons, Strike, Mark],
        [Stun, StrikeAll, MarkAll],
        [StunAll, StrikeAll, MarkAll],
    ];

    static readonly BossMove?[][] ThemeBossAtLast =
    [
        [MarkAll, Stun, Strike],
        [MarkAll, StunAll, Strike],
        [Summons, StrikeAll, MarkAll],
        [Charge, Charge, Charge],
        [GreatCharge, GreatCharge, GreatCharge],
    ];

    // By theme.
    static readonly int[] MarkEffect = [1, 1, 0, 0, 0], StunEffect = [2, 2, 1, 1, 1];
    static readonly int[] MarkSound = [1, 3, 4, 5, 6], StrikeSound = [0, 2, 4, 5, 6];

    /// <summary>The boss's move for a draw; null is a monster's ordinary action.</summary>
    public static BossMove? Choose(BossStage boss, int theme, bool lastPhase, int draw)
    {
        var table = boss == BossStage.Middle ? MiddleBoss : lastPhase ? ThemeBossAtLast : ThemeBoss;
        return table.ElementAtOrDefault(theme) is { } moves ? moves[Math.Min(draw, moves.Length - 1)] : null;
    }

    public static int EffectSlot(BossSkill skill, int theme) => skill switch
    {
        BossSkill.MarkedArea => MarkEffect[theme],
        BossSkill.Strike => 0,
        BossSkill.Stun => StunEffect[theme],
        _ => GrandEffect,
    };

    /// <summary>The clip of a marked area or a strike.</summary>
    public static int SoundOf(BossSkill skill, int theme) => (skill == BossSkill.MarkedArea ? MarkSound : StrikeSound)[theme];

    /// <summary>The victim of a strike or a charge; on a tie the earlier one.</summary>
    public static BattleData? Nearest(BattleGrid grid, BattleData monster, IEnumerable<BattleData> colleagues)
    {
        var eye = monster.bossStage == BossStage.Theme ? Behind(monster.roadMoveVector) : monster.roadMoveVector;
        return colleagues.MinBy(colleague => grid.Distance(eye, colleague.roadMoveVector));
    }

    /// <summary>The victim of a single mark, which a boss looks for from every cell of its footprint.</summary>
    public static BattleData? NearestToFootprint(Battlefield field, BattleData boss, List<BattleData> colleagues) =>
        field.CellsOf(boss).SelectMany(cell => colleagues.Select(unit => (Eye: Behind(cell), Unit: unit)))
            .OrderBy(sight => field.Grid.Distance(sight.Eye, sight.Unit.roadMoveVector)).FirstOrDefault().Unit;

    static RoadMoveVector Behind(RoadMoveVector cell) => cell with { roadY = cell.roadY + SightRows };
}
