using System.Globalization;

namespace Stepstone.Game;

/// <summary>What the party has done in one battle. The arrays have one entry for each deployment slot.</summary>
public sealed class BattleScore(int slots)
{
    public int[] resultAttackNumber { get; } = new int[slots];
    public int[] resultSkillNumber { get; } = new int[slots];
    public int[] resultMoveNumber { get; } = new int[slots];
    public int[] resultMonsterKillNumber { get; } = new int[slots];
    public int[] resultHitNumber { get; } = new int[slots];

    /// <summary>Damage dealt and HP healed.</summary>
    public BigNumber[] resultColleaguePoint { get; } = new BigNumber[slots];

    /// <summary>Turns begun.</summary>
    public int missionTurnCount { get; set; }

    public int missionDeathCount { get; set; }
    public int missionSkillCount { get; set; }

    /// <summary>Kills in the present action, and the most that any action has had.</summary>
    public int missionKillCount { get; private set; }
    public int missionKillSaveCount { get; private set; }

    public int Standing => resultColleaguePoint.Length - missionDeathCount;
    public BigNumber TotalPoints => resultColleaguePoint.Aggregate(BigNumber.Zero, (sum, points) => sum + points);

    /// <summary>The first slot with the most points.</summary>
    public int TopSlot => Array.IndexOf(resultColleaguePoint, resultColleaguePoint.Max());

    public void BeginAction() => missionKillCount = 0;

    public void CountKill() => missionKillSaveCount = Math.Max(missionKillSaveCount, ++missionKillCount);

    /// <summary>A slot's share of the points in percent, to one decimal; "0" for a colleague without a slot.</summary>
    public string Share(int slot) => slot < 0
        ? "0"
        : ((decimal)MathF.Round(BigNumber.Ratio(resultColleaguePoint[slot], TotalPoints) * 1000) / 10)
            .ToString("0.#", CultureInfo.InvariantCulture);
}
