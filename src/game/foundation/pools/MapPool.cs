namespace Stepstone.Game;

/// <summary>A pool of things that stand at a place on the board.</summary>
public class MapPool<T>(Func<T> original, Node? parent = null, int count = 0) : ObjectPool<T>(original, parent, count)
    where T : class, IHasNode
{
    public T NewItem(Node parent, Vector2 localPosition) => Take(parent, localPosition).view;
}

/// <summary>A pool of things that are found again by their cell.</summary>
public sealed class MapAlphaPool<T>(Func<T> original, Node? parent = null, int count = 0) : ObjectPool<T>(original, parent, count)
    where T : class, IHasNode
{
    /// <summary>The row that stands for every cell in <see cref="ActiveItem"/>.</summary>
    public const int EveryRow = -1;

    public T NewItem(Node parent, Vector2 localPosition, int y, int x)
    {
        var item = Take(parent, localPosition);
        item.cell = (y, x);
        return item.view;
    }

    /// <summary>Frees the first item that was last put on that cell, whether or not it is in use.</summary>
    public void RemoveItem(int y, int x) => Free(objectSum.Find(item => item.cell == (y, x)));

    /// <summary>Shows or hides an item that stays in use.</summary>
    public void ActiveItem(bool active, int y, int x)
    {
        var inUse = objectSum.Where(item => item.active);
        foreach (var item in y == EveryRow ? inUse : inUse.Where(item => item.cell == (y, x)).Take(1))
            item.view.Node.Shown = active;
    }
}

/// <summary>The board's cell markers. Each reports its clicks to <paramref name="touchButton"/>.</summary>
public sealed class AreaPool(Func<Image> original, Node? parent, int count, Action<Node> touchButton)
    : MapPool<Image>(() => Marker(original(), touchButton), parent, count)
{
    public void RemoveItem(Vector2 localPosition) =>
        Free(objectSum.Find(item => item.active && item.view.Node.LocalPosition == localPosition));

    static Image Marker(Image image, Action<Node> touchButton)
    {
        (image.TakesTouches, image.TouchShape) = (true, TouchShape.Diamond);
        image.Node.Attach(new Button()).Clicked += () => touchButton(image);
        return image;
    }
}
