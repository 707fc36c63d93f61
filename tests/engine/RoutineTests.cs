/*
 * Checks when routines take their steps, with a host that is stepped by hand in frames of 0.02
 * seconds. The tests start Repeat, which writes the current frame number into a shared list at
 * each step, and compare that list with the expected frames. Starting a routine runs its first
 * step at once, in frame 0, so some tests clear the list before they step the host.
 */
namespace Stepstone.Engine.Tests;

public sealed class RoutineTests
{
    readonly Host host = new();
    readonly List<long> frames = [];

    /// <summary>
    /// At scale 3 a wait of 0.6 seconds ends in frame 10, as 10 * 0.02 * 3 = 0.6. Real time ignores
    /// the scale: 0.5 / 0.02 = 25 frames, even at scale 0.
    /// </summary>
    [Theory]
    [InlineData(0f, false, 1f, 1)]
    [InlineData(0f, false, 0f, 1)]
    [InlineData(0.5f, false, 1f, 25)]
    [InlineData(0.6f, false, 3f, 10)]
    [InlineData(0.5f, true, 3f, 25)]
    [InlineData(0.5f, true, 0f, 25)]
    public void The_first_step_runs_at_once_and_the_next_after_its_wait(float seconds, bool realTime, float scale, long frame)
    {
        host.Time.Scale = scale;
        host.Routines.Run(Repeat(new(seconds, realTime)));
        host.Run(30);
        Assert.Equal([0, frame], frames[..2]);
    }

    [Fact]
    public void A_routine_started_during_a_frame_does_not_resume_in_it()
    {
        // Each restart replaces the routine of the frame before and records the frame once; a
        // resume in the same frame would record it twice.
        host.FrameStarted += () => host.Routines.Restart(Repeat(Wait.Frame), "Tag");
        host.Run(2);
        Assert.Equal([1, 2], frames);
    }

    [Fact]
    public void A_routine_can_stop_its_own_tag_and_start_a_successor_under_it()
    {
        // Restart stops both routines under the tag, HandOver included, so the resume that would
        // add -1 never comes.
        host.Routines.Run(HandOver(), "Tag");
        host.Routines.Run(Repeat(Wait.Frame), "Tag");
        frames.Clear();
        host.Run(3);
        Assert.Equal([1, 2, 3], frames);

        IEnumerator<Wait> HandOver()
        {
            yield return Wait.Frame;
            host.Routines.Restart(Repeat(Wait.Frame), "Tag");
            yield return Wait.Frame;
            frames.Add(-1);
        }
    }

    [Fact]
    public void A_pause_keeps_the_rest_of_a_wait_and_a_stop_works_during_it()
    {
        host.Routines.Run(Repeat(Wait.RealSeconds(0.1f)));
        host.Routines.Run(Repeat(Wait.Seconds(0.1f)), "Stopped");
        frames.Clear();
        host.Run(3);
        // Both waits last 5 frames. Three pass before the pause and two after it, so the routine
        // that was not stopped resumes in frame 3 + 10 + 2 = 15.
        host.Routines.PauseAll();
        host.Run(10);
        host.Routines.Stop("Stopped");
        host.Routines.ResumeAll();
        host.Run(2);
        Assert.Equal([15], frames);
    }

    [Fact]
    public void A_components_routine_ignores_the_pause_and_ends_with_its_node()
    {
        var owner = new Button();
        var parent = new Node("", owner);
        host.Root.Add(parent);
        owner.StartRoutine("Timer", Repeat(Wait.Frame));
        host.Routines.PauseAll();
        host.Routines.StopAll();
        host.Run(1);
        // Hiding the parent ends the routine for good: showing it again adds no more frames.
        parent.Hide();
        parent.Show();
        host.Run(3);
        Assert.Equal([0, 1], frames);
    }

    [Fact]
    public void A_fault_ends_only_its_own_routine_and_is_logged()
    {
        host.Routines.Run(Faulty(), "Faulty");
        host.Routines.Run(Repeat(Wait.Frame));
        host.Run(2);
        Assert.Equal([0, 1, 2], frames);
        Assert.Contains("Faulty", Assert.Single(host.Faults.Entries).Source);

        static IEnumerator<Wait> Faulty()
        {
            yield return Wait.Frame;
            throw new InvalidOperationException();
        }
    }

    IEnumerator<Wait> Repeat(Wait wait)
    {
        while (true)
        {
            frames.Add(host.Time.Frame);
            yield return wait;
        }
    }
}
