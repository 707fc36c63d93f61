namespace Stepstone.Engine;

public sealed partial class Input
{
    /// <summary>How far a press may slip, in canvas units, before it is a drag.</summary>
    const float DragThreshold = 10;

    readonly List<IPressed> pressed = [];
    readonly List<IDragged> dragged = [];
    IClicked? clicked;
    Vector2 pressPoint;
    bool dragging;

    /// <summary>The control that a click would go to.</summary>
    public IClicked? Hovered { get; private set; }

    /// <summary>Keeps the present touch from ending in a click; for a press that has done its work by being held.</summary>
    public void CancelClick() => clicked = null;

    /// <summary>The component that a touch at <paramref name="point"/> would go to.</summary>
    public T? ReceiverAt<T>(Vector2 point) where T : class
    {
        RayTest(point);
        return OwnerOf<T>() is { } owner ? FirstOn<T>(owner) : null;
    }

    T? Receiver<T>() where T : class => ReceiverAt<T>(Position);

    void BeginTouch()
    {
        (Touch, pressPoint, dragging) = (TouchPhase.Began, Position, false);
        Hovered = clicked = Receiver<IClicked>();
        Gather(pressed);
        Gather(dragged);
        foreach (var control in pressed.ToArray())
            control.OnPress(Position);
    }

    void Move(Vector2 point)
    {
        if (point == Position)
            return;
        Position = point;
        Hovered = Receiver<IClicked>();
        if (Touch == TouchPhase.None)
            return;
        Touch = TouchPhase.Moved;
        if (pressed is [Component first, ..] && OwnerOf<IPressed>() != first.Node)
            EndPress();
        if (!dragging && dragged.Count > 0 && Vector2.Distance(point, pressPoint) > DragThreshold)
            BeginDrag();
        if (dragging)
            TellDragged(control => control.OnDrag(point));
    }

    void BeginDrag()
    {
        dragging = true;
        // Dragging a list must not click the row that the drag began on.
        if ((clicked as Component)?.Node != ((Component)dragged[0]).Node)
        {
            CancelClick();
            EndPress();
        }
        TellDragged(control => control.OnDragBegin(pressPoint));
    }

    void EndTouch()
    {
        Touch = TouchPhase.Ended;
        EndPress();
        if (clicked is not null && clicked == Receiver<IClicked>())
            clicked.OnClick();
        if (dragging)
            TellDragged(control => control.OnDragEnd(Position));
        (clicked, dragging) = (null, false);
        Hovered = Receiver<IClicked>();
    }

    void EndPress()
    {
        pressed.ForEach(control => control.OnRelease());
        pressed.Clear();
    }

    void TellDragged(Action<IDragged> news)
    {
        foreach (var control in dragged)
            if (((Component)control).IsOn)
                news(control);
    }

    void Gather<T>(List<T> receivers) where T : class
    {
        receivers.Clear();
        receivers.AddRange(OwnerOf<T>()?.ComponentList.Where(component => component.IsOn).OfType<T>() ?? []);
    }

    /// <summary>The node that takes this kind of gesture, by the last ray test.</summary>
    Node? OwnerOf<T>() where T : class
    {
        foreach (var hit in hits)
        {
            for (var node = hit.Node; node is not null; node = node.Parent)
                if (FirstOn<T>(node) is not null)
                    return node;
            if (!hit.LetsTouchesThrough)
                break;
        }
        return null;
    }

    static T? FirstOn<T>(Node node) where T : class =>
        node.ComponentList.Find(component => component is T && component.IsOn) as T;
}
