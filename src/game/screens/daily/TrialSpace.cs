/*
 * Holds the two steps of entering a trial on one page: the choice, then a look at both sides
 * before the fight. Both panels are built at once and lie in the same place, so ShowPage has to
 * switch one off as it switches the other on. The caller fills the preparation through
 * ShowChampion and ShowEnemies; showing the page doesn't refresh it.
 */
namespace Stepstone.Game;

/// <summary>The trial space: first the choice of a trial, then the two sides of it.</summary>
public sealed class TrialSpace
{
    public TrialSpace(Kit kit, int kinds)
    {
        (Choice, Preparation) = (new(kit, kinds), new(kit));
        trialSpaceObject = kit.Page(Kit.Backdrop(kit.Art.Room(Room.TrialSpace)), kit.Title(texts => texts.trialSpace),
            Choice.Node.At(0, -Kit.TopBar / 2 + 8), Preparation.Node.At(0, -Kit.TopBar / 2 + 8));
    }

    public Node trialSpaceObject { get; }
    public TrialChoice Choice { get; }
    public TrialPreparation Preparation { get; }

    /// <summary>
    /// Expects Choice.Node or Preparation.Node. Any other node hides both panels and still opens
    /// the page, leaving just the backdrop and title.
    /// </summary>
    public void ShowPage(Node page) =>
        (Choice.Node.Shown, Preparation.Node.Shown, trialSpaceObject.Shown) =
            (page == Choice.Node, page == Preparation.Node, true);
}

public sealed class TrialPreparation
{
    const float CardSize = 88;

    readonly Image trialSpaceColleagueIconUI = new Image().Sized(200, 220);
    readonly CommandButton[] trialSpaceTargetIconUI;
    /// <summary>
    /// Entry 0 is the player's side and entry 1 the enemy's.
    /// </summary>
    readonly Label[] trialSpaceCombatPowerText;
    readonly Label trialSpacePartyAbilityText;
    readonly Sprite emptyPlace;

    public TrialPreparation(Kit kit)
    {
        emptyPlace = kit.Art.boxSprite;
        trialSpaceTargetIconUI = [.. Enumerable.Range(0, Formation.PartySlots)
            .Select(place => kit.Clickable(Command.Of(Command.Monster, place), new ItemCard(kit, CardSize)))];
        trialSpaceCombatPowerText = [kit.Text(size: Kit.LargeText), kit.Text(size: Kit.LargeText)];
        trialSpacePartyAbilityText = kit.Paragraph(size: Kit.SmallText);
        Node = Kit.Panel(
            Kit.Row(16,
                Side(texts => texts.myInfo, texts => texts.combatPower, trialSpaceCombatPowerText[0],
                    kit.Clickable(Command.Colleague, trialSpaceColleagueIconUI)).Wide(312),
                kit.Icon(Icon.Duel, 80),
                Side(texts => texts.relative, texts => texts.averageCombatPower, trialSpaceCombatPowerText[1],
                    Kit.Row(8, [.. trialSpaceTargetIconUI.Select(icon => icon.Node)]), trialSpacePartyAbilityText).Growing()),
            kit.Button(Command.Start, Palette.Main, kit.Icon(Icon.Auto), kit.ButtonLabel(texts => texts.trialBegin)).Wide(320))
                .Wide(1000);

        // Both sides share this frame, and the fixed height of the members keeps their power lines
        // level.
        Column Side(Caption name, Caption powerName, Label power, params ReadOnlySpan<Node> members) => Kit.Well(Kit.Column(8,
            kit.Heading(name),
            Kit.Column(16, members).Tall(232),
            Kit.Row(8, kit.Icon(Icon.CombatPower, 36), kit.Note(powerName), power)));
    }

    public Node Node { get; }

    /// <summary>
    /// Renames the picture's node to the command for this colleague before setting the sprite, so
    /// the name must be renewed whenever the colleague changes.
    /// </summary>
    public void ShowChampion(int colleague, Sprite figure, string power) =>
        (trialSpaceColleagueIconUI.Named(Command.Of(Command.Colleague, colleague)).Sprite, trialSpaceCombatPowerText[0].Text) =
            (figure, power);

    /// <summary>
    /// Goes through every place, not just the portraits, so enemies from an earlier call are wiped.
    /// With two portraits, places 0 and 1 show them and can be clicked; later places get the empty
    /// box and can't. Portraits beyond the last place are ignored.
    /// </summary>
    public void ShowEnemies(List<Sprite> portraits, string power, string partyBonus)
    {
        foreach (var (place, icon) in trialSpaceTargetIconUI.Index())
        {
            icon.Interactable = place < portraits.Count;
            icon.Node.Get<ItemCard>().Show(icon.Interactable ? portraits[place] : emptyPlace);
        }
        (trialSpaceCombatPowerText[1].Text, trialSpacePartyAbilityText.Text) = (power, partyBonus);
    }
}
