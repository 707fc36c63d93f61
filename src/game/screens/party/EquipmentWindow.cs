/*
 * Puts two ColleaguePage objects into an endless ColleaguePager, with arrows and a place label
 * beside them. The pager decides which page object shows which colleague and asks for its content
 * through Needed, while Turned keeps the label up to date.
 */
namespace Stepstone.Game;

/// <summary>One page a colleague, turned by drag, wheel or arrow.</summary>
public sealed class EquipmentWindow
{
    const float ArrowSize = 56;

    readonly Node arrows;
    readonly Label placeText;

    public EquipmentWindow(Kit kit)
    {
        Pages = [new(kit), new(kit)];
        Pager = new([.. Pages.Select(page => page.Node)], kit.Art.villageMoveCurve);
        placeText = kit.Outlined();
        arrows = Kit.Column(12,
            kit.IconButton(Command.PageUp, Icon.Up, size: ArrowSize),
            placeText,
            kit.IconButton(Command.PageDown, Icon.Down, size: ArrowSize)).Wide(ArrowSize + 8);
        equipmentWindowObject = Kit.Stack(
            Pager.colleagueScrollRect.Sized(Host.CanvasSize.X, Host.CanvasSize.Y - Kit.TopBar).Docked(Anchors.Bottom),
            arrows.Docked(Anchors.Right, -12, -Kit.TopBar / 2)).Hidden();
        Pager.Turned += ShowPlace;
    }

    public Node equipmentWindowObject { get; }

    /// <summary>The two that leapfrog each other as the list moves.</summary>
    public ColleaguePage[] Pages { get; }

    public ColleaguePager Pager { get; }

    /// <summary>
    /// Colleagues count from 0 but are shown from 1, so colleague 2 of 5 reads "3/5". The label
    /// sits in the arrows' column and vanishes with them when there is one colleague.
    /// </summary>
    void ShowPlace(int colleague) => (placeText.Text, arrows.Shown) = ($"{colleague + 1}/{Pager.Count}", Pager.Count > 1);
}
