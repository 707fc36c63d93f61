/*
 * Draws the chapters of one land as a row of clickable landmarks over its scenery. Show swaps the
 * scenery, destroys the former landmarks and builds new ones, so no state of a landmark outlives a
 * call. It leaves the panel's own visibility, the header and the arrows to the caller.
 */
namespace Stepstone.Game;

/// <param name="Chapter">Counted through all lands.</param>
/// <param name="RewardWaits">Whether one of its star boxes can be claimed.</param>
public readonly record struct ChapterLook(int Chapter, string Stars, bool RewardWaits);

/// <summary>A land, with the landmarks of its chapters along the road.</summary>
public sealed class ChapterPanel : IHasNode
{
    readonly Kit kit;
    readonly Image scenery = Kit.Backdrop(null);
    readonly Node landmarks = Kit.Stack();

    public ChapterPanel(Kit kit)
    {
        this.kit = kit;
        (Header, Arrows) = (new(kit), new(kit));
        Node = Kit.Stack(scenery, landmarks, Arrows.Node, Header.Node).Hidden();
    }

    public Node Node { get; }
    public MapHeader Header { get; }
    public MapArrows Arrows { get; }

    public void Show(int theme, int furthestChapter, IEnumerable<ChapterLook> chapters)
    {
        scenery.Sprite = kit.Art.Scenery(theme);
        landmarks.Children.ToList().ForEach(landmark => landmark.Destroy());
        foreach (var (chapter, stars, rewardWaits) in chapters)
        {
            // With a furthest chapter of 5, chapters 4 and 5 are open and show their stars, while
            // 6 is grey, padlocked and without a tally. The hand points at 5 alone.
            bool open = chapter <= furthestChapter;
            var tally = Kit.Row(4, kit.Icon(Icon.Star, 22), kit.Note(_ => stars));
            var landmark = new Landmark(kit, Command.Of(Command.Chapter, chapter), new(256),
                Kit.Column(0, kit.Text(texts => texts.chapter[chapter]), tally), signDrop: open ? 48 : 24);
            landmark.Show(kit.Art.ChapterPicture(chapter), open, open ? Color.White : kit.Art.grayColor);
            landmark.PointOut(chapter == furthestChapter);
            (tally.Node.Shown, landmark.Badge.Shown) = (open, rewardWaits);
            // The chapter indexes this table and the chapter names directly, so both need an entry
            // for it.
            var position = kit.Art.chapterPositionVector[chapter];
            landmarks.Add(landmark.At(position.X, position.Y).Node);
        }
    }
}
