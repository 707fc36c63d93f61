using System.Numerics;

namespace Stepstone.Engine;

// y points up, and a node's origin is its pivot: the centre of its rectangle unless set otherwise.
public sealed partial class Node
{
    /// <summary>
    /// Where the pivot stands, measured from the <see cref="Anchor"/>. A layout sets it for the children it arranges.
    /// </summary>
    public Vector2 Position { get; set; }

    /// <summary>
    /// The point of the parent's rectangle that this node hangs on, one of <see cref="Anchors"/> or in between.
    /// </summary>
    public Vector2 Anchor { get; set; } = Anchors.Centre;

    public Vector2 Pivot { get; set; } = Anchors.Centre;

    /// <summary>Degrees, anticlockwise.</summary>
    public float Rotation { get; set; }

    /// <summary>A negative x flips the node.</summary>
    public Vector2 Scale { get; set; } = Vector2.One;

    /// <summary>Multiplies the colour of everything drawn at and below this node.</summary>
    public Color Tint { get; set; } = Color.White;

    public float Alpha
    {
        get => Tint.A;
        set => Tint = Tint.WithAlpha(value);
    }

    /// <summary>Whether children are cut, and cannot be touched, outside this node's rectangle.</summary>
    public bool Clips { get; set; }

    /// <summary>The width asked for, or null to take it from the content or from the parent's layout.</summary>
    public float? Width { get; set; }

    public float? Height { get; set; }

    /// <summary>When set, the node covers its parent but for this margin on each side, whatever size it asks for.</summary>
    public Vector2? Inset { get; set; }

    /// <summary>Whether the node, outside any layout, is as wide as its parent and as tall as that makes it.</summary>
    public bool FillsWidth { get; set; }

    /// <summary>This node's share of the room left over in its parent's row or column.</summary>
    public float Grow { get; set; }

    /// <summary>Whether the parent's layout leaves this node where it was put.</summary>
    public bool Floats { get; set; }

    /// <summary>The size at the last arrangement. Setting it asks for that width and height.</summary>
    public Vector2 Size
    {
        get => size;
        set => (size, Width, Height) = (value, value.X, value.Y);
    }

    Vector2 size;

    /// <summary>The rectangle's lower left corner in this node's own space.</summary>
    public Vector2 Min => -Pivot * size;

    public Vector2 Centre => Min + size / 2;

    /// <summary>The pivot in the parent's space.</summary>
    public Vector2 LocalPosition
    {
        get => AnchorPoint + Position;
        set => Position = value - AnchorPoint;
    }

    /// <summary>The pivot in the space of the node's layer: canvas units for controls, board units on the board.</summary>
    public Vector2 WorldPosition
    {
        get => ToWorld.Translation;
        set => LocalPosition = Parent?.FromWorld(value) ?? value;
    }

    internal Matrix3x2 ToParent
    {
        get
        {
            var matrix = Matrix3x2.CreateScale(Scale);
            if (Rotation != 0)
                matrix *= Matrix3x2.CreateRotation(float.DegreesToRadians(Rotation));
            matrix.Translation = LocalPosition;
            return matrix;
        }
    }

    Matrix3x2 ToWorld => Parent is null ? ToParent : ToParent * Parent.ToWorld;

    Matrix3x2 ToCanvasMatrix => ToWorld * (FindAbove<Layer>()?.Camera.ToCanvas ?? Matrix3x2.Identity);

    Vector2 AnchorPoint => Parent is null ? default : Parent.Min + Anchor * Parent.size;

    public Vector2 FromWorld(Vector2 point) => Undo(ToWorld, point);

    /// <summary>A point of this node's space on the canvas, through its layer's camera.</summary>
    public Vector2 ToCanvas(Vector2 point) => Vector2.Transform(point, ToCanvasMatrix);

    public Vector2 FromCanvas(Vector2 point) => Undo(ToCanvasMatrix, point);

    public bool Contains(Vector2 point) => Vector2.Clamp(point, Min, Min + size) == point;

    /// <summary>Whether the two nodes' rectangles, as upright boxes on the canvas, share more than an edge.</summary>
    public bool Overlaps(Node other) => CanvasBox.Overlaps(other.CanvasBox);

    /// <summary>The upright box on the canvas that holds the node's rectangle.</summary>
    public Box CanvasBox
    {
        get
        {
            Vector2[] corners = [ToCanvas(Min), ToCanvas(Min + size), ToCanvas(Min + size * Vector2.UnitX), ToCanvas(Min + size * Vector2.UnitY)];
            return new(corners.Aggregate(Vector2.Min), corners.Aggregate(Vector2.Max));
        }
    }

    /// <summary>The size this node asks for when it may be <paramref name="room"/> wide.</summary>
    public Vector2 Measure(float room = float.PositiveInfinity)
    {
        if (Width is { } width && Height is { } height)
            return new(width, height);
        var content = Find<IMeasured>()?.Measure(Width ?? room) ?? default;
        return new(Width ?? content.X, Height ?? content.Y);
    }

    /// <summary>Gives this node a size, then sizes and places what is shown below it.</summary>
    internal void Arrange(Vector2 given)
    {
        size = given;
        if (children.Count == 0)
            return;
        var layout = Find<Layout>();
        layout?.Arrange();
        foreach (var child in children)
            if (child.Shown && (layout is null || child.Floats))
                child.Arrange(child.SizeWithin(size));
    }

    Vector2 SizeWithin(Vector2 parent) =>
        Inset is { } inset ? parent - 2 * inset : FillsWidth ? Measure(parent.X) with { X = parent.X } : Measure();

    internal static Vector2 Undo(Matrix3x2 matrix, Vector2 point) =>
        Matrix3x2.Invert(matrix, out var inverse) ? Vector2.Transform(point, inverse) : new(float.MaxValue);
}

/// <summary>An upright rectangle.</summary>
public readonly record struct Box(Vector2 Min, Vector2 Max)
{
    /// <summary>Whether the two share more than an edge.</summary>
    public bool Overlaps(Box other) => Min.X < other.Max.X && other.Min.X < Max.X && Min.Y < other.Max.Y && other.Min.Y < Max.Y;

    public Box Moved(Vector2 by) => new(Min + by, Max + by);

    public bool IsWithin(Box outer) => Vector2.Min(Min, outer.Min) == outer.Min && Vector2.Max(Max, outer.Max) == outer.Max;
}
