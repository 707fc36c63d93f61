/*
 * Builds the hall with one stand per colleague kind and a stamina bar at the top. The stands are
 * stored by kind but placed by Order, so callers index by kind and needn't know the layout. Each
 * stand starts as a dark figure that can't be clicked, and Show turns it into a joined colleague
 * with a name plate, two alternating poses and a command. The name, level and combat power are set
 * separately through the labels.
 */
namespace Stepstone.Game;

/// <summary>The hall in which the colleagues stand and rest.</summary>
public sealed class CharacterWindow
{
    /// <summary>The colleague kinds from left to right: the hero stands in the middle.</summary>
    static readonly int[] Order = [3, 1, 0, 2, 4];

    public CharacterWindow(Kit kit, XmlParse tables)
    {
        // One stand is made per table entry, and its position in the table is its kind.
        characterInfoUI = [.. tables.colleagueInfo.Select((_, kind) => new ColleagueStand(kit, kind))];
        (staminaGauge, staminaTimerText) = (new(kit), kit.Text(size: Kit.LargeText, align: Align.Start));
        // Order turns places into kinds: the leftmost place takes stand 3 and the middle one stand
        // 0. The table needs at least five entries, or this lookup fails.
        characterWindowObject = Kit.Stack(
            Kit.Row(16, [.. Order.Select(kind => characterInfoUI[kind].Node)]).Docked(Anchors.Bottom, y: 8),
            Kit.Row(16, kit.Text(texts => texts.staminaCharge), staminaGauge, kit.Icon(Icon.Clock), staminaTimerText.Wide(40))
                .Padded(24, 0).Tall(88).With(Kit.Slab(Palette.Panel, lip: 6)).Docked(Anchors.Top, y: -Kit.TopBar - Kit.Margin))
            .Hidden();
    }

    public Node characterWindowObject { get; }

    /// <summary>By colleague kind.</summary>
    public ColleagueStand[] characterInfoUI { get; }

    public FatigueGauge staminaGauge { get; }
    public Label staminaTimerText { get; }
}

/// <summary>A colleague over its name plate; only a shadow, over a note of when it will come, until it has joined.</summary>
public sealed class ColleagueStand : Component
{
    const float PoseSeconds = 0.9f;
    const float PlateHeight = 88;

    readonly Image figure;
    /// <summary>
    /// The animation has no sprites yet, so it stays disabled until Show provides two.
    /// </summary>
    readonly TurnAnimation poses = new([], PoseSeconds) { Enabled = false };
    readonly CommandButton button;
    readonly Node plate;
    readonly Node padlock;
    readonly Node awaited;

    public ColleagueStand(Kit kit, int kind)
    {
        // The ink colour darkens the ordinary picture into a shadow; Show sets it to white to
        // bring back the sprite's own colours.
        figure = new Image(kit.Art.Colleague(avatar: 0, kind)) { Color = Palette.Ink }.Sized(210, 231).With(poses);
        (colleagueNameText, LevelText, CombatPowerText) = (kit.Text(size: Kit.LargeText), kit.Note(), kit.Text());
        (Raisable, padlock) = (kit.Badge(), kit.Icon(Icon.Lock, 56).At(0, 24));
        plate = Kit.Column(0, colleagueNameText, Kit.Row(6, LevelText, kit.Icon(Icon.CombatPower, 28), CombatPowerText))
            .Padded(12, 0).Tall(PlateHeight).With(Kit.Slab(Palette.Panel, radius: 16, lip: 5)).Holding(Raisable).Hidden();
        // The notes leave out kind 0, so the index is one lower than the kind: kind 3 reads note
        // 2. The note is as tall as the name plate it gives way to, which keeps the figure in
        // place.
        awaited = Kit.Column(0, kit.Paragraph(texts => kind == 0 ? "" : texts.colleagueNone[kind - 1], Kit.SmallText))
            .Padded(16, 0).Tall(PlateHeight).With(Kit.Slab(Palette.Well, radius: 16, lip: 5));
        var shadow = Kit.Patch(Palette.Ink.WithAlpha(0.25f), radius: 16).Sized(136, 28).Docked(Anchors.Top, y: -208);
        // The command is empty because the colleague's index is known only when Show is called.
        button = kit.Clickable(
            "", Kit.Column(12, shadow, figure, plate, awaited, padlock).Justified(Align.Start).Sized(224, 336).With(this));
        button.Interactable = false;
    }

    public Label colleagueNameText { get; }
    public Label LevelText { get; }
    public Label CombatPowerText { get; }
    public Node Raisable { get; }

    public void Show(int colleagueIndex, Sprite standing, Sprite attacking)
    {
        // The command carries the index passed to Show, not the kind given to the constructor.
        Node.Name = Command.Of(Command.Colleague, colleagueIndex);
        (figure.Sprite, figure.Color, poses.sprites) = (standing, Color.White, [standing, attacking]);
        // The plate and the note swap places in one call, and the class has no way back to the
        // shadow.
        poses.Enabled = button.Interactable = plate.Shown = true;
        padlock.Shown = awaited.Shown = false;
    }
}
