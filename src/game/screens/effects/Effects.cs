using static Stepstone.Game.EffectShape;

namespace Stepstone.Game;

/// <summary>
/// Makes the animated effects. Each is a new node with a <see cref="Clip"/> that plays whenever the node is shown and ends
/// unseen, and with a <see cref="SoundSource"/>. Figures are seconds and board units: a cell is 64 x 32, a unit 40 tall.
/// An effect "on a cell" has its origin at the cell's centre, one "on a body" at the middle of the unit's picture.
/// </summary>
public sealed partial class Effects(ResourceManager resources)
{
    static readonly Color White = Color.White;
    static readonly Color Sun = Color.Hex(0xffe066);
    static readonly Color Amber = Color.Hex(0xffa63c);
    static readonly Color Fire = Color.Hex(0xff6b3d);
    static readonly Color Sky = Color.Hex(0x8fdcff);
    static readonly Color Mint = Color.Hex(0x7dff9b);
    static readonly Color Violet = Color.Hex(0xb583ff);
    static readonly Color Lilac = Color.Hex(0xe6d2ff);
    static readonly Color Venom = Color.Hex(0xa6e43c);
    static readonly Color Dust = Color.Hex(0xf0dcb4);
    static readonly Color Smoke = Color.Hex(0x8a7f98);
    static readonly Color Shadow = Palette.Ink.WithAlpha(0.7f);

    /// <summary>On a body: a basic attack lands.</summary>
    public Node Hit() => Make("Hit", [.. Impact(0, 0, 30, Sun)]);

    /// <summary>30 above a cell: a unit comes or goes. It is white, to be tinted, and its sound is the caller's to set.</summary>
    public Node Summon() => Make("Summon",
    [
        new Piece(Runes, 0, 1.1f).At(0, -30).Growing(36, 56).Turning(0, 120).Flat(),
        new Piece(Beam, 0.05f, 0.85f).At(0, -36).Erupting(46, 90),
        .. new Piece(Sparkle, 0.15f, 0.6f).Moving(0, -28, 0, 16).Growing(11, 5).Around(7, 18, 0.4f),
    ], silent: true);

    /// <summary>On a cell: a puff of smoke, and a little ghost that floats away.</summary>
    public Node Death() => Make("Death",
    [
        new Piece(Ghost, 0.15f, 1.5f).Moving(0, 14, 4, 62).Growing(16, 26).Turning(14, -10),
        .. new Piece(Puff, 0, 0.6f, Lilac).At(0, 12).Growing(22, 12).Bursting(6, 20),
        .. new Piece(Star, 0, 0.6f, Sun).At(0, 10).Growing(9, 6).Turning(0, 200).Thrown(4, 30, 26),
    ], silent: true);

    /// <summary>On a cell: power gathers before a third-slot skill.</summary>
    public Node SkillReady() => Make("SkillReady",
    [
        new Piece(Runes, 0, 0.95f, Sun).Growing(96, 58).Turning(0, -200).Flat(),
        new Piece(Beam, 0.1f, 0.85f, Sun.WithAlpha(0.7f)).At(0, -6).Erupting(48, 76),
        .. new Piece(Streak, 0, 0.3f).At(0, 20).Growing(22, 10).Gathering(12, 58, 0.4f),
        new Piece(Ring, 0.65f, 0.3f, Sun).At(0, 20).Growing(16, 84),
        new Piece(Sparkle, 0.62f, 0.33f).At(0, 22).Growing(20, 64).Turning(-45, 0),
    ]);

    /// <summary>On a cell: the circle that a theme boss rises from, for 2.4 seconds.</summary>
    public Node BossSummon() => Make("BossSummon",
    [
        new Piece(Runes, 0, 2.4f, Violet).Growing(210, 260).Turning(0, 120).Flat(),
        .. Enumerable.Range(0, 3).Select(wave => new Piece(Ring, 0.3f * wave, 0.9f, Lilac).Growing(60, 330).Flat()),
        .. new Piece(Puff, 0.5f, 1, Smoke).Growing(56, 30).Thrown(12, 140, 0),
        .. new Piece(Streak, 0.2f, 0.7f, Lilac).Moving(0, 10, 0, 150).Growing(44, 20).Around(14, 100, 1.3f),
    ]);

    /// <summary>On a body: the flash that hides a theme boss's appearing, 0.3 seconds in.</summary>
    public Node BossSummonFlash() => Make("BossSummonFlash",
    [
        new Piece(Rays, 0, 1.1f, Violet).Growing(120, 420).Turning(0, 50),
        new Piece(Glow, 0, 0.8f).Growing(200, 380),
        .. new Piece(Sparkle, 0.25f, 0.8f, Lilac).Growing(34, 12).Bursting(12, 160),
    ], silent: true);

    /// <summary>On a body: a boss goes up in five blasts, 0.3 seconds apart.</summary>
    public Node BossBoomEffect() => Make("BossBoom",
    [
        .. Blast(0, -30, 22, 70), .. Blast(0.3f, 34, -12, 76), .. Blast(0.6f, -22, -28, 70), .. Blast(0.9f, 22, 34, 80),
        new Piece(Ring, 1.2f, 0.6f, Sun).Growing(60, 300),
        .. Blast(1.2f, 0, 0, 150),
    ]);

    static IEnumerable<Piece> Impact(float start, float height, float size, Color color) =>
    [
        .. new Piece(Streak, start, 0.3f, color).At(0, height).Growing(size * 0.55f, size * 0.25f).Bursting(6, size),
        new Piece(Burst, start, 0.24f, color).At(0, height).Growing(size * 0.55f, size * 1.1f).Turning(0, 20),
        new Piece(Sparkle, start, 0.2f).At(0, height).Growing(size, size * 0.4f),
    ];

    static IEnumerable<Piece> Blast(float start, float x, float y, float size) =>
    [
        .. new Piece(Puff, start + 0.08f, 0.65f, Smoke).At(x, y).Growing(size * 0.55f, size * 0.25f).Bursting(6, size * 0.62f),
        .. new Piece(Puff, start, 0.45f, Fire).At(x, y).Growing(size * 0.55f, size * 0.35f).Bursting(5, size * 0.36f),
        new Piece(Burst, start, 0.3f, Sun).At(x, y).Growing(size * 0.4f, size),
        new Piece(Glow, start, 0.25f).At(x, y).Growing(size * 0.6f, size * 1.2f),
    ];

    static Piece Shockwave(float start, float width, Color color) =>
        new Piece(Ring, start, 0.4f, color).Growing(width / 4, width).Flat();

    static IEnumerable<Piece> Debris(EffectShape shape, float start, int count, Color color) =>
        new Piece(shape, start, 0.5f, color).Growing(11, 8).Turning(0, 220).Thrown(count, 28, 30);

    /// <summary>Stars that circle out from a head at that height.</summary>
    static IEnumerable<Piece> Daze(float start, float height) =>
        new Piece(Star, start, 0.55f, Sun).At(0, height).Growing(8, 12).Turning(0, 160).Thrown(5, 20, 7);

    /// <summary>Pieces are drawn in order, the last in front.</summary>
    Node Make(string name, Piece[] pieces, float[]? hits = null, bool silent = false, float? loopSeconds = null)
    {
        var parts = Array.ConvertAll(pieces, piece => piece.Build(resources.EffectSprite(piece.Shape)));
        var clip = new Clip(loopSeconds ?? pieces.Max(piece => piece.End), Pose, hits ?? []) { Loops = loopSeconds is not null };
        return new Node(name, [.. parts.Select(part => part.Node)])
            .With(clip).With(new SoundSource(silent ? null : resources.EffectSound(name)));

        void Pose(float time)
        {
            foreach (var part in parts)
                part.Pose(time);
        }
    }
}
