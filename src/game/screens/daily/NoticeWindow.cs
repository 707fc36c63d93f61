/*
 * Builds the notice page once, with the herald beside a card of text, and leaves the words to
 * Show. The title and contents are plain labels that the caller fills, while the reward lines take
 * their text from the language table.
 */
namespace Stepstone.Game;

/// <summary>The herald reads out the operator's notice, or the weekly one.</summary>
public sealed class NoticeWindow
{
    readonly Node rewardPart;

    public NoticeWindow(Kit kit)
    {
        (noticeText, noticeContentText) = (kit.Heading(), kit.Paragraph(size: Kit.LargeText, align: Align.Start));
        noticeText.Align = Align.Start;
        rewardPart = Kit.Column(8, RewardLine(Icon.Ranking, 0), RewardLine(Icon.Dia, 1));
        noticeObject = kit.Window(kit.Title(texts => texts.notice), width: 920,
            Kit.Row(16,
                Kit.Column(4, new Image(kit.Art.Keeper(Keeper.Herald)).Sized(200, 220),
                    kit.Note(texts => texts.npcName[(int)Keeper.Herald]))
                    .Wide(200),
                Kit.Card(Kit.Column(0, Kit.List(Kit.Column(16, noticeText, noticeContentText, rewardPart)).Tall(280))).Growing()),
            kit.PrimaryButton(Command.Back, texts => texts.ok).Wide(240));

        // The line number is an index into noticeRewardContents, so that table needs entries 0 and
        // 1.
        Node RewardLine(Icon icon, int line) => Kit.Well(Kit.Row(16,
            kit.Icon(icon), kit.Paragraph(texts => texts.noticeRewardContents[line], align: Align.Start).Growing()));
    }

    public Node noticeObject { get; }
    public Label noticeText { get; }
    public Label noticeContentText { get; }

    /// <summary>
    /// Replaces all three at once, so a reward part shown for an earlier notice can't linger under
    /// the next.
    /// </summary>
    public void Show(string title, string contents, bool rewardDay) =>
        (noticeText.Text, noticeContentText.Text, rewardPart.Shown) = (title, contents, rewardDay);
}
