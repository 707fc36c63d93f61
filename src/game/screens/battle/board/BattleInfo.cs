namespace Stepstone.Game;

/// <summary>How a unit is drawn and named.</summary>
/// <param name="Height">The height of its head, in steps from the smallest monster.</param>
public sealed record UnitLook(string Name, string Level, Sprite Icon, Sprite Standing, Sprite Attacking, int Height);

/// <summary>A unit on the board. Views are pooled, so <see cref="Dress"/> undoes whatever an earlier unit left.</summary>
public sealed class BattleInfo : IHasNode
{
    public const float StepSeconds = 0.26f;
    public const float FadeSeconds = 0.6f;

    const float Width = 50;
    const float HopHeight = 9;
    const float LowestGauge = 39;
    const float GaugePerHeight = 8;
    const float DimAlpha = 0.5f;
    const float InvisibleAlpha = 0.3f;

    readonly Image shadow;
    readonly Image turnRing;
    readonly Image bossEyeUI = BoardView.Standing(Width, BoardView.UnitGround);
    readonly Plate hpGaugeUI = Kit.Patch(Color.White, radius: 2).Stretched(1, 1);
    readonly Node gauge;
    readonly Node body;
    readonly Node overhead;
    readonly TweenPosition hop = new() { to = new(0, HopHeight), duration = StepSeconds, curve = Curves.Pulse };
    readonly TweenScale shadowTweenScale = new()
    {
        from = Vector2.One,
        to = new(0.7f),
        duration = StepSeconds,
        curve = Curves.Pulse,
    };
    readonly TweenRotation lean = new() { duration = 0.3f, curve = Curves.Pulse };
    readonly TweenPosition tremble = new()
    {
        to = new(2, 0),
        realTime = true,
        curve = progress => progress * MathF.Abs(MathF.Sin(progress * 20 * MathF.PI)),
    };
    readonly TouchArea bodyArea;
    UnitLook? look;
    (Sprite Standing, Sprite Attacking)? eye;

    /// <param name="markerUnder">The cell marker that a click on the unit stands for; while there is none, clicks pass on.</param>
    public BattleInfo(ResourceManager art, Action<BattleData> longPress, Func<BattleData, Image?> markerUnder)
    {
        (characterUI.TakesTouches, characterUI.LetsTouchesThrough, characterUI.TouchAlpha) = (true, true, 0.1f);
        characterUI.Node.Attach(new LongButton()).onLongClick += () => longPress(Unit!);
        // The feet stand on the cell's own marker, which takes the clicks there; the body drawn above them stands for it.
        // What the picture leaves empty goes on to what is drawn behind.
        var picture = characterUI.Node;
        bodyArea = new TouchArea { LetsTouchesThrough = true, Within = characterUI }
            .Sized(picture.Size.X, (1 - picture.Pivot.Y) * picture.Size.Y - art.mapSize.Y).Docked(Anchors.Top);
        var strike = bodyArea.Node.Attach(new Button());
        strike.Clicked += () => markerUnder(Unit!)?.Node.Get<Button>().OnClick();
        picture.Add(bodyArea.With(new Kit.EachFrame(() => strike.Enabled = Unit is not null && markerUnder(Unit) is not null)));
        shadow = new Image(art.shadowSprite).Sized(36, 18).With(shadowTweenScale);
        turnRing = new Image(art.turnRingSprite).Sized(52, 26);
        gauge = new Plate(Palette.Groove) { Radius = 3, Outline = Palette.Ink, OutlineWidth = 1 }.Sized(26, 5.5f)
            .Holding(hpGaugeUI);
        overhead = new Node("", gauge, buffSkillRow.At(0, 10));
        rotationTransform = new Node("", characterUI, bossEyeUI).With(tremble);
        var breath = new TweenScale
        {
            from = Vector2.One,
            to = new(0.985f, 1.03f),
            duration = 1.6f,
            curve = Curves.Pulse,
            loop = true,
            playOnSwitchOn = true,
        };
        body = new Node("", shadow, turnRing, new Node("", rotationTransform).With(hop).With(lean).With(breath));
        Node = new Node("", body, overhead).With(tweenPosition).With(tweenAlpha);
    }

    public Node Node { get; }
    public BattleData? Unit { get; private set; }
    public Image characterUI { get; } = BoardView.Standing(Width, BoardView.UnitGround);

    /// <summary>The body, mirrored when it faces left.</summary>
    public Node rotationTransform { get; }

    /// <summary>Lines up the status icons above the HP gauge.</summary>
    public Row buffSkillRow { get; } = new() { Gap = 1 };

    public TweenPosition tweenPosition { get; } = new() { duration = StepSeconds };
    public TweenAlpha tweenAlpha { get; } = new() { duration = FadeSeconds, children = true, realTime = true };

    /// <summary>The middle of the body on the board, where shots start and land.</summary>
    public Vector2 Heart => Node.Position + body.Position + new Vector2(0, Width * 0.4f * body.Scale.Y);

    /// <summary>The HP gauge on the board, where numbers rise from.</summary>
    public Vector2 Head => Node.Position + overhead.Position;

    /// <summary>The box on the canvas that holds the picture and the ring under its feet.</summary>
    public Box Extent => characterUI.Node.CanvasBox is var picture && turnRing.Node.CanvasBox is var ring
        ? new(Vector2.Min(picture.Min, ring.Min), Vector2.Max(picture.Max, ring.Max))
        : default;

    /// <summary>The box on the canvas that holds the unit whole: the picture, the ring and the gauge over its head.</summary>
    public Box Whole => gauge.IsLive && gauge.CanvasBox is var over && Extent is var extent
        ? new(Vector2.Min(extent.Min, over.Min), Vector2.Max(extent.Max, over.Max))
        : Extent;

    public bool IsActing
    {
        set => turnRing.Node.Shown = value;
    }

    /// <param name="footprintMiddle">How far the middle of its footprint lies behind its anchor.</param>
    public void Dress(BattleData unit, float footprintMiddle)
    {
        (Unit, look, eye) = (unit, unit.look, null);
        float size = unit.bossStage switch { BossStage.Theme => 3, BossStage.Middle => 2, _ => 1 };
        // A giant's feet are drawn in front of its middle, or it would seem to stand behind its cells.
        (body.Scale, body.Position) = (new(size), new(0, footprintMiddle * 0.55f));
        overhead.Position =
            body.Position + new Vector2(0, unit.boss ? Width * size * 0.6f : LowestGauge + look.Height * GaugePerHeight);
        (Node.Alpha, IsActing, gauge.Shown) = (1, false, !unit.boss);
        hpGaugeUI.Face = (unit.side == Side.Colleague ? Palette.Health : Palette.Danger).Face;
        characterUI.Node.Name = bodyArea.Node.Name = $"{unit.side}{unit.index}";
        hop.ResetToBeginning();
        lean.ResetToBeginning();
        tremble.ResetToBeginning();
        shadowTweenScale.ResetToBeginning();
        Pose(attacking: false);
        Refresh();
    }

    /// <summary>Shows the unit's HP, facing and visibility as they are now.</summary>
    /// <param name="seeThrough">Lets the cells under it show.</param>
    public void Refresh(bool seeThrough = false)
    {
        hpGaugeUI.FillAmount = Unit!.HpShare;
        rotationTransform.Scale = new(Unit.facing, 1);
        rotationTransform.Alpha = Unit.Invisibility ? InvisibleAlpha : seeThrough ? DimAlpha : 1;
    }

    public void Pose(bool attacking)
    {
        characterUI.Sprite = attacking ? look!.Attacking : look!.Standing;
        bossEyeUI.Sprite = attacking ? eye?.Attacking : eye?.Standing;
    }

    public void OpenEye(Sprite standing, Sprite attacking)
    {
        eye = (standing, attacking);
        Pose(attacking: false);
    }

    public void Glide(Vector2 from, Vector2 to, float seconds)
    {
        (tweenPosition.from, tweenPosition.to, tweenPosition.duration) = (from, to, seconds);
        tweenPosition.PlayForward();
    }

    public void Hop(Vector2 to)
    {
        Glide(Node.Position, to, StepSeconds);
        hop.PlayForward();
        shadowTweenScale.PlayForward();
    }

    public void Lunge() => Lean(-14);

    public void Flinch() => Lean(Unit!.boss ? 4 : 18);

    public void Tremble(float seconds)
    {
        tremble.duration = seconds;
        tremble.PlayForward();
    }

    public void Fade(bool appears)
    {
        (tweenAlpha.from, tweenAlpha.to) = appears ? (0, 1) : (1, 0);
        tweenAlpha.PlayForward();
    }

    void Lean(float degreesBack)
    {
        lean.to = degreesBack * Unit!.facing;
        lean.PlayForward();
    }
}
