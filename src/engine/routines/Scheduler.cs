namespace Stepstone.Engine;

/// <summary>Runs resumable routines, one step a frame at most. A fault ends only its own routine.</summary>
public sealed class Scheduler(FrameTime time, FaultLog faults)
{
    // Twenty-five frames of 0.02 seconds must end a wait of 0.5, whichever way the sums round.
    const double Tolerance = 1e-5;

    readonly List<Routine> routines = [];

    /// <summary>What each step of a routine runs inside; a game may make every step one unit of its own work.</summary>
    public Action<Action> Around { get; set; } = step => step();

    /// <summary>Starts a routine; its first step runs inside this call. Many routines may share a tag.</summary>
    public void Run(IEnumerator<Wait> routine, string? tag = null) => Run(routine, tag, null);

    /// <summary>Stops whatever runs under <paramref name="tag"/>, then starts <paramref name="routine"/> under it.</summary>
    public void Restart(IEnumerator<Wait> routine, string tag)
    {
        Stop(tag);
        Run(routine, tag);
    }

    /// <summary>Stops every routine of that tag. One that stops itself runs on to its next wait and never resumes.</summary>
    public void Stop(string tag) => Stop(tag, null);

    public void StopAll() => StopAll(null);

    /// <summary>Freezes the routines that exist now, with their waits. Those started later run.</summary>
    public void PauseAll() => routines.ForEach(routine => routine.Paused = true);

    public void ResumeAll() => routines.ForEach(routine => routine.Paused = false);

    internal void Run(IEnumerator<Wait> steps, string? tag, Component? owner)
    {
        routines.Add(new Routine(steps, tag, owner));
        Step(routines[^1]);
    }

    internal void Stop(string tag, Component? owner)
    {
        foreach (var routine in routines)
            routine.Ended |= routine.Owner == owner && routine.Tag == tag;
    }

    internal void StopAll(Component? owner)
    {
        foreach (var routine in routines)
            routine.Ended |= routine.Owner == owner;
    }

    internal void Advance()
    {
        for (int i = 0; i < routines.Count; i++)
        {
            var routine = routines[i];
            if (routine.Ended || routine.Paused || routine.LastFrame == time.Frame)
                continue;
            routine.Remaining -= routine.RealTime ? time.RealDelta : time.Delta;
            if (routine.Remaining <= Tolerance)
                Step(routine);
        }
        routines.RemoveAll(routine => routine.Ended);
    }

    void Step(Routine routine)
    {
        routine.LastFrame = time.Frame;
        try
        {
            Around(() =>
            {
                if (routine.Steps.MoveNext())
                    (routine.Remaining, routine.RealTime) = (routine.Steps.Current.Duration, routine.Steps.Current.RealTime);
                else
                    routine.Ended = true;
            });
        }
        catch (Exception error)
        {
            routine.Ended = true;
            faults.Report($"Routine {routine.Tag ?? routine.Steps.GetType().Name}", error);
        }
    }

    sealed class Routine(IEnumerator<Wait> steps, string? tag, Component? owner)
    {
        public IEnumerator<Wait> Steps => steps;
        public string? Tag => tag;
        public Component? Owner => owner;
        public double Remaining { get; set; }
        public bool RealTime { get; set; }
        public bool Paused { get; set; }
        public bool Ended { get; set; }
        public long LastFrame { get; set; }
    }
}
