using System.Buffers;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Glimmerfold.Game.Persistence;

/// <summary>
/// Builds the UTF-8 text of a value, the same text <see cref="SaveStore.MakeValueText{T}"/> gives, into a buffer of
/// the calling thread that is reused from one save to the next: asking for a save of a record or a plain value
/// allocates nothing once the buffer has grown to the largest text.
/// </summary>
internal sealed class SaveTextBuffer
{
    [ThreadStatic]
    private static SaveTextBuffer? current;

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = false,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly ArrayBufferWriter<byte> buffer = new(256);
    private Utf8JsonWriter? json;

    public static SaveTextBuffer Current => current ??= new SaveTextBuffer();

    /// <summary>The text of <paramref name="value"/>; valid until the next call on this thread.</summary>
    public ReadOnlySpan<byte> Write<T>(T value, bool isJson, JsonSerializerOptions options)
    {
        buffer.ResetWrittenCount();
        if (isJson)
        {
            WriteString(value?.ToString() ?? string.Empty);
        }
        else if (typeof(T) == typeof(string))
        {
            WriteString(Unsafe.As<T, string>(ref value) ?? string.Empty);
        }
        else if (typeof(T) == typeof(int))
        {
            Advance(Unsafe.As<T, int>(ref value).TryFormat(buffer.GetSpan(16), out var n, default, CultureInfo.CurrentCulture), n);
        }
        else if (typeof(T) == typeof(float))
        {
            // Floats and dates follow the player's culture: that is how existing save files were written.
            Advance(Unsafe.As<T, float>(ref value).TryFormat(buffer.GetSpan(64), out var n, "G7", CultureInfo.CurrentCulture), n);
        }
        else if (typeof(T) == typeof(double))
        {
            Advance(Unsafe.As<T, double>(ref value).TryFormat(buffer.GetSpan(64), out var n, default, CultureInfo.CurrentCulture), n);
        }
        else if (typeof(T) == typeof(bool))
        {
            WriteAscii(Unsafe.As<T, bool>(ref value) ? "True"u8 : "False"u8);
        }
        else if (typeof(T) == typeof(DateTime))
        {
            Advance(Unsafe.As<T, DateTime>(ref value).TryFormat(buffer.GetSpan(128), out var n, default, CultureInfo.CurrentCulture), n);
        }
        else if (!typeof(T).IsValueType && typeof(T) != typeof(object))
        {
            // A record: serialised straight into the buffer through a writer kept for the purpose.
            json ??= new Utf8JsonWriter(buffer, WriterOptions);
            json.Reset(buffer);
            JsonSerializer.Serialize(json, value, TypeInfo<T>(options));
            json.Flush();
        }
        else
        {
            // Boxed and unusual values take the general way.
            WriteString(SaveStore.MakeValueText(value, false));
        }

        return buffer.WrittenSpan;
    }

    private static JsonTypeInfo<T> TypeInfo<T>(JsonSerializerOptions options)
    {
        var cached = TypeInfoCache<T>.Info;
        if (cached is null || !ReferenceEquals(cached.Options, options))
        {
            cached = (JsonTypeInfo<T>)options.GetTypeInfo(typeof(T));
            TypeInfoCache<T>.Info = cached;
        }

        return cached;
    }

    private void Advance(bool formatted, int written)
    {
        if (!formatted)
        {
            throw new FormatException("the value does not fit its text buffer");
        }

        buffer.Advance(written);
    }

    private void WriteAscii(ReadOnlySpan<byte> text)
    {
        text.CopyTo(buffer.GetSpan(text.Length));
        buffer.Advance(text.Length);
    }

    private void WriteString(string text)
    {
        var span = buffer.GetSpan(Encoding.UTF8.GetMaxByteCount(text.Length));
        buffer.Advance(Encoding.UTF8.GetBytes(text, span));
    }

    private static class TypeInfoCache<T>
    {
        public static JsonTypeInfo<T>? Info;
    }
}
