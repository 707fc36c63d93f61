using System.Globalization;
using Microsoft.Extensions.Configuration;

namespace Stepstone.Backend;

/// <summary>
/// Every bound of what the server shares among its callers, in one place. A server that runs alone reads them from the
/// section <see cref="Section"/> of its settings (appsettings.json, the environment as Limits__Connections, or
/// <c>--limits Connections=5000</c>); by default they fit the machine. Each bound is given out in shares: what an
/// address or an account may always have, and past that only while others do not want it.
/// </summary>
public sealed record ServerLimits
{
    public const string Section = "Limits";

    /// <summary>
    /// Open at once, in all, counted from their first byte (the sign-in's too). Each may always hold the shares below,
    /// about 300 KB with the framework's own objects and buffers (for what goes out, a frame of 4 KB in each), the
    /// system's buffer of its socket (a <see cref="WaitingShare"/>) and its listeners (a <see cref="ListeningShare"/>),
    /// so by default a quarter of the machine's memory holds them all, from 1,000 to 10,000.
    /// </summary>
    public int Connections { get; init; } = DefaultConnections;

    /// <summary>
    /// Open at once from one network address, or one IPv6 network by its first 64 bits. As many as all by default: thousands of players may share one address,
    /// and a full server makes room for a newcomer from another by closing the longest-idle connection of the address
    /// with the most.
    /// </summary>
    public int ConnectionsPerAddress { get; init; } = DefaultConnections;

    /// <summary>
    /// How long a connection may take from its first byte to the end of its handshake (a request's headers, or the hub's
    /// handshake), and how long a web connection may wait between requests: a second of the slowest line and more.
    /// </summary>
    public TimeSpan Handshake { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>Sign-ins and sign-ups a minute, for each network address.</summary>
    public int SignInsPerMinute { get; init; } = 20;

    /// <summary>
    /// Passwords checked at once, in all, each about 100 ms of one core. A quarter of the cores, from 1 to 4, so that
    /// sign-ins from many addresses leave the rest to the players. A sign-in past them waits, the address that has had
    /// the fewest checks lately first, and a few wait at most for each: past them it is refused with "try again later".
    /// </summary>
    public int Hashings { get; init; } = Math.Clamp(Environment.ProcessorCount / 4, 1, 4);

    /// <summary>
    /// How long a sign-in waits for its password to be checked before it is refused with "try again later": some checks
    /// of each place, and short beside what a player waits for an answer.
    /// </summary>
    public TimeSpan PasswordWait { get; init; } = TimeSpan.FromSeconds(2);

    /// <summary>
    /// New accounts a minute, by sign-up or by a new device, in all: far more than players who join at once, and few
    /// enough that the accounts of a minute, each full, hold well under a gigabyte. The budget refills steadily and holds
    /// a tenth of a minute's at most; while it is spent, the next goes to the waiting address that has asked for the fewest.
    /// </summary>
    public int AccountsPerMinute { get; init; } = 600;

    /// <summary>
    /// How long a new account waits for the budget before it is refused with "try again in a minute": time for a few of
    /// the budget's accounts to come, and short beside what a player waits for an answer.
    /// </summary>
    public TimeSpan AccountWait { get; init; } = TimeSpan.FromSeconds(2);

    /// <summary>
    /// For each sender, and for each address those of its accounts together that have stored nothing, which cost
    /// nothing to make. A duel or a reward sends one, and a player plays a few a minute at most.
    /// </summary>
    public int PushesPerMinute { get; init; } = 30;

    /// <summary>
    /// What a connection may always hold of input not yet parsed, and of messages parsed and not yet handled, each:
    /// far above the game's usual message of a few requests, and small enough that every connection of a full server
    /// may hold it. Input is counted in the blocks that hold it, each whole while any byte of it waits: a few bytes take
    /// a block of 256, a long message about its own length.
    /// </summary>
    public long InputShare { get; init; } = 16 << 10;

    /// <summary>
    /// Past the shares, what all connections may hold of input not yet parsed, in the blocks that hold it: room for
    /// about 60 of the game's longest messages coming in at once. An address may hold its part of it (this by the
    /// addresses that hold any), and more only while nobody else wants it.
    /// </summary>
    public long UnparsedBytes { get; init; } = 8 << 20;

    /// <summary>
    /// How long a connection may hold more than its share of input not yet parsed while others want room: the longest
    /// message on a slow line takes well under it.
    /// </summary>
    public TimeSpan UnparsedHold { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>
    /// Past the shares, what all connections may hold of messages parsed and not yet handled: about 25 of the game's
    /// longest messages (a relic combination of 250 requests, about 300 KB once read).
    /// </summary>
    public long IncomingBytes { get; init; } = 8 << 20;

    /// <summary>Of answers and events not yet sent, for one connection: far above the largest record that the game writes.</summary>
    public long WaitingPerConnection { get; init; } = 4 << 20;

    /// <summary>
    /// What a connection may always have waiting to be sent, whatever the others have: far above a chat list or a
    /// player's events. What waits goes out in sends of half of it at most, each charged whole while it is under way.
    /// </summary>
    public long WaitingShare { get; init; } = 32 << 10;

    /// <summary>
    /// What the listeners and subscriptions of one connection may hold in the server's tree of them, where each key of
    /// their paths is a branch (see <see cref="Session.ListeningBytesOf"/>): as many listeners as a client may have, each as
    /// deep as the game's deepest (four keys), take four fifths of it, and every connection of a full server may hold it.
    /// </summary>
    public long ListeningShare { get; init; } = 96 << 10;

    /// <summary>Past the shares, what all connections may have waiting: far more than players who read what they are sent have at once.</summary>
    public long WaitingBytes { get; init; } = 8 << 20;

    /// <summary>
    /// How long a connection may leave what it is sent unread, once the framework's buffers for it are full, before it
    /// is closed and what it held given back: far longer than the longest answer takes on a slow line.
    /// </summary>
    public TimeSpan UnreadFor { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>
    /// The writer's time that one account's work may take in a transaction while others' wait: long enough that committing
    /// costs little of the writer's time, short enough that a player's answer waits for few of them.
    /// </summary>
    public TimeSpan WriterTurn { get; init; } = TimeSpan.FromMilliseconds(25);

    /// <summary>
    /// The work that a transaction holding others' jobs takes on before it is committed, in rows written and read (and
    /// a row for each 256 bytes): some hundreds of the game's writes, and a tenth of one as costly as a write may be, so
    /// that a player's answer waits for no more than this and one such job.
    /// </summary>
    public long WriterShare { get; init; } = 8192;

    /// <summary>
    /// The messages of one signed-in account that each of the writer's lanes may hold at once, waiting or being handled:
    /// many more than a player sends from all its devices, and few enough that each is answered in good time while the
    /// account has its share of the writer. A message past them waits for <see cref="WriterWait"/> at most.
    /// </summary>
    public int WriterMessages { get; init; } = 32;

    /// <summary>
    /// How long a message past <see cref="WriterMessages"/> waits for room among its account's before it is cut unhandled,
    /// as one that finds no room, and its client sends it again: long enough that a client cut and connecting again
    /// costs the server little beside the messages it handles, and short beside the time a client waits for an answer.
    /// </summary>
    public TimeSpan WriterWait { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>
    /// On a shared PostgreSQL database, how long a transaction of this server may stand between two of its statements
    /// before the database ends it, and lets go of what it locked: a server stopped amid one, by its system or cut off,
    /// otherwise holds a player's record or a shared list from every other server until it runs again. Far above what
    /// the longest job takes, and short beside the time a player waits for an answer; what it ended fails as busy.
    /// </summary>
    public TimeSpan StalledTransaction { get; init; } = TimeSpan.FromSeconds(10);

    static int DefaultConnections =>
        (int)Math.Clamp(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / 4 / (300 << 10), 1000, 10_000);

    /// <summary>These limits, with those that the settings name instead.</summary>
    /// <exception cref="FormatException">A limit is unknown, not a number or not above zero.</exception>
    public ServerLimits Read(IConfiguration settings)
    {
        var limits = this;
        foreach (var setting in settings.GetSection(Section).GetChildren())
        {
            string name = setting.Key, text = setting.Value ?? "";
            var property = typeof(ServerLimits).GetProperty(name)
                ?? throw new FormatException($"There is no limit \"{name}\".");
            object value = property.PropertyType == typeof(TimeSpan)
                ? TimeSpan.TryParse(text, CultureInfo.InvariantCulture, out var time) && time > TimeSpan.Zero ? time : Bad(name, text)
                : long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out long number)
                    && number is > 0 and <= int.MaxValue || number > 0 && property.PropertyType == typeof(long)
                    ? Convert.ChangeType(number, property.PropertyType, CultureInfo.InvariantCulture)
                    : Bad(name, text);
            limits = limits with { };
            property.SetValue(limits, value);
        }
        return limits;
    }

    static object Bad(string name, string text) =>
        throw new FormatException($"The limit {name} is \"{text}\", and needs a number above zero (a time as 00:00:05).");

    /// <summary>The settings that "--limits NAME=VALUE" gives, each in the section of the limits.</summary>
    public static IEnumerable<KeyValuePair<string, string?>> Given(IEnumerable<string> pairs) => pairs.Select(pair =>
        pair.Split('=', 2) is [var name, var value]
            ? new KeyValuePair<string, string?>($"{Section}:{name.Trim()}", value.Trim())
            : throw new FormatException($"A limit is given as NAME=VALUE, not as \"{pair}\"."));
}
