namespace Stepstone.Game;

/// <summary>Reports a press held for half a second of real time, or the right button, once.</summary>
public sealed class LongButton : Component, IPressed, IRightClicked
{
    const float HoldSeconds = 0.5f;

    public event Action? onLongClick;

    void IPressed.OnPress(Vector2 point) => StartRoutine(nameof(Timer), Timer());

    void IPressed.OnRelease() => StopRoutine(nameof(Timer));

    void IRightClicked.OnRightClick() => onLongClick?.Invoke();

    IEnumerator<Wait> Timer()
    {
        yield return Wait.RealSeconds(HoldSeconds);
        Host.Input.CancelClick();
        onLongClick?.Invoke();
    }
}

/// <summary>Reports a held press after half a second, and then ten times a second.</summary>
/// <param name="targetObject">Shown from the press until three seconds after the last report.</param>
public sealed class LongContinuingButton(Node? targetObject = null) : Component, IPressed
{
    const float DelaySeconds = 0.4f;
    const float RepeatSeconds = 0.1f;
    const float TargetSeconds = 3;

    public event Action? onLongClick;

    void IPressed.OnPress(Vector2 point)
    {
        StartRoutine(nameof(Timer), Timer());
        if (targetObject is { Shown: false })
            KeepTarget(targetObject);
    }

    void IPressed.OnRelease() => StopRoutine(nameof(Timer));

    IEnumerator<Wait> Timer()
    {
        yield return Wait.RealSeconds(DelaySeconds);
        while (true)
        {
            yield return Wait.RealSeconds(RepeatSeconds);
            Host.Input.CancelClick();
            onLongClick?.Invoke();
            if (targetObject is { Shown: true })
                KeepTarget(targetObject);
        }
    }

    void KeepTarget(Node target)
    {
        target.Show();
        StopRoutine(nameof(TargetDisable));
        StartRoutine(nameof(TargetDisable), TargetDisable(target));
    }

    static IEnumerator<Wait> TargetDisable(Node target)
    {
        yield return Wait.RealSeconds(TargetSeconds);
        target.Hide();
    }
}
