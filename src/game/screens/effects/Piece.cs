namespace Stepstone.Game;

/// <summary>One shape's part in an effect: it appears, moves, grows, turns and fades, all as a function of time.</summary>
sealed record Piece(EffectShape Shape, float Start, float Seconds, Color Color)
{
    /// <summary>Steps of this fraction never repeat and never bunch, which scatters particles without drawing lots.</summary>
    const float Golden = 0.618034f;

    const float FadeInShare = 0.08f;

    /// <summary>The board is seen at a slant that makes a circle on it half as tall as wide.</summary>
    const float GroundSlant = 0.5f;

    public Piece(EffectShape shape, float start, float seconds) : this(shape, start, seconds, Color.White) { }

    public float End => Start + Seconds;

    /// <summary>The last share of its time, in which it fades away; with 0 it stays for good.</summary>
    public float FadeOut { get; init; } = 0.4f;

    public Curve Ease { get; init; } = Curves.EaseOut;

    (Vector2 From, Vector2 To) Place { get; init; }
    (Vector2 From, Vector2 To) Size { get; init; }
    (float From, float To) Turn { get; init; }
    float Hop { get; init; }
    float Slant { get; init; } = 1;
    Vector2 Pivot { get; init; } = Anchors.Centre;

    public Piece At(float x, float y) => Moving(x, y, x, y);

    public Piece Moving(float x, float y, float toX, float toY) => this with { Place = (new(x, y), new(toX, toY)) };

    public Piece Sized(float size) => Growing(size, size);

    public Piece Growing(float from, float to) => Stretching(from, from, to, to);

    public Piece Stretching(float width, float height, float toWidth, float toHeight) =>
        this with { Size = (new(width, height), new(toWidth, toHeight)) };

    public Piece Turning(float from, float to) => this with { Turn = (from, to) };

    /// <summary>Lies on the ground.</summary>
    public Piece Flat() => this with { Slant = GroundSlant };

    /// <summary>Stands on its place, rather than being centred on it.</summary>
    public Piece Standing() => this with { Pivot = Anchors.Bottom };

    /// <summary>Shoots up out of the ground, and stands there until it fades.</summary>
    public Piece Erupting(float width, float height) =>
        Standing().Stretching(width / 2, 0, width, height) with { Ease = Snap, FadeOut = 0.3f };

    /// <summary>Gathers speed towards a place, and is gone when it arrives.</summary>
    public Piece Falling(float x, float y, float toX, float toY) =>
        Moving(x, y, toX, toY) with { Ease = progress => (progress + Curves.EaseIn(progress)) / 2, FadeOut = 0.02f };

    /// <summary>Copies that fly apart in all directions, each pointing its way, over <paramref name="seconds"/>.</summary>
    public IEnumerable<Piece> Bursting(int count, float reach, float seconds = 0) => Copies(count, (turn, luck) =>
    {
        float heading = turn * 360 - 90;
        return this with
        {
            Place = (Place.From, Place.To + Direction(turn) * reach * float.Lerp(0.7f, 1, luck)),
            Turn = (Turn.From + heading, Turn.To + heading),
            Start = Start + seconds * luck,
        };
    });

    /// <summary>Copies that are drawn in from all around, one after another over <paramref name="seconds"/>.</summary>
    public IEnumerable<Piece> Gathering(int count, float reach, float seconds) => Bursting(count, reach, seconds)
        .Select(copy => copy with { Place = (copy.Place.To, copy.Place.From), Ease = Curves.EaseIn });

    /// <summary>Copies that spread over the ground, thrown up to <paramref name="height"/> on their way.</summary>
    public IEnumerable<Piece> Thrown(int count, float reach, float height) => Copies(count, (turn, luck) => this with
    {
        Place = (Place.From, Place.To + OnGround(turn) * reach),
        Hop = height * float.Lerp(0.5f, 1, luck),
        Ease = height > 0 ? Curves.Linear : Ease,
    });

    /// <summary>Copies on a ring on the ground, starting one after another over <paramref name="seconds"/>.</summary>
    public IEnumerable<Piece> Around(int count, float radius, float seconds) => Copies(count, (turn, luck) => this with
    {
        Place = (Place.From + OnGround(turn) * radius, Place.To + OnGround(turn) * radius),
        Start = Start + seconds * luck,
    });

    /// <summary>Makes the piece's node, and the function that poses it.</summary>
    public (Node Node, Action<float> Pose) Build(Sprite sprite)
    {
        Node shape = new Image(sprite) { Color = Color }.Sized(1, 1);
        shape.Pivot = Pivot;
        var plane = new Node("", shape) { Scale = new(1, Slant) };
        return (plane, time =>
        {
            float progress = Math.Clamp((time - Start) / Seconds, 0, 1), eased = Ease(progress);
            plane.Alpha = Math.Min(Math.Min(1, progress / FadeInShare), FadeOut > 0 ? (1 - progress) / FadeOut : 1);
            plane.Position = Vector2.Lerp(Place.From, Place.To, eased) + Vector2.UnitY * Hop * Curves.Pulse(progress);
            shape.Scale = Vector2.Lerp(Size.From, Size.To, eased);
            shape.Rotation = float.Lerp(Turn.From, Turn.To, eased);
        }
        );
    }

    /// <summary>Overshoots in the first fifth of the time, and has settled by the second.</summary>
    static float Snap(float progress) =>
        Curves.EaseOut(Math.Min(1, progress * 6)) + 0.15f * Curves.Pulse(Math.Min(1, progress * 2.5f));

    static IEnumerable<Piece> Copies(int count, Func<float, float, Piece> copy) =>
        Enumerable.Range(0, count).Select(index => copy((index + Golden) / count, index * Golden % 1));

    static Vector2 Direction(float turn) => new(MathF.Cos(turn * MathF.Tau), MathF.Sin(turn * MathF.Tau));

    static Vector2 OnGround(float turn) => Direction(turn) * new Vector2(1, GroundSlant);
}
