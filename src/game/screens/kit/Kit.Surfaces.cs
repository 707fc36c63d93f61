namespace Stepstone.Game;

public sealed partial class Kit
{
    /// <summary>The gap between the canvas's edge and whatever is docked to it.</summary>
    public const float Margin = 16;

    /// <summary>The strip along the top that belongs to the way back, the title and the purse.</summary>
    public const float TopBar = 88;

    const float InkWidth = 4;
    const float ThinInk = 3;
    const float PopSeconds = 0.14f;
    const float PopFrom = 0.92f;

    /// <summary>A raised, outlined slab that takes touches.</summary>
    public static Plate Slab(Tone tone, float radius = 20, float lip = 10) => new(tone.Face)
    {
        Lip = tone.Lip,
        LipHeight = lip,
        Radius = radius,
        Outline = Palette.Ink,
        OutlineWidth = InkWidth,
        TakesTouches = true,
    };

    /// <summary>A flat rounded patch.</summary>
    public static Plate Patch(Color color, float radius = 12) => new(color) { Radius = radius };

    /// <summary>A dark capsule for white text on a picture.</summary>
    public static Row Pill(params ReadOnlySpan<Node> children) =>
        Row(8, children).Padded(20, 6).With(Patch(Palette.Ink.WithAlpha(0.78f), radius: 28));

    /// <summary>The bed of a currency that the player holds.</summary>
    public static Row Counter(params ReadOnlySpan<Node> children) =>
        Row(6, children).Padded(10, 0).Tall(52).With(Slab(new(Palette.Groove, Palette.Groove), radius: 26, lip: 0));

    /// <summary>A parchment panel with its children in a column.</summary>
    public static Column Panel(params ReadOnlySpan<Node> children) =>
        Column(16, children).Padded(28, 28).With(Slab(Palette.Panel));

    /// <summary>A sunken area of a panel, around a row or column.</summary>
    public static T Well<T>(T content) where T : Layout => content.Padded(16, 12).With(Patch(Palette.Well.Face));

    /// <summary>A list row or card on a panel, around a row or column.</summary>
    public static T Card<T>(T content) where T : Layout => content.Padded(16, 10).With(new Plate(Palette.Card.Face)
    {
        Lip = Palette.Card.Lip,
        LipHeight = 4,
        Radius = 14,
        Outline = Palette.Panel.Lip,
        OutlineWidth = 2,
    });

    /// <summary>A picture over the whole canvas. Nothing beneath it can be touched.</summary>
    public static Image Backdrop(Sprite? sprite) => new Image(sprite) { KeepsAspect = false, TakesTouches = true }.Stretched();

    /// <summary>A colour over the whole canvas that swallows every touch.</summary>
    public static Plate Cover(Color color, params ReadOnlySpan<Node> children) =>
        new Plate(color) { TakesTouches = true }.Stretched().Holding(children);

    /// <summary>A panel that pops up over the dimmed screen. It starts hidden.</summary>
    public static Node Dialog(float width, params ReadOnlySpan<Node> content) =>
        Cover(Palette.Scrim, Popping(Panel(content).Wide(width))).With(new DialogFrame()).Hidden();

    /// <summary>
    /// The main action, which Enter presses: the gold button of the front dialog or, with no dialog in front, the gold
    /// button that is the screen's way on; only one that a click could reach just now.
    /// </summary>
    public static CommandButton? MainAction(Input input)
    {
        List<CommandButton> gold = [.. input.Controls().Select(control => control.Node.Find<CommandButton>())
            .OfType<CommandButton>().Where(button => button.IsMainAction)];
        return gold.LastOrDefault(button => button.Node.FindAbove<DialogFrame>() is not null)
            ?? gold.LastOrDefault(button => button.IsScreenAction);
    }

    /// <summary>A dialog with a title ribbon, and the way back at its upper right corner.</summary>
    public Node Window(Label title, float width, params ReadOnlySpan<Node> content) => Dialog(width,
    [
        new Node().Tall(8),
        .. content,
        Ribbon(title).Docked(Anchors.Top, y: 32),
        IconButton(Command.Back, Game.Icon.Close, Palette.Danger, size: 56).Docked(Anchors.TopRight, 16, 16),
    ]);

    /// <summary>A whole screen: a backdrop, the way back at the upper left and the title beside it. It starts hidden.</summary>
    public Node Page(Image backdrop, Label title, params ReadOnlySpan<Node> content) => Stack(
    [
        backdrop,
        .. content,
        Row(16, IconButton(Command.Back, Game.Icon.Back), title).Tall(ButtonHeight).Docked(Anchors.TopLeft, Margin, -Margin),
    ]).Hidden();

    /// <summary>Panels side by side, over all of a page below its top bar.</summary>
    public static Node Panes(params ReadOnlySpan<Node> panels)
    {
        var room = Host.CanvasSize - new Vector2(2 * Margin, TopBar + Margin + 8);
        return new Row { Gap = 16, FillsHeight = true }.Holding(panels).Sized(room.X, room.Y).Docked(Anchors.Bottom, y: Margin);
    }

    /// <summary>The label of a <see cref="Window"/> or a <see cref="Page"/>.</summary>
    public Label Title(Caption? caption = null) => Outlined(caption, HeadingText);

    public static Row Ribbon(Label title) => Row(0, title).Padded(40, 0).Tall(64).With(Slab(Palette.Neutral, radius: 18, lip: 7));

    /// <summary>The dot that calls for attention, on the upper right corner of its parent. It starts hidden.</summary>
    public Node Badge() => new Plate(Palette.Danger.Face) { Radius = 14, Outline = Palette.Ink, OutlineWidth = ThinInk }
        .Sized(28, 28).Docked(Anchors.TopRight, 8, 8).Holding(new Label("!") { FontSize = 18, Weight = FontWeight.ExtraBold })
        .With(Pulsing()).Hidden();

    /// <summary>The beat of a thing that waits for the player.</summary>
    public static TweenScale Pulsing() =>
        new() { from = Vector2.One, to = new(1.2f), duration = 1, curve = Curves.Pulse, loop = true, playOnSwitchOn = true };

    static Node Popping(Node panel) => panel.With(new PopIn());

    /// <summary>Marks the cover of a <see cref="Dialog"/>.</summary>
    sealed class DialogFrame : Component;

    /// <summary>Counts frames itself, since a tween would stand still if the window that it opens pauses the game.</summary>
    sealed class PopIn : Behaviour
    {
        float elapsed;

        protected override void OnSwitchOn() => (elapsed, Node.Scale) = (0, new(PopFrom));

        protected override void OnFrame()
        {
            elapsed = Math.Min(elapsed + Host.Time.RealDelta, PopSeconds);
            Node.Scale = new(float.Lerp(PopFrom, 1, Curves.EaseOut(elapsed / PopSeconds)));
        }
    }
}
