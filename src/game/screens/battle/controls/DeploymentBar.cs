/*
 * Shows a button for each deployment slot, a hint beside them and a button that places at random.
 * The nodes are made once, and each call of Show sets the slots, the finger and the hint anew from
 * its arguments. Presses leave as commands, those of the slots with their index.
 */
namespace Stepstone.Game;

/// <summary>The colleagues who wait to be put on the board by hand.</summary>
public sealed class DeploymentBar : IHasNode
{
    readonly (CommandButton Button, Image Picture)[] colleagueShowUI;
    readonly Node finger;
    readonly Label hint;

    public DeploymentBar(Kit kit)
    {
        colleagueShowUI = [.. Enumerable.Range(0, Battlefield.UnitSlots).Select(NewSlot)];
        finger = BoardEffects.Finger(kit.Art, size: 52).Docked(Anchors.Top, y: -8);
        hint = kit.Outlined();
        var slots = Kit.Row(8, [.. colleagueShowUI.Select(slot => slot.Button.Node)]);
        Node = Kit.Stack(
            Kit.Row(16, slots, Kit.Pill(hint)).Docked(Anchors.BottomLeft, Kit.Margin, Kit.Margin),
            kit.Button(Command.RandomShow, Palette.Main, kit.Icon(Icon.Random), kit.ButtonLabel(texts => texts.placeRandomly))
                .Docked(Anchors.BottomRight, -Kit.Margin, Kit.Margin)).Hidden();

        (CommandButton, Image) NewSlot(int slot)
        {
            var picture = new Image().Sized(84, 88);
            return (kit.Button(Command.Of(Command.ColleagueShow, slot), Palette.Neutral, picture).Sized(104, 112), picture);
        }
    }

    public Node Node { get; }

    /// <param name="waiting">By deployment slot; null for a colleague who already stands.</param>
    /// <param name="chosen">The slot that is about to be placed, or -1.</param>
    public void Show(IReadOnlyList<UnitLook?> waiting, int chosen, string hintText)
    {
        foreach (var (slot, (button, picture)) in colleagueShowUI.Index())
        {
            // A list shorter than the row of buttons gives null here, which hides the buttons left
            // over.
            var look = waiting.ElementAtOrDefault(slot);
            (button.Node.Shown, button.Selected) = (look is not null, slot == chosen);
            picture.Sprite = slot == chosen ? look?.Attacking : look?.Standing;
        }
        // This has to follow the loop, which settles what buttons are shown. The finger goes to
        // the first of them, so at least one colleague must be waiting, or First throws. It is
        // then hidden if a slot is already chosen.
        finger.SetParent(colleagueShowUI.First(slot => slot.Button.Node.Shown).Button);
        (finger.Shown, hint.Text, Node.Shown) = (chosen < 0, hintText, true);
    }
}
