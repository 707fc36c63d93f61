using SkiaSharp;

namespace Stepstone.Engine;

public enum TouchShape { Rectangle, Diamond }

/// <summary>A component that is drawn in its node's rectangle and can take touches there.</summary>
public abstract class Graphic : Component
{
    /// <summary>Multiplies the graphic's own colours; unlike <see cref="Node.Tint"/> it leaves the children alone.</summary>
    public Color Color { get; set; } = Color.White;

    public bool TakesTouches { get; set; }

    /// <summary>Whether gestures that this graphic's controls have no use for go on to what lies beneath.</summary>
    public bool LetsTouchesThrough { get; set; }

    public TouchShape TouchShape { get; set; }

    /// <summary>Whether a point of the node's space lies on the graphic.</summary>
    protected internal virtual bool Covers(Vector2 point)
    {
        var fromCentre = Vector2.Abs(point - Node.Centre) / (Node.Size / 2);
        return TouchShape == TouchShape.Diamond ? fromCentre.X + fromCentre.Y <= 1 : Node.Contains(point);
    }

    /// <summary>Draws into <paramref name="box"/>, the node's rectangle with y pointing down.</summary>
    protected internal abstract void Draw(Renderer renderer, SKRect box, Color color);
}

/// <summary>Draws nothing, but takes touches.</summary>
public sealed class TouchArea : Graphic
{
    public TouchArea() => TakesTouches = true;

    /// <summary>A graphic of the parent node: the area then takes touches only where that graphic would too.</summary>
    public Graphic? Within { get; init; }

    protected internal override bool Covers(Vector2 point) =>
        base.Covers(point) && (Within is null || Within.Covers(Vector2.Transform(point, Node.ToParent)));

    protected internal override void Draw(Renderer renderer, SKRect box, Color color) { }
}
