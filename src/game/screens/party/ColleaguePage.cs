/*
 * Builds the node tree of one colleague page in its constructor and exposes the labels, rows and
 * cards that are filled from outside; no colleague's data is read here. Name, portrait, combat
 * power and the relic button go into a fixed column at the left, and slots, stats and skills into
 * a growing one beside it. ColleaguePager docks the page at multiples of its height and reuses it
 * for other colleagues, so whoever fills it has to set everything anew.
 */
namespace Stepstone.Game;

/// <summary>All that there is to a colleague: its figures, its slots with their items, its stats and its skills.</summary>
public sealed class ColleaguePage : Component
{
    const int SlotCount = 3;
    const float GroupHeight = 132;

    public ColleaguePage(Kit kit)
    {
        (colleagueInfoNameText, colleagueInfoLvText) = (kit.Text(size: Kit.HeadingText), kit.Text());
        (combatPowerNumberText, colleagueInfoAbilityText) = (kit.Text(size: Kit.LargeText, align: Align.End), new(kit));
        // Each row or card is given its own array index, so Slots[1] is built for slot 1. Code
        // that fills these arrays relies on that order.
        Slots = [.. Enumerable.Range(0, SlotCount).Select(slot => new SlotRow(kit, slot))];
        Stats = [.. Enumerable.Range(0, ColleagueInfoData.Stats).Select(stat => new StatCard(kit, stat))];
        Skills = [.. Enumerable.Range(0, ColleagueInfoData.Skills).Select(skill => new SkillCard(kit, skill))];
        NewRelic = kit.Badge();

        var figures = Kit.Column(8,
            Kit.Column(0, colleagueInfoNameText, colleagueInfoLvText),
            colleagueInfoUI.Growing(),
            Kit.Well(Kit.Column(4,
                Kit.Row(8, kit.Icon(Icon.CombatPower, 32), kit.Note(texts => texts.combatPower), combatPowerNumberText.Growing()),
                colleagueInfoAbilityText)),
            kit.Button(Command.Relics, Palette.Skill, kit.Icon(Icon.Relic), kit.ButtonLabel(texts => texts.windowName[2]))
                .Holding(NewRelic));
        var growth = Kit.Column(8,
            Kit.Row(24, Heading(texts => texts.scrollInfo[1]).Wide(SlotRow.ButtonWidth),
                Heading(texts => texts.equipmentList).Growing()),
            Kit.Column(6, [.. Slots.Select(slot => slot.Node)]),
            Kit.Row(24, Group(texts => texts.scrollInfo[0], Stats), Group(texts => texts.scrollInfo[2], Skills)));
        // The node is a full pager step of 660 tall and the panel in it 608, which leaves 52
        // between the panels of two neighbouring pages. The node's height has to stay PageHeight,
        // or pages overlap or drift apart.
        Node.Sized(Host.CanvasSize.X, ColleaguePager.PageHeight).With(new TouchArea()).Add(
            new Row { Gap = 24, FillsHeight = true }.Holding(figures.Wide(296), growth.Growing())
                .Padded(24, 24).Sized(1176, 608).With(Kit.Slab(Palette.Panel)).Docked(Anchors.TopLeft, Kit.Margin, -8));

        Label Heading(Caption caption) => kit.Text(caption, align: Align.Start);

        Node Group(Caption caption, Component[] cards) => Kit.Column(6,
            Heading(caption),
            Kit.Row(8, [.. cards.Select(card => card.Node.Tall(GroupHeight).Growing())])).Growing();
    }

    public Label colleagueInfoNameText { get; }
    public Label colleagueInfoLvText { get; }
    public Image colleagueInfoUI { get; } = new();
    public Label combatPowerNumberText { get; }
    public StatLines colleagueInfoAbilityText { get; }
    public SlotRow[] Slots { get; }
    public StatCard[] Stats { get; }
    public SkillCard[] Skills { get; }
    public Node NewRelic { get; }
}
