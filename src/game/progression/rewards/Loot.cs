namespace Stepstone.Game;

/// <summary>What a clear box holds.</summary>
public abstract record Loot(int Amount);

public sealed record DiaLoot(int Amount) : Loot(Amount);

/// <param name="Item">The place in that colleague kind's equipment table.</param>
public sealed record PiecesLoot(int ColleagueKind, int Item, int Amount) : Loot(Amount);

/// <param name="Kind">Flat: grade x kinds in a grade + kind.</param>
public sealed record ScrollLoot(ScrollType Type, int Kind, int Amount) : Loot(Amount)
{
    const float SkillScrollAbove = 90;
    const float FewestAtFirst = 2, MostAtFirst = 4;
    const float GrowthPerStage = 0.05f;

    /// <summary>The chances in percent of at least one, two and three grades up.</summary>
    static readonly float[] GradeChances = [30, 10, 1];

    /// <param name="depth">In stages, counted through all difficulties.</param>
    public static ScrollLoot Roll(XmlParse data, int depth, RandomSource random)
    {
        var type = random.Range(0, 100f) > SkillScrollAbove ? ScrollType.Skill : ScrollType.Equipment;
        int amount = (int)(random.Range(FewestAtFirst, MostAtFirst) * (depth * GrowthPerStage + 1));
        if (type == ScrollType.Skill)
            amount = Math.Max(1, amount / (int)MathF.Sqrt(amount));

        int kinds = data.ScrollNumber()[(int)type], kind = random.Range(0, kinds);
        float luck = random.Range(0, 100f);
        return new(type, kind + kinds * GradeChances.Count(chance => luck <= chance), amount);
    }
}
