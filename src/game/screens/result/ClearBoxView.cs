/*
 * Shows one reward box in three steps, called in this order: Close presents the shut box with a
 * prompt, Open swaps its picture and lets the content jump out, and Tell writes out what it is.
 * Close remembers the kind of box for Open, and Open remembers the loot for Tell. The view does
 * not wait between the steps, so the caller leaves OpeningSeconds between Open and Tell.
 */
namespace Stepstone.Game;

/// <summary>What came out of a box, as the player reads it.</summary>
public sealed record LootLook(Sprite Icon, int Amount, string Name, string Contents)
{
    public Rating? Rating { get; init; }

    /// <summary>For equipment: the pieces now held, and those that its next level takes.</summary>
    public ItemProgress? Pieces { get; init; }
}

/// <summary>A box of a won stage, whose content jumps out beside it.</summary>
public sealed class ClearBoxView : IHasNode
{
    public const float OpeningSeconds = 0.45f;

    const float TypingSeconds = 0.5f;
    const float LeftBehindAlpha = 0.5f;
    const float Side = 96;

    readonly ResourceManager art;
    readonly Image clearBoxUI = Kit.Picture(null, Side);
    readonly ItemCard clearBoxRewardUI;
    readonly Label clearRewardNameText;
    readonly Label clearRewardContentText;
    readonly Label piecesText;
    readonly Node details;
    /// <summary>
    /// Null until the first Open. Close does not clear it, so call Tell only after the Open that
    /// belongs to the same box.
    /// </summary>
    LootLook? loot;
    bool luxury;

    public ClearBoxView(Kit kit, int box)
    {
        art = kit.Art;
        (clearRewardNameText, piecesText) = (kit.Paragraph(align: Align.Start), kit.Text(align: Align.Start));
        clearRewardContentText = kit.Paragraph(size: Kit.SmallText, align: Align.Start);
        (clearRewardNameText.Weight, clearRewardContentText.Color) = (FontWeight.ExtraBold, Palette.Faded);
        // Both tweens start when the node is switched on, so the card has to be hidden before Open
        // shows it. It begins one box width to the left of its place, which is where the box is,
        // and grows to full size on the way.
        clearBoxRewardUI = new ItemCard(kit)
            .With(new TweenPosition { from = new(-Side, 0), duration = OpeningSeconds, playOnSwitchOn = true })
            .With(new TweenScale { to = Vector2.One, duration = OpeningSeconds, curve = Curves.EaseOut, playOnSwitchOn = true });
        details = Kit.Row(8, new Node("", clearBoxRewardUI).Sized(88, 88),
            Kit.Column(0, clearRewardNameText, clearRewardContentText, piecesText).Growing());
        Node = Kit.Row(8, kit.Clickable(Command.Of(Command.ClearBox, box), clearBoxUI), details.Growing())
            .Padded(16, 0).Tall(152).With(Kit.Slab(Palette.Panel));
    }

    public Node Node { get; }

    /// <summary>
    /// Undoes what Open and Tell changed, so that a view can be used again. The prompt borrows the
    /// name label, which Open empties and Tell fills with the name.
    /// </summary>
    public void Close(bool isLuxury, string prompt)
    {
        // Stored first because the picture on the next line depends on it: index 1 is the luxury
        // box, 0 the plain one.
        luxury = isLuxury;
        (clearBoxUI.Sprite, clearBoxRewardUI.Node.Shown, details.Alpha) = (art.alertBoxSprites[luxury ? 1 : 0], false, 1);
        (clearRewardNameText.Text, clearRewardContentText.Node.Shown, piecesText.Node.Shown) = (prompt, false, false);
    }

    /// <param name="claimed">What is only shown, and left behind, is pale.</param>
    public void Open(LootLook content, bool claimed)
    {
        loot = content;
        (clearBoxUI.Sprite, clearRewardNameText.Text, details.Alpha) =
            (art.openBoxSprites[luxury ? 1 : 0], "", claimed ? 1 : LeftBehindAlpha);
        clearBoxRewardUI.Show(loot.Icon, loot.Rating, $"x {loot.Amount}");
        // Comes last, since showing the node sets off the tweens and the card should carry its
        // content by then.
        clearBoxRewardUI.Node.Show();
    }

    /// <summary>Writes out what the content is, once it has landed.</summary>
    public void Tell()
    {
        if (loot is null)
            return;
        // An empty description takes its label out of the column.
        clearRewardContentText.Node.Shown = loot.Contents.Length > 0;
        clearRewardNameText.TypeOut(loot.Name, TypingSeconds);
        clearRewardContentText.TypeOut(loot.Contents, TypingSeconds);
        // Loot without pieces ends here, and piecesText stays hidden as Close left it.
        if (loot.Pieces is not { } pieces)
            return;
        (piecesText.Text, piecesText.Node.Shown) = (pieces.PiecesText, true);
        piecesText.Color = pieces.IsReady ? art.normalColor : Palette.Danger.Lip;
    }
}
