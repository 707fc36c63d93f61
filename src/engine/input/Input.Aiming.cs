namespace Stepstone.Engine;

// For whoever plays by script: where a click must go to reach a control.
public sealed partial class Input
{
    /// <summary>Where on a control a click is tried, as shares of its size: it may be partly covered or oddly shaped.</summary>
    static readonly Vector2[] Aims = [new(0, 0), new(0, -0.25f), new(0, 0.25f), new(-0.25f, 0), new(0.25f, 0), new(0, -0.45f)];

    bool arranged;

    /// <summary>The buttons and fields that a click could reach just now, each with a point of the canvas on it.</summary>
    /// <param name="near">Where to look, when not everywhere: the rest is passed over without the cost of aiming.</param>
    public IReadOnlyList<(Node Node, Vector2 Point)> Controls(Box? near = null)
    {
        List<(Node, Vector2)> controls = [];
        Arrange();
        // Nothing moves while they are aimed at, so the tree is arranged once for them all rather than for every ray.
        arranged = true;
        try
        {
            foreach (var node in host.Root.LiveTree())
            {
                if ((node.Find<Button>() ?? node.Find<InputField>() as Component) is not null
                    && (near is not { } area || node.CanvasBox.Overlaps(area)) && PointOn(node) is { } point)
                    controls.Add((node, point));
            }
        }
        finally
        {
            arranged = false;
        }
        return controls;
    }

    /// <summary>A point of the canvas at which a click reaches that node; null if it is covered or off screen.</summary>
    public Vector2? PointOn(Node control)
    {
        Arrange();
        foreach (var aim in Aims)
        {
            var point = control.ToCanvas(control.Centre + aim * control.Size);
            if (host.Root.Contains(point) && Reaches(point))
                return point;
        }
        return null;

        bool Reaches(Vector2 point) => control.Find<Button>() is { } button
            ? ReceiverAt<IClicked>(point) == button
            : RayTest(point) is [var front, ..] && front.Node.IsWithin(control);
    }

    void Arrange()
    {
        if (!arranged)
            host.Arrange();
    }
}
