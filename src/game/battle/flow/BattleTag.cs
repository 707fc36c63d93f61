/*
 * Holds the tags that battle code hands to routines.Run along with each routine, and gathers them
 * in All for code that deals with a battle's routines as a whole. Each value is the constant's own
 * name through nameof, so renaming a constant changes its tag too, and no two tags can be equal.
 */
namespace Stepstone.Game;

/// <summary>The tags of the routines that end with their battle. One tag serves both sides.</summary>
public static class BattleTag
{
    public const string BattleStart = nameof(BattleStart);
    public const string RandomShow = nameof(RandomShow);
    public const string ColleagueShow = nameof(ColleagueShow);
    public const string MonsterShow = nameof(MonsterShow);
    public const string BossSummonRemove = nameof(BossSummonRemove);
    public const string BattleChange = nameof(BattleChange);
    public const string TurnNext = nameof(TurnNext);
    public const string TurnTimer = nameof(TurnTimer);
    public const string Move = nameof(Move);
    public const string Attack = nameof(Attack);
    public const string HpDown = nameof(HpDown);
    public const string Death = nameof(Death);
    public const string Remove = nameof(Remove);
    public const string SkillEffect = nameof(SkillEffect);
    public const string AttackSkillActive = nameof(AttackSkillActive);
    public const string MonsterSkillActive = nameof(MonsterSkillActive);
    public const string WandMissileAttack = nameof(WandMissileAttack);
    public const string CameraMove = nameof(CameraMove);
    public const string CameraScale = nameof(CameraScale);
    public const string CameraTargetMove = nameof(CameraTargetMove);

    /// <summary>
    /// Written out by hand: a new tag must be added here as well, or whoever goes through the list
    /// will pass over its routines.
    /// </summary>
    public static IReadOnlyList<string> All { get; } =
    [
        BattleStart, RandomShow, ColleagueShow, MonsterShow, BossSummonRemove, BattleChange, TurnNext, TurnTimer,
        Move, Attack, HpDown, Death, Remove,
        SkillEffect, AttackSkillActive, MonsterSkillActive, WandMissileAttack,
        CameraMove, CameraScale, CameraTargetMove,
    ];
}
