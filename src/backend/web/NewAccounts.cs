using System.Net;

namespace Stepstone.Backend;

/// <summary>
/// The accounts that the server lets be made in a minute, by sign-up or by a new device, shared by address: while the
/// minute's budget lasts, each address may make its part of it, the budget by the addresses that made any in the minute,
/// itself among them. So many addresses together make no more than the budget, and one address no more than its part.
/// </summary>
sealed class NewAccounts(int perMinute, TimeProvider clock)
{
    /// <summary>What the log says, and the caller hears, of each account refused for the budget.</summary>
    public const string Refusal = "The server makes no more new accounts for now. Try again in a minute.";

    static readonly TimeSpan Minute = TimeSpan.FromMinutes(1);

    readonly Lock gate = new();
    readonly Dictionary<IPAddress, int> made = [];
    DateTimeOffset since = DateTimeOffset.MinValue;
    int total;

    /// <summary>Takes one new account from the budget for the address; false if it has none left for it.</summary>
    public bool Take(IPAddress address)
    {
        lock (gate)
        {
            var now = clock.GetUtcNow();
            if (now - since >= Minute)
            {
                (since, total) = (now, 0);
                made.Clear();
            }
            int own = made.GetValueOrDefault(address), addresses = made.Count + (own == 0 ? 1 : 0);
            if (total >= perMinute || own >= Math.Max(1, perMinute / addresses))
                return false;
            made[address] = own + 1;
            total++;
            return true;
        }
    }
}
