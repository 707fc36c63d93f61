namespace Stepstone.Playtest;

// Everything here goes through the events that the window would send.
public sealed partial class Player
{
    const float ControlPatience = 10;
    const int DragSteps = 8;

    /// <summary>
    /// Clicks the controls of these names in turn, waiting for each. One that is missing, covered or off screen fails.
    /// </summary>
    public Player Click(params string[] commands)
    {
        foreach (string command in commands)
            ClickAt(Find(command)).Settle();
        return this;
    }

    /// <summary>Clicks one particular control, such as a list's row.</summary>
    public Player Click(Node control) =>
        ClickAt(Settle().Reach(control) ?? throw new PlaytestException($"{control} cannot be reached. Shown: {Shown}")).Settle();

    /// <summary>Whether a click could reach a control of that name just now.</summary>
    public bool CanClick(string command) => Aim(command) is not null;

    /// <summary>The names of the controls that a click could reach just now.</summary>
    public IEnumerable<string> Clickable =>
        Host.Input.Controls().Where(control => control.Node.Find<Button>() is not null).Select(control => control.Node.Name);

    /// <summary>Waits for a control of that name, scrolls it into view, and gives a point of the canvas on it.</summary>
    public Vector2 Find(string name)
    {
        Vector2? point = null;
        Settle().WaitUntil(() => (point = Aim(name)) is not null, $"\"{name}\"", ControlPatience);
        return point!.Value;
    }

    public Player ClickAt(Vector2 point) => Hold(point, 0);

    public Player Hold(Vector2 point, float seconds) =>
        Send(input => input.MoveTo(point), input => input.Press()).Wait(seconds).Send(input => input.Release());

    public Player RightClick(Vector2 point) => Send(input => input.MoveTo(point), input => input.RightClick());

    public Player Wheel(Vector2 point, float notches) => Send(input => input.MoveTo(point), input => input.TurnWheel(notches));

    public Player Drag(Vector2 from, Vector2 to)
    {
        Send(input => input.MoveTo(from), input => input.Press());
        for (int step = 1; step <= DragSteps; step++)
            Send(input => input.MoveTo(Vector2.Lerp(from, to, (float)step / DragSteps)));
        return Send(input => input.Release());
    }

    /// <summary>Clicks the field of that name and types over what it holds.</summary>
    public Player Type(string field, string text) =>
        ClickAt(Find(field)).Send(input => input.PressKey(Key.SelectAll), input => input.Type(text));

    public Player Press(Key key) => Settle().Send(input => input.PressKey(key)).Settle();

    /// <summary>The back key.</summary>
    public Player Back() => Press(Key.Escape);

    /// <summary>Presses the back key until that holds, as a player would, but not past the deepest stack of windows.</summary>
    public Player BackUntil(Func<bool> holds, string what)
    {
        const int DeepestStack = 12;
        for (int backs = 0; !holds(); backs++)
        {
            if (backs == DeepestStack)
                throw new PlaytestException($"Pressed the back key {DeepestStack} times for {what}. Shown: {Shown}");
            Back();
        }
        return this;
    }

    /// <summary>Sends events as they are, without waiting for the game to be ready, and runs the frames that take them.</summary>
    public Player Send(params Action<Input>[] events)
    {
        Array.ForEach(events, send => send(Host.Input));
        while (IsRunning && Host.Input.HasPendingEvents)
            world.Step();
        return this;
    }

    Vector2? Aim(string name) =>
        Host.Root.LiveTree().Where(node => node.Name == name).Select(Reach).FirstOrDefault(point => point is not null);

    Vector2? Reach(Node control)
    {
        if (Host.Input.PointOn(control) is { } point)
            return point;
        if (control.Parent?.FindAbove<ScrollView>() is not { Endless: false } list
            || Host.Input.PointOn(list.Node) is not { } over)
            return null;
        var away = list.Node.FromWorld(control.WorldPosition) - list.Node.Centre;
        Wheel(over, (list.Vertical ? away.Y : -away.X) / ScrollView.WheelStep);
        return Host.Input.PointOn(control);
    }
}
