namespace Stepstone.Game;

/// <summary>
/// Lets a colleague's icon be dragged to a party slot. It goes back to its place, and reports where it was dropped.
/// </summary>
/// <param name="dropped">Takes the point on the canvas and the colleague's <see cref="kind"/>.</param>
public sealed class ButtonDrag(int kind, Button button, Action<Vector2, int> dropped) : Component, IDragged
{
    /// <summary>An icon carried further than this is no longer being clicked.</summary>
    const float ClickReach = 30;

    bool touch;
    Vector2 saveVector;

    public int kind { get; } = kind;

    public void OnDragBegin(Vector2 point)
    {
        (touch, saveVector) = (true, Node.WorldPosition);
        Node.BringToFront();
    }

    public void OnDrag(Vector2 point)
    {
        if (!touch)
            return;
        Node.WorldPosition = point;
        if (Vector2.Distance(point, saveVector) > ClickReach)
            button.Enabled = false;
    }

    public void OnDragEnd(Vector2 point)
    {
        if (!touch)
            return;
        PutBack();
        dropped(point, kind);
    }

    protected override void OnSwitchOn()
    {
        if (touch)
            PutBack();
    }

    void PutBack() => (touch, Node.WorldPosition, button.Enabled) = (false, saveVector, true);
}
