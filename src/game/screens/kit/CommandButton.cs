namespace Stepstone.Game;

/// <summary>A control whose name is its command. It shows hover, press and disabled.</summary>
public sealed class CommandButton : Behaviour
{
    const float HoverScale = 1.04f;
    const float PressScale = 0.96f;
    const float HoverLight = 0.16f;

    readonly Plate? plate;

    /// <param name="body">What is shown. It holds a graphic that takes touches.</param>
    /// <param name="plate">The slab that takes the button's <see cref="Tone"/>, if it has one.</param>
    internal CommandButton(string command, Node body, Plate? plate, Action<Node> touched)
    {
        this.plate = plate;
        Tone = plate is null ? default : new(plate.Face, plate.Lip);
        Button = body.Named(command).With(this).Attach(new Button());
        Button.Clicked += () => touched(body);
    }

    public Button Button { get; }
    public Tone Tone { get; set; }

    public bool Interactable
    {
        get => Button.Interactable;
        set => Button.Interactable = value;
    }

    /// <summary>Marks the open tab or the chosen option: gold instead of purple.</summary>
    public bool Selected
    {
        set => Tone = value ? Palette.Main : Palette.Neutral;
    }

    /// <summary>One of a set of tabs or options, whose gold marks the choice rather than the main action.</summary>
    public bool IsChoice { get; set; }

    /// <summary>Whether only a click presses it, never Enter: the yes to a question that cannot be undone.</summary>
    public bool ClickOnly { get; set; }

    /// <summary>Whether Enter presses it while no dialog is in front: the way on from a full screen.</summary>
    public bool IsScreenAction { get; private set; }

    /// <summary>Whether this is a gold button that Enter may press.</summary>
    public bool IsMainAction => Interactable && !IsChoice && !ClickOnly && Tone == Palette.Main;

    /// <summary>Makes it the gold button that Enter presses on its screen, as in a dialog.</summary>
    public CommandButton PressedByEnter()
    {
        IsScreenAction = true;
        return this;
    }

    protected override void OnSwitchOn() => OnFrame();

    protected override void OnFrame()
    {
        bool hovered = Interactable && Button.IsHovered, pressed = hovered && Button.IsPressed;
        Node.Scale = new(pressed ? PressScale : hovered ? HoverScale : 1);
        if (plate is null)
            return;
        (plate.Face, plate.Lip) = Interactable ? Tone : Palette.Locked;
        if (hovered)
            plate.Face = pressed ? plate.Lip : Color.Lerp(plate.Face, Color.White, HoverLight);
    }
}
