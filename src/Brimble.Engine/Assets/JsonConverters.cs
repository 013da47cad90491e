/*
 * Reads and writes colours and vectors in JSON for serializer options that list these converters,
 * as AssetLibrary's do. Array input goes through FloatArray.Read, which checks the count before
 * returning, so the converters can index the result directly. Colours also accept hex text and are
 * written only that way, so one read from an array comes back out as a string. A wrong token or
 * count raises JsonException, which AssetLibrary.ReadDefinition rethrows with the asset's path.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Brimble.Engine.Assets;

/// <summary>Reads colours as "#RRGGBB" / "#RRGGBBAA" text or as [r, g, b(, a)] in 0..1.</summary>
public sealed class ColorJsonConverter : JsonConverter<Color>
{
    public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.String)
        {
            var text = reader.GetString();
            return Color.TryParseHex(text, out var c) ? c : throw new JsonException($"'{text}' is not a colour (#RRGGBB or #RRGGBBAA).");
        }
        var v = FloatArray.Read(ref reader, 3, 4, "colour");
        // Three numbers mean opaque: [1, 0.5, 0] gets alpha 1. Components are not clamped to 0..1
        // here.
        return new Color(v[0], v[1], v[2], v.Length > 3 ? v[3] : 1f);
    }

    /// <summary>
    /// Hex keeps 8 bits a component, so 0.5 is written as 80 and reads back as 128/255, about
    /// 0.502.
    /// </summary>
    public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options) => writer.WriteStringValue(value.ToHex());
}

public sealed class Vector2JsonConverter : JsonConverter<Vector2>
{
    public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var v = FloatArray.Read(ref reader, 2, 2, "2D vector");
        return new Vector2(v[0], v[1]);
    }

    public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options) => FloatArray.Write(writer, value.X, value.Y);
}

public sealed class Vector3JsonConverter : JsonConverter<Vector3>
{
    public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var v = FloatArray.Read(ref reader, 3, 3, "3D vector");
        return new Vector3(v[0], v[1], v[2]);
    }

    public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options) => FloatArray.Write(writer, value.X, value.Y, value.Z);
}

internal static class FloatArray
{
    public static float[] Read(ref Utf8JsonReader reader, int min, int max, string what)
    {
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException($"A {what} is written as an array of {min} numbers.");
        var list = new List<float>(max);
        // Starts on the opening bracket and must stop on the closing one, where the serializer
        // expects a converter to leave the reader. A nested array fails the number check.
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (reader.TokenType != JsonTokenType.Number) throw new JsonException($"A {what} holds only numbers.");
            list.Add(reader.GetSingle());
        }
        if (list.Count < min || list.Count > max) throw new JsonException($"A {what} has {min}{(max > min ? $" to {max}" : "")} numbers, not {list.Count}.");
        return list.ToArray();
    }

    public static void Write(Utf8JsonWriter writer, params float[] values)
    {
        writer.WriteStartArray();
        foreach (var v in values) writer.WriteNumberValue(v);
        writer.WriteEndArray();
    }
}
