namespace Stepstone.Engine;

/// <summary>
/// One running game: its tree, time, routines and input. It knows no window; whoever drives it
/// feeds <see cref="Input"/>, calls <see cref="Step"/> once a frame and has a <see cref="Renderer"/> draw it.
/// </summary>
public sealed class Host
{
    const float BoardUnitsPerWorld = 300;
    const float CanvasUnitsPerWorld = 600;

    readonly List<Behaviour> behaviours = [];
    readonly Action advanceInput;
    readonly Action advanceScenes;
    readonly Action flushSettings;
    int lastInstanceId;

    public Host(Settings? settings = null, IClipboard? clipboard = null, IAudioDevice? audioDevice = null)
    {
        Settings = settings ?? new Settings();
        Routines = new Scheduler(Time, Faults);
        ComponentRoutines = new Scheduler(Time, Faults);
        Input = new Input(this, clipboard);
        Scenes = new Scenes(this);
        Audio = new Mixer(audioDevice, Faults);
        Root.Join(this);
        (advanceInput, advanceScenes, flushSettings) = (Input.Advance, Scenes.Advance, Settings.Flush);
    }

    /// <summary>Raised first in every frame: the moment to deliver what other threads have queued.</summary>
    public event Action? FrameStarted;

    public static Vector2 CanvasSize => new(1280, 720);

    public Node Root { get; } = new() { Size = CanvasSize };
    public FaultLog Faults { get; } = new();
    public FrameTime Time { get; } = new();
    public Scheduler Routines { get; }
    public Input Input { get; }
    public Scenes Scenes { get; }
    public Mixer Audio { get; }
    public Settings Settings { get; }
    public WorkCounts Work { get; } = new();
    public Camera BoardCamera { get; } = new(BoardUnitsPerWorld);
    public Camera CanvasCamera { get; } = new(CanvasUnitsPerWorld);

    /// <summary>Draws that change only how things look, so that they never disturb a seeded sequence of the rules.</summary>
    public RandomSource CosmeticRandom { get; } = new(0);

    public bool HasQuit { get; private set; }

    internal Scheduler ComponentRoutines { get; }

    /// <summary>Runs each step of every routine, the game's and its components', inside <paramref name="around"/>.</summary>
    public void RunStepsInside(Action<Action> around) => Routines.Around = ComponentRoutines.Around = around;

    /// <summary>A number that this host has given to nobody else.</summary>
    public int NextInstanceId() => ++lastInstanceId;

    /// <summary>Runs one frame.</summary>
    public void Step(float realSeconds)
    {
        Time.Advance(realSeconds);
        if (FrameStarted is not null)
            Faults.Guard("Frame start", FrameStarted);
        Faults.Guard("Scene load", advanceScenes);
        Faults.Guard("Input", advanceInput);
        RunBehaviours();
        Routines.Advance();
        ComponentRoutines.Advance();
        Audio.Update(realSeconds);
        Faults.Guard("Settings", flushSettings);
    }

    /// <summary>
    /// Sizes and places everything shown. Drawing and touches do this themselves; call it before reading a fresh size.
    /// </summary>
    public void Arrange() => Root.Arrange(CanvasSize);

    /// <summary>Reports that the window was minimised or restored.</summary>
    public void SetFocus(bool gained) => Tell("Focus", behaviour => behaviour.OnFocus(gained));

    /// <summary>Tells every behaviour that the program ends; the driver stops at <see cref="HasQuit"/>.</summary>
    public void Quit()
    {
        if (HasQuit)
            return;
        HasQuit = true;
        Tell("Quit", behaviour => behaviour.OnQuit());
        Faults.Guard("Settings", flushSettings);
    }

    internal void Enlist(Behaviour behaviour)
    {
        if (!behaviour.Listed)
            behaviours.Add(behaviour);
        behaviour.Listed = true;
    }

    void RunBehaviours()
    {
        for (int i = 0; i < behaviours.Count; i++)
        {
            try
            {
                if (behaviours[i].IsOn)
                    behaviours[i].RunFrame();
            }
            catch (Exception error)
            {
                Faults.Report(behaviours[i].GetType().Name, error);
            }
        }
        behaviours.RemoveAll(behaviour => !(behaviour.Listed = behaviour.IsOn));
    }

    void Tell(string source, Action<Behaviour> news)
    {
        foreach (var behaviour in behaviours.ToArray())
            if (behaviour.IsOn)
                Faults.Guard(source, () => news(behaviour));
    }
}
