namespace Stepstone.Engine;

/// <summary>A node, or a component standing for its node. Lets screens nest and place either.</summary>
public interface IHasNode
{
    Node Node { get; }
}

/// <summary>One object of the scene tree. Children are drawn in order, so the last is in front.</summary>
public sealed partial class Node : IHasNode
{
    readonly List<Node> children = [];
    readonly List<Component> components = [];

    public Node(string name = "", params ReadOnlySpan<Node> children)
    {
        Name = name;
        Add(children);
    }

    public string Name { get; set; }
    public Node? Parent { get; private set; }
    public IReadOnlyList<Node> Children => children;
    public bool IsDestroyed { get; private set; }

    /// <summary>The host whose tree this node hangs in, if any.</summary>
    public Host? Host { get; private set; }

    /// <summary>The node's own flag. Its components are switched on or off before the setter returns.</summary>
    public bool Shown
    {
        get;
        set
        {
            field = value;
            Refresh();
        }
    } = true;

    /// <summary>Whether the node hangs in a host's tree with itself and all its ancestors shown.</summary>
    public bool IsLive { get; private set; }

    public int SiblingIndex
    {
        get => Parent?.children.IndexOf(this) ?? 0;
        set
        {
            Parent?.children.Remove(this);
            Parent?.children.Insert(Math.Clamp(value, 0, Parent.children.Count), this);
        }
    }

    Node IHasNode.Node => this;
    internal List<Node> ChildList => children;
    internal List<Component> ComponentList => components;

    /// <summary>The last frame of the renderer that drew it.</summary>
    internal long DrawnInFrame { get; set; }

    public void Show() => Shown = true;

    public void Hide() => Shown = false;

    public void BringToFront() => SiblingIndex = int.MaxValue;

    /// <summary>Appends children, taking them from wherever they were.</summary>
    public Node Add(params ReadOnlySpan<Node> nodes)
    {
        foreach (var node in nodes)
            node.SetParent(this);
        return this;
    }

    /// <summary>Moves this node to the end of <paramref name="parent"/>'s children. Its own position stays as it is.</summary>
    public void SetParent(Node parent)
    {
        Parent?.children.Remove(this);
        Parent = parent;
        parent.children.Add(this);
        Join(parent.Host);
    }

    /// <summary>Adds a component and returns it.</summary>
    public T Attach<T>(T component) where T : Component
    {
        component.Bind(this);
        components.Add(component);
        component.Refresh();
        return component;
    }

    public T? Find<T>() where T : class
    {
        foreach (var component in components)
            if (component is T match)
                return match;
        return null;
    }

    public T Get<T>() where T : class => Find<T>() ?? throw new InvalidOperationException($"{this} has no {typeof(T).Name}.");

    /// <summary>The nearest such component on this node or above it.</summary>
    public T? FindAbove<T>() where T : class => Find<T>() ?? Parent?.FindAbove<T>();

    /// <summary>This node and everything below it, shown or not, in draw order.</summary>
    public List<Node> Tree() => Gather([], liveOnly: false);

    /// <summary>The part of <see cref="Tree"/> that is live.</summary>
    public List<Node> LiveTree() => Gather([], liveOnly: true);

    public bool IsWithin(Node ancestor) => this == ancestor || Parent?.IsWithin(ancestor) == true;

    public void Destroy()
    {
        if (IsDestroyed)
            return;
        IsDestroyed = true;
        Hide();
        while (children.Count > 0)
        {
            var child = children[^1];
            child.Destroy();
            children.Remove(child);
        }
        foreach (var component in components)
            component.Destroy();
        Parent?.children.Remove(this);
        Parent = null;
    }

    public override string ToString() => Parent is null ? Name : Name.Length == 0 ? $"{Parent}" : $"{Parent}/{Name}";

    internal void Join(Host? host)
    {
        Adopt(host);
        Refresh();
    }

    List<Node> Gather(List<Node> nodes, bool liveOnly)
    {
        if (liveOnly && !IsLive)
            return nodes;
        nodes.Add(this);
        foreach (var child in children)
            child.Gather(nodes, liveOnly);
        return nodes;
    }

    void Adopt(Host? host)
    {
        if (Host == host)
            return;
        Host = host;
        foreach (var child in children)
            child.Adopt(host);
    }

    void Refresh()
    {
        bool live = Shown && !IsDestroyed && (Parent?.IsLive ?? Host is not null);
        if (live == IsLive)
            return;
        // Every flag is right before any event runs, so an event may look at or change any node.
        Mark(live);
        Notify();
    }

    void Mark(bool live)
    {
        IsLive = live;
        foreach (var child in children)
            if (child.Shown && !child.IsDestroyed)
                child.Mark(live);
    }

    void Notify()
    {
        for (int i = 0; i < components.Count; i++)
            components[i].Refresh();
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            child.Notify();
            // An event may have removed or reordered children; telling one twice is harmless, skipping one is not.
            if (i >= children.Count || children[i] != child)
                i = -1;
        }
    }
}
