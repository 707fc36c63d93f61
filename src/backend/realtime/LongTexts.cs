using System.Text.Json;
using System.Text.Json.Serialization;

namespace Stepstone.Backend;

/// <summary>
/// Writes a long text in pieces, each escaped on its own. Escaped whole, a text takes a buffer of six characters for
/// each of its own, which the runtime's shared pool then keeps for later: answers of large nodes to many connections
/// left tens of megabytes of such buffers behind them.
/// </summary>
sealed class LongTexts : JsonConverter<string>
{
    const int Piece = 4096;

    /// <summary>The wire's options, with long texts written in pieces.</summary>
    public static JsonSerializerOptions Json { get; } = new(Wire.Json) { Converters = { new LongTexts() } };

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
