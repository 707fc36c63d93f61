using System.Collections;

namespace Stepstone.Game;

/// <summary>
/// Reuses display objects of one template. The lowest free item is handed out first; a freed one is only hidden.
/// </summary>
public class ObjectPool<T> : IEnumerable<T>, IDisposable where T : class, IHasNode
{
    readonly Func<T> original;

    /// <param name="parent">Where <paramref name="count"/> copies wait; without one, copies are made as they are needed.</param>
    public ObjectPool(Func<T> original, Node? parent = null, int count = 0)
    {
        this.original = original;
        while (parent is not null && objectSum.Count < count)
            parent.Add(Grow().view.Node);
    }

    protected List<Item> objectSum { get; } = [];

    /// <summary>Shows a free item under <paramref name="parent"/>, wherever in the world it last stood.</summary>
    public T NewItem(Node parent) => Take(parent, null).view;

    public void RemoveItem(T view) => Free(objectSum.Find(item => item.view == view));

    public void ClearItem()
    {
        foreach (var item in objectSum)
            if (item.active)
                Free(item);
    }

    public void Dispose()
    {
        objectSum.ForEach(item => item.view.Node.Destroy());
        objectSum.Clear();
    }

    /// <summary>The items in use.</summary>
    public IEnumerator<T> GetEnumerator() => objectSum.Where(item => item.active).Select(item => item.view).GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    protected Item Take(Node parent, Vector2? localPosition)
    {
        var item = objectSum.Find(item => !item.active) ?? Grow();
        var node = item.view.Node;
        item.active = true;
        if (node.Parent != parent)
        {
            localPosition ??= node.Parent is null ? null : parent.FromWorld(node.WorldPosition);
            node.SetParent(parent);
        }
        node.LocalPosition = localPosition ?? node.LocalPosition;
        node.Show();
        return item;
    }

    protected static void Free(Item? item)
    {
        item?.active = false;
        item?.view.Node.Hide();
    }

    Item Grow()
    {
        objectSum.Add(new Item(original().Hidden()));
        return objectSum[^1];
    }

    protected sealed class Item(T view)
    {
        public T view { get; } = view;

        /// <summary>In use. This, not whether the item is shown, decides reuse.</summary>
        public bool active { get; set; }

        /// <summary>The cell that a <see cref="MapAlphaPool{T}"/> last put the item on.</summary>
        public (int y, int x) cell { get; set; }
    }
}
