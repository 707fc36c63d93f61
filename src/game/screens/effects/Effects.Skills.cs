/*
 * Composes the effects of the colleagues' skills, and the loops for things in flight. Skill turns
 * an index into a recipe, and Make builds the node from its pieces; an index outside 0 to 14
 * throws. Hit times are written by hand beside the pieces they belong to, so moving an impact
 * means moving its hit too. Recipes without hits raise none, and their damage or other result
 * can't be timed by the clip. The loops are different: they use Steady pieces, whose length must
 * equal the loopSeconds given to Make.
 */
using static Stepstone.Game.EffectShape;

namespace Stepstone.Game;

// A striking effect raises Clip.HitCount hits, all before its end.
public sealed partial class Effects
{
    /// <summary>The effect of a skill, by 3 x colleague kind + slot.</summary>
    public Node Skill(int skillIndex) => skillIndex switch
    {
        0 => CrossSlash(),
        1 => Whirlwind(),
        2 => Rend(),
        3 => Smite(),
        4 => Heal(),
        5 => Sacrifice(),
        6 => Pierce(),
        7 => StunningShot(),
        8 => ArrowRain(),
        9 or 10 => ArcaneBlast(),
        11 => Vanish(),
        12 => ShieldStrike(),
        13 => ShieldBash(),
        14 => Quake(),
        _ => throw new ArgumentOutOfRangeException(nameof(skillIndex)),
    };

    /// <summary>The shield of skill 12 in flight, spinning for as long as it is shown.</summary>
    public Node ThrownShield() => Make("Skill/Throw",
        [Steady(Shield, 0.3f, White).Sized(22).Turning(0, -720)], loopSeconds: 0.3f);

    /// <summary>A standing wand's shot in flight. It points up.</summary>
    public Node WandMissile() => Make("Skill/WandShot",
        [Steady(Glow, 1, Violet).Sized(34), Steady(ArcaneBolt, 1, White).Sized(28)], loopSeconds: 1);

    /// <summary>A piece of a loop, fully there throughout. It runs for two rounds, of which the second is shown.</summary>
    static Piece Steady(EffectShape shape, float loopSeconds, Color color) =>
        new(shape, -loopSeconds, 2 * loopSeconds, color) { FadeOut = 0, Ease = Curves.Linear };

    /// <summary>
    /// Two strokes, each with its impact and its hit at the same moment, 0.1 and 0.32. The second
    /// crescent has negative widths, which mirror it so that the strokes cross.
    /// </summary>
    Node CrossSlash() => Make("Skill/Slash",
    [
        new Piece(Crescent, 0, 0.28f, Sky).Moving(-8, 4, 0, -8).Growing(44, 60).Turning(20, -60),
        .. Impact(0.1f, 0, 22, Sky),
        new Piece(Crescent, 0.22f, 0.3f, Sun).Moving(8, 4, 0, -8).Stretching(-48, 48, -66, 66).Turning(-20, 60),
        .. Impact(0.32f, 0, 32, Sun),
    ], hits: [0.1f, 0.32f]);

    /// <summary>
    /// Three swirls are stacked at heights 6, 18 and 32, the lowest growing widest. Each starts
    /// 0.08 after the one below and is shorter by as much, so they all end at 0.75.
    /// </summary>
    Node Whirlwind() => Make("Skill/Whirlwind",
    [
        .. new Piece(Puff, 0.15f, 0.6f, Dust).Growing(10, 18).Thrown(9, 72, 0),
        new Piece(Swirl, 0, 0.75f, Sky).At(0, 6).Growing(50, 170).Turning(0, -720).Flat(),
        new Piece(Swirl, 0.08f, 0.67f).At(0, 18).Growing(40, 130).Turning(60, -800).Flat(),
        new Piece(Swirl, 0.16f, 0.59f, Sky).At(0, 32).Growing(30, 84).Turning(0, -640).Flat(),
    ]);

    /// <summary>
    /// The middle blade starts first but is listed last of the three, because later pieces are
    /// drawn in front.
    /// </summary>
    Node Rend() => Make("Skill/Rend",
    [
        Shockwave(0, 66, Sun),
        new Piece(Blade, 0.04f, 0.45f, Amber).At(-6, -6).Erupting(34, 40).Turning(28, 28),
        new Piece(Blade, 0.07f, 0.45f, Amber).At(6, -6).Erupting(34, 44).Turning(-26, -26),
        new Piece(Blade, 0, 0.5f, Sun).At(0, -8).Erupting(46, 62),
        .. Debris(Rock, 0.06f, 4, White),
        new Piece(Sparkle, 0.08f, 0.25f).At(0, 8).Growing(44, 14),
    ], hits: [0.12f]);

    // Its chime is played once by the skill, however many are healed.
    Node Heal() => Make("Skill/Heal",
    [
        new Piece(Runes, 0, 0.9f, Mint).At(0, -20).Growing(34, 58).Turning(0, 90).Flat(),
        new Piece(Beam, 0, 0.85f, Mint.WithAlpha(0.75f)).At(0, -26).Erupting(46, 66),
        .. new Piece(Plus, 0.05f, 0.55f, Mint).Moving(0, -14, 0, 22).Growing(8, 13).Around(5, 17, 0.35f),
        .. new Piece(Sparkle, 0.1f, 0.5f).Moving(0, -16, 0, 26).Growing(10, 5).Around(4, 22, 0.35f),
    ], silent: true);

    // The same light that mends a friend burns an enemy. The skill's chime serves for both.
    Node Smite() => Make("Skill/Smite",
    [
        new Piece(Runes, 0, 0.7f, Amber).At(0, -20).Growing(64, 40).Turning(0, -120).Flat(),
        new Piece(Beam, 0.1f, 0.55f, Sun).At(0, -26).Standing().Stretching(10, 120, 44, 120),
        .. new Piece(Flame, 0.25f, 0.45f).Moving(0, -14, 0, 8).Growing(18, 10).Around(4, 14, 0.1f),
        .. Impact(0.25f, 0, 30, Sun),
    ], hits: [0.27f], silent: true);

    // It plays on the healer's cell, then on each enemy's body.
    Node Sacrifice() => Make("Skill/Sacrifice",
    [
        new Piece(Rays, 0.2f, 0.7f, Sun).At(0, 10).Growing(50, 130).Turning(0, 40),
        new Piece(Beam, 0, 0.8f, Sun).At(0, -22).Standing().Stretching(10, 190, 58, 190),
        new Piece(Wing, 0.1f, 0.8f).Moving(16, 16, 26, 28).Growing(22, 42).Turning(-40, 5),
        new Piece(Wing, 0.1f, 0.8f).Moving(-16, 16, -26, 28).Stretching(-22, 22, -42, 42).Turning(40, -5),
        .. Impact(0.35f, 8, 36, Sun),
    ], hits: [0.38f]);

    /// <summary>
    /// The impact starts at once, as the shot has already arrived, and the hit follows at 0.05. The
    /// second ring sets the length, 0.15 + 0.45 = 0.6.
    /// </summary>
    Node Pierce() => Make("Skill/Pierce",
    [
        new Piece(Ring, 0, 0.5f, Sky).Growing(10, 64),
        new Piece(Ring, 0.15f, 0.45f, White).Growing(6, 44),
        .. new Piece(Streak, 0, 0.55f, Sky).Growing(30, 12).Bursting(6, 34),
        .. Impact(0, 0, 30, Sky),
    ], hits: [0.05f]);

    /// <summary>
    /// The stars begin at 0.1, after the hit, and outlast the ring and the impact.
    /// </summary>
    Node StunningShot() => Make("Skill/StunningShot",
        [new Piece(Ring, 0, 0.35f, Sun).Growing(14, 70), .. Impact(0, 0, 38, Amber), .. Daze(0.1f, 20)], hits: [0.05f]);

    /// <summary>
    /// Each arrow lands 0.2 after its start, so starts of 0, 0.14 and 0.28 give the three hits.
    /// Change a start and its hit must change with it.
    /// </summary>
    Node ArrowRain() => Make("Skill/ArrowRain",
        [.. FallingArrow(0, -12, 2), .. FallingArrow(0.14f, 13, 4), .. FallingArrow(0.28f, 0, -4)], hits: [0.2f, 0.34f, 0.48f]);

    /// <summary>
    /// One arrow, aimed at x, y. It flies for 0.2, and a second piece stands in the ground from
    /// 0.17, overlapping so that the arrow doesn't blink. The turn of 194 is 180 to point down plus
    /// 14 for the slant, as the path goes 29 across and 118 down. The standing arrow swings from
    /// 198 to 192, a small quiver.
    /// </summary>
    static IEnumerable<Piece> FallingArrow(float start, float x, float y) =>
    [
        Shockwave(start + 0.2f, 30, White).At(x, y),
        new Piece(Arrow, start, 0.2f).Falling(x - 32, y + 130, x - 3, y + 12).Sized(32).Turning(194, 194),
        new Piece(Arrow, start + 0.17f, 0.35f).At(x - 3, y + 12).Sized(32).Turning(198, 192),
        new Piece(Sparkle, start + 0.2f, 0.2f, Sun).At(x, y).Growing(24, 8),
    ];

    /// <summary>
    /// Sparkles gather, then the bolt falls from 0.12 to 0.34, when the ring and impact start; the
    /// hit is 0.01 later. The bolt's picture points up, so it is turned by 180 to come down.
    /// </summary>
    Node ArcaneBlast() => Make("Skill/Arcane",
    [
        new Piece(Runes, 0, 0.5f, Violet).Growing(70, 34).Turning(0, 180),
        .. new Piece(Sparkle, 0, 0.22f, Lilac).Growing(14, 7).Gathering(8, 40, 0.12f),
        new Piece(ArcaneBolt, 0.12f, 0.22f).Falling(0, 100, 0, 8).Sized(46).Turning(180, 180),
        new Piece(Ring, 0.34f, 0.35f, Lilac).Growing(16, 76),
        .. Impact(0.34f, 0, 38, Violet),
    ], hits: [0.35f]);

    // On a cell; the wand also appears out of it.
    Node Vanish() => Make("Skill/Vanish",
    [
        new Piece(Runes, 0, 0.7f, Violet).Growing(30, 62).Turning(0, -140).Flat(),
        .. new Piece(Puff, 0.1f, 0.6f, Violet).Moving(0, 14, 0, 22).Growing(26, 14).Bursting(7, 24),
        .. new Piece(Puff, 0.14f, 0.5f, Lilac).Moving(0, 18, 0, 26).Growing(26, 12).Bursting(3, 11),
        .. new Piece(Sparkle, 0.2f, 0.55f, Sun).At(0, 22).Growing(13, 6).Bursting(6, 38),
    ]);

    /// <summary>
    /// Plays where the thrown shield arrives. The shield keeps the size of 22 it has in
    /// ThrownShield, so it seems to be the same one glancing off upwards.
    /// </summary>
    Node ShieldStrike() => Make("Skill/ShieldStrike",
    [
        .. Impact(0, 0, 34, Sky),
        new Piece(Shield, 0, 0.5f).Moving(0, 0, -14, 36).Sized(22).Turning(0, 400),
    ], hits: [0.05f]);

    /// <summary>
    /// The first shield shrinks from 70 to 30 as it comes down, and the second goes on from 30,
    /// starting 0.03 before the first ends. The hit at 0.22 is the end of that fall.
    /// </summary>
    Node ShieldBash() => Make("Skill/ShieldBash",
    [
        new Piece(Ring, 0.2f, 0.35f, Sky).Growing(24, 84),
        .. Impact(0.2f, 0, 46, Sun),
        new Piece(Shield, 0, 0.22f).Falling(0, 26, 0, 0).Growing(70, 30).Turning(-25, 0),
        new Piece(Shield, 0.19f, 0.3f).Growing(30, 36),
        .. Daze(0.28f, 22),
    ], hits: [0.22f]);

    /// <summary>
    /// The crack and shockwave lead, the crag rises from 0.05 and the hit comes at 0.15, during its
    /// rise. The crack lasts longest and so sets the clip's length of 0.8.
    /// </summary>
    Node Quake() => Make("Skill/Quake",
    [
        new Piece(Crack, 0, 0.8f).Growing(44, 60).Flat(),
        Shockwave(0, 72, Amber),
        new Piece(Crag, 0.05f, 0.65f).At(0, -8).Erupting(42, 40),
        .. new Piece(Puff, 0.08f, 0.45f, Dust).At(0, -2).Growing(14, 9).Thrown(4, 30, 0),
        .. Debris(Rock, 0.1f, 3, White),
    ], hits: [0.15f]);
}
