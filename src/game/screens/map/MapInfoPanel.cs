/*
 * Fills one window in two ways: a unit's four figures, or a paragraph on an obstacle. Both bodies
 * sit in the same row beside a shared portrait, and each public method writes its own body before
 * Open reveals it and hides the other.
 */
namespace Stepstone.Game;

/// <summary>A unit's figures or an obstacle's effect, read before the battle.</summary>
public sealed class MapInfoPanel
{
    readonly ItemCard portrait;
    readonly Label nameText;
    readonly Label obstaclesInfoContentText;
    readonly Label[] monsterInfoAbilityText;
    readonly Node monsterInfoObject;

    public MapInfoPanel(Kit kit)
    {
        (portrait, nameText) = (new(kit, 176), kit.Title());
        obstaclesInfoContentText = kit.Paragraph(size: Kit.LargeText, align: Align.Start);
        (Icon Icon, Caption Name)[] figures =
        [
            (Icon.Damage, texts => texts.ability[0]),
            (Icon.Shield, texts => texts.ability[1]),
            (Icon.Hp, texts => texts.ability[2]),
            (Icon.CombatPower, texts => texts.combatPower),
        ];
        // One amount label for each entry of the table above, in the same order. ShowUnit relies
        // on that order, so a change to the table must be matched in the array that callers pass.
        monsterInfoAbilityText = [.. figures.Select(_ => kit.Text(size: Kit.LargeText))];
        monsterInfoObject = Kit.Well(Kit.Column(4, [.. figures.Zip(monsterInfoAbilityText, (figure, amount) =>
            Kit.Row(8, kit.Icon(figure.Icon, 36), kit.Text(figure.Name), Kit.Spacer(), amount).Node)]));
        mapInfoObject = kit.Window(nameText, width: 680,
            Kit.Row(24, portrait, monsterInfoObject.Growing(), obstaclesInfoContentText.Growing()));
    }

    public Node mapInfoObject { get; }

    /// <param name="figures">Damage, shield, maximum HP and combat power.</param>
    public void ShowUnit(Sprite icon, string name, string level, string[] figures)
    {
        // Pairs by position and stops at the shorter side: given three figures, the fourth label
        // would keep its former text.
        foreach (var (label, figure) in monsterInfoAbilityText.Zip(figures))
            label.Text = figure;
        portrait.Show(icon, corner: level);
        Open(name, unit: true);
    }

    public void ShowObstacle(Sprite picture, string name, string contents)
    {
        obstaclesInfoContentText.Text = contents;
        // Leaving out the corner text empties it, so the level of a unit shown earlier does not
        // linger.
        portrait.Show(picture.Trimmed);
        Open(name, unit: false);
    }

    void Open(string name, bool unit) =>
        (nameText.Text, monsterInfoObject.Shown, obstaclesInfoContentText.Node.Shown, mapInfoObject.Shown) =
            (name, unit, !unit, true);
}
