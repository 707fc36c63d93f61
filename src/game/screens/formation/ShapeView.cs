/*
 * Builds a row of tabs, one for each shape, above a field where each party slot has a block and a
 * figure. Show places the slots for one shape and marks its tab, while Stand changes the figure in
 * one slot. The two are independent, so a change of shape leaves the figures in their slots.
 */
namespace Stepstone.Game;

/// <summary>The party as it will stand in a duel, under the choice of shapes.</summary>
public sealed class ShapeView : IHasNode
{
    const int Slots = Formation.PartySlots;
    const float Spread = 1.15f;

    /// <summary>
    /// Holds the places of all shapes end to end, Slots entries for each: slot 2 of type 1 is entry
    /// Slots + 2.
    /// </summary>
    readonly Vector2[] colleagueDeploymentVector;
    readonly Image[] colleagueDeploymentUI = [.. Enumerable.Range(0, Slots).Select(_ => new Image().Sized(110, 121).At(0, 28))];
    readonly CommandButton[] shapes;

    public ShapeView(Kit kit)
    {
        colleagueDeploymentVector = kit.Art.colleagueDeploymentVector;
        colleagueDeploymentTransform = [.. colleagueDeploymentUI.Select(figure =>
            new Node("", new Image(kit.Art.Block(theme: 0, height: 0)).Sized(128, 112).At(0, -48), figure))];
        shapes = [.. Enumerable.Range(0, colleagueDeploymentVector.Length / Slots).Select(type =>
            kit.Tab(Command.Of(Command.Sort, type), kit.ButtonLabel(texts => texts.formationName[type])).Wide(200))];
        Node = Kit.Column(12,
            Kit.Row(12, [.. shapes.Select(shape => shape.Node), Kit.Spacer(),
                kit.Tab(Command.Skill, kit.Icon(Icon.Skill), kit.ButtonLabel(texts => texts.skillOrder))]),
            Kit.Patch(Palette.Well.Face).Tall(440).Holding(colleagueDeploymentTransform));
    }

    public Node Node { get; }
    public Node[] colleagueDeploymentTransform { get; }

    public void Show(int type)
    {
        foreach (var (index, shape) in shapes.Index())
            shape.Selected = index == type;
        foreach (var (slot, place) in colleagueDeploymentTransform.Index())
            place.Position = colleagueDeploymentVector[slot + Slots * type] * Spread;
        // Brought forward from the highest Y to the lowest, so that the lowest place ends up in
        // front and overlaps those behind it.
        foreach (var place in colleagueDeploymentTransform.OrderByDescending(place => place.Position.Y))
            place.BringToFront();
    }

    /// <param name="figure">Null for an empty slot.</param>
    public void Stand(int slot, Sprite? figure) => colleagueDeploymentUI[slot].Sprite = figure;
}
