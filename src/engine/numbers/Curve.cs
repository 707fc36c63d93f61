namespace Stepstone.Engine;

/// <summary>Maps a progress from 0 to 1 to a blend factor.</summary>
public delegate float Curve(float progress);

public static class Curves
{
    public static float Linear(float progress) => progress;

    public static float EaseIn(float progress) => progress * progress;

    public static float EaseOut(float progress) => 1 - EaseIn(1 - progress);

    public static float Smooth(float progress) => progress * progress * (3 - 2 * progress);

    /// <summary>There and back again: 0 at both ends and 1 in the middle. For loops and hops.</summary>
    public static float Pulse(float progress) => MathF.Sin(progress * MathF.PI);

    /// <summary>Rises to 1 within the first <paramref name="edge"/> of the time, holds, and falls in the last.</summary>
    public static Curve Plateau(float edge) => progress => Math.Min(1, Math.Min(progress, 1 - progress) / edge);
}
