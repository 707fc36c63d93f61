namespace Stepstone.Game;

public enum BoxSort { Normal = 0, Luxury = 1 }

/// <summary>Some pieces of one item of one colleague kind.</summary>
public readonly record struct PieceDraw(int Kind, int Item, int Count);

/// <summary>A sort of piece box: what it costs, how often it is free, and which ratings it holds.</summary>
public sealed record PieceBox(Price RandomPrice, Price ColleaguePrice, TimeSpan FreeEvery, Rating Lowest, Rating Highest)
{
    public const int Draws = 10;
    public const int MostTicketsAtOnce = 10;

    /// <summary>The first box on the shelf draws for any owned colleague; the one at k draws for colleague kind k - 1.</summary>
    public const int RandomBox = 0;

    const int MostPieces = 3;

    static readonly PieceBox Normal = new(new(100), new(200), TimeSpan.FromDays(1), Rating.Common, Rating.Uniq);
    static readonly PieceBox Luxury = new(new(400), new(800), TimeSpan.FromDays(7), Rating.Uniq, Rating.Legend);

    public static PieceBox Of(BoxSort sort) => sort == BoxSort.Normal ? Normal : Luxury;

    public Price PriceOf(int box) => box == RandomBox ? RandomPrice : ColleaguePrice;

    public PieceDraw[] Open(int box, int ownedColleagues, XmlParse data, RandomSource random)
    {
        return [.. Enumerable.Range(0, Draws).Select(_ => Draw(box == RandomBox ? random.Range(0, ownedColleagues) : box - 1))];

        PieceDraw Draw(int kind) => new(kind, data.DrawItem(kind, Lowest, Highest, random), random.Range(1, MostPieces + 1));
    }
}
