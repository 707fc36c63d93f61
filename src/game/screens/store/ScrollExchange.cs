/*
 * Lets the player trade one scroll for another: tabs and a list of scrolls at the left, the two
 * slots, a slider and the buy button at the right. It holds no state of the trade itself. A caller
 * reacts to the commands and the slider, then pushes the new state in through ShowStep, List,
 * ShowDeal and ShowPrice. Each of these sets only its own part, so a change that touches several
 * needs several calls.
 */
namespace Stepstone.Game;

/// <summary>The scrolls to choose from at the left, and the deal at the right.</summary>
public sealed class ScrollExchange
{
    readonly CommandButton[] sorts;
    readonly ObjectPool<Choice> choices;
    readonly Node storeScrollListTransform = Kit.Grid(4, new(104, 104), gap: 12);
    readonly Slot wantedSlot;
    readonly Slot givenSlot;
    readonly Node scrollInfoObject;
    readonly Label scrollChoiceText;
    readonly Label storeInfoScrollNumberText;
    readonly PriceTag price;
    readonly CommandButton buy;

    public ScrollExchange(Kit kit)
    {
        // The order must follow the numbers of ScrollType, because ShowStep selects a tab by
        // comparing its index with (int)type.
        sorts = [SortTab(ScrollType.Equipment), SortTab(ScrollType.Skill)];
        choices = new(() => new Choice(kit));
        (wantedSlot, givenSlot) = (new(kit, texts => texts.scrollReceive), new(kit, texts => texts.scrollGive));
        (storeScrollTypeText, storeInfoScrollNumberText) = (kit.Text(size: Kit.LargeText), kit.Text(size: Kit.HeadingText));
        scrollChoiceText = kit.Paragraph(texts => texts.scrollChoice, Kit.LargeText);
        price = new PriceTag(kit.Text(size: Kit.LargeText));
        // The price of an exchange does not depend on the scrolls, so it is written once here and
        // ShowPrice changes only its colour.
        price.Show(kit.Art.Icon(Offers.ScrollExchange.Icon), $"{Offers.ScrollExchange.Amount}");
        buy = kit.PrimaryButton(Command.Buy, texts => texts.buy);
        // scrollSlider can be used here because its property initializer runs before the
        // constructor's body.
        scrollInfoObject = Kit.Column(16,
            Kit.Row(8, scrollSlider.Growing(), storeInfoScrollNumberText.Wide(88)),
            price,
            Kit.Row(12, kit.Button(Command.Reset, Palette.Neutral, texts => texts.reset).Growing(), buy.Growing()));

        Node = Kit.Row(16,
            Kit.Column(12,
                Kit.Row(12, [.. sorts.Select(sort => sort.Node)]),
                Kit.Well(Kit.Column(12, storeScrollTypeText, storeScrollListTransform).Justified(Align.Start)).Growing())
                .Sized(488, 484),
            Kit.Card(Kit.Column(16,
                Kit.Row(0, givenSlot.Node, kit.Icon(Icon.Right), wantedSlot.Node),
                Kit.Column(0, scrollChoiceText, scrollInfoObject).Tall(208))).Tall(484).Growing());

        CommandButton SortTab(ScrollType type) => kit.Tab(Command.Scroll,
            Kit.Picture(kit.Art.scrollAtlas[(int)type][0], 36), kit.Outlined(texts => texts.scrollSort[(int)type])).Growing();
    }

    public Node Node { get; }
    public Label storeScrollTypeText { get; }
    public Slider scrollSlider { get; } = Kit.Slider();

    /// <summary>
    /// Until a wanted scroll is chosen, the hint stands where the slider, price and buttons would
    /// be. Exactly one of the two is shown, and their column has a fixed height, so the card keeps
    /// its layout.
    /// </summary>
    public void ShowStep(ScrollType type, bool wantedChosen)
    {
        foreach (var (index, tab) in sorts.Index())
            tab.Selected = index == (int)type;
        (scrollInfoObject.Shown, scrollChoiceText.Node.Shown) = (wantedChosen, !wantedChosen);
    }

    public void ShowPrice(bool affordable) => price.Amount.Color = Palette.Price(affordable);

    /// <summary>
    /// Replaces the whole list. When marked is null no scroll gets the check mark, because
    /// comparing a number with null gives false.
    /// </summary>
    public void List(IEnumerable<Line> scrolls, int? marked)
    {
        // Gives the old choices back to the pool first, or the new ones would be added behind
        // them.
        choices.ClearItem();
        foreach (var scroll in scrolls)
            choices.NewItem(storeScrollListTransform).Show(scroll, scroll.Kind == marked);
    }

    /// <summary>Shows both scrolls with what would be held of them afterwards.</summary>
    public void ShowDeal(Line? wanted, Line? given, int number)
    {
        // Either line may be null, which empties its slot. A number of 0 disables the buy button,
        // so a deal of nothing cannot be sent from it.
        wantedSlot.Show(wanted);
        givenSlot.Show(given);
        (storeInfoScrollNumberText.Text, buy.Interactable) = ($"{number}", number > 0);
    }

    /// <summary>
    /// What a slot or a choice shows of a scroll. Kind matters only to List, for the command and
    /// the mark. Count is printed as given, so the caller works out what would be left after the
    /// deal.
    /// </summary>
    public sealed record Line(int Kind, Sprite Picture, string Name, int Count);

    sealed class Choice : IHasNode
    {
        readonly ItemCard card;
        readonly Node mark;

        public Choice(Kit kit)
        {
            (card, mark) = (new ItemCard(kit, size: 104), kit.Icon(Icon.Check, 36).Docked(Anchors.TopRight, 8, 8));
            Node = kit.Clickable(Command.List, card.Holding(mark));
        }

        public Node Node { get; }

        /// <summary>
        /// Choices are reused, so the command's name and the mark are set anew each time, or a
        /// choice would still stand for its former scroll.
        /// </summary>
        public void Show(Line scroll, bool marked)
        {
            (Node.Name, mark.Shown) = (Command.Of(Command.List, scroll.Kind), marked);
            card.Show(scroll.Picture, corner: $"{scroll.Count}");
        }
    }

    sealed class Slot
    {
        readonly Sprite noneScrollSprite;
        readonly Image icon = Kit.Picture(null, 96);
        readonly Label name;
        readonly Label count;

        public Slot(Kit kit, Caption role)
        {
            noneScrollSprite = kit.Art.boxSprite;
            (name, count) = (kit.Paragraph(size: Kit.SmallText), kit.Text(size: Kit.LargeText));
            Node = Kit.Column(4, kit.Note(role), icon, name.Tall(66), count).Growing();
        }

        public Node Node { get; }

        /// <summary>
        /// A null scroll shows the box sprite, no name and a count of 0, all in one assignment so
        /// that nothing of the previous scroll remains.
        /// </summary>
        public void Show(Line? scroll) => (icon.Sprite, name.Text, count.Text) =
            (scroll?.Picture ?? noneScrollSprite, scroll?.Name ?? "", $"{scroll?.Count ?? 0}");
    }
}
