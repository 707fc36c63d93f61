/*
 * Builds one hidden panel that all skill slots share; Show fills it and moves it to the height of
 * the given slot before it appears.
 */
namespace Stepstone.Game;

/// <summary>What a skill does, beside its button.</summary>
public sealed class SkillPanel : IHasNode
{
    const float Width = 456;
    const float SlotSpacing = 115;

    /// <summary>The middle of the first slot's panel, from the middle of the canvas's right edge.</summary>
    static readonly Vector2 FirstSlot = new(-420, 100);

    readonly ItemCard skillInfoUI;
    readonly Label skillInfoNameText;
    readonly Label skillInfoContentText;

    public SkillPanel(Kit kit)
    {
        skillInfoUI = new(kit);
        skillInfoNameText = kit.Text(size: Kit.LargeText, align: Align.Start);
        skillInfoContentText = kit.Paragraph(align: Align.Start);
        Node = Kit.Row(16, skillInfoUI, Kit.Column(4, skillInfoNameText, skillInfoContentText).Growing())
            .Padded(24, 24).Wide(Width).With(Kit.Slab(Palette.Panel)).Docked(Anchors.Right).Hidden();
        // With the pivot in the middle, Position sets the panel's middle, whatever height the
        // description gives it.
        Node.Pivot = Anchors.Centre;
    }

    public Node Node { get; }

    /// <summary>
    /// Each further slot lies 115 lower, so slot 0 puts the panel at (-420, 100) and slot 2 at
    /// (-420, -130).
    /// </summary>
    public void Show(int slot, Sprite icon, string name, string description)
    {
        skillInfoUI.Show(icon);
        (skillInfoNameText.Text, skillInfoContentText.Text) = (name, description);
        (Node.Position, Node.Shown) = (FirstSlot - new Vector2(0, SlotSpacing * slot), true);
    }
}
