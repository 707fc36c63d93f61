namespace Stepstone.Game;

/// <summary>One side's wand on the board, and the tiles of its range.</summary>
public sealed class WandView(ResourceManager art, BoardView board, Side side)
{
    const float Width = 50;
    const float TipHeight = 26;
    const float FrameSeconds = 0.4f;
    const int Frames = 2;

    readonly Node wandObject = BoardView.Standing(Width, BoardView.UnitGround).With(new TurnAnimation([], FrameSeconds)).Hidden();
    readonly MapPool<Image> wandAreaPool = new(() => board.Tile(art.wandAreaSprites[(int)side]));

    /// <summary>Where its shots start.</summary>
    public Vector2 Tip => wandObject.Position + new Vector2(0, TipHeight);

    /// <param name="avatar">The look of the conjurer who planted it.</param>
    public void Show(RoadMoveVector cell, IEnumerable<RoadMoveVector> range, int avatar)
    {
        wandObject.Get<TurnAnimation>().sprites = art.wandSkillSprites.Chunk(Frames).Take(avatar + 1).Last();
        wandObject.SetParent(board.RowOf(cell).Node);
        (wandObject.Position, wandObject.Shown) = (board.mapVector[cell], true);
        foreach (var reached in range)
            wandAreaPool.NewItem(board.RowOf(reached).Zones, board.mapVector[reached]);
    }

    public void Hide()
    {
        wandObject.Hide();
        wandAreaPool.ClearItem();
    }
}
