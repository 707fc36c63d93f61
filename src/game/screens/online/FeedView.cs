namespace Stepstone.Game;

/// <summary>The lines of one feed, oldest first.</summary>
public sealed class FeedView : Component
{
    /// <summary>A view this near to its end keeps up with new lines.</summary>
    const float NearEnd = 70;

    readonly ScrollView list = Kit.List(Kit.Column(8));
    readonly ObjectPool<ChatList> rows;
    readonly Label emptyText;

    /// <param name="senders">Whether a line's icon leads to its sender.</param>
    public FeedView(Kit kit, bool senders)
    {
        (rows, emptyText) = (new(() => new ChatList(kit, senders)), kit.Paragraph(texts => texts.noLines));
        Kit.Well(Kit.Column(0, list.Growing(), emptyText.Stretched(32, 32))).Padded(0, 6).With(this);
    }

    public Node Content => list.Content;
    public bool IsAtEnd => list.Range - list.Offset < NearEnd;

    public void Clear() => rows.ClearItem();

    public ChatList NewRow()
    {
        emptyText.Node.Hide();
        return rows.NewItem(list.Content);
    }

    public void ScrollToEnd() => list.NormalizedPosition = 0;
}

/// <summary>A line beside its sender's icon: at the left for others, at the right for the player.</summary>
public sealed class ChatList : Component
{
    const float IconSize = 64;

    readonly Tone[] bars;
    readonly ItemCard iconUI;
    readonly Label nameText;
    readonly Label dateText;
    readonly Label contentsText;
    readonly Node bubble;

    public ChatList(Kit kit, bool leadsToSender)
    {
        (bars, iconUI, contentsText) = (kit.Art.chatBarTones, new(kit, IconSize), kit.Paragraph(align: Align.Start));
        (nameText, dateText) = (kit.Text(size: Kit.SmallText, align: Align.Start), kit.Note());
        if (leadsToSender)
            kit.Clickable(Command.Icon, iconUI);
        bubble = Kit.Card(Kit.Column(0, Kit.Row(8, nameText.Growing(), dateText), contentsText)).Growing();
        Kit.Row(8, iconUI, bubble).Aligned(Align.Start).With(this);
    }

    public void Reset(ChatInfo line, Sprite icon, bool own)
    {
        (nameText.Text, dateText.Text, contentsText.Text) = (line.name, line.dateTime, line.contents);
        iconUI.Show(icon);
        (own ? iconUI.Node : bubble).BringToFront();
        var bar = bubble.Get<Plate>();
        (bar.Face, bar.Lip) = bars[(int)line.type];
    }
}
