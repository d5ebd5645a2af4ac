/*
 * Converts a SecureInt to and from JSON, accepting an object or a bare number. Both reading paths
 * fill the plain field first and then call OnAfterDeserialize, which derives the masked value that
 * Get unmasks.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Glimmerfold.Game.Persistence;

/// <summary>Writes a <see cref="SecureInt"/> as its plain field only ({"valOut":N}), never the masked value.</summary>
public sealed class SecureIntJsonConverter : JsonConverter<SecureInt>
{
    public override SecureInt Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        // This leaves val at 0, which Get would unmask to the mask constant, so OnAfterDeserialize
        // must run before the value is returned.
        var value = new SecureInt();
        if (reader.TokenType == JsonTokenType.Number)
        {
            // Tolerate a bare number: hand-written data often forgets the wrapper object.
            value.valOut = reader.GetInt32();
            value.OnAfterDeserialize();
            return value;
        }

        if (reader.TokenType != JsonTokenType.StartObject)
        {
            throw new JsonException("SecureInt expects an object or a number");
        }

        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            if (reader.TokenType != JsonTokenType.PropertyName)
            {
                throw new JsonException("SecureInt: malformed object");
            }

            var name = reader.GetString();
            reader.Read();
            if (name == nameof(SecureInt.valOut))
            {
                value.valOut = reader.GetInt32();
            }
            else
            {
                // Passes over a nested object or array whole, so its inner names are not taken for
                // members of this one.
                reader.Skip();
            }
        }

        // An object without valOut, such as {}, gets here with 0 and becomes a proper masked zero.
        value.OnAfterDeserialize();
        return value;
    }

    public override void Write(Utf8JsonWriter writer, SecureInt value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WriteNumber(nameof(SecureInt.valOut), value.Get());
        writer.WriteEndObject();
    }
}
