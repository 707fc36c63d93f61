namespace Stepstone.Game;

/// <summary>What a skill is aimed at and whom it reaches.</summary>
public enum SkillEffectType
{
    /// <summary>One enemy within the skill's shape.</summary>
    Single = 0,

    /// <summary>Every enemy on one line of the shape.</summary>
    Line = 1,

    AllLines = 2,

    /// <summary>Every enemy around the caster.</summary>
    Area = 3,

    /// <summary>Every enemy on the board, for the caster's life.</summary>
    Sacrifice = 4,

    /// <summary>One unit around the caster: a friend is healed, an enemy struck.</summary>
    HealOrStrike = 5,

    AreaHeal = 6,
    Wand = 7,
    Self = 8,
}

/// <summary>The lines along which a skill reaches. Only a skill aimed at one enemy can use the area instead.</summary>
public enum SkillShape { Diagonals = 0, Straights = 1, AllEight = 2, Area = 3 }

/// <summary>What a skill's last hit may leave on its target.</summary>
public enum SkillStatus { None = 0, Stun = 1, Taunt = 2 }
