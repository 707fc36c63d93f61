using System.Text.Json;
using System.Text.Json.Serialization;
using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Protocol;
using Microsoft.Extensions.Options;

namespace Stepstone.Backend;

/// <summary>
/// Writes a long text in small pieces, each escaped on its own. The JSON writer asks the hub's buffer for room for the
/// longest that a piece may grow to, six bytes a letter escaped, and the buffer, when the room it has left is shorter,
/// takes a new block of at least that size and leaves the rest of the last one empty. Escaped whole, a text of some
/// thousands of letters took a block of 16 KB or more for each few KB that it wrote, which a client that reads nothing
/// held until it was cut; in pieces of this size each block of the buffer's 4 KB is filled to most of its length.
/// </summary>
sealed class LongTexts : JsonConverter<string>
{
    const int Piece = 128;

    /// <summary>The wire's options, with long texts written in pieces.</summary>
    public static JsonSerializerOptions Json { get; } = new(Wire.Json) { Converters = { new LongTexts() } };

    /// <summary>The hub's protocol, with these options for what it carries.</summary>
    public static JsonHubProtocol Protocol() => new(Options.Create(new JsonHubProtocolOptions { PayloadSerializerOptions = Json }));

    public override string? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => reader.GetString();

    public override void Write(Utf8JsonWriter writer, string value, JsonSerializerOptions options)
    {
        if (value.Length <= Piece)
        {
            writer.WriteStringValue(value);
            return;
        }
        for (int start = 0; start < value.Length; start += Piece)
            writer.WriteStringValueSegment(value.AsSpan(start, Math.Min(Piece, value.Length - start)), isFinalSegment: start + Piece >= value.Length);
    }
}
