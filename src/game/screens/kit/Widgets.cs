namespace Stepstone.Game;

/// <summary>A bar with a text on it.</summary>
public sealed class Gauge : Component
{
    readonly Plate bar;

    public Gauge(Kit kit, Tone tone, float height = 28)
    {
        float ink = Math.Min(3, height / 5);
        bar = Kit.Patch(tone.Face, height).Stretched(ink, ink);
        Label = kit.Outlined(size: Kit.SmallText).Stretched();
        Node.Tall(height)
            .With(new Plate(Palette.Groove) { Radius = height, Outline = Palette.Ink, OutlineWidth = ink })
            .Add(bar, Label);
    }

    public Label Label { get; }

    public Tone Tone
    {
        set => bar.Face = value.Face;
    }

    /// <summary>From 0 to 1.</summary>
    public float Fill
    {
        get => bar.FillAmount;
        set => bar.FillAmount = value;
    }
}

/// <summary>An amount beside its currency's icon.</summary>
public sealed class PriceTag : Component
{
    public PriceTag(Label amount, Sprite? currency = null)
    {
        (Amount, Icon) = (amount, Kit.Picture(currency, amount.FontSize * 1.5f));
        Kit.Row(6, Icon, Amount).With(this);
    }

    public Image Icon { get; }
    public Label Amount { get; }

    /// <summary>What the tag asks for, when that is a fixed sum in gems; see <see cref="MarkAffordable"/>.</summary>
    public Price? Price { get; set; }

    Color? usual;

    public void Show(Sprite currency, string amount) => (Icon.Sprite, Amount.Text, Node.Shown) = (currency, amount, true);

    /// <summary>A sum that the player lacks is written in red, on a button as on parchment.</summary>
    public void MarkAffordable(bool affordable)
    {
        usual ??= Amount.Color;
        bool outlined = Amount.OutlineWidth > 0;
        Amount.Color = affordable ? usual.Value : outlined ? Palette.Danger.Face : Palette.Price(affordable: false);
    }
}

/// <summary>A picture in a frame of its rating's colour, with a figure in the corner.</summary>
public sealed class ItemCard : Component
{
    readonly Plate frame = new(Palette.Well.Face)
    {
        Radius = 14,
        Outline = Palette.Ink,
        OutlineWidth = 3,
        LipHeight = 5,
        Lip = Palette.Well.Lip,
    };

    public ItemCard(Kit kit, float size = 88)
    {
        Picture = new Image().Stretched(size / 11, size / 11);
        Corner = kit.Outlined().Docked(Anchors.BottomRight, -6, 2);
        Node.Sized(size, size).With(frame).Add(Picture, Corner);
    }

    public Image Picture { get; }
    public Label Corner { get; }

    /// <param name="rating">Null for a thing that has none.</param>
    public void Show(Sprite? picture, Rating? rating = null, string corner = "")
    {
        (Picture.Sprite, Corner.Text) = (picture, corner);
        (frame.Face, frame.Lip) = rating is { } known ? Palette.Of(known) : Palette.Well;
    }
}
