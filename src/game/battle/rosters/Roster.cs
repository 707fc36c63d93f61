/*
 * Works out what enemies a battle holds and how strong each one is. For stages and tower floors, a
 * power is derived from progress, equal kinds are grouped into one entry, and each kind's table
 * stats are multiplied by that power. Duel and trial parties skip the grouping: each member
 * becomes its own entry, keyed by its place, and the power property stays at its default.
 * GameManager builds the roster before units enter, then looks stats up by kind code as it places
 * each enemy.
 */
namespace Stepstone.Game;

public readonly record struct UnitStats(BigNumber damage, BigNumber shield, BigNumber maxHp)
{
    /// <summary>
    /// Health weighs a fifth as much as damage or shield: 10 damage, 20 shield and 150 HP add up to
    /// 60 before the division.
    /// </summary>
    const int HpPerPower = 5;

    /// <summary>The mean of the three.</summary>
    public BigNumber CombatPower => (damage + shield + maxHp / HpPerPower) / ColleagueInfoData.Stats;

    /// <summary>By stat kind.</summary>
    public BigNumber[] Figures => [damage, shield, maxHp];

    public static UnitStats operator *(UnitStats stats, BigNumber factor) =>
        new(stats.damage * factor, stats.shield * factor, stats.maxHp * factor);
}

/// <summary>One kind of enemy in a battle, and how many of it there are.</summary>
public sealed record RosterEntry(int kind, int number, UnitStats stats)
{
    /// <summary>As the windows show it before a battle, where a boss counts half.</summary>
    public BigNumber ShownCombatPower => BattleCodes.BossOf(kind) != BossStage.None ? stats.CombatPower / 2 : stats.CombatPower;
}

/// <summary>The kinds of enemy in a battle, in the order of their first appearance.</summary>
public sealed class Roster(IEnumerable<RosterEntry> entries)
{
    /// <summary>
    /// Also the number of tower floors per step of the difficulty factor, and the exponent that
    /// each trial mode adds.
    /// </summary>
    const int ChaptersPerDifficulty = 15;
    const int GoldPerDifficulty = 50;
    const int ChapterFactor = 25;
    const int TrialFactor = 27;
    const int DifficultyFactor = 3;

    public List<RosterEntry> Entries { get; } = [.. entries];

    /// <summary>What the monster tables are multiplied by in this battle.</summary>
    public BigNumber power { get; private init; }

    /// <summary>
    /// Weighted by head count: three enemies showing 10 and one showing 50 average 20. The roster
    /// must hold at least one unit, as their number is the divisor.
    /// </summary>
    public BigNumber AverageCombatPower =>
        Entries.Aggregate(BigNumber.Zero, (sum, entry) => sum + entry.ShownCombatPower * entry.number)
            / Entries.Sum(entry => entry.number);

    /// <summary>
    /// Throws when no entry has the kind, so a code given to a unit must be one that the roster was
    /// built with.
    /// </summary>
    public UnitStats StatsOf(int kind) => Entries.First(entry => entry.kind == kind).stats;

    /// <summary>A stage's gold factor.</summary>
    public static BigNumber MonsterMoney(int stage, Difficulty difficulty) =>
        Growth.Power(Growth.Gold, WorldRules.Depth(stage, difficulty)) * (((int)difficulty + 1) * GoldPerDifficulty);

    public static Roster OfStage(XmlParse data, Encounter encounter, int theme, int chapter, Difficulty difficulty)
    {
        var kinds = encounter.monsterKindList;
        // The boss's code replaces the last kind in a new sequence; the encounter's own list keeps
        // its length and content. MonsterCreate gives a middle boss the same code when one kind is
        // left, so its stats are found here.
        return Of(encounter.bossStage == BossStage.None ? kinds : kinds.SkipLast(1).Append(encounter.bossStage.KindCode),
            Power(chapter + (int)difficulty * ChaptersPerDifficulty, (int)difficulty + 1),
            kind => BattleCodes.BossOf(kind) switch
            {
                BossStage.Middle => StatsOf(data.subBossInfo[theme]),
                BossStage.Theme => StatsOf(data.bossInfo[theme]),
                _ => MonsterStats(data, kind),
            });
    }

    /// <summary>
    /// Floor index 32 gives 25^32 * 3^2, as 32 / 15 is cut to 2.
    /// </summary>
    public static Roster OfTower(XmlParse data, TowerFloor floor, IEnumerable<int> kinds) =>
        Of(kinds, Power(floor.Index, floor.Index / ChaptersPerDifficulty),
            kind => floor.IsBasement ? StatsOf(data.goldInfo[kind]) : MonsterStats(data, kind));

    /// <summary>An opposing party; a member's kind code is its place in the party.</summary>
    public static Roster OfParty(IEnumerable<UnitStats> party) =>
        new(party.Select((stats, place) => new RosterEntry(place, 1, stats)));

    /// <summary>The trial's party, whose equipment is each slot's first item, scaled by the trial's mode.</summary>
    public static Roster OfTrial(XmlParse data, IReadOnlyList<ColleagueInfoData> party, int trialSpaceMode)
    {
        // Mode 2 with a lone member gives 27^30 * 3^3. The percentage is multiplied in before the
        // division by 100, so it isn't rounded to a whole factor.
        var factor = BigNumber.Pow(TrialFactor, ChaptersPerDifficulty * trialSpaceMode)
            * BigNumber.Pow(DifficultyFactor, trialSpaceMode + 1)
            * (100 + ColleagueStats.PartyBonusPerCompanion * (party.Count - 1)) / 100;
        return OfParty(party.Select(member =>
            new UnitStats(Stat(member, 0, item => item.damage), Stat(member, 1, item => item.shield),
                Stat(member, 2, item => item.maxHp)) * factor));

        // Only the number of equipment levels matters here: it limits how many item rows are
        // summed.
        BigNumber Stat(ColleagueInfoData member, int stat, Func<XmlParse.EquipmentInfo, double> figure) =>
            Growth.Power(Growth.Stat, member.statLv[stat]) * data.equipmentInfo[member.colleagueKind]
                .Take(member.equipmentLv.Length).Aggregate(BigNumber.Zero, (sum, item) => sum + (BigNumber)figure(item));
    }

    public static UnitStats StatsOf(XmlParse.MonsterInfo row) =>
        new((BigNumber)row.damage, (BigNumber)row.shield, (BigNumber)row.maxHp);

    /// <summary>
    /// Grouping keeps first appearances in order and leaves one entry per kind: 4, 2, 4 becomes two
    /// of 4, then one of 2.
    /// </summary>
    static Roster Of(IEnumerable<int> kinds, BigNumber power, Func<int, UnitStats> baseStats) =>
        new(kinds.GroupBy(kind => kind).Select(same => new RosterEntry(same.Key, same.Count(), baseStats(same.Key) * power)))
        {
            power = power,
        };

    static UnitStats MonsterStats(XmlParse data, int kind)
    {
        var (theme, monster) = data.ThemeMonster(kind);
        return StatsOf(data.monsterInfo[theme][monster]) * Growth.Power(Growth.Monster, monster);
    }

    /// <summary>
    /// Plain doubles serve until the product overflows to infinity, as 25^221 does; then the same
    /// product is built from BigNumber powers.
    /// </summary>
    static BigNumber Power(int chapters, int difficulties) =>
        Math.Pow(ChapterFactor, chapters) * Math.Pow(DifficultyFactor, difficulties) is var power && double.IsFinite(power)
            ? (BigNumber)power
            : BigNumber.Pow(ChapterFactor, chapters) * BigNumber.Pow(DifficultyFactor, difficulties);
}
