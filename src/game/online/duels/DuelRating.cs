namespace Stepstone.Game;

public enum DuelResult { Loss = 0, Draw = 1, Win = 2 }

public static class DuelRating
{
    const int Stake = 50;
    const int Scale = 400;

    /// <summary>What a duel does to the player's score. The difference counts in whole steps of 400 only.</summary>
    public static int Change(int score, int opponent, DuelResult result)
    {
        float expected = 1 / (MathF.Pow(10, (opponent - score) / Scale) + 1);
        return (int)(((int)result * 0.5f - expected) * Stake);
    }
}
