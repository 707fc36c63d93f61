using System.Text;
using System.Text.Json;

namespace Stepstone.Playtest;

/// <summary>The largest of what a client sends, as the server reads it, by the step of play that sent it.</summary>
sealed class Messages
{
    /// <summary>What the hub's protocol puts around a message's list of requests.</summary>
    static readonly int Framing = Encoding.UTF8.GetByteCount($"{{\"type\":1,\"target\":\"{Wire.Send}\",\"arguments\":[]}}\u001e");

    readonly Lock gate = new();
    readonly List<Largest> steps = [];
    Largest current = new("");

    /// <summary>The largest message of any step, and how many requests it held.</summary>
    public (int Bytes, int Requests, string Step) Message => steps.Select(step => (step.Message, step.Requests, step.Name)).Max();

    public (int Bytes, string Path) Group => steps.Select(step => step.Group).Max();

    public (int Length, string Path) Value => steps.Select(step => step.Value).Max();

    /// <summary>How the current step's writes that must land together went: whole in one message, or through the journal.</summary>
    public string Together
    {
        get
        {
            lock (gate)
                return current.Journaled ? $"through the journal, in {current.Messages} messages" : $"in one message of {current.LongestGroup} requests";
        }
    }

    /// <summary>Counts what the player's client sends from now on, until it quits.</summary>
    public void Watch(Player player) => player.Services.Sent += Take;

    /// <summary>Counts what is sent from now on under that name.</summary>
    public void Begin(string step)
    {
        lock (gate)
            steps.Add(current = new(step));
    }

    public void Print()
    {
        foreach (var step in steps)
            Console.WriteLine($"{step.Name}: {step.Messages} messages, the largest {step.Message:N0} bytes of {step.Requests} requests; "
                + $"largest group {step.Group.Bytes:N0} bytes ({step.Group.Path}), largest value {step.Value.Length:N0} characters ({step.Value.Path})");
    }

    void Take(IReadOnlyList<Request[]> message)
    {
        int bytes = Framing + message.Sum(group => BytesOf(group) + group.Length) - 1;
        lock (gate)
        {
            current.Messages++;
            if (bytes > current.Message)
                (current.Message, current.Requests) = (bytes, message.Sum(group => group.Length));
            foreach (var group in message)
            {
                current.Group = Max(current.Group, (BytesOf(group) + Framing, PathOf(group[0])));
                current.LongestGroup = Math.Max(current.LongestGroup, group.Length);
                current.Journaled |= group.Any(request => request.Path?.Contains(RecordKeys.Journal) == true);
                foreach (var request in group)
                {
                    if (BytesOf([request]) > Wire.MostBytesOf(request))
                        throw new PlaytestException($"{PathOf(request)} takes more than the client counts for it.");
                    current.Value = Max(current.Value, (Math.Max(request.Value?.Length ?? 0, request.Expected?.Length ?? 0), PathOf(request)));
                }
            }
        }
    }

    /// <summary>As the client's requests go in a message: with no comma before the first.</summary>
    static int BytesOf(Request[] group) => JsonSerializer.SerializeToUtf8Bytes(group, Wire.Json).Length - 2 - (group.Length - 1);

    static (int, string) Max((int, string) one, (int, string) other) => one.Item1 >= other.Item1 ? one : other;

    /// <summary>The path below the player's record, or the whole.</summary>
    static string PathOf(Request request) =>
        request.Path is { Length: > 3 } path && path[1] == Nodes.Users ? string.Join('/', path[3..]) : string.Join('/', request.Path ?? []);

    sealed class Largest(string name)
    {
        public string Name { get; } = name;
        public int Messages { get; set; }
        public int Message { get; set; }
        public int Requests { get; set; }
        public (int Bytes, string Path) Group { get; set; } = (0, "");
        public int LongestGroup { get; set; }
        public bool Journaled { get; set; }
        public (int Length, string Path) Value { get; set; } = (0, "");
    }
}
