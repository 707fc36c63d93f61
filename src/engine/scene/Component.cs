namespace Stepstone.Engine;

/// <summary>
/// A part of a node: something drawn, a control, a piece of behaviour. One that was not attached makes its own node.
/// </summary>
public abstract class Component : IHasNode
{
    Node? node;
    bool created;
    bool hasRoutines;

    public Node Node
    {
        get
        {
            if (node is null)
                new Node().Attach(this);
            return node!;
        }
    }

    /// <summary>The component's own flag; a disabled one is not drawn, touched or updated.</summary>
    public bool Enabled
    {
        get;
        set
        {
            field = value;
            Refresh();
        }
    } = true;

    /// <summary>Whether the component is enabled and its node is live.</summary>
    public bool IsOn { get; private set; }

    protected Host Host => Node.Host ?? throw new InvalidOperationException($"{GetType().Name} is in no scene.");

    public static implicit operator Node(Component component) => component.Node;

    /// <summary>Starts a routine that the scheduler's pause leaves alone and that ends when the node is hidden.</summary>
    public void StartRoutine(string name, IEnumerator<Wait> routine)
    {
        if (!Node.IsLive)
            return;
        hasRoutines = true;
        Host.ComponentRoutines.Run(routine, name, this);
    }

    public void StopRoutine(string name) => Node.Host?.ComponentRoutines.Stop(name, this);

    /// <summary>Once, before the first switch-on.</summary>
    protected virtual void OnCreate() { }

    /// <summary>Inside the call that shows the node or enables the component.</summary>
    protected virtual void OnSwitchOn() { }

    /// <summary>Also when an ancestor is hidden, and before destruction.</summary>
    protected virtual void OnSwitchOff() { }

    protected virtual void OnDestroy() { }

    private protected virtual void Enlist() { }

    internal void Bind(Node owner) =>
        node = node is null ? owner : throw new InvalidOperationException($"This {GetType().Name} already has a node.");

    internal void Refresh()
    {
        if (node is null)
            return;
        if (hasRoutines && !node.IsLive)
        {
            hasRoutines = false;
            Host.ComponentRoutines.StopAll(this);
        }
        if (!created && Enabled && node.IsLive)
        {
            created = true;
            OnCreate();
        }
        if (IsOn == (Enabled && node.IsLive))
            return;
        IsOn = !IsOn;
        if (IsOn)
        {
            Enlist();
            OnSwitchOn();
        }
        else
        {
            OnSwitchOff();
        }
    }

    internal void Destroy()
    {
        Refresh();
        if (created)
            OnDestroy();
    }
}

/// <summary>A component that also hears of frames, of focus changes and of the program's end, while it is on.</summary>
public abstract class Behaviour : Component
{
    public bool IsStarted { get; private set; }

    internal bool Listed { get; set; }

    /// <summary>Once, before the first frame.</summary>
    protected virtual void OnStart() { }

    protected virtual void OnFrame() { }

    protected internal virtual void OnFocus(bool gained) { }

    protected internal virtual void OnQuit() { }

    private protected sealed override void Enlist() => Host.Enlist(this);

    internal void RunFrame()
    {
        if (!IsStarted)
        {
            IsStarted = true;
            OnStart();
        }
        if (IsOn)
            OnFrame();
    }
}
