namespace Stepstone.Game;

/// <summary>
/// Takes a value from <see cref="from"/> to <see cref="to"/> along a curve. It runs on the scheduler,
/// so the pause freezes it even when it counts real time.
/// </summary>
public abstract class Tween<T> : Component where T : struct
{
    string tag = "";

    public T from { get; set; }
    public T to { get; set; }

    /// <summary>Seconds for one pass. A pass of 0 seconds applies nothing and never ends.</summary>
    public float duration { get; set; }

    public Curve curve { get; init; } = Curves.Linear;
    public bool realTime { get; init; }

    /// <summary>A loop starts over without ever applying its end value.</summary>
    public bool loop { get; init; }

    public bool playOnSwitchOn { get; init; }

    /// <summary>Whether a tween that does not play when switched on jumps to its start value then.</summary>
    public bool reset { get; init; }

    public bool playing { get; private set; }

    public void PlayForward()
    {
        if (!IsOn)
            return;
        playing = true;
        Host.Routines.Restart(Pass(), tag);
    }

    public void ResetToBeginning()
    {
        Stop();
        Apply(curve(0));
    }

    protected abstract void Apply(float blend);

    protected override void OnCreate() => tag = $"{Host.NextInstanceId()}{GetType().Name}";

    protected override void OnSwitchOn()
    {
        if (playOnSwitchOn)
            PlayForward();
        else if (reset)
            ResetToBeginning();
    }

    protected override void OnSwitchOff() => Stop();

    void Stop()
    {
        if (playing)
            Host.Routines.Stop(tag);
        playing = false;
    }

    IEnumerator<Wait> Pass()
    {
        do
        {
            while (duration <= 0)
                yield return Wait.Frame;
            for (float elapsed = 0; elapsed < duration; elapsed += realTime ? Host.Time.RealDelta : Host.Time.Delta)
            {
                Apply(curve(elapsed / duration));
                yield return Wait.Frame;
            }
        }
        while (loop);
        Apply(curve(1));
        playing = false;
    }
}

/// <summary>
/// Fades the node's own graphic or, with <see cref="children"/>, everything at and below the node. Colours stay as they are.
/// </summary>
public sealed class TweenAlpha : Tween<float>
{
    public bool children { get; init; }

    protected override void Apply(float blend)
    {
        float alpha = from + (to - from) * blend;
        if (children)
            Node.Alpha = alpha;
        else if (Node.Find<Graphic>() is { } graphic)
            graphic.Color = graphic.Color.WithAlpha(alpha);
    }
}

public sealed class TweenPosition : Tween<Vector2>
{
    protected override void Apply(float blend) => Node.Position = Vector2.Lerp(from, to, Math.Clamp(blend, 0, 1));
}

/// <summary>Turns the node, in degrees.</summary>
public sealed class TweenRotation : Tween<float>
{
    protected override void Apply(float blend) => Node.Rotation = float.Lerp(from, to, Math.Clamp(blend, 0, 1));
}

public sealed class TweenScale : Tween<Vector2>
{
    protected override void Apply(float blend) => Node.Scale = Vector2.Lerp(from, to, Math.Clamp(blend, 0, 1));
}
