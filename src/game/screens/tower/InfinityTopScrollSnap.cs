namespace Stepstone.Game;

/// <summary>
/// The floor picker: a tower without end that is dragged past a frame, one storey for each group of five floors.
/// Group 0 stands on the ground, the basement begins at -2, and the shaft between them cannot be chosen.
/// </summary>
public sealed class InfinityTopScrollSnap : Behaviour, IWheeled
{
    public const float snapDistance = 160;

    const int Shaft = -1;
    const int Rows = 8;
    const int RowsBelowFrame = 3;
    const int Tiles = 2;
    const float SnapSeconds = 0.25f;

    static readonly Vector2 ViewSize = new(480, 496);
    static readonly Vector2 Tile = new(480, 850);

    readonly ResourceManager art;
    readonly ScrollView scroll;
    readonly (Image Picture, Node Lock)[] topUI;
    readonly Node[] ungoundTransform;
    readonly Node up;
    readonly Node down;
    Action<int>? chosen;
    int min;
    int max;
    int layer;
    float snapFrom;
    float snapElapsed;

    public InfinityTopScrollSnap(Kit kit)
    {
        art = kit.Art;
        topUI = [.. Enumerable.Range(0, Rows).Select(_ => (new Image(), kit.Icon(Icon.Lock, 56).Node))];
        // The tiles overlap by a hair, or the sky would show through their seam.
        ungoundTransform = [.. Enumerable.Range(0, Tiles).Select(_ =>
            new Image(art.towerEarthSprite) { KeepsAspect = false }.Sized(Tile.X, Tile.Y + 2).Node)];
        var ground = new Node("",
        [
            .. ungoundTransform,
            new Image(art.towerMeadowSprite).At(0, -snapDistance / 2),
            .. topUI.Select(row => row.Picture.Sized(360, snapDistance).Holding(row.Lock).Node),
        ]);
        scroll = new ScrollView(new Node("", ground.At(0, -ViewSize.Y / 2))) { Endless = true };
        (up, down) = (Arrow(Icon.Up, 1), Arrow(Icon.Down, -1));
        scroll.Named("Floors").Sized(ViewSize.X, ViewSize.Y).WithBeneath(new Plate(Color.Hex(0x8fd0f5))).Holding(
            new TouchArea().Stretched().With(this),
            Frame(Palette.Ink, 12).Sized(396, snapDistance + 16),
            Frame(Palette.Main.Face, 6).Sized(390, snapDistance + 10),
            new Plate(default) { Outline = Palette.Ink, OutlineWidth = 5 }.Stretched(),
            up.Docked(Anchors.TopRight, -Kit.Margin, -Kit.Margin),
            down.Docked(Anchors.BottomRight, -Kit.Margin, Kit.Margin));

        static Plate Frame(Color color, float width) =>
            new(default) { Radius = 16 + width / 2, Outline = color, OutlineWidth = width };

        Node Arrow(Icon icon, int direction)
        {
            var arrow = kit.IconButton($"{icon}", icon, size: 56);
            arrow.Button.Clicked += () => Step(direction);
            return arrow;
        }
    }

    public Node View => scroll;

    /// <summary>
    /// Stands at the group of <paramref name="towerNumber"/>, and offers the groups from one record floor to the other.
    /// </summary>
    /// <param name="choose">Gets the first floor of each group that the player moves into the frame.</param>
    public void Open(int towerNumber, int lowest, int highest, Action<int> choose)
    {
        chosen = choose;
        (layer, min, max) = (towerNumber / TowerFloor.GroupSize, lowest / TowerFloor.GroupSize, highest / TowerFloor.GroupSize);
        (scroll.Offset, snapElapsed) = (-snapDistance * layer, SnapSeconds);
        Move();
    }

    public void OnWheel(float notches) => Step(Math.Sign(notches));

    protected override void OnFrame()
    {
        if (scroll.IsDragged)
        {
            float height = scroll.Offset / -snapDistance;
            Choose((int)MathF.Round(height) is var nearest and not Shaft ? nearest : 2 * (int)MathF.Round(height / 2));
        }
        else
        {
            snapElapsed = Math.Min(SnapSeconds, snapElapsed + Host.Time.Delta);
            scroll.Offset = float.Lerp(snapFrom, -snapDistance * layer, Curves.EaseOut(snapElapsed / SnapSeconds));
        }
        Move();
    }

    void Step(int direction) => Choose(layer + direction == Shaft ? Shaft + direction : layer + direction);

    void Choose(int group)
    {
        (layer, snapFrom, snapElapsed) = (Math.Clamp(group, min, max), scroll.Offset, 0);
        chosen?.Invoke(layer * TowerFloor.GroupSize);
    }

    /// <summary>Puts the few rows and tiles that there are around whatever is in view.</summary>
    void Move()
    {
        int lowest = (int)MathF.Floor(scroll.Offset / -snapDistance) - RowsBelowFrame;
        foreach (var (row, (picture, padlock)) in topUI.Index())
        {
            int group = lowest + row;
            (picture.Node.Position, picture.Node.Shown) = (new(0, group * snapDistance), group != Shaft);
            (picture.Sprite, padlock.Shown) = (art.TopSprite(StoreyOf(group)), group > max || group < min);
        }
        float depth = scroll.Offset - ViewSize.Y / 2 - snapDistance / 2;
        foreach (var (index, tile) in ungoundTransform.Index())
            tile.Position = new(0, -snapDistance / 2 - (Math.Max(0, (int)(depth / Tile.Y)) + index + 0.5f) * Tile.Y);
        (up.Shown, down.Shown) = (layer < max, layer > min);
    }

    Storey StoreyOf(int group) => group > max ? Storey.Unreached
        : group < min ? Storey.Undug
        : group < 0 ? Storey.Basement
        : group == 0 ? Storey.Ground
        : Storey.Upper;
}
