/*
 * Holds at most one request stream subscription per topic and raises what arrives on them,
 * decoded, through one event. Sending is a separate web call, outside the stream's order.
 */
using System.Text.Json;

namespace Stepstone.Services;

/// <summary>Messages by topic, for players who are online.</summary>
public sealed class Push(RequestStream stream, WebClient web, Action<string> log)
{
    public const string EveryoneTopic = Wire.TopicPrefix + "all";

    readonly Dictionary<string, IDisposable> topics = [];

    public event Action<PushMessage>? Received;

    /// <summary>The topic of a user id or of a language.</summary>
    public static string TopicOf(string name) => Wire.TopicPrefix + name;

    public void Subscribe(string topic)
    {
        // Attaching a topic twice would deliver its messages twice and lose the handle that ends
        // the first subscription.
        if (!topics.ContainsKey(topic))
            topics[topic] = stream.Attach(new(Operation.Subscribe, [topic]), push => Received?.Invoke(Decode(push.Value)));
    }

    public void Unsubscribe(string topic)
    {
        // Disposing removes the listener at once, so events still on their way are dropped, and
        // then issues the detach.
        if (topics.Remove(topic, out var subscription))
            subscription.Dispose();
    }

    public void Send(string userId, string title, string body) => web.Post(Wire.SendNotification, new FormUrlEncodedContent(
    [
        new("recipient", TopicOf(userId)), new("title", title), new("body", body),
        new("icon", "icon_0"), new("type", ""), new("value", ""),
    ]), stream.Token, _ => { }, error => log($"A push was not sent: {error.Message}"));

    static PushMessage Decode(string? json) => JsonSerializer.Deserialize<PushMessage>(json!, Wire.Json)!;
}
