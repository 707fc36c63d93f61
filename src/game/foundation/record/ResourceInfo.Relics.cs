namespace Stepstone.Game;

/// <summary>When a relic's effect counts: by day, by night, or both ("morning and evening").</summary>
public enum RelicsTime { Morning = 0, Evening = 1, MAE = 2 }

public enum RelicsEffect
{
    Attack = 0,
    Move = 1,
    Mp = 2,
    Gold = 3,
    Exp = 4,
    Damage = 5,
    Shield = 6,
    MaxHp = 7,
    Accuracy = 8,
    Avoid = 9,
    CriticalDamage = 10,
    CriticalProbability = 11,
    CriticalDecline = 12,
}

public sealed partial class ResourceInfo
{
    public const int MainEffectFactor = 2;

    public static RelicsTime RelicsType(string type) => XmlParse.Word<RelicsTime>(type);

    public static RelicsEffect RelicsEffectType(string type) => XmlParse.Word<RelicsEffect>(type);

    public static string RelicsEffectType(int type) => Enum.GetName((RelicsEffect)type) ?? "";

    /// <summary>Rolls the strength of a socket's effect; an unknown word has none.</summary>
    public static int RelicsEffectAbility(string effect, Rating rating, RandomSource random)
    {
        int r = (int)rating;
        return effect switch
        {
            nameof(RelicsEffect.Attack) or nameof(RelicsEffect.Move) => rating < Rating.Uniq ? 1 : random.Range(1, 3),
            nameof(RelicsEffect.Mp) => r + random.Range(0, 2),
            nameof(RelicsEffect.Gold) or nameof(RelicsEffect.Exp) or nameof(RelicsEffect.Damage)
                or nameof(RelicsEffect.Shield) or nameof(RelicsEffect.MaxHp) => Roll(step: 5),
            nameof(RelicsEffect.Accuracy) or nameof(RelicsEffect.Avoid) => Roll(step: 3),
            nameof(RelicsEffect.CriticalDamage) => Roll(step: 12),
            nameof(RelicsEffect.CriticalProbability) or nameof(RelicsEffect.CriticalDecline) => Roll(step: 6),
            _ => 0,
        };

        // Each rating has a band one step wide, and the lowest begins at two steps.
        int Roll(int step) => random.Range(step * (r + 2), step * (r + 3));
    }

    public RelicsInfoData AddRelicsInfoData(string type, string effect, Rating rating, RandomSource random)
    {
        relicsInfo.Add(
            new(type, effect, rating) { effectAbility = MainEffectFactor * RelicsEffectAbility(effect, rating, random) });
        return relicsInfo[^1];
    }
}
