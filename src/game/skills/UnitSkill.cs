using System.Globalization;

namespace Stepstone.Game;

/// <summary>A skill as one colleague has it.</summary>
/// <param name="Level">Counted from 1.</param>
/// <param name="skillIndex">Its number among the skills of all colleagues, which decides how it is shown.</param>
public readonly record struct UnitSkill(XmlParse.SkillInfo Info, int Level, int skillIndex)
{
    public const int Whirlwind = 1, Fissure = 2, Heal = 4, Sacrifice = 5, Arrow = 6, LongArrow = 7, ArrowRain = 8;
    public const int Vanish = 11, ShieldThrow = 12, Quake = 14, Count = 15;

    const int HealersStrikeFactor = 2;
    const float ChancePerLevel = 0.01f;
    const float StrengthPerLevel = Blows.SkillPercentPerLevel / 100f;

    public UnitSkill(XmlParse data, ColleagueInfoData record, int slot) : this(
        data.colleagueInfo[record.colleagueKind].skillInfo[slot],
        record.skillLv[slot] + 1,
        slot + record.colleagueKind * ColleagueInfoData.Skills)
    {
    }

    public SkillEffectType Type => Info.type;

    /// <summary>A colleague's last skill, for which it gathers power first.</summary>
    public bool IsUltimate => skillIndex % ColleagueInfoData.Skills == ColleagueInfoData.Skills - 1;

    public bool PlaysOnCells => skillIndex is Fissure or ArrowRain or Quake;
    public bool PlaysOnCaster => skillIndex is Whirlwind or Sacrifice or Vanish;

    /// <summary>The chance of its stun or taunt, in percent.</summary>
    public float StatusChance => (1 + ChancePerLevel * (Level - 1)) * Info.probability;

    /// <summary>What it makes of one of its caster's figures.</summary>
    public BigNumber Of(BigNumber figure) => Blows.WithSkill(figure, Info.damage, Level);

    /// <summary>What it strikes with, given its caster's damage.</summary>
    public BigNumber Strike(BigNumber damage) => Of(Type == SkillEffectType.HealOrStrike ? damage * HealersStrikeFactor : damage);

    /// <summary>Its description, with the figures that it has in the hands of that unit.</summary>
    public string Description(BattleData caster, Func<BigNumber, string> write)
    {
        string amount = Type switch
        {
            SkillEffectType.Self => Percent((1 + StrengthPerLevel * (Level - 1)) * Info.damage),
            SkillEffectType.Sacrifice => write(Of(caster.hp)),
            SkillEffectType.HealOrStrike or SkillEffectType.AreaHeal => write(Of(caster.maxHp)),
            _ => write(Of(caster.damage)),
        };
        string second = Type == SkillEffectType.HealOrStrike ? write(Strike(caster.damage)) : Percent(StatusChance);
        return Info.skillInfo.Fill(("#", amount), ("@", second));
    }

    /// <summary>Its description in percentages, each followed by what a further level adds.</summary>
    public string Preview()
    {
        string second = Type == SkillEffectType.HealOrStrike
            ? Growing(Info.damage * HealersStrikeFactor, StrengthPerLevel)
            : Growing(Info.probability, ChancePerLevel);
        return Info.skillInfo.Fill(("#", Growing(Info.damage, StrengthPerLevel)), ("@", second));
    }

    string Growing(int first, float step) =>
        FormattableString.Invariant($"{(1 + step * (Level - 1)) * first:G7}(+{first * step:G7})%");

    static string Percent(float value) => value.ToString("G7", CultureInfo.InvariantCulture) + "%";
}
