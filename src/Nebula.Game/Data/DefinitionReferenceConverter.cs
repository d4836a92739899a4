using System.Text.Json;
using System.Text.Json.Serialization;

namespace Nebula.Game.Data;

/// <summary>
/// A definition field that content may write either as a resource path (the usual case: stages point at
/// enemy definitions) or inline. Written back inline.
/// </summary>
public sealed class DefinitionReferenceConverter<T> : JsonConverter<T?> where T : DefinitionAsset
{
    public override bool HandleNull => true;

    public override T? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.Null:
                return null;
            case JsonTokenType.String:
                var path = reader.GetString();
                return string.IsNullOrWhiteSpace(path) ? null : Definitions.Load<T>(path);
            default:
                return JsonSerializer.Deserialize<T>(ref reader, options);
        }
    }

    public override void Write(Utf8JsonWriter writer, T? value, JsonSerializerOptions options)
    {
        if (value == null) writer.WriteNullValue();
        else JsonSerializer.Serialize(writer, value, options);
    }
}
