namespace Stepstone.Game;

/// <summary>One draw of a piece box, in the colour of its item's rating.</summary>
public sealed class DrawnCard : IHasNode
{
    const float SecondsPerUnit = 0.0007f;

    readonly ResourceManager art;
    readonly Plate frame = Kit.Slab(Palette.Panel, lip: 8);
    readonly Image icon = Kit.Picture(null, 120);
    readonly Image owner = Kit.Picture(null, 48);
    readonly Label nameText;
    readonly float nameSize;
    readonly TweenPosition flight = new() { curve = Curves.EaseOut };

    public DrawnCard(Kit kit)
    {
        (art, nameText) = (kit.Art, kit.Paragraph());
        nameSize = nameText.FontSize;
        var face = Kit.Column(4,
            icon,
            Kit.Column(0, nameText.Growing()).Padded(6, 2).Tall(92).With(Kit.Patch(Palette.Card.Face)),
            owner.Docked(Anchors.TopLeft, 8, -8));
        face.Lift = frame.LipHeight / 2;
        Node = kit.Clickable(Command.List, face.Padded(12, 0).Sized(Size.X, Size.Y).With(frame).With(flight));
    }

    public static Vector2 Size => new(208, 248);

    public Node Node { get; }

    public void Show(PieceDraw draw, Rating rating, string name)
    {
        Node.Name = Command.Of($"{draw.Kind}{Command.List}", draw.Item);
        (icon.Sprite, owner.Sprite) = (art.equipmentAtlas[draw.Kind][draw.Item], art.colleagueIconSprites[draw.Kind]);
        (nameText.Text, nameText.FontSize) = (name, nameSize);
        (frame.Face, frame.Lip) = Palette.Of(rating);
    }

    /// <summary>The name, which shares its size with the other cards beside it.</summary>
    public Label NameLabel => nameText;

    /// <summary>Starts the flight from where the card lies, and gives its seconds.</summary>
    public float FlyTo(Vector2 place)
    {
        (flight.from, flight.to) = (Node.Position, place);
        flight.duration = Vector2.Distance(flight.from, place) * SecondsPerUnit;
        flight.PlayForward();
        return flight.duration;
    }
}
