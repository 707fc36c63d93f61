namespace Stepstone.Game;

/// <summary>Reports the end of a vertical list's drag with the height of its last step, a measure of the flick.</summary>
public sealed class ScrollManager(ScrollView scrollRect, Action<float> released) : Behaviour, IDragged
{
    bool touch;
    float vertical;
    float distance;

    public void OnDragBegin(Vector2 point) => (touch, vertical, distance) = (true, point.Y, 0);

    public void OnDrag(Vector2 point) => (distance, vertical) = (point.Y - vertical, point.Y);

    public void OnDragEnd(Vector2 point)
    {
        if (!touch || !scrollRect.Vertical)
            return;
        touch = false;
        released(distance);
    }

    protected override void OnFrame()
    {
        if (Host.Input.Touch == TouchPhase.Stationary)
            distance = 0;
    }
}

/// <summary>Scrolls a list to a normalised position whenever it is shown. Disable it to keep the list where it was.</summary>
public sealed class SpringReset(ScrollView scrollRect, float position) : Component
{
    protected override void OnSwitchOn() => scrollRect.NormalizedPosition = position;
}
