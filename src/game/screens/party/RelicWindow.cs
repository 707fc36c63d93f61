/*
 * Shows the relics as a grid of pooled cards at the left, and at the right the chosen relic, the
 * materials and the button that acts on them. ShowTab sets up a tab, NewRow adds a card to the
 * grid, and RelicCard.Show or ShowEmpty fills it. The window keeps no relics itself: a card holds
 * only an index, which its command carries back to the code that owns them.
 */
namespace Stepstone.Game;

/// <summary>At the left the relics, at the right the chosen one and what can be done with it.</summary>
public sealed class RelicWindow
{
    const int Columns = 5;

    readonly CommandButton[] tabs;
    /// <summary>
    /// Five cells of 128 with four gaps of 8 take 672, which fits the 704 that the left panel of
    /// 752 has between its paddings of 24.
    /// </summary>
    readonly Grid grid = Kit.Grid(Columns, new(128, 136), 8);
    readonly Node materials;

    public RelicWindow(Kit kit)
    {
        // The order has to match the values of RelicTab, since ShowTab compares a button's index
        // with the tab as a number.
        tabs =
        [
            kit.Tab(Command.Relics, kit.ButtonLabel(texts => texts.windowName[2])),
            kit.Tab(Command.Evolution, kit.ButtonLabel(texts => texts.evolution)),
            kit.Tab(Command.Synthetic, kit.ButtonLabel(texts => texts.synthetic)),
        ];
        (Rows, List, Details) = (new(() => new RelicCard(kit, named: true)), Kit.List(grid), new(kit));
        (relicsChoiceText, relicsLimitText, relicsButtonText) =
            (kit.Paragraph(size: Kit.LargeText), kit.Text(size: Kit.LargeText), kit.ButtonLabel());
        EmptyNote = Kit.Column(8, kit.Icon(Icon.Relic, 96), kit.Paragraph(texts => texts.relicsChoice[3], Kit.LargeText));
        Prompt = Kit.Column(8, new Image(kit.Art.Keeper(Keeper.Sage)).Sized(200, 220), relicsChoiceText);
        ActionButton = kit.Button(Command.Ok, Palette.Main, relicsButtonText);
        Materials = [.. Enumerable.Range(0, RelicChoice.MostMaterials).Select(_ => new RelicCard(kit, named: false))];
        // Reads as a sum: the materials, an arrow, then the outcome. Outcome is assigned inside
        // the expression, so it cannot be used before this statement.
        materials = Kit.Well(Kit.Row(12,
            [.. Materials.Select(slot => slot.Node), kit.Icon(Icon.Right, 32), Outcome = new(kit, RelicCard.IconSize)]));

        // Details and Prompt share one place, as do List and EmptyNote. Nothing in this class
        // switches between them, so the caller has to show one and hide the other.
        relicsWindowObject = Kit.Panes(
            Kit.Panel(
                Kit.Row(8, [.. tabs.Select(tab => tab.Node.Growing())]),
                Kit.Well(Kit.Column(0, List.Growing(), EmptyNote.Stretched(32, 32))).Padded(0, 4).Growing(),
                Kit.Row(12, kit.Icon(Icon.Relic), relicsLimitText, kit.IconButton(Command.Upgrade, Icon.Plus, size: 48))
                    .Justified(Align.End)).Padded(24, 24).Wide(752),
            Kit.Panel(materials, Kit.Column(0, Details, Prompt).Growing(), ActionButton.Wide(280))
                .Padded(24, 24).Growing()).Hidden();
    }

    public Node relicsWindowObject { get; }
    public ScrollView List { get; }
    public ObjectPool<RelicCard> Rows { get; }
    public Node EmptyNote { get; }
    public Label relicsLimitText { get; }
    public RelicCard[] Materials { get; }

    /// <summary>The unknown relic that the materials will make, in the frame of its rating.</summary>
    public ItemCard Outcome { get; }

    public RelicDetails Details { get; }

    /// <summary>The sage, who says what to do while no relic is chosen.</summary>
    public Node Prompt { get; }

    public Label relicsChoiceText { get; }
    public CommandButton ActionButton { get; }
    public Label relicsButtonText { get; }

    /// <summary>
    /// A card from the pool may have been used before. Show does not touch Chosen, so set that as
    /// well, also when it is false.
    /// </summary>
    public RelicCard NewRow() => Rows.NewItem(grid);

    /// <summary>
    /// Slots from index 0 up to materialSlots are shown, so 2 shows the first two. With 0 the whole
    /// well goes, and the arrow and Outcome with it.
    /// </summary>
    public void ShowTab(RelicTab tab, int materialSlots)
    {
        foreach (var (index, button) in tabs.Index())
            button.Selected = index == (int)tab;
        foreach (var (index, slot) in Materials.Index())
            slot.Node.Shown = index < materialSlots;
        materials.Shown = materialSlots > 0;
    }
}

/// <summary>A relic in the list or in a material slot, with its marks.</summary>
public sealed class RelicCard : Component
{
    public const float IconSize = 80;

    readonly ResourceManager art;
    readonly ItemCard card;
    readonly Label nameText;
    readonly CommandButton button;
    readonly Node seal;
    readonly Node equipped;
    readonly Plate frame = Kit.Patch(Color.Clear);

    public RelicCard(Kit kit, bool named)
    {
        (art, card, nameText) = (kit.Art, new(kit, IconSize), kit.Paragraph(size: Kit.SmallText));
        (seal, equipped) = (kit.Icon(Icon.Seal, 36).Docked(Anchors.BottomRight, 8, -4),
            kit.Icon(Icon.Check, 36).Docked(Anchors.TopRight, 10, 6));
        NewSign = kit.Icon(Icon.New, 36).Docked(Anchors.TopLeft, -10, 6);
        nameText.Node.Shown = named;
        button = kit.Clickable(
            "", Kit.Column(0, card.Holding(seal, equipped, NewSign), nameText.Tall(44)).With(frame).With(this));
    }

    /// <summary>The relic's place among the player's.</summary>
    public int Relic { get; private set; }

    public Node NewSign { get; }

    public bool Chosen
    {
        // The outline gets its colour in both cases, but at width 0 and with a clear face nothing
        // of the frame is seen.
        set => (frame.Face, frame.Outline, frame.OutlineWidth) =
            (value ? Palette.Highlight.Face : Color.Clear, Palette.Main.Lip, value ? 3 : 0);
    }

    /// <summary>
    /// The index goes both into Relic and into the node's name as a list command, so a reused card
    /// reports its new relic. Interactable is set because ShowEmpty may have turned it off. The new
    /// sign gives way to the check mark: an equipped relic shows no new sign, even while newCheck
    /// is false.
    /// </summary>
    public void Show(int index, RelicsInfoData relic, string name = "")
    {
        (Relic, Node.Name, nameText.Text, button.Interactable) = (index, Command.Of(Command.List, index), name, true);
        card.Show(art.Relic(relic), relic.rating);
        (seal.Shown, equipped.Shown, NewSign.Shown) = (!relic.unsealing, relic.equip, !relic.newCheck && !relic.equip);
    }

    /// <summary>
    /// Turns the card into an empty slot: a box picture without a rating, no command and no marks.
    /// Relic keeps its last value, so it means nothing until the next Show.
    /// </summary>
    public void ShowEmpty()
    {
        card.Show(art.boxSprite);
        Node.Name = "";
        button.Interactable = seal.Shown = equipped.Shown = NewSign.Shown = false;
    }
}
