/*
 * Reads a colour from JSON as either text or an object of channels, and writes it back only as
 * text. Text is left to Color's HTML parser, while an object is walked token by token until its
 * closing brace, where the serializer expects a converter to stop.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Nebula.Engine;

namespace Nebula.Game.Data;

/// <summary>Colours in definitions: "#RRGGBB", "#RRGGBBAA" or an object with r, g, b and optional a in 0..1.</summary>
public sealed class ColorJsonConverter : JsonConverter<Color>
{
    public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.String)
        {
            var text = reader.GetString();
            if (Color.TryParseHtml(text, out var c)) return c;
            throw new JsonException($"'{text}' is not a colour");
        }
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("a colour is a text or an object");
        // Channels that the object leaves out keep these values, so {"R": 1, "g": "0.5"} gives (1,
        // 0.5, 0, 1).
        float r = 0, g = 0, b = 0, a = 1;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            if (reader.TokenType != JsonTokenType.PropertyName) throw new JsonException("bad colour object");
            var key = reader.GetString()?.ToLowerInvariant();
            reader.Read();
            // The value is converted before the key is looked at, so an unknown key is ignored
            // only when its value is a number or numeric text.
            var v = reader.TokenType == JsonTokenType.String
                ? float.Parse(reader.GetString() ?? "0", NumberStyles.Float, CultureInfo.InvariantCulture)
                : reader.GetSingle();
            switch (key)
            {
                case "r": r = v; break;
                case "g": g = v; break;
                case "b": b = v; break;
                case "a": a = v; break;
            }
        }
        return new Color(r, g, b, a);
    }

    public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options)
    {
        writer.WriteStringValue(value.ToHtml());
    }
}
