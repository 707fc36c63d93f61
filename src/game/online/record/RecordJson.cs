using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Stepstone.Game;

/// <summary>
/// The stored forms of the parts of the record that are saved whole, written by code made at build time: without it
/// the first save of each part, at the sign-in or in a battle, looks the type over and compiles its readers in the frame.
/// </summary>
[JsonSerializable(typeof(DateInfo))]
[JsonSerializable(typeof(RelicsInfoData))]
[JsonSerializable(typeof(ColleagueInfoData))]
[JsonSerializable(typeof(GiftReward))]
[JsonSerializable(typeof(List<int>))]
public sealed partial class RecordJson : JsonSerializerContext
{
    /// <summary>The same forms for any other part, as the serializer finds them.</summary>
    public static JsonSerializerOptions AnyPart { get; } = new()
    {
        TypeInfoResolver = JsonTypeInfoResolver.Combine(Default, new DefaultJsonTypeInfoResolver()),
    };
}
