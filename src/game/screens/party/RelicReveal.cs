/*
 * Covers the screen with two scenes: materials that spiral into one point, then the finished relic
 * with its details. ShowMaking picks the pictures and shows the cover, a Clip drives Pose with the
 * seconds gone by, and ShowResult swaps the scenes. The class does not move on by itself, so the
 * caller times the change, and ShowMaking has to come first because ShowResult does not show the
 * cover.
 */
namespace Stepstone.Game;

/// <summary>The making of a new relic, and then the relic itself. Nothing beneath it can be touched.</summary>
public sealed class RelicReveal
{
    /// <summary>
    /// Pose divides by CombineSeconds for a draw too, so after 2.7 seconds the motion stands at
    /// EaseIn(0.9), just short of its end.
    /// </summary>
    public const float DrawSeconds = 2.7f;
    public const float CombineSeconds = 3;

    const float OrbitRadius = 220;
    const float OrbitTurns = 3;
    const float ShakeDegrees = 12;
    const float ShakeSpeed = 30;
    const float HeroX = -280;

    readonly ResourceManager art;
    readonly Image[] ingredients = [.. Enumerable.Range(0, RelicChoice.MostMaterials).Select(_ => Kit.Picture(null, 160))];
    readonly Image relicsEffectIconUI = Kit.Picture(null, 256);
    readonly Node glow;
    readonly Node rays;
    readonly Node making;
    readonly Node result;
    /// <summary>
    /// How many pictures take part. It is never below 1, because Pose divides by it.
    /// </summary>
    int count = 1;

    public RelicReveal(Kit kit)
    {
        var effects = new Effects(art = kit.Art);
        (glow, rays, Details) = (effects.Radiance(Palette.Skill.Face), effects.Radiance(Color.White), new(kit));
        var sage = Kit.Column(
            4, new Image(art.Keeper(Keeper.Sage)).Sized(240, 264), kit.Outlined(texts => texts.npcName[(int)Keeper.Sage]))
            .Docked(Anchors.BottomLeft, 64, 48);
        making = Kit.Stack([glow, sage, .. ingredients.Select(image => image.Node)]).With(new Clip(CombineSeconds, Pose));
        result = Kit.Stack(
            new Node("", rays, relicsEffectIconUI, effects.Celebration(Palette.Main.Face)).At(HeroX, 0),
            Kit.Panel(Details, kit.PrimaryButton(Command.Back, texts => texts.ok).PressedByEnter().Wide(240)).Wide(520).At(260, 0));
        relicsEffectObject = Kit.Cover(Palette.Ink, making, result).Hidden();
    }

    public Node relicsEffectObject { get; }
    public RelicDetails Details { get; }

    /// <summary>Whirls the materials into one. Without any, a relic that is still unknown trembles in the middle.</summary>
    public void ShowMaking(RelicsInfoData[] materials)
    {
        // No materials still count as one picture, the plain relic icon. Pass no more than
        // MostMaterials: further ones get no picture, yet would still take up a share of the
        // circle.
        count = Math.Max(1, materials.Length);
        foreach (var (index, image) in ingredients.Index())
            (image.Sprite, image.Node.Shown) =
                (index < materials.Length ? art.Relic(materials[index]) : art.Icon(Icon.Relic), index < count);
        (result.Shown, making.Shown, relicsEffectObject.Shown) = (false, true, true);
    }

    /// <summary>
    /// Details is not filled here, so the caller also has to call Details.Show for the same relic.
    /// </summary>
    public void ShowResult(RelicsInfoData relic)
    {
        (relicsEffectIconUI.Sprite, rays.Tint) = (art.Relic(relic), Palette.Of(relic.rating).Face);
        (making.Shown, result.Shown) = (false, true);
    }

    /// <summary>
    /// Sets each value afresh from the time alone, so nothing adds up from frame to frame or from
    /// one making to the next.
    /// </summary>
    void Pose(float seconds)
    {
        // The circle closes as progress rises: 220 at 0, 110 at 0.5 and nothing at 1. A single
        // picture stays in the middle.
        float progress = Curves.EaseIn(seconds / CombineSeconds), radius = count > 1 ? OrbitRadius * (1 - progress) : 0;
        glow.Scale = new(0.5f + 2 * progress);
        foreach (var (index, image) in ingredients.Index())
        {
            // The bracket counts in whole turns, three over the making plus an equal share for
            // each picture. With 3 pictures, index 1 runs a third of a turn, or 120 degrees, ahead
            // of index 0.
            var (sine, cosine) = MathF.SinCos(MathF.Tau * (OrbitTurns * progress + (float)index / count));
            image.Node.Position = radius * new Vector2(sine, cosine);
            image.Node.Rotation = ShakeDegrees * progress * MathF.Sin(ShakeSpeed * seconds);
        }
    }
}
