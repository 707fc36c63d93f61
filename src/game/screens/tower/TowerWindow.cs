/*
 * Builds the screen on which a group of floors is picked and the party is set, and a separate
 * window that lists the group's enemies. The tower and its basement share one screen: ShowGroup
 * stores which side is meant, then changes the numbers, pictures and captions to suit. The picker,
 * party row, start bar and enemy list are parts of their own, which callers drive through the
 * exposed properties. FloorList rebuilds its rows on each Open.
 */
namespace Stepstone.Game;

/// <summary>The tower to pick five floors from, and the party that will climb them.</summary>
public sealed class TowerWindow
{
    readonly ResourceManager art;
    readonly Image backdrop = Kit.Backdrop(null);
    readonly Label title;
    readonly Label infinityTopText;
    readonly Label recordText;
    readonly Label hint;
    readonly Label otherSide;
    readonly Image otherSideIcon = Kit.Picture(null, 40);
    /// <summary>
    /// Read by the caption functions of title, otherSide and hint whenever they are evaluated, not
    /// just when the labels are made. Changing it alone alters no text until those labels are
    /// captioned again.
    /// </summary>
    bool basement;

    public TowerWindow(Kit kit)
    {
        art = kit.Art;
        (Picker, Party, StartBar, FloorList) = (new(kit), new(kit), new(kit, locked: texts => texts.towerByHand), new(kit));
        // The title names the side being shown, and otherSide names the one that the change button
        // leads to, so their two cases are reversed.
        title = kit.Title(texts => basement ? texts.goldMine : texts.towerOfInfinite);
        otherSide = kit.ButtonLabel(texts => basement ? texts.towerOfInfinite : texts.goldMine);
        hint = kit.Paragraph(texts => basement ? texts.towerBasementHint : texts.towerHint, Kit.SmallText, Align.Start);
        (infinityTopText, recordText) = (kit.Outlined(size: 44), kit.Text(size: Kit.LargeText));

        // The panel takes its height from the picker's view, so both stay equally tall if that
        // size changes.
        towerOfInfiniteObject = Kit.Stack(
            backdrop,
            Kit.Row(16,
                Picker.View,
                Kit.Panel(
                    Kit.Row(16,
                        Kit.Ribbon(infinityTopText).Tall(72),
                        hint.Growing(),
                        Kit.Column(0, kit.Note(texts => texts.towerRecord), recordText)),
                    Kit.Row(16,
                        kit.Button(Command.Info, Palette.Neutral, kit.Icon(Icon.Skull),
                            kit.ButtonLabel(texts => texts.towerEnemies)).Growing(),
                        kit.Button(Command.Change, Palette.Neutral, otherSideIcon, otherSide).Growing()),
                    Party).Sized(736, Picker.View.Size.Y)).At(0, 12),
            StartBar.Node,
            Kit.Row(12, kit.IconButton(Command.Back, Icon.Back), kit.IconButton(Command.Home, Icon.Home), title)
                .Docked(Anchors.TopLeft, Kit.Margin, -Kit.Margin)).Hidden();
    }

    public Node towerOfInfiniteObject { get; }
    public InfinityTopScrollSnap Picker { get; }
    public PartyRow Party { get; }
    public StartBar StartBar { get; }
    public FloorList FloorList { get; }

    /// <param name="record">The floors won in that direction.</param>
    public void ShowGroup(TowerFloor first, int record)
    {
        // Has to be set before the captions are renewed below. The index counts from 0 and the
        // text from 1: with five floors to a group, a first index of 5 reads "6 ~ 10", or "B6 ~
        // 10" in the basement.
        basement = first.IsBasement;
        (infinityTopText.Text, recordText.Text) =
            ($"{(basement ? "B" : "")}{first.Index + 1} ~ {first.Index + TowerFloor.GroupSize}", $"{record}");
        (backdrop.Sprite, otherSideIcon.Sprite) = basement
            ? (art.Room(Room.GoldBasement), art.Icon(Icon.Tower))
            : (art.Room(Room.Tower), art.Icon(Icon.Gold));
        // Only these three captions depend on the side, so a further label that reads basement
        // must be added here as well.
        foreach (var label in (Label[])[title, otherSide, hint])
            Kit.Recaption(label);
    }
}

/// <summary>The enemies of five floors.</summary>
public sealed class FloorList
{
    readonly Kit kit;
    readonly Node rows = Kit.Column(6);

    public FloorList(Kit kit)
    {
        this.kit = kit;
        towerOfInfiniteInfoObject = kit.Window(kit.Title(texts => texts.towerEnemies), width: 880, rows);
    }

    public Node towerOfInfiniteInfoObject { get; }

    public void Open(IEnumerable<Floor> floors)
    {
        // Walks over a copy of the children, because destroying a row can change the collection
        // that is being walked.
        rows.Children.ToList().ForEach(row => row.Destroy());
        rows.Add([.. floors.Select(Row)]);
        towerOfInfiniteInfoObject.Show();
    }

    /// <summary>
    /// Builds one floor's card. The row number comes from Select and is that floor's place in the
    /// list passed to Open, starting at 0.
    /// </summary>
    Node Row(Floor floor, int row)
    {
        var (caption, power) = (kit.Text(size: Kit.HeadingText),
            new PriceTag(kit.Text(size: Kit.LargeText), kit.Art.Icon(Icon.CombatPower)));
        (caption.Text, power.Amount.Text) = (floor.Caption, floor.CombatPower);
        // The name joins row and index, so that each enemy's cell can be told apart: the third
        // enemy of the second floor gets 1 and 2 with the joint between them.
        var enemies = floor.Enemies.Select((enemy, index) =>
            new StageMonsterInfo(kit, $"{row}{Command.CellJoint}{index}", enemy.Icon, $"x {enemy.Number}").Node);
        // The enemies scroll sideways in a strip of fixed height, so many of them do not push the
        // combat power off the card.
        return Kit.Card(Kit.Row(16,
            caption.Wide(96),
            new ScrollView(Kit.Row(8, [.. enemies]), vertical: false).Tall(StageMonsterInfo.Size + 4).Growing(),
            Kit.Column(0, kit.Note(texts => texts.averageCombatPower), power).Wide(208)));
    }

    /// <summary>
    /// Caption and CombatPower arrive as finished text, so any formatting is up to the caller.
    /// </summary>
    public sealed record Floor(string Caption, string CombatPower, List<(Sprite Icon, int Number)> Enemies);
}
