/*
 * Builds one tab for each of the two box sorts and a grid of three columns with one card for each
 * box. The constructor makes the pictures, names and price tags once and keeps them in one array,
 * whose index is the box number. Show then refills that array for the chosen sort, so the cards
 * themselves are never rebuilt. The timer label, the button for using all and the random box's
 * price tag are exposed for callers to fill.
 */
namespace Stepstone.Game;

/// <summary>The piece boxes of one sort: the random box, then one for each colleague.</summary>
public sealed class BoxShelf
{
    readonly Kit kit;
    readonly CommandButton[] sorts;
    readonly (Image Picture, Label Name, PriceTag Price)[] boxes;

    public BoxShelf(Kit kit, int colleagueKinds)
    {
        this.kit = kit;
        // The place in this array must equal the number of the BoxSort, because Show compares the
        // index with (int)sort. Tab reads the kit field, so that is assigned first.
        sorts = [Tab(BoxSort.Normal, texts => texts.normalBoxName[0]), Tab(BoxSort.Luxury, texts => texts.luxuryBoxName[0])];
        // One box more than there are colleague kinds: 3 kinds give boxes 0 to 3. Card builds its
        // layout from these same objects, so they, timerText and useAllObject must exist before
        // Cards is filled.
        boxes = [.. Enumerable.Range(0, colleagueKinds + 1)
            .Select(_ => (Kit.Picture(null, 120), kit.Paragraph(), new PriceTag(kit.ButtonLabel())))];
        timerText = kit.Text();
        useAllObject = kit.Button(Command.Max, Palette.Skill, kit.Outlined(texts => texts.useAll, Kit.SmallText))
            .Sized(128, Kit.CardButton);
        Cards = Kit.Grid(3, new(296, 200), gap: 14, [.. Enumerable.Range(0, boxes.Length).Select(Card)]);
        Node = Kit.Column(12, Kit.Row(12, [.. sorts.Select(sort => sort.Node)]), Cards);
    }

    public Node Node { get; }

    /// <summary>A card's place here is its box's number.</summary>
    public Node Cards { get; }

    public PriceTag RandomPrice => boxes[PieceBox.RandomBox].Price;
    public Label timerText { get; }
    public Node useAllObject { get; }

    /// <summary>Shows the boxes of a sort at their prices in dia.</summary>
    public void Show(BoxSort sort, string[] names)
    {
        foreach (var (index, tab) in sorts.Index())
            tab.Selected = index == (int)sort;
        foreach (var (box, (picture, name, tag)) in boxes.Index())
        {
            // The price depends on both the sort and the box, so it is looked up again for each
            // card whenever the sort changes.
            var price = PieceBox.Of(sort).PriceOf(box);
            (picture.Sprite, name.Text, name.FontSize) = (kit.Art.alertBoxSprites[(int)sort], names[box], Kit.BodyText);
            tag.Show(kit.Art.Icon(price.Icon), $"{price.Amount}");
            // The day's free box says so in its tag instead.
            tag.Price = box == PieceBox.RandomBox ? null : price;
        }
        // Has to follow the loop, since it works on the names just set. The loop puts the font
        // size back to Kit.BodyText first, so one sort's result does not carry over to the next.
        Kit.OneSize([.. boxes.Select(box => box.Name)]);
    }

    CommandButton Tab(BoxSort sort, Caption name) =>
        kit.Tab(Command.Pieces, Kit.Picture(kit.Art.alertBoxSprites[(int)sort], 40), kit.ButtonLabel(name)).Wide(320);

    Node Card(int box)
    {
        var (picture, name, price) = boxes[box];
        bool isRandom = box == PieceBox.RandomBox;
        // Each card's button carries the same command without a box number, so only the card's
        // place in Cards tells the boxes apart.
        var buy = kit.Button(Command.Buy, isRandom ? Palette.Main : Palette.Move, price).Tall(Kit.CardButton).Growing();
        // Colleague icons count from 0 and boxes from the random one, hence the shift by one: box
        // 1 shows icon 0.
        Node mark = isRandom
            ? Kit.Row(4, kit.Icon(Icon.Clock, 24), timerText).Tall(56)
            : Kit.Picture(kit.Art.colleagueIconSprites[box - 1], 56);
        return Kit.Card(Kit.Column(4,
            Kit.Row(8, picture, Kit.Column(4, mark, name.Tall(56)).Growing()),
            isRandom ? Kit.Row(8, buy, useAllObject) : Kit.Row(0, buy)));
    }
}
