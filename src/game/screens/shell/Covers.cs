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
            kit.Heading(texts => texts.noNetwork),
            kit.Paragraph(texts => texts.noNetworkContents)).Wide(640)).Hidden();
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

/// <summary>Tells of a refusal or a result, and fades by itself. It lies along the bottom edge, clear of every heading.</summary>
public sealed class AlertLine
{
    const float Seconds = 2.8f;
    const float FadeShare = 0.06f;

    /// <summary>Leaves the main action in the corner free.</summary>
    const float Width = 624;

    public AlertLine(Kit kit)
    {
        alertInfoText = kit.Outlined();
        alertInfoText.Wraps = true;
        var strip = Kit.Row(0, alertInfoText).Padded(24, 14)
            .With(new Plate(Palette.Ink) { Radius = 20, Outline = Palette.Main.Face, OutlineWidth = 3 });
        alertInfoObject = Kit.Row(0, strip).Wide(Width).Docked(Anchors.Bottom, y: 8).With(alertInfoTweenAlpha).Hidden();
    }

    public Node alertInfoObject { get; }
    public Label alertInfoText { get; }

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
