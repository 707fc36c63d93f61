namespace Stepstone.Game;

/// <summary>How far an equipment item has come, and what its next step takes.</summary>
/// <param name="Level">0 while the item is not owned.</param>
public readonly record struct ItemProgress(Rating Rating, int Level, int Pieces)
{
    const int PiecesPerStep = 10;

    public bool IsOwned => Level > 0;

    /// <summary>The pieces that activate the item or, once it is owned, give it a level.</summary>
    public int Need => PiecesPerStep * (IsOwned ? Level + (int)Rating + 1 : 1 << (int)Rating);

    public bool IsReady => Pieces >= Need;
    public string LevelText => IsOwned ? $"+{Level - 1}" : "";
    public string PiecesText => $"{Pieces} / {Need}";
}
