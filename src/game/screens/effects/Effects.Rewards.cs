using static Stepstone.Game.EffectShape;

namespace Stepstone.Game;

// For windows, so in canvas units, centred on the reward. Scale the node for another size.
public sealed partial class Effects
{
    /// <summary>Turning rays and twinkles, 480 across, that loop behind a reward for as long as they are shown.</summary>
    public Node Radiance(Color color)
    {
        const float seconds = 3, rayDegrees = 30;
        return Make("Radiance",
        [
            Steady(Rays, seconds, color).Sized(480).Turning(0, -4 * rayDegrees),
            Steady(Rays, seconds, White.WithAlpha(0.5f)).Sized(360).Turning(0, 2 * rayDegrees),
            Steady(Glow, seconds, color).Sized(320),
            .. new Piece(Sparkle, 0, 1).Growing(48, 16).Bursting(16, 210, seconds - 1),
        ], silent: true, loopSeconds: seconds);
    }

    /// <summary>The smoke of an attempt that has failed, about 300 across.</summary>
    public Node Fizzle() => Make("Fizzle",
    [
        new Piece(Puff, 0, 1.1f, Palette.Locked.Lip).Growing(120, 260),
        .. new Piece(Puff, 0, 1.1f, Palette.Locked.Face).Growing(56, 112).Turning(0, 60).Bursting(9, 120),
    ], silent: true);

    /// <summary>One burst of rays and stars with a short fanfare, about 500 across.</summary>
    public Node Celebration(Color color) => Make("Celebration",
    [
        new Piece(Rays, 0, 0.9f, color).Growing(160, 560).Turning(0, 35),
        new Piece(Ring, 0, 0.55f, color).Growing(60, 420),
        new Piece(Glow, 0, 0.5f).Growing(160, 380),
        .. new Piece(Star, 0, 0.95f, color).Growing(46, 24).Turning(0, 200).Bursting(10, 230),
        .. new Piece(Sparkle, 0.1f, 1).Growing(50, 16).Bursting(13, 180),
    ]);
}
