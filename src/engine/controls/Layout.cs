namespace Stepstone.Engine;

/// <summary>A component whose content gives its node a size.</summary>
public interface IMeasured
{
    /// <param name="room">The width available, which may be infinite.</param>
    Vector2 Measure(float room);
}

/// <summary>Places its node's shown children, but for those that float. Without a size of its own the node fits them.</summary>
public abstract class Layout : Component, IMeasured
{
    public float Gap { get; set; }

    /// <summary>The margin inside the node: x at the left and right, y at the top and bottom.</summary>
    public Vector2 Padding { get; set; }

    /// <summary>Moves all the children up without changing any size.</summary>
    public float Lift { get; set; }

    /// <summary>Where the children stand along the layout's direction when they leave room over.</summary>
    public Align Justify { get; set; } = Align.Centre;

    /// <summary>Where a child stands across that direction; in a row <see cref="Align.Start"/> is the top.</summary>
    public Align Align { get; set; } = Align.Centre;

    public Vector2 Measure(float room) => MeasureContent(room - 2 * Padding.X) + 2 * Padding;

    internal void Arrange() => Arrange(Node.Size - 2 * Padding);

    private protected abstract Vector2 MeasureContent(float room);

    private protected abstract void Arrange(Vector2 room);

    private protected static bool IsLaidOut(Node child) => child.Shown && !child.Floats;

    private protected static float Offset(Align align, float spare) => spare * (int)align / 2;

    /// <summary>Puts a child's upper left corner that far right of and below the content's.</summary>
    private protected void Place(Node child, float left, float top, Vector2 size)
    {
        var lowerLeft = Node.Min + new Vector2(Padding.X + left, Node.Size.Y + Lift - Padding.Y - top - size.Y);
        child.LocalPosition = lowerLeft + child.Pivot * size;
        child.Arrange(size);
    }
}

/// <summary>Children from top to bottom. One that asks for no width gets the column's.</summary>
public sealed class Column : Layout
{
    private protected override Vector2 MeasureContent(float room)
    {
        var content = new Vector2(0, -Gap);
        foreach (var child in Node.ChildList)
        {
            if (IsLaidOut(child) && child.Measure(room) is var size)
                content = new(Math.Max(content.X, size.X), content.Y + size.Y + Gap);
        }
        return Vector2.Max(content, default);
    }

    private protected override void Arrange(Vector2 room)
    {
        float spare = room.Y + Gap, shares = 0;
        foreach (var child in Node.ChildList)
        {
            if (IsLaidOut(child))
                (spare, shares) = (spare - Gap - (child.Grow > 0 ? 0 : child.Measure(room.X).Y), shares + child.Grow);
        }
        float top = shares > 0 ? 0 : Offset(Justify, spare);
        foreach (var child in Node.ChildList)
        {
            if (!IsLaidOut(child))
                continue;
            float height = child.Grow > 0 ? Math.Max(0, spare) * child.Grow / shares : child.Measure(room.X).Y;
            var size = new Vector2(child.Width ?? room.X, height);
            Place(child, Offset(Align, room.X - size.X), top, size);
            top += size.Y + Gap;
        }
    }
}

/// <summary>Children from left to right. When they are too wide together, those that ask for no width are squeezed.</summary>
public sealed class Row : Layout
{
    /// <summary>Whether a child that asks for no height gets the row's.</summary>
    public bool FillsHeight { get; set; }

    private protected override Vector2 MeasureContent(float room)
    {
        var widths = Share(room);
        float height = 0;
        foreach (var child in Node.ChildList)
        {
            if (IsLaidOut(child))
                height = Math.Max(height, child.Measure(widths.Of(child)).Y);
        }
        return new(Math.Min(widths.Natural, room), height);
    }

    private protected override void Arrange(Vector2 room)
    {
        var widths = Share(room.X);
        float left = Offset(Justify, widths.Spare);
        foreach (var child in Node.ChildList)
        {
            if (!IsLaidOut(child))
                continue;
            float width = widths.Of(child);
            var size = new Vector2(width, FillsHeight ? child.Height ?? room.Y : child.Measure(width).Y);
            Place(child, left, Offset(Align, room.Y - size.Y), size);
            left += width + Gap;
        }
    }

    Widths Share(float room)
    {
        float rigid = -Gap, loose = 0, growing = 0, shares = 0;
        foreach (var child in Node.ChildList)
        {
            if (!IsLaidOut(child))
                continue;
            rigid += Gap;
            if (child.Grow > 0)
                (growing, shares) = (growing + child.Measure().X, shares + child.Grow);
            else if (child.Width is { } width)
                rigid += width;
            else
                loose += child.Measure().X;
        }
        float natural = Math.Max(0, rigid + loose + growing);
        float squeeze = loose > 0 ? Math.Clamp((room - rigid) / loose, 0, 1) : 1;
        float spare = room - rigid - loose * squeeze;
        return shares > 0 ? new(natural, squeeze, Math.Max(0, spare) / shares, 0) : new(natural, squeeze, 0, spare);
    }

    readonly record struct Widths(float Natural, float Squeeze, float PerShare, float Spare)
    {
        public float Of(Node child) => child.Grow > 0 ? child.Grow * PerShare : child.Width ?? child.Measure().X * Squeeze;
    }
}

/// <summary>Children in cells of one size, row by row. <see cref="Layout.Align"/> places a last row that is not full.</summary>
public sealed class Grid : Layout
{
    readonly int columns;
    readonly Vector2 cell;

    public Grid(int columns, Vector2 cell) => (this.columns, this.cell, Align) = (columns, cell, Align.Start);

    private protected override Vector2 MeasureContent(float room) =>
        new(Span(columns, cell.X), Span((Count() + columns - 1) / columns, cell.Y));

    private protected override void Arrange(Vector2 room)
    {
        int count = Count(), index = 0;
        float left = Offset(Justify, room.X - Span(columns, cell.X));
        foreach (var child in Node.ChildList)
        {
            if (!IsLaidOut(child))
                continue;
            var (row, column) = Math.DivRem(index++, columns);
            float missing = columns - Math.Min(columns, count - row * columns);
            Place(child, left + (column + Offset(Align, missing)) * (cell.X + Gap), row * (cell.Y + Gap), cell);
        }
    }

    float Span(int cells, float side) => Math.Max(0, cells * (side + Gap) - Gap);

    int Count()
    {
        int count = 0;
        foreach (var child in Node.ChildList)
            count += IsLaidOut(child) ? 1 : 0;
        return count;
    }
}
