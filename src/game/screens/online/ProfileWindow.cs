/*
 * Builds the account window and, held inside it, a second window for choosing an icon. The choices
 * sit in one array whose index is the icon number used by OpenChooser. The caller sets the
 * portrait, the text and the reward badge through the properties, and calls OpenChooser whenever
 * the choice or the availability may have changed.
 */
namespace Stepstone.Game;

/// <summary>The player's own account, and the chooser of its icon.</summary>
public sealed class ProfileWindow
{
    const float IconSize = 112;

    readonly (ItemCard Card, Node Check, Node Padlock)[] profileIconUI;

    public ProfileWindow(Kit kit)
    {
        int kinds = kit.Art.colleagueIconSprites.Length;
        // Icon numbers run through the plain icons first and then through at most as many avatar
        // icons. With 5 kinds, icon 2 is the plain icon of kind 2 and icon 7 is the avatar icon of
        // kind 2.
        profileIconUI = [.. kit.Art.colleagueIconSprites.Concat(kit.Art.colleagueAvatarIconSprites.Take(kinds)).Select(Choice)];
        IconChooser = kit.Window(kit.Title(texts => texts.profile), width: 720,
            kit.Text(texts => texts.profileContents, Kit.LargeText).Tall(72),
            Kit.Grid(kinds, new(IconSize), 16, [.. profileIconUI.Select(icon => icon.Card.Node)]).Padded(0, 24));

        var portrait = new ItemCard(kit, size: 160);
        (myIconUI, profileContentText, RewardBadge) = (portrait.Picture, kit.Heading(), kit.Badge());
        profileObject = kit.Window(kit.Title(texts => texts.profile), width: 720,
            kit.Clickable(Command.Profile, portrait.Holding(kit.Icon(Icon.Swap, 48).Docked(Anchors.BottomRight, 16, -8))),
            profileContentText,
            kit.Button(Command.Rank, Palette.Main, kit.Icon(Icon.Ranking), kit.ButtonLabel(texts => texts.ranking))
                .Holding(RewardBadge),
            Kit.Row(16,
                kit.Button(Command.SignOut, Palette.Neutral, kit.Icon(Icon.SignOut), kit.ButtonLabel(texts => texts.signOut))
                    .Growing(),
                kit.Button(Command.Withdrawal, Palette.Danger, kit.Icon(Icon.Trash), kit.ButtonLabel(texts => texts.withdrawal))
                    .Growing()))
            .Holding(IconChooser);

        (ItemCard, Node, Node) Choice(Sprite picture)
        {
            var (card, check, padlock) =
                (new ItemCard(kit, IconSize), kit.Icon(Icon.Check).Docked(Anchors.Bottom, y: -14), kit.Icon(Icon.Lock));
            card.Show(picture);
            // Each choice gets the same command name, so a handler needs more than the name to
            // know which icon was clicked.
            kit.Clickable(Command.Icon, card.Holding(check, padlock));
            return (card, check, padlock);
        }
    }

    public Node profileObject { get; }
    public Node IconChooser { get; }
    public Image myIconUI { get; }
    public Label profileContentText { get; }
    public Node RewardBadge { get; }

    public void OpenChooser(int chosen, Func<int, bool> isAvailable)
    {
        // The index is the icon number, in the order in which the constructor joined the two sets.
        foreach (var (icon, (card, check, padlock)) in profileIconUI.Index())
        {
            (check.Shown, padlock.Shown) = (icon == chosen, !isAvailable(icon));
            // The check and the padlock are decided separately, so an icon can carry both. The
            // dimmed picture goes with the padlock.
            card.Picture.Color = isAvailable(icon) ? Color.White : Palette.Groove;
        }
        IconChooser.Show();
    }
}
