/*
 * Shows a finished stage's name, gold and missions, with each mission tied to one star. Show
 * writes the texts and blanks all the stars; Play is then called once per mission, with its index,
 * to reveal the outcome. Each Star owns two separate nodes: Place, up in the row of stars, and
 * Line, inside the panel. The button to go on is hidden by Show, and the caller brings it back
 * through nextObject.
 */
namespace Stepstone.Game;

/// <summary>The stars, which land one by one while their missions are written out, and the gold.</summary>
public sealed class StarsPage : IHasNode
{
    /// <summary>
    /// How long a mission's texts take to type out; the star's fall takes half of it, so a caller
    /// can pace its Play calls by this.
    /// </summary>
    public const float StarSeconds = 0.5f;

    const float StarPitch = 168;

    readonly ResourceManager art;
    readonly Label stageText;
    readonly Label clearMoneyText;
    readonly Star[] stars;

    public StarsPage(Kit kit)
    {
        art = kit.Art;
        var effects = new Effects(art);
        (stageText, clearMoneyText) = (kit.Text(size: Kit.LargeText), kit.Text(size: Kit.HeadingText));
        stars = [.. Enumerable.Range(0, Progress.Marks).Select(_ => new Star(kit, effects))];
        nextObject = kit.PrimaryButton(Command.Back, texts => texts.carryOn).PressedByEnter().Wide(280).Docked(Anchors.Bottom, y: 24);
        // Indexes 0, 1 and 2 put the stars at x = -168, 0 and 168, the middle one 28 higher than
        // its neighbours. Both formulas take index 1 as the centre, so another number of stars
        // would need new ones.
        Node = Kit.Stack(
        [
            effects.Radiance(Palette.Main.Face).At(0, 170),
            .. stars.Select((star, index) => star.Place.At((index - 1) * StarPitch, index == 1 ? 208 : 180)),
            Kit.Panel(
                new Node().Tall(0),
                stageText,
                Kit.Well(Kit.Column(4, [.. stars.Select(star => star.Line)])),
                Kit.Row(8, kit.Icon(Icon.Gold, 48), clearMoneyText)).Wide(760).At(0, -84)
                .Holding(Kit.Ribbon(kit.Title(texts => texts.clear)).Docked(Anchors.Top, y: 32)),
            nextObject,
        ]);
    }

    public Node Node { get; }

    /// <summary>Says how to go on. A touch anywhere does the same.</summary>
    public Node nextObject { get; }

    public void Show(string stage, string gold)
    {
        (stageText.Text, clearMoneyText.Text, nextObject.Shown) = (stage, gold, false);
        // Won has to be hidden here, because its tweens play when it is switched on: a star still
        // shown from the last result would not fall again.
        foreach (var star in stars)
            (star.Won.Shown, star.Mark.Sprite, star.resultMissionText.Text, star.resultMissionValueText.Text) =
                (false, null, "", "");
    }

    public void Play(int index, MissionLine mission)
    {
        // The index must be that of a built star, in the order of the missions.
        var star = stars[index];
        (star.Won.Shown, star.Mark.Sprite) = (mission.Holds, art.Icon(mission.Holds ? Icon.Star : Icon.StarEmpty));
        star.resultMissionValueText.Color = mission.Holds ? Palette.Health.Lip : Palette.Danger.Lip;
        // Title and progress are started together with the same duration, so they finish together
        // whatever their lengths.
        star.resultMissionText.TypeOut(mission.Title, StarSeconds);
        star.resultMissionValueText.TypeOut(mission.Progress, StarSeconds);
    }

    sealed class Star
    {
        const float Size = 152;
        const float FallsFrom = 2.2f;

        public Star(Kit kit, Effects effects)
        {
            (resultMissionText, resultMissionValueText) = (kit.Text(align: Align.Start), kit.Text());
            var burst = effects.Celebration(Palette.Main.Face);
            burst.Scale = new(0.6f);
            // 0.25 seconds, so the star has landed when its texts are half written.
            const float fall = StarSeconds / 2;
            Won = new Node("", burst, kit.Icon(Icon.Star, Size)
                .With(new TweenAlpha { to = 1, duration = fall, playOnSwitchOn = true })
                .With(new TweenScale { from = new(FallsFrom), to = Vector2.One, duration = fall, playOnSwitchOn = true }));
            // The won star lies inside the empty one, which therefore stays visible when the
            // mission failed.
            Place = kit.Icon(Icon.StarEmpty, Size).Holding(Won);
            Line = Kit.Row(8, Mark, resultMissionText.Growing(), resultMissionValueText).Tall(36);
        }

        public Node Place { get; }
        public Node Won { get; }
        public Node Line { get; }
        public Image Mark { get; } = Kit.Picture(null, 32);
        public Label resultMissionText { get; }
        public Label resultMissionValueText { get; }
    }
}
