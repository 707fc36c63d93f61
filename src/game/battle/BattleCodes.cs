namespace Stepstone.Game;

public enum BattleMode { Stage = 0, Duel = 1, Tower = 2, TrialSpace = 3 }

/// <summary>One turn is one pass through these. Only duels and the trial space have a <see cref="MonsterWand"/> phase.</summary>
public enum BattlePhase { Colleagues = 0, ColleagueWand = 1, Monsters = 2, MonsterWand = 3 }

/// <summary>Which boss a map or a unit is. A boss's kind code in a roster is the negative of this.</summary>
public enum BossStage { None = 0, Middle = 1, Theme = 2 }

/// <summary>The player's party, or whoever opposes it: monsters, or another player's colleagues.</summary>
public enum Side { Colleague = 0, Monster = 1 }

/// <summary>A cell marker. The positive kinds take touches; the negative ones are shades.</summary>
public enum AreaKind { MoveShade = -2, ReachShade = -1, Move = 1, Choice = 2 }

/// <summary>What the zone around an obstacle does to a colleague who stands in it.</summary>
public enum ObstacleDebuff { HpLoss = 0, MpLoss = 1, Weakness = 2, Frailty = 3, Blindness = 4, Slowness = 5 }

/// <summary>The colleague kinds that a rule singles out, as rows of the colleague table.</summary>
public static class Calling
{
    public const int Hero = 0, Healer = 1, Archer = 2, Conjurer = 3;
}

public static class BattleCodes
{
    extension(Side side)
    {
        public Side Opposite => side == Side.Colleague ? Side.Monster : Side.Colleague;

        /// <summary>The phase in which the side's units act.</summary>
        public BattlePhase Phase => side == Side.Colleague ? BattlePhase.Colleagues : BattlePhase.Monsters;
    }

    extension(BattlePhase phase)
    {
        public Side ActingSide => phase <= BattlePhase.ColleagueWand ? Side.Colleague : Side.Monster;
    }

    extension(BattleMode mode)
    {
        /// <summary>Whether the enemies are a party of colleagues, with MP and skills, rather than monsters.</summary>
        public bool IsPartyFight => mode is BattleMode.Duel or BattleMode.TrialSpace;
    }

    extension(BossStage boss)
    {
        public int KindCode => -(int)boss;
    }

    /// <summary>The boss that a roster's kind code stands for, if any.</summary>
    public static BossStage BossOf(int kind) => kind < 0 ? (BossStage)(-kind) : BossStage.None;
}
