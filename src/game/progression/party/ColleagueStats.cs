namespace Stepstone.Game;

/// <summary>
/// How a colleague's figures follow from its levels, equipment and bonuses, in the player's party or in another's.
/// </summary>
public static class ColleagueStats
{
    public const int PartyBonusPerCompanion = 5;
    public const int BonusAvatar = 2;
    public const int AvatarBonus = 20;

    const float GrowthPerSlotLevel = 1.2f;

    /// <summary>What each equipment slot gives: every owned item of the slot counts, doubled by each of its levels.</summary>
    /// <param name="itemLevels">Of the colleague kind's items; 0 for one that is not owned.</param>
    public static UnitStats[] OfSlots(ColleagueInfoData colleague, XmlParse.EquipmentInfo[] items, int[] itemLevels) =>
    [
        .. colleague.equipmentLv.Select((slotLevel, slot) =>
            Sum(items.Index()
                .Where(item => item.Index % colleague.equipmentLv.Length == slot && itemLevels[item.Index] > 0)
                .Select(item => OfItem(item.Item, itemLevels[item.Index])))
            * SlotFactor(slotLevel)),
    ];

    /// <param name="storedLevel">The slot's level minus one.</param>
    public static BigNumber SlotFactor(int storedLevel) => Growth.Power(GrowthPerSlotLevel, storedLevel);

    public static UnitStats OfItem(XmlParse.EquipmentInfo item, int level) =>
        new UnitStats((BigNumber)item.damage, (BigNumber)item.shield, (BigNumber)item.maxHp) * BigNumber.Pow(2, level - 1);

    /// <param name="companions">The others deployed with this colleague; 0 for one that is not deployed.</param>
    public static UnitStats Of(ColleagueInfoData colleague, UnitStats[] slots, BuffAbility relics, int companions)
    {
        var gear = Sum(slots);
        return new(
            Figure(0, gear.damage, relics.damage), Figure(1, gear.shield, relics.shield), Figure(2, gear.maxHp, relics.maxHp));

        BigNumber Figure(int stat, BigNumber fromGear, int relicBonus)
        {
            var own = Growth.Plus(Growth.Power(Growth.Stat, colleague.statLv[stat]) * fromGear, relicBonus);
            var inParty = Growth.Plus(own, PartyBonusPerCompanion * companions);
            return Growth.Plus(inParty, colleague.avatar == BonusAvatar ? AvatarBonus : 0);
        }
    }

    static UnitStats Sum(IEnumerable<UnitStats> parts) =>
        parts.Aggregate(default(UnitStats), (sum, part) =>
            new(sum.damage + part.damage, sum.shield + part.shield, sum.maxHp + part.maxHp));
}
