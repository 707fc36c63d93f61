namespace Stepstone.Game;

/// <summary>
/// One row of the board, from its ground up. Whatever stands on the row is a child of <see cref="Node"/> itself.
/// </summary>
public sealed class RowPanel : IHasNode
{
    public RowPanel() => Node = new("", Blocks, Zones, Warnings, Markers);

    public Node Node { get; }
    public Node Blocks { get; } = new();

    /// <summary>Debuff zones and the range of a wand.</summary>
    public Node Zones { get; } = new();

    /// <summary>The cells that a boss holds or has marked.</summary>
    public Node Warnings { get; } = new();

    public Node Markers { get; } = new();

    /// <summary>Everything that lies or stands on the row's ground.</summary>
    public IEnumerable<Node> Carried =>
        Zones.Children.Concat(Warnings.Children).Concat(Node.Children.Except([Blocks, Zones, Warnings, Markers]));
}

/// <summary>The ground of a battle. Positions are board units, with the board's middle at the origin.</summary>
public sealed partial class BoardView
{
    /// <summary>How far from the top of its picture a unit meets the ground.</summary>
    public const float UnitGround = 170;

    const float ObstacleGround = 150;
    const float OriginLift = 8;

    /// <summary>A block's picture is this many rows tall: two for its top, the rest for its sides.</summary>
    const float BlockRows = 3.5f;
    const float SideOverlap = 0.05f;

    readonly ResourceManager art;
    readonly BattleGrid grid;
    readonly CellTable<Image?> blocks;
    readonly MapPool<Image> debuffAreaPool;
    readonly Dictionary<RoadMoveVector, Image> obstacles = [];
    readonly MapPool<Image> obstaclesPool;
    int theme;

    public BoardView(ResourceManager art, BattleGrid grid, Action<Node> touchButton)
    {
        (this.art, this.grid) = (art, grid);
        CameraLimit = art.mapSize / 2 * new Vector2(grid.Columns + grid.Columns % 2 - 1, grid.Rows);
        mapVector = new(grid, cell => PositionAt(cell, height: 0));
        mapPanelTransform = [.. Enumerable.Range(0, grid.Rows).Select(_ => new RowPanel())];
        blocks = new(grid, cell => grid.IsInRow(cell) ? NewBlock(cell) : null);
        debuffAreaPool = new(() => Tile(null));
        obstaclesPool = new(() => Standing(width: art.mapSize.X, ObstacleGround));
        areaPool = new(() => Tile(null), null, 0, touchButton);
        bossTriggerAreaPool = new(() => Tile(art.bossTriggerSprite));
        bossTargetAreaPool = new(() => Tile(art.bossTargetSprite).With(new TweenAlpha
        {
            from = 1,
            to = 0.75f,
            duration = 1,
            curve = Curves.Pulse,
            loop = true,
            realTime = true,
            playOnSwitchOn = true,
        }));
        fingerPool = new(() => BoardEffects.Finger(art));

        // Row 0 is nearest to the player, so it is drawn last.
        var rows = new Node("", [.. mapPanelTransform.Reverse().Select(row => row.Node)]);
        Node = new Node("Board", new Node("", rows, battleTransform).With(criticalTweenPosition));
    }

    public Node Node { get; }

    /// <summary>Holds effects and floating texts, in front of every row.</summary>
    public Node battleTransform { get; } = new();

    public RowPanel[] mapPanelTransform { get; }

    /// <summary>The middle of each cell's top.</summary>
    public CellTable<Vector2> mapVector { get; }

    /// <summary>How far the camera may go from the middle at the widest zoom.</summary>
    public Vector2 CameraLimit { get; }

    public RowPanel RowOf(RoadMoveVector cell) => mapPanelTransform[cell.roadY];

    /// <summary>The middle of a unit's footprint.</summary>
    public Vector2 CentreOf(BattleData unit) =>
        mapVector[unit.roadMoveVector] + new Vector2(0, BattleGrid.FootprintRadius(unit.bossStage) * art.mapSize.Y);

    /// <summary>
    /// Where a unit's view stands: on its cell, or for a middle boss at the height of the highest cell under it.
    /// </summary>
    public Vector2 PlaceOf(BattleData unit, BattleMap map) => unit.bossStage == BossStage.Middle
        ? PositionAt(unit.roadMoveVector, grid.Footprint(unit.roadMoveVector, unit.bossStage).Max(cell => map.mapHeight[cell]))
        : mapVector[unit.roadMoveVector];

    /// <summary>A picture that lies flat on a cell.</summary>
    public Image Tile(Sprite? sprite) => new Image(sprite).Sized(art.mapSize.X, 2 * art.mapSize.Y);

    /// <summary>Replaces whatever the last battle left by a new map.</summary>
    public void Lay(BattleMap map, int theme)
    {
        this.theme = theme;
        ClearMarks();
        obstaclesPool.ClearItem();
        obstacles.Clear();
        foreach (var cell in grid.Cells)
            LayCell(map, cell);
        CutHiddenSides();
        foreach (var obstacle in map.Obstacles)
            AddObstacle(obstacle);
        LayZones(map);
    }

    /// <summary>Brings a row to its new heights after a quake, with everything that lies or stands on it.</summary>
    public void RelayRow(BattleMap map, int row)
    {
        var panel = mapPanelTransform[row];
        foreach (var cell in grid.Cells.Where(cell => cell.roadY == row && MapDraws.IsInner(map, cell)))
        {
            var before = mapVector[cell];
            LayCell(map, cell);
            foreach (var node in panel.Carried.Where(node => node.Position.X == before.X))
                node.Position += mapVector[cell] - before;
        }
        CutHiddenSides();
    }

    public void AddObstacle(Obstacle obstacle)
    {
        obstacles[obstacle.Cell] = obstaclesPool.NewItem(RowOf(obstacle.Cell).Node, mapVector[obstacle.Cell]);
        obstacles[obstacle.Cell].Sprite = art.Obstacle(theme, obstacle.Kind);
    }

    public void RemoveObstacle(RoadMoveVector cell)
    {
        if (obstacles.Remove(cell, out var picture))
            obstaclesPool.RemoveItem(picture);
    }

    public void LayZones(BattleMap map)
    {
        debuffAreaPool.ClearItem();
        foreach (var debuff in Enum.GetValues<ObstacleDebuff>())
            foreach (var cell in map.Zone(debuff))
                debuffAreaPool.NewItem(RowOf(cell).Zones, mapVector[cell]).Sprite = art.ZoneTile(debuff);
    }

    /// <summary>An upright picture of 160 x 176 whose pivot is where it meets the ground, that far from its top.</summary>
    public static Image Standing(float width, float ground)
    {
        const float FrameWidth = 160, FrameHeight = 176;
        var picture = new Image().Sized(width, width * FrameHeight / FrameWidth);
        picture.Node.Pivot = new(0.5f, 1 - ground / FrameHeight);
        return picture;
    }

    Vector2 PositionAt(RoadMoveVector cell, int height) => new Vector2(0, OriginLift) - CameraLimit
        + new Vector2(grid.HalfColumn(cell) * art.mapSize.X / 2, cell.roadY * art.mapSize.Y + height * art.mapHeight);

    Image NewBlock(RoadMoveVector cell)
    {
        var block = new Image().Sized(art.mapSize.X, BlockRows * art.mapSize.Y);
        block.Node.Pivot = new(0.5f, 1 - 1 / BlockRows);
        RowOf(cell).Blocks.Add(block);
        return block;
    }

    /// <summary>The row in front covers most of a block's sides, and drawing them would be a third of the frame's work.</summary>
    void CutHiddenSides()
    {
        foreach (var cell in grid.Cells)
        {
            float rowsBelowMiddle = Math.Max(1, Math.Max(Drop(cell, Diagonal.DownLeft), Drop(cell, Diagonal.DownRight)));
            blocks[cell]?.HeightShown = Math.Min(1, (1 + rowsBelowMiddle + SideOverlap) / BlockRows);
        }

        float Drop(RoadMoveVector cell, Diagonal toward) => grid.Along(cell, toward) is { } front && grid.IsInRow(front)
            ? (mapVector[cell].Y - mapVector[front].Y) / art.mapSize.Y
            : BlockRows;
    }

    void LayCell(BattleMap map, RoadMoveVector cell)
    {
        int height = map.mapHeight[cell];
        mapVector[cell] = PositionAt(cell, height);
        if (blocks[cell] is not { } block)
            return;
        block.Sprite = height == 0 && grid.IsRowEnd(cell) ? art.EdgeBlock(theme) : art.Block(theme, height);
        block.Node.Position = mapVector[cell];
    }
}
