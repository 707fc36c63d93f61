/*
 * Supplies the cards for raising a colleague: equipment slots with their items, stats and skills.
 * The commands of slots, stats and skills are fixed when the cards are built, while an item's
 * command is set on each Show because its card can come to stand for another item. The cards keep
 * no progress themselves; callers pass in the current state and the cards turn it into pictures,
 * texts and tones.
 */
namespace Stepstone.Game;

/// <summary>An equipment slot: the button that raises it, and its item of each rating.</summary>
public sealed class SlotRow : Component
{
    public const float ButtonWidth = 216;

    public SlotRow(Kit kit, int slot)
    {
        (NameText, equipmentEquipLvText, Raisable) = (kit.Outlined(), kit.Outlined(size: Kit.LargeText), kit.Badge());
        // One card is made per Rating value, so an index in Items is a position in the order of
        // that enum.
        Items = [.. Enum.GetValues<Rating>().Select(_ => new PieceCard(kit))];
        var button = kit.Button(Command.Of(Command.Equip, slot), Palette.Neutral,
            kit.Icon(Icon.Anvil, 48), Kit.Column(0, NameText, equipmentEquipLvText).Growing());
        Kit.Row(16,
            button.Sized(ButtonWidth, 96).Holding(Raisable),
            Kit.Well(Kit.Row(8, [.. Items.Select(item => item.Node.Growing())])).Padded(8, 4).Growing()).With(this);
    }

    public Label NameText { get; }
    public Label equipmentEquipLvText { get; }
    public Node Raisable { get; }
    public PieceCard[] Items { get; }
}

/// <summary>An item over the count of its pieces.</summary>
public sealed class PieceCard : Component
{
    const float UnownedAlpha = 0.6f;

    readonly ItemCard card;
    readonly Label piecesText;
    readonly Node readyMark;

    public PieceCard(Kit kit)
    {
        (card, piecesText, readyMark) = (new(kit, size: 80), kit.Text(size: Kit.SmallText), kit.Badge());
        // The command stays empty until Show names the item.
        kit.Clickable("", Kit.Column(0, card.Holding(readyMark), piecesText).With(this));
    }

    public void Show(int item, Sprite picture, ItemProgress progress)
    {
        Node.Name = Command.Of(Command.List, item);
        // An item is wanting only if it is neither owned nor ready. One that isn't owned but is
        // ready counts as not wanting, so it gets full opacity, its rating and the ready mark.
        bool wanting = !progress.IsOwned && !progress.IsReady;
        // A wanting item is passed no rating, and below it is faded to 0.6 with its piece count in
        // the colour of a price that can't be paid.
        card.Show(picture, wanting ? null : progress.Rating, progress.LevelText);
        (card.Picture.Node.Alpha, readyMark.Shown) = (wanting ? UnownedAlpha : 1, progress.IsReady);
        (piecesText.Text, piecesText.Color) = (progress.PiecesText, Palette.Price(affordable: !wanting));
    }
}

/// <summary>A stat's level, and how near the next one is.</summary>
public sealed class StatCard : Component
{
    /// <summary>
    /// The stat number picks both the command and the picture; the level and the gauge are left for
    /// the caller to set.
    /// </summary>
    public StatCard(Kit kit, int stat)
    {
        (statLvText, statExpGaugeUI) = (kit.Text(), new(kit, Palette.Health, height: 16));
        kit.Clickable(Command.Of(Command.Stat, stat),
            Kit.Card(Kit.Column(4, Kit.Picture(kit.Art.abilitySprites[stat], 56), statLvText, statExpGaugeUI)).With(this));
    }

    public Label statLvText { get; }
    public Gauge statExpGaugeUI { get; }
}

public sealed class SkillCard : Component
{
    readonly Image skillIconUI = Kit.Picture(null, 64);
    readonly Label skillLvText;
    readonly Label skillMpText;
    readonly CommandButton button;

    public SkillCard(Kit kit, int skill)
    {
        (skillLvText, skillMpText, Raisable) = (kit.Text(), kit.Note(), kit.Badge());
        skillMpText.Color = Palette.Move.Lip;
        button = kit.Clickable(Command.Of(Command.Skill, skill),
            Kit.Card(Kit.Column(0, skillIconUI, skillLvText, skillMpText)).Holding(Raisable).With(this));
    }

    public Node Raisable { get; }

    /// <summary>
    /// An mp of 30 reads "Mp30".
    /// </summary>
    public void Show(Sprite icon, string level, int mp) => Fill(icon, level, $"Mp{mp}", unlocked: true);

    /// <summary>
    /// The padlock takes the place of the skill's icon, and the empty texts clear whatever an
    /// unlocked skill had left.
    /// </summary>
    public void ShowLocked(Sprite padlock) => Fill(padlock, "", "", unlocked: false);

    /// <summary>
    /// Both states go through here, so each sets everything the other may have changed and a card
    /// can switch either way.
    /// </summary>
    void Fill(Sprite icon, string level, string cost, bool unlocked)
    {
        (skillIconUI.Sprite, skillLvText.Text, skillMpText.Text) = (icon, level, cost);
        // A locked card can't be clicked, and its two labels are hidden as well as emptied.
        button.Interactable = skillLvText.Node.Shown = skillMpText.Node.Shown = unlocked;
    }
}
