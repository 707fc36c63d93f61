namespace Stepstone.Game;

/// <summary>The bonuses of a party's equipped relics.</summary>
public sealed class BuffAbility
{
    readonly int[] sums = new int[Enum.GetValues<RelicsEffect>().Length];

    public BuffAbility() { }

    /// <param name="morning">A relic's main effect may count only by day or only by night; its sockets always count.</param>
    public BuffAbility(IEnumerable<RelicsInfoData> equipped, bool morning)
    {
        foreach (var relic in equipped)
        {
            if (relic.type != (morning ? nameof(RelicsTime.Evening) : nameof(RelicsTime.Morning)))
                Add(relic.effect, relic.effectAbility);
            foreach (var (effect, strength) in relic.socket.Zip(relic.socketAbility))
                Add(effect, strength);
        }
    }

    // Cells.
    public int attackDistance => this[RelicsEffect.Attack];
    public int moveDistance => this[RelicsEffect.Move];

    /// <summary>At the start of a battle.</summary>
    public int mp => this[RelicsEffect.Mp];

    // Percent.
    public int gold => this[RelicsEffect.Gold];
    public int exp => this[RelicsEffect.Exp];
    public int damage => this[RelicsEffect.Damage];
    public int shield => this[RelicsEffect.Shield];
    public int maxHp => this[RelicsEffect.MaxHp];

    // Points.
    public int accuracy => this[RelicsEffect.Accuracy];
    public int avoid => this[RelicsEffect.Avoid];
    public int criticalDamage => this[RelicsEffect.CriticalDamage];
    public int criticalProbability => this[RelicsEffect.CriticalProbability];
    public int criticalDecline => this[RelicsEffect.CriticalDecline];

    int this[RelicsEffect effect] => sums[(int)effect];

    void Add(string effect, int strength)
    {
        if (Enum.IsDefined(typeof(RelicsEffect), effect))
            sums[(int)ResourceInfo.RelicsEffectType(effect)] += strength;
    }
}
