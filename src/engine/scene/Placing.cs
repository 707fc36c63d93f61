namespace Stepstone.Engine;

/// <summary>Points of a rectangle, from (0, 0) at the lower left to (1, 1) at the upper right.</summary>
public static class Anchors
{
    public static Vector2 TopLeft => new(0, 1);
    public static Vector2 Top => new(0.5f, 1);
    public static Vector2 TopRight => new(1, 1);
    public static Vector2 Left => new(0, 0.5f);
    public static Vector2 Centre => new(0.5f, 0.5f);
    public static Vector2 Right => new(1, 0.5f);
    public static Vector2 BottomLeft => new(0, 0);
    public static Vector2 Bottom => new(0.5f, 0);
    public static Vector2 BottomRight => new(1, 0);
}

/// <summary>Sets up a node or a component in passing, so that a screen can be written as one nested value.</summary>
public static class Placing
{
    extension<T>(T item) where T : IHasNode
    {
        public T Named(string name)
        {
            item.Node.Name = name;
            return item;
        }

        public T Sized(float width, float height)
        {
            item.Node.Size = new(width, height);
            return item;
        }

        public T Wide(float width)
        {
            item.Node.Width = width;
            return item;
        }

        public T Tall(float height)
        {
            item.Node.Height = height;
            return item;
        }

        /// <summary>Takes the room left over in a row or column.</summary>
        public T Growing(float share = 1)
        {
            item.Node.Grow = share;
            return item;
        }

        /// <summary>Stands at a point measured from the parent's centre, outside any layout.</summary>
        public T At(float x, float y)
        {
            (item.Node.Position, item.Node.Floats) = (new(x, y), true);
            return item;
        }

        /// <summary>Puts its own corner or edge on the parent's same one, moved by (x, y), outside any layout.</summary>
        public T Docked(Vector2 anchor, float x = 0, float y = 0)
        {
            item.Node.Anchor = item.Node.Pivot = anchor;
            return item.At(x, y);
        }

        /// <summary>Covers the parent but for a margin on each side.</summary>
        public T Stretched(float marginX = 0, float marginY = 0)
        {
            (item.Node.Inset, item.Node.Floats) = (new(marginX, marginY), true);
            return item;
        }

        public T Hidden()
        {
            item.Node.Hide();
            return item;
        }

        /// <summary>Appends children.</summary>
        public T Holding(params ReadOnlySpan<Node> children)
        {
            item.Node.Add(children);
            return item;
        }

        /// <summary>Attaches a graphic that is drawn before those that the node has already.</summary>
        public T WithBeneath(Graphic graphic)
        {
            item.Node.Attach(graphic);
            item.Node.ComponentList.Remove(graphic);
            item.Node.ComponentList.Insert(0, graphic);
            return item;
        }

        /// <summary>Attaches a further component to the same node.</summary>
        public T With(Component component)
        {
            item.Node.Attach(component);
            return item;
        }
    }
}
