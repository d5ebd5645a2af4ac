using System.Text.Json;

namespace Glimmerfold.Game.Tokens;

/// <summary>
/// The wire format of the token service: compact JSON of the records' fields in declaration order, names as
/// written. Outside values reach a body only through the serialiser, never by pasting text.
/// </summary>
public static class ZRBWire
{
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = false,
    };

    public static string Serialize<T>(T value) => JsonSerializer.Serialize(value, Options);

    /// <summary>The answer read as <typeparamref name="T"/>, or null when it is not such a JSON object.</summary>
    public static T? TryParse<T>(string? text)
        where T : class
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return null;
        }

        try
        {
            return JsonSerializer.Deserialize<T>(text, Options);
        }
        catch (JsonException)
        {
            return null;
        }
        catch (NotSupportedException)
        {
            return null;
        }
    }

    /// <summary>The service's own error test: any answer that contains "error", letter case as written.</summary>
    public static bool IsErrorAnswer(string? text) => text is not null && text.Contains("error", StringComparison.Ordinal);

    /// <summary>Device ids come from outside the game: only a short run of letters, digits, '-' and '_' is taken.</summary>
    public static bool IsValidDeviceId(string? id) =>
        !string.IsNullOrEmpty(id) && id.Length <= 128 && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');
}
