/*
 * Lists the quests in a fixed set of rows, made once for the number given to the constructor. The
 * window doesn't fill them: the caller goes through Rows and calls Show on each, then sets
 * CanClaim for the button below. Unlike the claim button in a row, that one doesn't follow from
 * the quest states by itself.
 */
namespace Stepstone.Game;

public sealed class QuestWindow
{
    /// <summary>
    /// Matched to quests by position. A sixth quest would have no entry here, and
    /// ElementAtOrDefault would give it the enum's zero value instead of throwing.
    /// </summary>
    static readonly Icon[] Icons = [Icon.Calendar, Icon.Chat, Icon.Map, Icon.Tower, Icon.Trial];

    readonly CommandButton getAll;

    public QuestWindow(Kit kit, int quests)
    {
        Rows = [.. Enumerable.Range(0, quests).Select(quest => new QuestRow(kit, Icons.ElementAtOrDefault(quest)))];
        qusetListTransform = Kit.Column(8, [.. Rows.Select(row => row.Node)]);
        getAll = kit.PrimaryButton(Command.GetAll, texts => texts.getAll).Wide(280);
        questObject = kit.Window(kit.Title(texts => texts.quest), width: 920, qusetListTransform, getAll);
    }

    public Node questObject { get; }
    public Node qusetListTransform { get; }
    public QuestRow[] Rows { get; }

    public bool CanClaim
    {
        set => getAll.Selected = value;
    }
}

public sealed class QuestRow : Component
{
    /// <summary>
    /// Shared by the claim button and the status, which take turns in the same place, so the
    /// columns keep their widths when the state changes.
    /// </summary>
    const float ButtonWidth = 152;

    readonly Label nameText;
    readonly Label questContentsText;
    readonly Gauge progress;
    readonly PriceTag questRewardText;
    readonly CommandButton claim;
    readonly Node status;
    readonly Node check;
    readonly Label statusText;

    public QuestRow(Kit kit, Icon icon)
    {
        (nameText, questContentsText) = (kit.Text(align: Align.Start), kit.Note(align: Align.Start));
        (progress, questRewardText) = (new Gauge(kit, Palette.Health), new PriceTag(kit.Text(), kit.Art.Icon(Icon.Dia)));
        claim = kit.Button(Command.Get, Palette.Health, texts => texts.rewardReceive).Sized(ButtonWidth, 56);
        (check, statusText) = (kit.Icon(Icon.Check, 32), kit.Text());
        status = Kit.Row(4, check, statusText).Sized(ButtonWidth, 56);
        Kit.Card(Kit.Row(16,
            kit.Icon(icon, 56), Kit.Column(0, nameText, questContentsText).Growing(), progress.Wide(136),
            questRewardText.Wide(104), claim, status))
            .With(this);
    }

    /// <summary>
    /// The cast keeps the fraction: 3 of 5 fills 0.6, where whole-number division would give 0.
    /// Only Claimable shows the button; other states show the status, with a check mark when
    /// Claimed.
    /// </summary>
    public void Show(XmlParse.QuestInfo quest, int count, QuestState state, XmlParse.LanguageInfo texts)
    {
        (nameText.Text, questContentsText.Text, questRewardText.Amount.Text) =
            (quest.name, quest.contents.Fill(quest.count), $"x {quest.value}");
        (progress.Fill, progress.Label.Text) = ((float)count / quest.count, $"{count} / {quest.count}");
        (claim.Node.Shown, status.Shown, check.Shown) =
            (state == QuestState.Claimable, state != QuestState.Claimable, state == QuestState.Claimed);
        (statusText.Text, statusText.Color) = check.Shown ? (texts.complete, Palette.Ink) : (texts.incomplete, Palette.Faded);
    }
}
