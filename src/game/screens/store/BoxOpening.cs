namespace Stepstone.Game;

/// <summary>Drawn cards: dealt one by one from a box that bursts open, or listed for many boxes at once.</summary>
public sealed class BoxOpening
{
    const int CardsInLine = 5;
    const float BurstSeconds = 2.4f;
    const float RattleDegrees = 9;
    const float RattlesPerSecond = 5;
    const float Swell = 0.3f;
    const float Dimming = 0.88f;

    readonly Kit kit;
    readonly ObjectPool<DrawnCard> piecesListPool;
    readonly Image box = Kit.Picture(null, 240);
    readonly Node burst;
    readonly Node stage;
    readonly Node table = Kit.Stack();
    readonly Grid list = Kit.Grid(CardsInLine, DrawnCard.Size, gap: 12);
    readonly Node close;
    BoxSort sort;

    public BoxOpening(Kit kit)
    {
        this.kit = kit;
        var effects = new Effects(kit.Art);
        piecesListPool = new(() => new DrawnCard(kit));
        burst = Kit.Stack(effects.Radiance(Palette.Main.Face), effects.Celebration(Palette.Main.Face));
        stage = Kit.Stack(burst, box).With(new Clip(BurstSeconds, Pose));
        close = kit.PrimaryButton(Command.Back, texts => texts.ok).PressedByEnter().Wide(240).At(0, 16);
        DealingObject = Kit.Stack(
            Kit.Backdrop(kit.Art.Room(Room.Store)), Kit.Cover(Palette.Ink.WithAlpha(Dimming)),
            stage, table, close).Hidden();
        ListObject = kit.Window(kit.Title(texts => texts.storeName[(int)StoreTab.Boxes]), width: 1180, Kit.List(list).Tall(540));
    }

    public Node DealingObject { get; }
    public Node ListObject { get; }
    public bool IsShown => DealingObject.Shown || ListObject.Shown;
    public bool IsDealing => DealingObject.Shown && stage.Shown;

    /// <summary>Two lines of five, above and below the box.</summary>
    public static Vector2 CardPlace(int card) => new(260 * (card % CardsInLine) - 520, 210 - 390 * (card / CardsInLine));

    public void BeginDealing(BoxSort boxSort)
    {
        piecesListPool.ClearItem();
        (sort, stage.Shown, close.Shown) = (boxSort, true, false);
        Pose(0);
        DealingObject.Show();
    }

    /// <summary>A card that lies on the box.</summary>
    public DrawnCard DealCard() => Take(table);

    public void EndDealing() => (stage.Shown, close.Shown) = (false, true);

    public void BeginList()
    {
        piecesListPool.ClearItem();
        ListObject.Show();
    }

    public DrawnCard ListCard() => Take(list);

    /// <summary>Gives every name the size of the one that had to shrink most, so that the cards read alike.</summary>
    public void EvenNames() => Kit.OneSize([.. piecesListPool.Select(card => card.NameLabel)]);

    DrawnCard Take(Node parent)
    {
        var card = piecesListPool.NewItem(parent);
        card.Node.BringToFront();
        card.Node.Position = default;
        return card;
    }

    /// <summary>The box rattles and swells ever more until it bursts.</summary>
    void Pose(float seconds)
    {
        burst.Shown = seconds >= BurstSeconds;
        float strain = Curves.EaseIn(seconds / BurstSeconds);
        box.Sprite = (burst.Shown ? kit.Art.openBoxSprites : kit.Art.alertBoxSprites)[(int)sort];
        box.Node.Rotation = burst.Shown ? 0 : RattleDegrees * strain * MathF.Sin(seconds * RattlesPerSecond * MathF.Tau);
        box.Node.Scale = new(1 + Swell * strain);
    }
}
