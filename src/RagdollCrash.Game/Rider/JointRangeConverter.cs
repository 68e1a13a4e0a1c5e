/*
 * Converts a joint's limits between a two-number JSON array and a tuple; RiderJsonContext
 * registers it for the limbs' ranges, and it checks only the array's shape, leaving order and
 * finiteness to RiderLoader.Range.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace RagdollCrash.Game.Rider;

/// <summary>A joint's range as the rider files write it: <c>[lower, upper]</c> in degrees.</summary>
internal sealed class JointRangeConverter : JsonConverter<(float Lower, float Upper)>
{
    public override (float Lower, float Upper) Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException();
        var lower = Number(ref reader);
        var upper = Number(ref reader);
        // A third element fails here, so [-30, 30, 5] is refused.
        if (!reader.Read() || reader.TokenType != JsonTokenType.EndArray) throw new JsonException();
        return (lower, upper);
    }

    static float Number(ref Utf8JsonReader reader)
    {
        // Moves on one token before checking it, so [10] fails on the second call, which meets the
        // closing bracket.
        if (!reader.Read() || reader.TokenType != JsonTokenType.Number || !reader.TryGetSingle(out float v)) throw new JsonException();
        return v;
    }

    public override void Write(Utf8JsonWriter writer, (float Lower, float Upper) value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        writer.WriteNumberValue(value.Lower);
        writer.WriteNumberValue(value.Upper);
        writer.WriteEndArray();
    }
}
