/*
 * Turns elements of the game-data document into typed rows, which the XmlParse constructor builds
 * and keeps in arrays. Each row reads its figures while it is being constructed, so a missing or
 * unreadable one throws InvalidDataException there and not later in play. Names and other display
 * texts start empty and are set afterwards. Ratings and elements are matched by their enum names,
 * through Word, while skill kinds are cast from numbers.
 */
using System.Xml.Linq;

namespace Stepstone.Game;

/// <summary>
/// The names must match the document's words exactly, and the numbers must run from 0 without gaps:
/// EquipmentInfo uses them as exponents, and DrawItem as indexes into the starts of the ratings.
/// </summary>
public enum Rating { Common = 0, UnCommon = 1, Rare = 2, Uniq = 3, Legend = 4 }

/// <summary>
/// A word that matches none of these names reads as Fire, the value 0.
/// </summary>
public enum Element { Fire = 0, Water = 1, Thunder = 2, Earth = 3, Grasses = 4 }

/// <summary>A row's position with its rating, for ordering rows by rating first.</summary>
public readonly record struct Sort(int kind, Rating rating) : IComparable<Sort>
{
    /// <summary>
    /// Equal ratings fall back to kind, so (5, Common) comes before (2, Rare), and (2, Rare) before
    /// (4, Rare). RatingStarts needs each rating's items to stand together like this.
    /// </summary>
    public int CompareTo(Sort other) => (rating, kind).CompareTo((other.rating, other.kind));
}

// The rows never change after loading, but for their texts, which follow the language.
public sealed partial class XmlParse
{
    public sealed record UnitAssistanceInfo(
        int accuracy, int avoid, int criticalDamage, int criticalProbability, int criticalDecline)
    {
        internal UnitAssistanceInfo(XElement row)
            : this(row.Int("Accuracy"), row.Int("Avoid"), row.Int("CriticalDamage"),
                row.Int("CriticalProbability"), row.Int("CriticalDecline"))
        {
        }
    }

    /// <summary>
    /// The two elements are paired by position: the first colleague row goes with the first
    /// Colleague element under EquipmentInfo, so reordering only one list gives colleagues the
    /// wrong equipment.
    /// </summary>
    public sealed class ColleagueInfo(XElement row, XElement equipment)
    {
        public Element properties { get; } = Word<Element>(row.Text("Properties"));
        public int attackDistance { get; } = row.Int("AttackDistance");
        public int moveDistance { get; } = row.Int("MoveDistance");

        /// <summary>The code of each equipment slot.</summary>
        public int[] equipmentSort { get; } = [.. equipment.Elements("Sort").Select(sort => sort.Int("Number"))];

        public UnitAssistanceInfo unitAssistanceInfo { get; } = new(row);
        /// <summary>
        /// Keeps document order; a colleague without SkillInfo elements gets an empty array, not an
        /// exception.
        /// </summary>
        public SkillInfo[] skillInfo { get; } = [.. row.Elements("SkillInfo").Select(skill => new SkillInfo(skill))];
        public string name { get; internal set; } = "";
        public string[] avatarName { get; internal set; } = [];
    }

    public sealed class SkillInfo(XElement row)
    {
        /// <summary>
        /// This and the next two are stored as numbers that must agree with the enums' values, so
        /// renumbering an enum changes what existing data means.
        /// </summary>
        public SkillEffectType type { get; } = (SkillEffectType)row.Int("Type");
        public SkillShape attackType { get; } = (SkillShape)row.Int("AttackType");
        public SkillStatus attackEffect { get; } = (SkillStatus)row.Int("AttackEffect");
        public int probability { get; } = row.Int("Probability");
        public int damage { get; } = row.Int("Damage");
        public int distance { get; } = row.Int("Distance");
        public int mp { get; } = row.Int("Mp");
        public bool obstacles { get; } = row.Bool("Obstacles");
        public string skillName { get; internal set; } = "";
        public string skillInfo { get; internal set; } = "";
    }

    public sealed class RelicsInfo(XElement row)
    {
        public string type { get; } = row.Text("Type");
        public string effect { get; } = row.Text("Effect");
        public string name { get; internal set; } = "";
        public string contents { get; internal set; } = "";
    }

    /// <summary>An item, with its figures already scaled by its rating.</summary>
    public sealed class EquipmentInfo(XElement row, Rating rating)
    {
        /// <summary>
        /// Each step in rating multiplies by 5 again: Common 1, UnCommon 5, Rare 25, Uniq 125,
        /// Legend 625. A Damage of 2 in a Rare set becomes 50.
        /// </summary>
        const float GrowthPerRating = 5;

        public Rating rating { get; } = rating;
        public double damage { get; } = Scale(rating) * row.Double("Damage");
        public double shield { get; } = Scale(rating) * row.Double("Shield");
        public double maxHp { get; } = Scale(rating) * row.Double("MaxHp");
        public string name { get; internal set; } = "";

        static double Scale(Rating rating) => MathF.Pow(GrowthPerRating, (int)rating);
    }

    /// <summary>
    /// Serves ordinary monsters, sub-bosses, bosses and the gold rows alike; unlike equipment, the
    /// figures stay as the document gives them.
    /// </summary>
    public sealed class MonsterInfo(XElement row)
    {
        public Element properties { get; } = Word<Element>(row.Text("Properties"));
        public int attackDistance { get; } = row.Int("AttackDistance");
        public int moveDistance { get; } = row.Int("MoveDistance");
        public int height { get; } = row.Int("Height");
        public double damage { get; } = row.Double("Damage");
        public double shield { get; } = row.Double("Shield");
        public double maxHp { get; } = row.Double("MaxHp");
        public UnitAssistanceInfo unitAssistanceInfo { get; } = new(row);
        public string name { get; internal set; } = "";
    }

    public sealed class MissionInfo(XElement row)
    {
        public string mission { get; } = row.Text("Mission");

        /// <summary>Whether the mission holds at the start of a battle.</summary>
        public bool info { get; } = row.Bool("Info");

        public int min { get; } = row.Int("Min");

        /// <summary>Exclusive.</summary>
        public int max { get; } = row.Int("Max");

        public string name { get; internal set; } = "";
    }

    public sealed class QuestInfo(XElement row)
    {
        public int count { get; } = row.Int("Count");

        /// <summary>The reward in dia.</summary>
        public int value { get; } = row.Int("Value");

        public string name { get; internal set; } = "";
        public string contents { get; internal set; } = "";
    }

    /// <summary>The value of that exact name, or 0 for any other word.</summary>
    internal static T Word<T>(string word) where T : struct, Enum =>
        Enum.GetValues<T>().FirstOrDefault(value => $"{value}" == word);
}
