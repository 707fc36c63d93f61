namespace Stepstone.Engine;

/// <summary>The one touch that the held mouse button stands for, in this frame.</summary>
public enum TouchPhase { None, Began, Moved, Stationary, Ended }

public enum Key { Escape, Enter, Tab, Backspace, Delete, Left, Right, Home, End, SelectAll, Copy, Cut, Paste }

public interface IClipboard
{
    string Text { get; set; }
}

// A touch goes to the nearest node, at or above the one hit, that has an enabled component of the kind. Points are on the canvas.

public interface IPressed
{
    void OnPress(Vector2 point);

    /// <summary>The press is over: released, moved off the control or taken over by a drag.</summary>
    void OnRelease();
}

public interface IClicked
{
    void OnClick();
}

public interface IDragged
{
    void OnDragBegin(Vector2 point);

    void OnDrag(Vector2 point);

    void OnDragEnd(Vector2 point);
}

public interface IWheeled
{
    /// <param name="notches">Positive away from the player.</param>
    void OnWheel(float notches);
}

/// <summary>Takes the right button, which stands for a long press.</summary>
public interface IRightClicked
{
    void OnRightClick();
}
