/*
 * Shows one stage at a time above the star gauge of its chapter. The caller fills it in separate
 * steps: ShowStage for the picture and the stage's stars, ShowChapter for the gauge and its boxes,
 * and ShowEntrance for the button. ShowPayout then plays over a single box. The widgets are built
 * once and only rewritten, so whatever a step does not set stays as it was.
 */
namespace Stepstone.Game;

/// <summary>One stage with its stars, over the chapter's star gauge and its boxes.</summary>
public sealed class StagePanel : IHasNode
{
    const float GaugeWidth = 660;

    readonly ResourceManager art;
    readonly Image scenery = Kit.Backdrop(null);
    readonly Image stageStoryUI = new Image().Sized(512, 256);
    readonly Label stageNumberText;
    readonly Label stageNameText;
    readonly Label stageEnterText;
    readonly Image[] stageStarUI;
    readonly Node gateStar;
    readonly CommandButton enter;
    readonly Gauge stageMissionRewardGaugeUI;
    readonly StarBoxView[] stageRewardBoxUI;

    public StagePanel(Kit kit)
    {
        art = kit.Art;
        (Header, Arrows) = (new(kit), new(kit));
        (stageNumberText, stageNameText, stageEnterText) = (kit.Title(), kit.Text(size: Kit.HeadingText), kit.ButtonLabel());
        stageStarUI = [.. Enumerable.Range(0, Progress.Marks).Select(_ => kit.Icon(Icon.StarEmpty, 56))];
        gateStar = kit.Icon(Icon.Star);
        enter = kit.Button(Command.Ok, Palette.Main, gateStar, stageEnterText).Wide(240);
        stageMissionRewardGaugeUI = new Gauge(kit, Palette.Main, height: 32).Wide(GaugeWidth);
        // Spreads the boxes evenly, measured from the gauge's middle. The last one gets 660 * (1 -
        // 0.5) = 330, the right end, so a box stands where the fill reaches its share of the
        // stars.
        stageRewardBoxUI = [.. Enumerable.Range(0, Progress.Marks).Select(box =>
            new StarBoxView(kit, box).At(GaugeWidth * ((box + 1f) / Progress.Marks - 0.5f), 24))];

        var frame = new Plate(Color.Clear) { Outline = Palette.Ink, OutlineWidth = 4, Radius = 6 }.Stretched(-2, -2);
        Node = Kit.Stack(
            scenery,
            Kit.Panel(stageStoryUI.Holding(frame), stageNameText,
                Kit.Row(4, [.. stageStarUI.Select(star => star.Node), Kit.Spacer(), enter]))
                .Wide(568).At(0, 10).Holding(Kit.Ribbon(stageNumberText).Docked(Anchors.Top, y: 24)),
            Kit.Row(8, kit.Icon(Icon.Star, 48), stageMissionRewardGaugeUI.Holding([.. stageRewardBoxUI.Select(box => box.Node)]))
                .Docked(Anchors.Bottom, x: -40, y: 24),
            Arrows.Node,
            Header.Node).Hidden();
    }

    public Node Node { get; }
    public MapHeader Header { get; }
    public MapArrows Arrows { get; }

    public void ShowStage(int theme, Sprite picture, string number, string name, int stars)
    {
        (scenery.Sprite, stageStoryUI.Sprite, stageNumberText.Text, stageNameText.Text) =
            (art.Scenery(theme), picture, number, name);
        // The index counts from 0, so 2 stars light the pictures 0 and 1 and leave the rest empty.
        foreach (var (index, star) in stageStarUI.Index())
            star.Sprite = art.Icon(index < stars ? Icon.Star : Icon.StarEmpty);
    }

    /// <summary>
    /// The cast keeps the division from being done in integers, where every value short of full
    /// would give 0. The most stars must be above zero for the fill to be a number. Boxes are
    /// matched to their states by position.
    /// </summary>
    public void ShowChapter(int stars, int mostStars, StarBox[] boxes)
    {
        (stageMissionRewardGaugeUI.Fill, stageMissionRewardGaugeUI.Label.Text) =
            ((float)stars / mostStars, $"{stars} / {mostStars}");
        foreach (var (view, state) in stageRewardBoxUI.Zip(boxes))
            view.Show(state);
    }

    /// <summary>
    /// A barred entrance changes the text, the star and the tone only; whether the button can be
    /// clicked is not touched here.
    /// </summary>
    public void ShowEntrance(string text, bool barred) =>
        (stageEnterText.Text, gateStar.Shown, enter.Tone) = (text, barred, barred ? Palette.Locked : Palette.Main);

    /// <summary>
    /// Call this after ShowChapter, since showing a box's state hides its celebration again. The
    /// box is the same index that its click command carries.
    /// </summary>
    public void ShowPayout(int box) => stageRewardBoxUI[box].stageRewardBoxObject.Show();

    /// <summary>A box on the gauge, over the dia that it holds. It bounces while it can be claimed.</summary>
    sealed class StarBoxView : IHasNode
    {
        readonly ResourceManager art;
        readonly Image picture = Kit.Picture(null, 72);
        readonly TweenScale bounce =
            new() { from = Vector2.One, to = new(1.18f), duration = 0.7f, curve = Curves.Pulse, loop = true };
        readonly Node badge;
        readonly Node worth;

        public StarBoxView(Kit kit, int box)
        {
            (art, badge) = (kit.Art, kit.Badge());
            worth = Kit.Row(2, kit.Icon(Icon.Dia, 24), kit.Outlined(_ => $"{WorldRules.DiaIn(box)}", Kit.SmallText))
                .Docked(Anchors.Bottom, y: -20);
            stageRewardBoxObject = new Effects(art).Celebration(Palette.Move.Face).Hidden();
            stageRewardBoxObject.Scale = new(0.5f);
            Node = kit.Clickable(Command.Of(Command.RewardBox, box),
                new Node("", picture.With(bounce), worth, badge, stageRewardBoxObject).Sized(80, 80));
        }

        public Node Node { get; }
        public Node stageRewardBoxObject { get; }

        /// <summary>
        /// Claimable brings the badge and the bounce, Claimed the open picture without the worth,
        /// and any other state the closed picture with the worth alone.
        /// </summary>
        public void Show(StarBox state)
        {
            picture.Sprite = (state == StarBox.Claimed ? art.openBoxSprites : art.alertBoxSprites)[0];
            (badge.Shown, worth.Shown, stageRewardBoxObject.Shown) =
                (state == StarBox.Claimable, state != StarBox.Claimed, false);
            // Rewinds in every state, so that a box starts from its plain size and only a
            // claimable one goes on to move.
            bounce.ResetToBeginning();
            if (state == StarBox.Claimable)
                bounce.PlayForward();
        }
    }
}
