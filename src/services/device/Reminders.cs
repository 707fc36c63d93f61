/*
 * Holds pending reminders in memory and raises Due for those whose time has come when Advance is
 * called, so a reminder is only as punctual as those calls.
 */
namespace Stepstone.Services;

/// <summary>Local reminders. They fall due only while the game runs.</summary>
public sealed class Reminders(TimeProvider clock)
{
    readonly List<(string Id, DateTimeOffset Due, PushMessage Message)> scheduled = [];

    public event Action<PushMessage>? Due;

    /// <summary>Replaces the reminder of that id.</summary>
    public void Schedule(string id, TimeSpan delay, string title, string text)
    {
        scheduled.RemoveAll(reminder => reminder.Id == id);
        scheduled.Add((id, clock.GetUtcNow() + delay, new(title, text)));
    }

    public void CancelAll() => scheduled.Clear();

    internal void Advance()
    {
        for (int i = 0; i < scheduled.Count; i++)
        {
            var (_, due, message) = scheduled[i];
            if (due > clock.GetUtcNow())
                continue;
            // Removed before the event, so that it is raised once; the step back keeps the next
            // entry from being skipped.
            scheduled.RemoveAt(i--);
            Due?.Invoke(message);
        }
    }
}
