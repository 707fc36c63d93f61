namespace Stepstone.Engine;

/// <summary>Moves its content, a child that it clips, by drag and by wheel, up and down or sideways.</summary>
public sealed class ScrollView : Behaviour, IDragged, IWheeled
{
    public const float WheelStep = 72;

    /// <summary>The share of its speed that a flick keeps after one second.</summary>
    const float Glide = 0.03f;
    const float RestingSpeed = 8;

    Vector2 lastPoint;
    float lastOffset;
    float speed;

    public ScrollView(Node content, bool vertical = true)
    {
        (Content, Vertical) = (content, vertical);
        Node.Clips = true;
        content.FillsWidth = vertical;
        Node.Attach(new TouchArea());
        Node.Add(content.Docked(vertical ? Anchors.Top : Anchors.Left));
    }

    /// <summary>Raised in each frame in which the content stands elsewhere than in the last.</summary>
    public event Action? Moved;

    public Node Content { get; }
    public bool Vertical { get; }
    public bool IsDragged { get; private set; }

    /// <summary>An endless view neither stops at its content's ends nor glides; its owner snaps it.</summary>
    public bool Endless { get; init; }

    /// <summary>How far the view is from the content's top or left end.</summary>
    public float Offset
    {
        get => Vertical ? Content.Position.Y : -Content.Position.X;
        set => Content.Position = Vertical ? Content.Position with { Y = value } : Content.Position with { X = -value };
    }

    /// <summary>The greatest <see cref="Offset"/>, by the last arrangement.</summary>
    public float Range => Math.Max(0, Vertical ? Content.Size.Y - Node.Size.Y : Content.Size.X - Node.Size.X);

    /// <summary>From 1 at the top to 0 at the bottom; sideways from 0 at the left to 1 at the right.</summary>
    public float NormalizedPosition
    {
        get => Flip(Range > 0 ? Offset / Range : 0);
        set
        {
            Node.Host?.Arrange();
            (Offset, speed) = (Flip(value) * Range, 0);
        }
    }

    public void OnDragBegin(Vector2 point) => (IsDragged, lastPoint) = (true, Node.FromCanvas(point));

    public void OnDrag(Vector2 point)
    {
        var step = Node.FromCanvas(point) - lastPoint;
        lastPoint += step;
        Scroll(Vertical ? step.Y : -step.X);
    }

    public void OnDragEnd(Vector2 point) => IsDragged = false;

    public void OnWheel(float notches)
    {
        speed = 0;
        if (!Endless)
            Scroll(-notches * WheelStep);
    }

    protected override void OnSwitchOff() => (IsDragged, speed) = (false, 0);

    protected override void OnFrame()
    {
        float seconds = Host.Time.RealDelta;
        if (IsDragged && !Endless && seconds > 0)
            speed = float.Lerp(speed, (Offset - lastOffset) / seconds, 0.5f);
        else
            speed = Host.Input.Touch == TouchPhase.Began || Math.Abs(speed) < RestingSpeed
                ? 0
                : speed * MathF.Pow(Glide, seconds);
        Scroll(IsDragged ? 0 : speed * seconds);
        if (Offset == lastOffset)
            return;
        lastOffset = Offset;
        Moved?.Invoke();
    }

    void Scroll(float distance) => Offset = Endless ? Offset + distance : Math.Clamp(Offset + distance, 0, Range);

    float Flip(float position) => Vertical ? 1 - position : position;
}
