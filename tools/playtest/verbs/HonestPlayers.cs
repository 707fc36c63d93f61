using System.Diagnostics;

namespace Stepstone.Playtest;

/// <summary>
/// Players with an e-mail and a password, who sign in with the game's own client now and then while others guess
/// passwords from many addresses: nine in ten of them must get in.
/// </summary>
sealed class HonestPlayers
{
    public const int Count = 20;
    const string Password = "a long and honest password";

    readonly List<(GameServices Client, string Email)> players = [];

    HonestPlayers()
    {
    }

    /// <summary>
    /// Their accounts, made before the guessing begins, on profiles from <paramref name="first"/> on. Each comes from an
    /// address of its own, as players at home do, and not from the players' address, which the newcomers make a busy one.
    /// </summary>
    public static HonestPlayers SignUp(ServerProcess server, int first)
    {
        var honest = new HonestPlayers();
        for (int index = 0; index < Count; index++)
        {
            var client = server.Client(first + index, System.Net.IPAddress.Parse($"127.3.0.{1 + index}"));
            string email = $"honest{index}.{Secrets.New()[..8]}@example.org";
            client.Accounts.SignUp(email, Password, error => _ = error is null ? 0 : throw error);
            ServerProcess.Flush(client);
            client.Accounts.SignOut();
            honest.players.Add((client, email));
        }
        return honest;
    }

    /// <summary>Signs each in once, one after another over <paramref name="length"/>, and fails if more than one in ten is refused.</summary>
    public string SignInOverAndOver(TimeSpan length, CancellationToken stop)
    {
        var refused = new List<string>();
        var times = new List<double>();
        foreach (var (client, email) in players)
        {
            long start = Stopwatch.GetTimestamp();
            Exception? failed = null;
            client.Accounts.SignIn(email, Password, error => failed = error);
            ServerProcess.Flush(client);
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            if (failed is not null || client.Accounts.CurrentUser is null)
                refused.Add(failed?.Message ?? "no user");
            if (length / Count - Stopwatch.GetElapsedTime(start) is var pause && pause > TimeSpan.Zero)
                stop.WaitHandle.WaitOne(pause);
        }
        if (refused.Count > Count / 10)
            throw new PlaytestException($"{refused.Count} of {Count} honest sign-ins were refused while passwords were guessed: {string.Join("; ", refused.Distinct())}");
        return $"honest sign-ins: {Count - refused.Count} of {Count} got in, in {Figures.Median(times):0} ms, at most {times.Max():0} ms";
    }
}
