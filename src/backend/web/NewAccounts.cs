using System.Diagnostics;

namespace Stepstone.Backend;

/// <summary>
/// The accounts that the server lets be made, by sign-up or by a new device: a budget that refills steadily, so many a
/// minute, and holds at most a tenth of a minute's. While it is spent, those who ask wait a little for the next, handed
/// out by address (<see cref="FairPlaces"/>): so a newcomer from a quiet address gets one within moments, however many
/// addresses keep asking, and all of them together make no more than the budget.
/// </summary>
sealed class NewAccounts : FairPlaces, IDisposable
{
    /// <summary>What the log says, and the caller hears, of each account refused for the budget.</summary>
    public const string Refusal = "The server makes no more new accounts for now. Try again in a minute.";

    readonly double perSecond, most;
    readonly ITimer refill;
    double left;
    long filled = Stopwatch.GetTimestamp();

    /// <summary>Whether the timer will hand out the next account to come.</summary>
    bool due;

    public NewAccounts(int perMinute, TimeSpan patience) : base(MostWaiting(perMinute, patience), patience)
    {
        perSecond = perMinute / 60.0;
        left = most = Math.Max(1, perMinute / 10);
        refill = TimeProvider.System.CreateTimer(_ => Refilled(), null, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
    }

    /// <summary>As many as come in the time that one waits, twice over, so that a quiet address finds a place to wait.</summary>
    static int MostWaiting(int perMinute, TimeSpan patience) => Math.Max(4, 2 * (int)Math.Ceiling(perMinute / 60.0 * patience.TotalSeconds));

    protected override bool TryTakeFree()
    {
        Fill();
        if (left < 1)
            return false;
        left--;
        return true;
    }

    protected override void Waits()
    {
        if (!due)
            Due();
    }

    void Refilled()
    {
        lock (Gate)
        {
            due = false;
            Fill();
            for (; left >= 1 && HandOver(); left--)
            {
            }
            if (AnyWaits)
                Due();
        }
    }

    /// <summary>Sets the timer for when the budget next holds a whole account.</summary>
    void Due()
    {
        due = true;
        refill.Change(TimeSpan.FromSeconds(Math.Max(0, (1 - left) / perSecond)), Timeout.InfiniteTimeSpan);
    }

    void Fill()
    {
        long now = Stopwatch.GetTimestamp();
        left = Math.Min(most, left + Stopwatch.GetElapsedTime(filled, now).TotalSeconds * perSecond);
        filled = now;
    }

    public void Dispose() => refill.Dispose();
}
