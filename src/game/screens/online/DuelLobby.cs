/*
 * Builds the arena's pages into one stack and shows one at a time. The waiting room and the
 * rematches are made here, while the preparation page comes from its own class. Callers fill the
 * exposed labels, pictures and rows, then pass one of the pages to Show. Rematch rows come from a
 * pool through NewRematch and get their contents from Reset.
 */
namespace Stepstone.Game;

/// <summary>
/// The arena, which shows one of its three pages: the waiting room, the rematches, or the two parties before a duel.
/// </summary>
public sealed class DuelLobby
{
    public DuelLobby(Kit kit)
    {
        // Only the card's picture is exposed, since that is the part callers change; the card
        // itself goes into the waiting room below.
        var portrait = new ItemCard(kit, size: 72);
        (Portrait, multiNameText, Standing) = (portrait.Picture, kit.Text(size: Kit.HeadingText), new(kit, badgeSize: 160));
        WaitingRoom = Page(texts => texts.waitingRoom, Kit.Panel(
            Kit.Row(16, portrait, multiNameText),
            Kit.Well(Kit.Column(0, Standing)),
            kit.Button(Command.Multi, Palette.Main, kit.Icon(Icon.Duel), kit.ButtonLabel(texts => texts.rankDuel)),
            kit.Button(Command.Revenge, Palette.Neutral, kit.Icon(Icon.Revenge), kit.ButtonLabel(texts => texts.rematch)))
                .Wide(480));

        revengeListPool = new(() => new RevengeList(kit));
        // The note is stretched over the same panel as the list, so it is meant to be seen when
        // there are no rows.
        noRematchText = Kit.Column(16, kit.Icon(Icon.Revenge, 128), kit.Paragraph(texts => texts.noRematch, Kit.LargeText));
        var list = Kit.List(Kit.Column(8));
        revengeListTransform = list.Content;
        Rematches = Page(texts => texts.rematch,
            Kit.Panel(list.Growing(), noRematchText.Stretched(32, 32)).Padded(12, 28).Sized(840, 544));

        Preparation = new(kit);
        // The stack's children are exactly the three pages, which lets Show loop over them without
        // naming them.
        cartelObject = Kit.Stack(WaitingRoom, Rematches, Preparation.Node).Hidden();

        Node Page(Caption title, Node panel) =>
            kit.Page(Kit.Backdrop(kit.Art.Room(Room.DuelHall)), kit.Title(title), panel.At(0, -Kit.TopBar / 4));
    }

    public Node cartelObject { get; }

    public Node WaitingRoom { get; }
    public Image Portrait { get; }
    public Label multiNameText { get; }
    public Standing Standing { get; }

    public Node Rematches { get; }
    public Node revengeListTransform { get; }
    public ObjectPool<RevengeList> revengeListPool { get; }
    public Node noRematchText { get; }

    public DuelPreparation Preparation { get; }

    /// <summary>
    /// The row arrives already placed in the list, but its texts and badge have to be set with
    /// Reset.
    /// </summary>
    public RevengeList NewRematch() => revengeListPool.NewItem(revengeListTransform);

    public void Show(Node page)
    {
        // The page must be a direct child of the stack. Any other node would hide all three pages
        // and leave an empty arena.
        foreach (var other in cartelObject.Children)
            other.Shown = other == page;
        // The stack is revealed last, when the right page has already been picked.
        cartelObject.Show();
    }
}

public sealed class RevengeList : Component
{
    readonly Image tierUI = Kit.Picture(null, 64);
    readonly Label nameText;
    readonly Label tierText;
    readonly Label scoreText;

    public RevengeList(Kit kit)
    {
        (nameText, tierText, scoreText) =
            (kit.Text(size: Kit.LargeText, align: Align.Start), kit.Note(align: Align.Start), kit.Text());
        // This button carries the same Command.Revenge as the one in the waiting room, so the
        // command name alone doesn't tell which was clicked.
        Kit.Card(Kit.Row(16, tierUI, Kit.Column(0, nameText, tierText).Growing(), scoreText,
            kit.Button(Command.Revenge, Palette.Danger, kit.Icon(Icon.Revenge), kit.ButtonLabel(texts => texts.duelReStart))))
                .Tall(88).With(this);
    }

    public void Reset(string name, string score, TierLook tier) =>
        (nameText.Text, scoreText.Text, tierText.Text, tierUI.Sprite) = (name, score, tier.Name, tier.Badge);
}
