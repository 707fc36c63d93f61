namespace Stepstone.Game;

public sealed partial class Kit
{
    public const float ButtonHeight = 64;

    const float ButtonLip = 8;

    /// <summary>A button around a row of labels and icons. It fits them unless it is given a width.</summary>
    public CommandButton Button(string command, Tone tone, params ReadOnlySpan<Node> content) =>
        OnSlab(command, tone, Row(8, content).Padded(20, 0).Tall(ButtonHeight));

    public CommandButton Button(string command, Tone tone, Caption caption) => Button(command, tone, ButtonLabel(caption));

    /// <summary>The screen's one main action.</summary>
    public CommandButton PrimaryButton(string command, Caption caption) => Button(command, Palette.Main, caption);

    public Label ButtonLabel(Caption? caption = null) => Outlined(caption, LargeText);

    public CommandButton IconButton(string command, Icon icon, Tone? tone = null, float size = ButtonHeight) =>
        OnSlab(command, tone ?? Palette.Neutral, Row(0, Icon(icon, size * 0.66f)).Sized(size, size));

    /// <summary>A square button with a picture over a small label.</summary>
    public CommandButton Tile(string command, Tone tone, Image picture, Label label, float size = 96) =>
        OnSlab(command, tone, Column(0, picture, label).Padded(4, 0).Sized(size, size));

    /// <summary>One of a set of choices; see <see cref="CommandButton.Selected"/>.</summary>
    public CommandButton Tab(string command, params ReadOnlySpan<Node> content) =>
        Choice(Button(command, Palette.Neutral, content).Tall(56));

    /// <summary>Marks a button as one of a set of choices; see <see cref="CommandButton.IsChoice"/>.</summary>
    public static CommandButton Choice(CommandButton button)
    {
        button.IsChoice = true;
        return button;
    }

    /// <summary>Makes a picture, a card or any other node a button.</summary>
    public CommandButton Clickable(string command, Node body)
    {
        (body.Find<Graphic>() ?? body.Attach(new TouchArea())).TakesTouches = true;
        return new(command, body, null, Report);
    }

    /// <summary>Makes a button report again and again while it is held.</summary>
    public CommandButton Repeating(CommandButton button, Node? shownWhileHeld = null)
    {
        button.Node.Attach(new LongContinuingButton(shownWhileHeld)).onLongClick += button.Button.OnClick;
        return button;
    }

    CommandButton OnSlab(string command, Tone tone, Layout content)
    {
        var plate = Slab(tone, radius: 16, ButtonLip);
        plate.Shines = true;
        // The content stands in the middle of the face, which the lip lifts.
        content.Lift = ButtonLip / 2;
        return new(command, content.With(plate), plate, Report);
    }

    /// <summary>Reports the click of a control that is no kit button, such as a cell marker.</summary>
    public void Report(Node control) => Touched?.Invoke(control);
}
