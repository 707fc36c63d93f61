namespace Stepstone.Game;

/// <summary>What lies over the whole game while it fades, waits or has lost the server.</summary>
public sealed class Covers
{
    const float FadeSeconds = 0.25f;

    public Covers(Kit kit)
    {
        frontObject = Kit.Cover(Palette.Ink).With(blackTweenAlpha).Hidden();
        loadingObject = Kit.Cover(Palette.Scrim, Kit.Panel(
            new Node("", Hopping(new Image(kit.Art.monsterSprites[0][0]).Sized(110, 121))).Sized(110, 121),
            kit.Text(texts => texts.loading, Kit.LargeText)).Wide(320)).Hidden();
        networkObject = Kit.Cover(Palette.Neutral.Lip, Kit.Panel(
            kit.Icon(Icon.Offline, 96),
            kit.Heading(texts => ServerTroubles.Told(networkTrouble, networkWhere, texts).Heading),
            kit.Paragraph(texts => ServerTroubles.Told(networkTrouble, networkWhere, texts).Contents)).Wide(640)).Hidden();
    }

    /// <summary>Why the server cannot be used, as the network cover tells it.</summary>
    public ServerTrouble networkTrouble { get; private set; }

    /// <summary>The server's address, or for a full disk the folder.</summary>
    string networkWhere = "";

    public void TellTrouble(ServerTrouble trouble, string where)
    {
        (networkTrouble, networkWhere) = (trouble, where);
        Kit.Recaption(networkObject);
    }

    /// <summary>The black cover.</summary>
    public Node frontObject { get; }

    public TweenAlpha blackTweenAlpha { get; } = new() { duration = FadeSeconds };
    public Node loadingObject { get; }
    public Node networkObject { get; }

    /// <summary>Shows the black cover at once, without its fade.</summary>
    public void Blacken()
    {
        frontObject.Show();
        blackTweenAlpha.from = 1;
        blackTweenAlpha.ResetToBeginning();
    }

    static Node Hopping(Node figure) => figure.With(new TweenPosition
    {
        to = new(0, 28),
        duration = 0.5f,
        curve = Curves.Pulse,
        loop = true,
        realTime = true,
        playOnSwitchOn = true,
    });
}

/// <summary>
/// Tells of a refusal or a result, and fades by itself. It lies along the bottom edge, clear of every heading, unless a
/// control that can be pressed is there: then at the nearest place that is clear of every such control.
/// </summary>
public sealed class AlertLine
{
    const float Seconds = 2.8f;
    const float FadeShare = 0.06f;
    const float Lift = Kit.Margin / 2;
    const float Step = 8;

    /// <summary>Leaves the main action in the corner free.</summary>
    const float Width = 624;

    readonly Node strip;

    public AlertLine(Kit kit)
    {
        alertInfoText = kit.Outlined();
        alertInfoText.Wraps = true;
        strip = Kit.Row(0, alertInfoText).Padded(24, 14)
            .With(new Plate(Palette.Ink) { Radius = 20, Outline = Palette.Main.Face, OutlineWidth = 3 });
        alertInfoObject = Kit.Row(0, strip).Wide(Width).Docked(Anchors.Bottom, y: Lift).With(alertInfoTweenAlpha).Hidden();
    }

    public Node alertInfoObject { get; }
    public Label alertInfoText { get; }

    /// <summary>Whether the line lies over any of these.</summary>
    public bool Covers(IEnumerable<Node> controls) => controls.Any(strip.Overlaps);

    /// <summary>Where the line lies on the canvas.</summary>
    public Box Area => strip.CanvasBox;

    /// <summary>
    /// Moves the shown line to the place nearest its own at the bottom where it covers none of the controls, or leaves it
    /// there when no place on the canvas is clear.
    /// </summary>
    public void PlaceClearOf(IEnumerable<Node> controls)
    {
        alertInfoObject.Position = new(0, Lift);
        alertInfoObject.Host?.Arrange();
        var line = strip.CanvasBox;
        Box[] taken = [.. controls.Select(control => control.CanvasBox)];
        var free = Offsets.FirstOrDefault(
            offset => line.Moved(offset) is var moved && moved.IsWithin(canvas) && !taken.Any(moved.Overlaps));
        alertInfoObject.Position += free;
    }

    static readonly Box canvas = new(-Host.CanvasSize / 2, Host.CanvasSize / 2);

    /// <summary>Every shift of the line in steps, nearest first, and upward before sideways.</summary>
    static readonly Vector2[] Offsets =
    [
        .. from up in Enumerable.Range(0, (int)(Host.CanvasSize.Y / Step))
        from across in Enumerable.Range(-(int)(Host.CanvasSize.X / 2 / Step), (int)(Host.CanvasSize.X / Step) + 1)
        orderby up + 2 * Math.Abs(across), Math.Abs(across), across
        select new Vector2(across * Step, up * Step),
    ];

    public TweenAlpha alertInfoTweenAlpha { get; } = new()
    {
        to = 1,
        duration = Seconds,
        curve = Curves.Plateau(FadeShare),
        children = true,
        realTime = true,
        playOnSwitchOn = true,
    };
}
