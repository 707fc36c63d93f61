namespace Stepstone.Engine;

public sealed class FrameTime
{
    public const int DefaultFrameRate = 50;

    /// <summary>Game seconds for one real second; 0 stops game time. A change counts from the next frame.</summary>
    public float Scale { get; set; } = 1;

    /// <summary>How many frames a second the host's driver should run.</summary>
    public int FrameRate { get; set; } = DefaultFrameRate;

    public long Frame { get; private set; }

    /// <summary>This frame's length in game seconds.</summary>
    public float Delta { get; private set; }

    public float RealDelta { get; private set; }

    /// <summary>Real seconds since the first frame.</summary>
    public double RealElapsed { get; private set; }

    internal void Advance(float realSeconds)
    {
        Frame++;
        RealDelta = realSeconds;
        RealElapsed += realSeconds;
        Delta = realSeconds * Scale;
    }
}
