/*
 * Composes the boss skill effects from timed pieces. BossSkill picks a recipe by theme and slot,
 * the recipe lists its pieces, and Make turns them into a node with a clip and a sound source.
 * Eruption, Plummet and Fumes are recipes shared by several themes, which differ in shape, colour
 * and debris; the rest are made for one skill. For the effects that aren't silent, the name also
 * selects the sound, so renaming one changes what is looked up. A pair outside the table throws.
 */
using static Stepstone.Game.EffectShape;

namespace Stepstone.Game;

// All on a cell. They are silent where the boss's routine plays one sound for all its cells.
public sealed partial class Effects
{
    /// <summary>A boss skill's effect, by theme and effect slot (0 to 2). Those that strike have one hit.</summary>
    public Node BossSkill(int theme, int slot) => (theme, slot) switch
    {
        (0, 0) => Plummet("Acorn", Acorn, Debris(Leaf, PlummetSeconds, 6, White)),
        (0, 1) => Eruption("Roots", Roots, Dust, Debris(Leaf, 0.1f, 4, White)),
        (0, 2) => Fumes("Boss/Spores", Sun, Leaf, White),
        (1, 0) => Sunbeam(),
        (1, 1) => Plummet("Sandstone", Sandstone, Debris(Rock, PlummetSeconds, 4, Sun)),
        (1, 2) => SandTrap(),
        (2, 0) => Eruption("Venom", Geyser, Venom, Debris(Bubble, 0.12f, 5, Venom)),
        (2, 1) => Fumes("Boss/Miasma", Violet, Bubble, Venom),
        (2, 2) => Whirlpool(),
        (3, 0) => Eruption("IceSpikes", Ice, Sky, Debris(Snowflake, 0.1f, 4, White)),
        (3, 1) => Freeze(),
        (3, 2) => Glacier(),
        (4, 0) => Eruption("Flames", Flame, Fire, Debris(Sparkle, 0.1f, 5, Sun)),
        (4, 1) => Fumes("Boss/Ash", Smoke, Flame, White),
        (4, 2) => Meteor(),
        _ => throw new ArgumentOutOfRangeException(nameof(slot)),
    };

    /// <summary>
    /// The moment of landing. The fall, the shockwave, the hit and the debris passed in by
    /// BossSkill all use it, so they move together when it changes.
    /// </summary>
    const float PlummetSeconds = 0.35f;

    /// <summary>
    /// The ground cracks first and the shape rises at 0.08, so the hit at 0.2 falls while it is
    /// coming up.
    /// </summary>
    Node Eruption(string name, EffectShape shape, Color color, IEnumerable<Piece> debris) => Make(name,
    [
        new Piece(Crack, 0, 0.8f).Growing(34, 54).Flat(),
        Shockwave(0.08f, 68, color),
        new Piece(shape, 0.08f, 0.7f).At(0, -8).Erupting(52, 60),
        .. debris,
    ], hits: [0.2f], silent: true);

    /// <summary>
    /// Two copies of the shape make one motion: the first falls, and the second takes over 0.03
    /// seconds before landing so that no gap shows. It starts squashed, 48 x 32, and springs back
    /// to 40 x 40, the size it fell at.
    /// </summary>
    Node Plummet(string name, EffectShape shape, IEnumerable<Piece> debris) => Make(name,
    [
        Looming(PlummetSeconds, 50),
        Shockwave(PlummetSeconds, 74, Dust),
        new Piece(shape, 0, PlummetSeconds).Falling(0, 170, 0, 14).Sized(40).Turning(40, 0),
        new Piece(shape, PlummetSeconds - 0.03f, 0.4f).At(0, 13).Stretching(48, 32, 40, 40),
        .. new Piece(Puff, PlummetSeconds, 0.45f, Dust).Growing(16, 10).Thrown(5, 34, 0),
        .. debris,
    ], hits: [PlummetSeconds], silent: true);

    /// <summary>The shadow of something about to land.</summary>
    static Piece Looming(float seconds, float width) =>
        new Piece(Glow, 0, seconds + 0.15f, Shadow).Growing(width / 3, width * 1.3f).Flat();

    /// <summary>
    /// Raises no hits, so nothing may wait for one from it.
    /// </summary>
    Node Fumes(string name, Color cloud, EffectShape mote, Color moteColor) => Make(name,
    [
        .. new Piece(Puff, 0, 0.6f, cloud).Moving(0, 4, 0, 26).Growing(14, 26).Turning(-20, 20).Around(7, 18, 0.25f),
        .. new Piece(mote, 0.05f, 0.55f, moteColor).Moving(0, 8, 0, 44).Growing(9, 13).Turning(-30, 30).Around(5, 25, 0.3f),
        .. Daze(0.4f, 42),
    ]);

    /// <summary>
    /// The hit comes 0.01 after the impact begins at 0.35, when the beam is already down.
    /// </summary>
    Node Sunbeam() => Make("Sunbeam",
    [
        new Piece(Runes, 0, 0.85f, Amber).Growing(80, 54).Turning(0, 120).Flat(),
        new Piece(Beam, 0.2f, 0.6f, Sun).At(0, -10).Standing().Stretching(14, 130, 54, 130),
        new Piece(Eye, 0, 0.85f).At(0, 76).Stretching(44, 6, 48, 48),
        .. Impact(0.35f, 18, 36, Amber),
    ], hits: [0.36f], silent: true);

    // The heap stays, for it holds its victim until the stun ends.
    Node SandTrap() => Make("Boss/SandTrap",
    [
        new Piece(SandHeap, 0.15f, 0.75f).At(0, -11).Erupting(50, 50) with { FadeOut = 0 },
        .. Enumerable.Range(0, 4).Select(level => new Piece(Swirl, 0.05f * level, 0.7f, Dust)
            .At(0, 4 + 12 * level).Growing(24, 44 + 10 * level).Turning(0, 700).Flat()),
    ]);

    /// <summary>
    /// The geyser comes up late, at 0.4, but ends at 0.9 with the shadow and the swirl.
    /// </summary>
    Node Whirlpool() => Make("Boss/Whirlpool",
    [
        new Piece(Glow, 0, 0.9f, Shadow).Growing(50, 84).Flat(),
        new Piece(Swirl, 0, 0.9f, Venom).Growing(30, 70).Turning(0, -600).Flat(),
        new Piece(Geyser, 0.4f, 0.5f).At(0, -7).Erupting(46, 44),
        .. new Piece(Bubble, 0.05f, 0.5f, Venom).Moving(0, 0, 0, 30).Growing(6, 12).Around(7, 20, 0.35f),
    ]);

    /// <summary>
    /// The block appears at 0.3 together with the shockwave, after the snowflakes have begun to
    /// close in.
    /// </summary>
    Node Freeze() => Make("Boss/Freeze",
    [
        .. new Piece(Snowflake, 0, 0.3f).At(0, 20).Growing(16, 9).Gathering(8, 48, 0.15f),
        Shockwave(0.3f, 70, Sky),
        new Piece(IceBlock, 0.3f, 0.7f).At(0, -9).Erupting(54, 58),
        new Piece(Sparkle, 0.5f, 0.35f).At(-12, 38).Growing(8, 26).Turning(0, 90),
    ]);

    /// <summary>
    /// Everything turns on the landing at 0.55. The ice falls upside down, and an upright piece
    /// replaces it from 0.53, a little early to hide the change.
    /// </summary>
    Node Glacier() => Make("Boss/Glacier",
    [
        Looming(0.55f, 80),
        new Piece(Ice, 0, 0.55f).Falling(0, 230, 0, 42).Sized(90).Turning(180, 180),
        Shockwave(0.55f, 150, White),
        new Piece(Ice, 0.53f, 0.6f).At(0, -14).Erupting(96, 92),
        .. Impact(0.55f, 20, 60, Sky),
        .. new Piece(Snowflake, 0.55f, 0.6f).Growing(18, 10).Turning(0, 200).Thrown(9, 70, 60),
    ]);

    /// <summary>
    /// Flame and rock fall side by side: the flame stays 12 across and 22 up from the rock at both
    /// ends, so it trails. Its tilt of 29 degrees matches the path, 118 across for 214 down. Change
    /// one of these and the others must follow.
    /// </summary>
    Node Meteor() => Make("Boss/Meteor",
    [
        Looming(0.55f, 70),
        new Piece(Crack, 0.55f, 0.7f).Growing(70, 90).Flat(),
        new Piece(Flame, 0, 0.55f).Falling(132, 252, 14, 38).Sized(76).Turning(-29, -29),
        new Piece(Rock, 0, 0.55f, Fire).Falling(120, 230, 2, 16).Sized(40).Turning(0, 200),
        Shockwave(0.55f, 150, Amber),
        .. Blast(0.55f, 0, 18, 84),
    ]);
}
