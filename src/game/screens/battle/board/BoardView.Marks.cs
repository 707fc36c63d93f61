namespace Stepstone.Game;

public sealed partial class BoardView
{
    const float ShakeSeconds = 0.18f;
    const float ShakeSwings = 3;

    static readonly Vector2 LightShake = new(1.5f, 2);
    static readonly Color ShadeTint = Color.White.WithAlpha(0.75f);

    readonly AreaPool areaPool;
    readonly Dictionary<RoadMoveVector, Image> touchableMarkers = [];
    readonly List<RoadMoveVector> footprint = [];
    readonly MapPool<Image> bossTriggerAreaPool;
    readonly MapPool<Image> bossTargetAreaPool;
    readonly MapPool<Node> fingerPool;

    public TweenPosition criticalTweenPosition { get; } = new()
    {
        duration = ShakeSeconds,
        realTime = true,
        curve = progress => MathF.Abs(MathF.Sin(progress * ShakeSwings * MathF.PI)) * (1 - progress),
    };

    void AreaShow(RoadMoveVector cell, AreaKind kind)
    {
        var marker = areaPool.NewItem(RowOf(cell).Markers, mapVector[cell]);
        marker.TakesTouches = kind > 0;
        marker.Sprite = art.areaSprites[kind > 0 ? (int)kind : -(int)kind - 1];
        marker.Color = kind == AreaKind.MoveShade ? ShadeTint : Color.White;
        marker.Node.Name = kind > 0 ? Command.Of(cell) : "";
        if (kind > 0)
            touchableMarkers[cell] = marker;
    }

    /// <summary>The marker that a click on the unit's picture goes to: that of a cell it stands on, if one takes touches.</summary>
    public Image? MarkerUnder(BattleData unit)
    {
        // Asked for each unit in every frame, so it allocates nothing.
        grid.Footprint(unit.roadMoveVector, unit.bossStage, footprint);
        foreach (var cell in footprint)
            if (touchableMarkers.GetValueOrDefault(cell) is { Node.IsLive: true } marker)
                return marker;
        return null;
    }

    /// <summary>Replaces the markers on show.</summary>
    public void ShowAreas(IEnumerable<Marker> markers)
    {
        ClearAreas();
        foreach (var (cell, kind) in markers)
            AreaShow(cell, kind);
    }

    public void ClearAreas()
    {
        areaPool.ClearItem();
        touchableMarkers.Clear();
    }

    /// <summary>Replaces the pointing hands on show.</summary>
    public void PointAt(IEnumerable<Vector2> points)
    {
        fingerPool.ClearItem();
        foreach (var point in points)
            fingerPool.NewItem(battleTransform, point);
    }

    /// <summary>Replaces the tiles that show which cells a theme boss holds.</summary>
    public void ShowBossCells(IEnumerable<RoadMoveVector> cells)
    {
        bossTriggerAreaPool.ClearItem();
        foreach (var cell in cells)
            bossTriggerAreaPool.NewItem(RowOf(cell).Warnings, mapVector[cell]);
    }

    /// <summary>Replaces the tiles that warn of a boss's next strike.</summary>
    public void ShowBossTargets(IEnumerable<RoadMoveVector> cells)
    {
        bossTargetAreaPool.ClearItem();
        foreach (var cell in cells)
            bossTargetAreaPool.NewItem(RowOf(cell).Warnings, mapVector[cell]);
    }

    public void Shake(bool hard)
    {
        criticalTweenPosition.to = hard ? 3 * LightShake : LightShake;
        criticalTweenPosition.PlayForward();
    }

    void ClearMarks()
    {
        ClearAreas();
        PointAt([]);
        ShowBossCells([]);
        criticalTweenPosition.ResetToBeginning();
    }
}
