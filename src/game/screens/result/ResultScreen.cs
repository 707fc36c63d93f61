/*
 * Builds both result pages once as layers of a single hidden stack and moves between them by
 * showing and hiding nodes. Open picks the scenery and starts on the stars; TurnPage then swaps to
 * the spoils. The spoils page opens without its close button, which appears only when ShowWayOut
 * gives it a caption. Its rows and boxes are exposed for the caller to fill.
 */
namespace Stepstone.Game;

/// <summary>The two pages that follow a won stage.</summary>
public sealed class ResultScreen
{
    readonly ResourceManager art;
    readonly Image scenery = Kit.Backdrop(null);

    public ResultScreen(Kit kit)
    {
        (art, Stars, Spoils) = (kit.Art, new(kit), new(kit));
        clearObject = Kit.Stack(scenery, Kit.Cover(Palette.Scrim), Stars.Node, Spoils.Node).Hidden();
    }

    public Node clearObject { get; }
    public StarsPage Stars { get; }
    public SpoilsPage Spoils { get; }

    /// <summary>
    /// Both pages are set, not just the stars, so that opening again after a visit to the spoils
    /// starts over on the first page.
    /// </summary>
    public void Open(int theme) =>
        (scenery.Sprite, Stars.Node.Shown, Spoils.Node.Shown, clearObject.Shown) = (art.Scenery(theme), true, false, true);

    public void TurnPage()
    {
        Stars.Node.Hide();
        Spoils.Open();
    }
}

/// <summary>The top scorer and the rest of the party with their experience, beside the boxes.</summary>
public sealed class SpoilsPage : IHasNode
{
    readonly Label closeText;
    readonly Node resultCloseObject;

    public SpoilsPage(Kit kit)
    {
        TopScorer = new(kit, topScorer: true);
        // The top scorer takes one slot of the party, so one row fewer is built here.
        Others = [.. Enumerable.Range(1, Formation.PartySlots - 1).Select(_ => new ExperienceRow(kit, topScorer: false))];
        Boxes = [.. Enumerable.Range(0, ClearBoxes.Count).Select(box => new ClearBoxView(kit, box))];
        closeText = kit.ButtonLabel();
        resultCloseObject = kit.Button(Command.Back, Palette.Main, closeText).PressedByEnter().Wide(320).Docked(Anchors.Bottom, y: -88);
        Node = Kit.Stack(
            kit.Title(texts => texts.battleReward).Docked(Anchors.TopLeft, 2 * Kit.Margin, -28),
            Kit.Column(6, [TopScorer.Node, .. Others.Select(row => row.Node)]).Padded(16, 22).With(Kit.Slab(Palette.Panel))
                .Wide(736).At(-248, -32),
            Kit.Column(12, [.. Boxes.Select(box => box.Node), resultCloseObject]).Wide(480).At(376, 8));
    }

    public Node Node { get; }
    public ExperienceRow TopScorer { get; }
    public ExperienceRow[] Others { get; }
    public ClearBoxView[] Boxes { get; }

    /// <summary>
    /// Hides the button before the page appears, so a button left over from the last result is not
    /// seen.
    /// </summary>
    public void Open() => (resultCloseObject.Shown, Node.Shown) = (false, true);

    public void ShowWayOut(string text) => (closeText.Text, resultCloseObject.Shown) = (text, true);
}
