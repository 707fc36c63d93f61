namespace Stepstone.Engine;

/// <summary>An animation on scaled time that starts from its beginning whenever it is switched on.</summary>
/// <param name="pose">Sets the nodes as they look that many seconds in.</param>
/// <param name="hitTimes">The seconds at which <see cref="Hit"/> is raised, ascending and within the length.</param>
public sealed class Clip(float length, Action<float> pose, params float[] hitTimes) : Behaviour
{
    float time;
    int hitsRaised;
    long startFrame;

    /// <summary>Raised exactly once for each hit time and in order, even when one long frame passes several.</summary>
    public event Action? Hit;

    public float Length => length;
    public int HitCount => hitTimes.Length;

    /// <summary>A looping clip raises its hits in the first pass only.</summary>
    public bool Loops { get; init; }

    public void Pose(float seconds) => pose(Loops ? seconds % length : Math.Min(seconds, length));

    protected override void OnSwitchOn()
    {
        (time, hitsRaised, startFrame) = (0, 0, Host.Time.Frame);
        Pose(0);
    }

    protected override void OnFrame()
    {
        if (Host.Time.Frame == startFrame)
            return;
        time += Host.Time.Delta;
        Pose(time);
        while (IsOn && hitsRaised < hitTimes.Length && hitTimes[hitsRaised] <= time)
        {
            hitsRaised++;
            Hit?.Invoke();
        }
    }
}
