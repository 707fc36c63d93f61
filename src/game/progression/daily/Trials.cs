namespace Stepstone.Game;

public static class Trials
{
    /// <summary>Monday's is kind 0 and Friday's kind 4. Null at the weekend, when the player chooses.</summary>
    public static int? KindOf(DayOfWeek? day) =>
        day is >= DayOfWeek.Monday and <= DayOfWeek.Friday ? day - DayOfWeek.Monday : null;

    /// <summary>One, three or five colleagues by the mode, in a circle of the kinds that begins with the trial's own.</summary>
    public static IEnumerable<int> EnemyKinds(int mode, int kind, int kinds) =>
        Enumerable.Range(kind, 2 * mode + 1).Select(enemy => enemy % kinds);

    /// <summary>A mode opens when every kind has been won in the one before it.</summary>
    public static bool IsOpen(int mode, ResourceInfo player) => mode == 0 || !player.trialSpaceSave[mode - 1].Contains(0);
}
