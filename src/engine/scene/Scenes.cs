namespace Stepstone.Engine;

/// <summary>A scene on its way in. It waits at <see cref="HeldProgress"/> until its activation is allowed.</summary>
public sealed class SceneLoad(Func<Node> build, bool additive)
{
    public const float HeldProgress = 0.9f;

    public float Progress { get; internal set; }
    public bool AllowActivation { get; set; }

    /// <summary>The scene's root, once it is up.</summary>
    public Node? Root { get; internal set; }

    public bool IsDone => Root is not null;

    internal Func<Node> Build => build;
    internal bool Additive => additive;
}

/// <summary>The scenes that are up, and the loads that will add to them or replace them.</summary>
public sealed class Scenes
{
    const float ProgressPerFrame = 0.45f;

    readonly Node stage = new Node("Scenes").Stretched();
    readonly List<SceneLoad> loads = [];
    readonly Host host;

    internal Scenes(Host host)
    {
        this.host = host;
        host.Root.Add(stage, Persistent);
    }

    /// <summary>What hangs here outlives every scene, and is drawn in front of it.</summary>
    public Node Persistent { get; } = new Node("Persistent").Stretched();

    /// <summary>The root of the scene that last replaced the others.</summary>
    public Node? Current => stage.Children.Count > 0 ? stage.Children[0] : null;

    /// <summary>
    /// Begins a held load. Unless it is additive, the scene will replace all others and drop the loads begun before it.
    /// </summary>
    public SceneLoad Load(Func<Node> build, bool additive = false)
    {
        loads.Add(new SceneLoad(build, additive));
        return loads[^1];
    }

    /// <summary>Replaces every scene at once. A scene starts unpaused and at normal speed, whatever came before.</summary>
    public Node Replace(Func<Node> build)
    {
        foreach (var scene in stage.Children.ToArray())
            scene.Destroy();
        host.Time.Scale = 1;
        host.Routines.ResumeAll();
        return Add(build);
    }

    internal void Advance()
    {
        for (int i = 0; i < loads.Count; i++)
        {
            var load = loads[i];
            if (load.Progress < SceneLoad.HeldProgress)
                load.Progress = Math.Min(load.Progress + ProgressPerFrame, SceneLoad.HeldProgress);
            else if (load.AllowActivation)
            {
                Activate(load);
                return;
            }
        }
    }

    void Activate(SceneLoad load)
    {
        if (!load.Additive)
            loads.RemoveRange(0, loads.IndexOf(load));
        loads.Remove(load);
        load.Progress = 1;
        load.Root = load.Additive ? Add(load.Build) : Replace(load.Build);
    }

    Node Add(Func<Node> build)
    {
        var root = build().Stretched();
        stage.Add(root);
        return root;
    }
}
