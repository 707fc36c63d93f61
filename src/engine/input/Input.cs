using System.Numerics;

namespace Stepstone.Engine;

/// <summary>
/// The mouse and the keyboard. The driver reports events as they come; each frame takes them up to the first
/// press, release or key, so that the game sees every one of them in a frame of its own.
/// </summary>
public sealed partial class Input
{
    /// <summary>
    /// How soon after a release a press at the same point is that click handed on again rather than a new one. A window
    /// manager that holds a press to focus the window can pass on a quick click twice; a hand takes many times as long.
    /// </summary>
    static readonly TimeSpan EchoTime = TimeSpan.FromMilliseconds(30);

    readonly Queue<Event> events = [];
    readonly List<Graphic> hits = [];
    readonly Host host;

    internal Input(Host host, IClipboard? clipboard) => (this.host, Clipboard) = (host, clipboard);

    enum Kind { Move, Press, Release, RightClick, Wheel, Key, Text, Composition }

    /// <summary>The pointer on the canvas.</summary>
    public Vector2 Position { get; private set; } = Host.CanvasSize;

    public TouchPhase Touch { get; private set; }

    public bool IsTouching => Touch != TouchPhase.None;

    /// <summary>Whether the back key went down in this frame.</summary>
    public bool BackPressed { get; private set; }

    /// <summary>Whether Enter went down in this frame while no field had the keyboard.</summary>
    public bool SubmitPressed { get; private set; }

    /// <summary>The notches turned in this frame that no control took.</summary>
    public float Wheel { get; private set; }

    /// <summary>The field that typing goes to.</summary>
    public InputField? Focused { get; internal set; }

    public bool HasPendingEvents => events.Count > 0;

    internal IClipboard? Clipboard { get; }

    /// <summary>Where the pointer is once the events sent so far are taken.</summary>
    Vector2 sentPosition = Host.CanvasSize;

    (TimeSpan At, Vector2 Point)? lastRelease;
    bool echoing;

    public void MoveTo(Vector2 point)
    {
        sentPosition = point;
        events.Enqueue(new(Kind.Move, point));
    }

    /// <param name="at">When the window system saw it, on any clock, if it tells: then a press too soon after the last
    /// release, at the same point, is dropped along with its own release.</param>
    public void Press(TimeSpan? at = null)
    {
        echoing = at - lastRelease?.At < EchoTime && lastRelease?.Point == sentPosition;
        if (!echoing)
            events.Enqueue(new(Kind.Press));
    }

    /// <param name="at">As for <see cref="Press"/>.</param>
    public void Release(TimeSpan? at = null)
    {
        if (echoing)
        {
            echoing = false;
            return;
        }
        lastRelease = at is { } time ? (time, sentPosition) : null;
        events.Enqueue(new(Kind.Release));
    }

    public void RightClick() => events.Enqueue(new(Kind.RightClick));

    public void TurnWheel(float notches) => events.Enqueue(new(Kind.Wheel, new(0, notches)));

    public void PressKey(Key key, bool shift = false) => events.Enqueue(new(Kind.Key, Key: key, Shift: shift));

    public void Type(string text) => events.Enqueue(new(Kind.Text, Text: text));

    /// <summary>The unfinished text of an input method.</summary>
    public void Compose(string text) => events.Enqueue(new(Kind.Composition, Text: text));

    /// <summary>What takes a touch at that point, front to back. The list is reused by the next call.</summary>
    public IReadOnlyList<Graphic> RayTest(Vector2 point)
    {
        hits.Clear();
        Arrange();
        RayTester.Cast(host.Root, Matrix3x2.Identity, null, point, hits);
        return hits;
    }

    /// <summary>
    /// Whether something drawn through the canvas camera, rather than the board, takes a touch under the pointer.
    /// </summary>
    public bool IsOverControl() => RayTest(Position).Any(hit => hit.Node.FindAbove<Layer>()?.Camera != host.BoardCamera);

    internal void Advance()
    {
        Touch = Touch is TouchPhase.None or TouchPhase.Ended ? TouchPhase.None : TouchPhase.Stationary;
        (BackPressed, SubmitPressed, Wheel) = (false, false, 0);
        while (events.TryPeek(out var next) && next.Kind == Kind.Move)
        {
            events.Dequeue();
            Move(next.Amount);
        }
        // A move and the release that follows it are two phases of the touch.
        if (Touch != TouchPhase.Moved && events.TryDequeue(out var action))
            Act(action);
    }

    void Act(Event action)
    {
        switch (action.Kind)
        {
            case Kind.Press when Touch == TouchPhase.None:
                BeginTouch();
                break;
            case Kind.Release when Touch != TouchPhase.None:
                EndTouch();
                break;
            case Kind.RightClick when Touch == TouchPhase.None:
                Receiver<IRightClicked>()?.OnRightClick();
                break;
            case Kind.Wheel:
                Turn(action.Amount.Y);
                break;
            case Kind.Key when action.Key == Key.Escape:
                BackPressed = true;
                break;
            case Kind.Key when action.Key == Key.Enter && Focused is null:
                SubmitPressed = true;
                break;
            case Kind.Key:
                Focused?.OnKey(action.Key, action.Shift);
                break;
            case Kind.Text:
                Focused?.Insert(action.Text);
                break;
            case Kind.Composition:
                Focused?.Compose(action.Text);
                break;
        }
    }

    void Turn(float notches)
    {
        // A touchpad sends many small turns a frame; one a frame would lag far behind the fingers.
        while (events.TryPeek(out var next) && next.Kind == Kind.Wheel)
            notches += events.Dequeue().Amount.Y;
        if (Receiver<IWheeled>() is { } wheeled)
            wheeled.OnWheel(notches);
        else
            Wheel = notches;
    }

    readonly record struct Event(Kind Kind, Vector2 Amount = default, Key Key = default, bool Shift = false, string Text = "");
}
