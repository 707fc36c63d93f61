namespace Stepstone.Game;

/// <summary>A unit's ranges and chances, with its side's relics counted in.</summary>
public readonly record struct UnitFigures(
    int moveDistance, int attackDistance,
    int accuracy, int avoid, int criticalDamage, int criticalProbability, int criticalDecline)
{
    public static UnitFigures Of(int moveDistance, int attackDistance, XmlParse.UnitAssistanceInfo own, BuffAbility relics) =>
        new(moveDistance + relics.moveDistance, attackDistance + relics.attackDistance,
            own.accuracy + relics.accuracy, own.avoid + relics.avoid, own.criticalDamage + relics.criticalDamage,
            own.criticalProbability + relics.criticalProbability, own.criticalDecline + relics.criticalDecline);
}

public sealed partial class GameManager
{
    /// <summary>One unit of either side in a battle. Whatever the two sides share takes one of these.</summary>
    public sealed partial class BattleData
    {
        public const int maxMp = 10;
        public const int NoTarget = -1;

        const int RetreatTenths = 3;

        public Side side { get; init; }

        /// <summary>Its place in <c>colleagueList</c> or <c>monsterList</c>.</summary>
        public int index { get; set; }

        public BossStage bossStage { get; set; }
        public bool boss => bossStage != BossStage.None;

        /// <summary>Its cell; a boss's anchor.</summary>
        public RoadMoveVector roadMoveVector { get; set; }

        /// <summary>1 toward the right, -1 toward the left.</summary>
        public int facing { get; set; } = 1;

        public UnitFigures figures { get; set; }
        public BigNumber damage { get; set; }
        public BigNumber shield { get; set; }
        public BigNumber maxHp { get; set; }
        public BigNumber combatPower { get; set; }
        public BigNumber hp { get; set; }
        public int mp { get; set; }

        /// <summary>The index of the opposing unit that it is after.</summary>
        public int targetKind { get; set; } = NoTarget;

        /// <summary>
        /// Whether it is taunted: by the opposing unit <see cref="aggroKind"/>, for <see cref="aggroNumber"/> turns.
        /// </summary>
        public bool aggro { get; set; }
        public int aggroKind { get; set; }
        public int aggroNumber { get; set; }

        /// <summary>How many units it holds taunted.</summary>
        public int aggroLength { get; set; }

        public bool stun { get; set; }
        public int stunNumber { get; set; }

        /// <summary>Ends when either its turns or its steps run out.</summary>
        public bool Invisibility { get; set; }
        public int InvisibilityTurnNumber { get; set; }
        public int InvisibilityMoveNumber { get; set; }

        public List<ObstacleDebuff> obstaclesDebuffList { get; } = [];

        /// <summary>The skill slots that automatic play uses next, head first.</summary>
        public List<int> skillReservationList { get; } = [];

        public int MoveRange => Has(ObstacleDebuff.Slowness) ? 1 : figures.moveDistance;
        public int AttackRange => figures.attackDistance;
        public bool IsRanged => AttackRange > 1;
        public float HpShare => BigNumber.Ratio(hp, maxHp);

        /// <summary>Whether, left to itself, it walks away after it has struck.</summary>
        public bool Retreats => IsRanged || hp <= maxHp * RetreatTenths / 10;

        public bool Has(ObstacleDebuff debuff) => obstaclesDebuffList.Contains(debuff);

        /// <summary>Whether a taunt keeps it from aiming at that opponent.</summary>
        public bool IsTauntedAwayFrom(BattleData opponent) => aggro && aggroKind != opponent.index;

        /// <summary>Takes new figures, in a battle too: a maximum that falls takes the HP above it along.</summary>
        public void SetStats(UnitStats stats)
        {
            (damage, shield, maxHp, combatPower) = (stats.damage, stats.shield, stats.maxHp, stats.CombatPower);
            hp = BigNumber.Min(hp, maxHp);
        }

        /// <summary>Makes it fresh for its entry onto the map.</summary>
        public void Revive(int startingMp)
        {
            (hp, mp, targetKind) = (maxHp, startingMp, NoTarget);
            (aggro, stun, Invisibility, aggroLength) = (false, false, false, 0);
            obstaclesDebuffList.Clear();
        }
    }

    /// <summary>An enemy's slot. It lasts for the battle, and the next arrival takes it over when its unit has fallen.</summary>
    public sealed partial class MonsterData(int index)
    {
        public BattleData battleData { get; } = new() { side = Side.Monster, index = index };

        /// <summary>Its kind code in the roster.</summary>
        public int kind { get; set; }

        /// <summary>How often the theme boss has grown.</summary>
        public int bossPhase { get; set; }

        /// <summary>The boss skill that it chose last.</summary>
        public BossSkill bossSkill { get; set; }

        /// <summary>Turns until a prepared boss skill strikes.</summary>
        public int bossSkillCount { get; set; }
    }
}
