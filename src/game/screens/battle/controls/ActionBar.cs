namespace Stepstone.Game;

/// <summary>A button of the action bar. It pulses while it can be used, and wears a check mark while it is the choice.</summary>
public sealed class ActionTile : IHasNode
{
    const float Width = 128;
    const float Height = 104;

    readonly Tone tone;
    readonly Node check;
    readonly Node cost;
    readonly Label costText;
    readonly TweenScale pulse = new()
    {
        from = Vector2.One,
        to = new(1.035f),
        duration = 1.2f,
        curve = Curves.Pulse,
        loop = true,
        realTime = true,
        playOnSwitchOn = true,
    };

    public ActionTile(Kit kit, string command, Tone tone, Sprite? picture = null, Caption? caption = null)
    {
        this.tone = tone;
        (Picture, Label) = (Kit.Picture(picture, 48), kit.Outlined(caption, Kit.SmallText));
        Label.Wraps = true;
        Button = kit.Tile(command, tone, Picture, Label).Sized(Width, Height);
        costText = kit.Outlined(size: Kit.SmallText);
        cost = Kit.Row(0, costText).Padded(8, 0).Tall(28)
            .With(new Plate(Palette.Move.Face) { Radius = 14, Outline = Palette.Ink, OutlineWidth = 3 })
            .Docked(Anchors.TopLeft, -28, 4).Hidden();
        check = Kit.Row(0, kit.Icon(Icon.Check, 32)).Sized(44, 44)
            .With(new Plate(Palette.Panel.Face) { Radius = 22, Outline = Palette.Ink, OutlineWidth = 3 })
            .Docked(Anchors.Left, -40, -8).Hidden();
        Node = new Node("", Button, cost, check).Sized(Width, Height).With(pulse);
    }

    public Node Node { get; }
    public CommandButton Button { get; }
    public Image Picture { get; }
    public Label Label { get; }

    public bool Chosen
    {
        set => check.Shown = value;
    }

    /// <summary>The MP cost; the empty text hides it.</summary>
    public string Cost
    {
        set => (costText.Text, cost.Shown) = (value, value.Length > 0);
    }

    /// <summary>A tile that cannot be used still takes a long press, for its description.</summary>
    public bool Usable
    {
        set
        {
            (Button.Tone, Picture.Node.Alpha, pulse.Enabled) = value ? (tone, 1f, true) : (Palette.Locked, 0.45f, false);
            if (!value)
                pulse.ResetToBeginning();
        }
    }
}

/// <summary>What the acting colleague can do. It is shown only while the player is asked.</summary>
public sealed class ActionBar : IHasNode
{
    public ActionBar(Kit kit)
    {
        Move = new(kit, Command.Move, Palette.Move, kit.Art.Icon(Icon.Move), texts => texts.actionMove);
        Attack = new(kit, Command.Attack, Palette.Danger, kit.Art.Icon(Icon.Attack), texts => texts.actionAttack);
        skillUI = [.. Enumerable.Range(0, ColleagueInfoData.Skills)
            .Select(slot => new ActionTile(kit, Command.Of(Command.Skill, slot), Palette.Skill))];
        foreach (var (slot, tile) in skillUI.Index())
            tile.Button.Node.Attach(new LongButton()).onLongClick += () => SkillHeld?.Invoke(slot);
        Hint = kit.Outlined();
        Node = Kit.Stack(
            Kit.Column(8, [.. skillUI.Select(tile => tile.Node), Attack.Node, Move.Node])
                .Docked(Anchors.BottomRight, -Kit.Margin, Kit.Margin),
            kit.Button(Command.Next, Palette.Main, kit.Icon(Icon.EndTurn), kit.ButtonLabel(texts => texts.endTurn))
                .Docked(Anchors.BottomLeft, Kit.Margin, Kit.Margin),
            Kit.Pill(Hint).Docked(Anchors.Bottom, y: 24)).Hidden();
    }

    /// <summary>Raised with the slot of a skill that is pressed long, or with the right button.</summary>
    public event Action<int>? SkillHeld;

    public Node Node { get; }
    public ActionTile Move { get; }
    public ActionTile Attack { get; }
    public ActionTile[] skillUI { get; }

    /// <summary>Tells what to click next.</summary>
    public Label Hint { get; }

    public void Choose(ActionTile? chosen)
    {
        foreach (var tile in skillUI.Append(Attack).Append(Move))
            tile.Chosen = tile == chosen;
    }
}
