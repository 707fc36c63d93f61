/*
 * Shows another player's party as a row of member cards above the average combat power. The window
 * creates one card per party slot and leaves them empty; the caller fills each with Show, or with
 * ShowBlank where there is nobody to show.
 */
namespace Stepstone.Game;

/// <summary>Another player's party.</summary>
public sealed class PlayerWindow
{
    public PlayerWindow(Kit kit)
    {
        (NameText, userInfoCombatPowerText) = (kit.Title(), kit.Text(size: Kit.LargeText));
        Members = [.. Enumerable.Range(0, Formation.PartySlots).Select(_ => new MemberCard(kit))];
        userInfoObject = kit.Window(NameText, width: 1080,
            Kit.Row(12, [.. Members.Select(card => card.Node.Growing())]),
            Kit.Row(8, kit.Icon(Icon.CombatPower), kit.Text(texts => texts.averageCombatPower), userInfoCombatPowerText));
    }

    public Node userInfoObject { get; }
    public Label NameText { get; }
    public MemberCard[] Members { get; }
    public Label userInfoCombatPowerText { get; }
}

public sealed class MemberCard : Component
{
    const string Unknown = "?";

    /// <summary>
    /// This order fixes the rows of the card, so the figures passed to Show have to come in the
    /// same order.
    /// </summary>
    static readonly Icon[] Figures = [Icon.CombatPower, Icon.Damage, Icon.Shield, Icon.Hp];

    readonly Sprite blank;
    readonly Image userInfoColleagueUI = new Image().Tall(160);
    readonly Label userInfoLvText;
    readonly Label[] figureTexts;

    public MemberCard(Kit kit)
    {
        (blank, userInfoLvText) = (kit.Art.colleagueBlankSprite, kit.Text(size: Kit.LargeText));
        figureTexts = [.. Figures.Select(_ => kit.Text(align: Align.End))];
        Kit.Card(Kit.Column(4,
        [
            userInfoColleagueUI,
            userInfoLvText,
            .. Figures.Zip(figureTexts, (icon, text) => Kit.Row(8, kit.Icon(icon, 32), text.Growing()).Node),
        ])).With(this);
    }

    /// <param name="figures">Combat power, damage, shield and maximum HP.</param>
    public void Show(Sprite picture, string level, IEnumerable<string> figures)
    {
        (userInfoColleagueUI.Sprite, userInfoLvText.Text) = (picture, level);
        // Zip stops at the shorter sequence: with three figures, the fourth row would keep its
        // former text.
        foreach (var (text, figure) in figureTexts.Zip(figures))
            text.Text = figure;
    }

    /// <summary>
    /// One question mark is made for each entry of Figures, so all rows are overwritten, and the
    /// level reads "Lv?".
    /// </summary>
    public void ShowBlank() => Show(blank, "Lv" + Unknown, Figures.Select(_ => Unknown));
}
