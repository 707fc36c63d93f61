namespace Stepstone.Backend;

/// <summary>
/// The passwords being checked at once, handed out by address (<see cref="FairPlaces"/>): a check that finds every place
/// taken waits for one, the address that has asked for the fewest lately first, and a few wait for each place.
/// </summary>
/// <param name="lately">As for <see cref="FairPlaces"/>.</param>
sealed class PasswordChecks(int places, TimeSpan patience, TimeSpan? lately = null) : FairPlaces(WaitingPerPlace * places, patience, lately)
{
    /// <summary>How many checks may wait for each place.</summary>
    const int WaitingPerPlace = 4;

    int free = places;

    protected override bool TryTakeFree()
    {
        if (free == 0)
            return false;
        free--;
        return true;
    }

    /// <summary>A check is over: its place goes to the waiting address that has asked for the fewest.</summary>
    public void Leave()
    {
        lock (Gate)
        {
            if (!HandOver())
                free++;
        }
    }
}
