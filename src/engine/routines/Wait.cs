namespace Stepstone.Engine;

/// <summary>What a routine waits for. Every wait, even of 0 seconds, lasts until the next frame at least.</summary>
public readonly record struct Wait(float Duration, bool RealTime)
{
    public static Wait Frame => default;

    /// <summary>Game time, which follows the time scale.</summary>
    public static Wait Seconds(float seconds) => new(seconds, RealTime: false);

    public static Wait RealSeconds(float seconds) => new(seconds, RealTime: true);
}
