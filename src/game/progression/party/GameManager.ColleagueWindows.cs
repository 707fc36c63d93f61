/*
 * Fills the character window, the pages of the equipment window and the stat panel from the
 * colleagues' run-time data, and works out which of them to mark as ready to raise. Two numbers
 * run through it: a colleague's index in colleagueList, which picks the page, and its kind, which
 * picks its stand, texts, sprites and items. The CanRaise methods feed the marks, from a single
 * slot or skill up to the whole colleague. Only the windows change here, not the colleagues.
 */
namespace Stepstone.Game;

public sealed partial class GameManager
{
    const int StatPreviewPercent = 15;

    /// <summary>The index of the colleague whose page the equipment window shows.</summary>
    public int colleagueInfoKind { get; set; }

    EquipmentWindow equipment => windowManager.Equipment;
    /// <summary>
    /// Despite its name, colleagueInfoKind is an index into colleagueList, so it must stay below
    /// the list's count.
    /// </summary>
    ColleagueData ShownColleague => colleagueList[colleagueInfoKind];

    public void CharacterWindowInfo()
    {
        characterWindow = true;
        foreach (var (index, colleague) in colleagueList.Index())
        {
            int kind = colleague.ColleagueKind();
            // Stands are arranged by kind, but Show is given the list index. Kinds that are not
            // owned have their stands left untouched.
            var stand = windowManager.Character.characterInfoUI[kind];
            stand.Show(index, resourceManager.Colleague(colleague.avatar, kind),
                resourceManager.ColleagueAttack(colleague.avatar, kind));
            (stand.colleagueNameText.Text, stand.LevelText.Text) = (NameOf(colleague), LevelText(colleague.lv));
            (stand.CombatPowerText.Text, stand.Raisable.Shown) =
                (ChangeString(colleague.battleData.combatPower), CanRaise(colleague));
        }
        windowManager.Show(windowManager.Character.characterWindowObject, texts => texts.character);
        FatigueGaugesReset();
        StartRest(windowManager.Character.staminaTimerText);
    }

    /// <summary>Opens the equipment window on <see cref="colleagueInfoKind"/>.</summary>
    public void EquipmentWindowInfo()
    {
        equipmentWindow = true;
        equipment.Pager.Open(colleagueInfoKind, colleagueList.Count);
        windowManager.Show(equipment.equipmentWindowObject, texts => texts.windowName[0]);
    }

    static string LevelText(int level) => $"Lv{level}";

    XmlParse.ColleagueInfo RowOf(ColleagueData colleague) => xmlParse.colleagueInfo[colleague.ColleagueKind()];

    string NameOf(ColleagueData colleague) => ColleagueName(colleague.ColleagueKind(), resourceInfo.userName);

    string WithGain(BigNumber value, BigNumber gain) => $"{ChangeString(value)}(+{ChangeString(gain)})";

    /// <summary>A slot's items: the best that is owned, and then the others by rating.</summary>
    IEnumerable<int> ItemsOfSlot(ColleagueData colleague, int slot)
    {
        // Items are dealt out to the slots in turn: with three slots, slot 1 has items 1, 4, 7 and
        // so on. The last one owned counts as the best; with none owned it is the item numbered
        // like the slot, which is the slot's first. False sorts before true and the sort is
        // stable, so if 1 and 4 are owned the order is 4, 1, 7.
        int[] levels = resourceInfo.equipmentLvInfo[colleague.ColleagueKind()];
        int[] items = [.. Enumerable.Range(0, levels.Length).Where(item => item % colleague.dataSave.equipmentLv.Length == slot)];
        int best = items.LastOrDefault(item => levels[item] > 0, slot);
        return items.OrderBy(item => item != best);
    }

    /// <summary>Whether the scrolls and the gold at hand make the next level certain.</summary>
    bool CanRaise(ColleagueData colleague, ScrollType type, int slot) =>
        TargetOf(colleague, type, slot).Perfect(resourceInfo.money, mostLevels: 1).Levels > 0;

    /// <summary>
    /// One raisable slot, ready item or unlocked skill is enough. Counting up to skillType keeps
    /// locked skills from setting the mark.
    /// </summary>
    bool CanRaise(ColleagueData colleague) =>
        Enumerable.Range(0, colleague.dataSave.equipmentLv.Length).Any(slot => CanRaise(colleague, ScrollType.Equipment, slot)
            || ItemsOfSlot(colleague, slot).Any(item => ProgressOfItem(colleague.ColleagueKind(), item).IsReady))
        || Enumerable.Range(0, colleague.skillType).Any(skill => CanRaise(colleague, ScrollType.Skill, skill));

    void ColleagueEquipReset(ColleaguePage page, ColleagueData colleague)
    {
        int kind = colleague.ColleagueKind();
        (page.colleagueInfoNameText.Text, page.colleagueInfoLvText.Text) = (NameOf(colleague), LevelText(colleague.lv));
        page.colleagueInfoUI.Sprite = resourceManager.Colleague(colleague.avatar, kind);
        page.combatPowerNumberText.Text = ChangeString(colleague.battleData.combatPower);
        page.colleagueInfoAbilityText.Show(colleague.Stats.Figures.Select(ChangeString));
        // The mark concerns the player's relics as a whole, so it is the same on each colleague's
        // page.
        page.NewRelic.Shown = resourceInfo.relicsInfo.Exists(relic => !relic.newCheck);

        foreach (var (slot, row) in page.Slots.Index())
        {
            row.NameText.Text = languageInfo.equipment[RowOf(colleague).equipmentSort[slot]];
            (row.equipmentEquipLvText.Text, row.Raisable.Shown) =
                (LevelText(colleague.EquipmentLv(slot)), CanRaise(colleague, ScrollType.Equipment, slot));
            // Zip stops at the shorter side, so if there are fewer cards than items, the best one
            // still gets a card.
            foreach (var (card, item) in row.Items.Zip(ItemsOfSlot(colleague, slot)))
                card.Show(item, resourceManager.equipmentAtlas[kind][item], ProgressOfItem(kind, item));
        }
        foreach (var (stat, card) in page.Stats.Index())
            (card.statLvText.Text, card.statExpGaugeUI.Fill) = (LevelText(colleague.StatLv(stat)), colleague.StatProgress(stat));
        foreach (var (skill, card) in page.Skills.Index())
        {
            // Skills open in order, one more every ten levels: at level 25, skillType is 25 / 10 +
            // 1 = 3, which opens skills 0 to 2, if the colleague has that many.
            bool unlocked = skill < colleague.skillType;
            card.Raisable.Shown = unlocked && CanRaise(colleague, ScrollType.Skill, skill);
            // Skill 0 is open from the lowest levels, so the sprites for locked skills start with
            // skill 1, hence the index skill - 1.
            if (unlocked)
                card.Show(resourceManager.SkillIcon(kind, skill), LevelText(colleague.SkillLv(skill)),
                    RowOf(colleague).skillInfo[skill].mp);
            else
                card.ShowLocked(resourceManager.skillLvSprites[skill - 1]);
        }
    }

    void OpenStatPanel(int stat)
    {
        var (panel, colleague) = (windowManager.Stat, ShownColleague);
        // The same stat number must mean the same thing in Figures, the ability texts and the
        // sprites. The next figure is a preview by a flat percentage, not a calculation from the
        // colleague's levels and gear.
        BigNumber now = colleague.Stats.Figures[stat], next = Growth.Plus(now, StatPreviewPercent);
        (panel.statInfoNameText.Text, panel.statInfoIconUI.Sprite) =
            (languageInfo.ability[stat], resourceManager.abilitySprites[stat]);
        panel.statInfoLvText.Text = LevelText(colleague.StatLv(stat));
        (panel.NowText.Text, panel.NextText.Text) = (ChangeString(now), WithGain(next, next - now));
        panel.statInfoExpText.Text = $"({ChangeString(colleague.StatExp(stat))} / {ChangeString(colleague.StatNeed(stat))})";
        panel.statInfoExpGaugeUI.Fill = colleague.StatProgress(stat);
        // The cast cuts off the fraction, so a progress of 0.999 reads 99% and not 100%.
        panel.statInfoExpGaugeUI.Label.Text = $"{(int)(colleague.StatProgress(stat) * 100)}%";
        panel.statInfoObject.Show();
    }
}
