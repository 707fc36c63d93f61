namespace Stepstone.Engine.Tests;

/// <summary>Writes down every event that it gets.</summary>
sealed class Probe(List<string> log, string name = "") : Behaviour
{
    public Action? WhenSwitchedOn { get; init; }

    protected override void OnCreate() => Note("create");

    protected override void OnSwitchOn()
    {
        Note("on");
        WhenSwitchedOn?.Invoke();
    }

    protected override void OnStart() => Note("start");

    protected override void OnFrame() => Note("frame");

    protected override void OnSwitchOff() => Note("off");

    protected override void OnDestroy() => Note("destroy");

    void Note(string happening) => log.Add(name + happening);
}

static class HostStepping
{
    public const float Frame = 0.02f;

    public static void Run(this Host host, int frames)
    {
        for (int frame = 0; frame < frames; frame++)
            host.Step(Frame);
    }

    /// <summary>Runs the frames that take all the input sent so far.</summary>
    public static void TakeInput(this Host host)
    {
        while (host.Input.HasPendingEvents)
            host.Step(Frame);
        Assert.Empty(host.Faults.Entries);
    }

    /// <summary>Presses at the first point, moves through the others and lets go.</summary>
    public static void Touch(this Host host, params Vector2[] path)
    {
        host.Input.MoveTo(path[0]);
        host.Input.Press();
        foreach (var point in path)
        {
            host.Input.MoveTo(point);
            host.TakeInput();
        }
        host.Input.Release();
        host.TakeInput();
    }
}
