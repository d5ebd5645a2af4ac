using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using Glimmerfold.Engine.Core;

namespace Glimmerfold;

/// <summary>The one JSON line the program prints at exit with --status.</summary>
public static class StatusLine
{
    // A game field that went NaN or infinite is written as the JSON string "NaN" / "Infinity" instead of throwing:
    // the line is printed on the way out, and one odd value must not cost the whole line and the quit after it.
    private static readonly JsonSerializerOptions RelaxedSerializer = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    public static string Build(
        Runtime runtime,
        FrameStats stats,
        int errors,
        IReadOnlyList<string> failedExpectations,
        IReadOnlyDictionary<string, object?> gameFields)
    {
        using var buffer = new MemoryStream();
        // Relaxed escaping: the line is read by people and scripts, not embedded in a page, so quotes stay \" and
        // letters such as "ü" stay readable.
        var options = new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
        using (var w = new Utf8JsonWriter(buffer, options))
        {
            w.WriteStartObject();
            w.WriteString("scene", runtime.Scenes.LastSingleSceneName);
            w.WriteStartArray("openScenes");
            foreach (var s in runtime.Scenes.LoadedScenes)
            {
                w.WriteStringValue(s.Name);
            }

            w.WriteEndArray();
            w.WriteNumber("frames", runtime.Time.FrameCount);
            w.WriteNumber("gameSeconds", Math.Round(runtime.Time.UnscaledTime, 3));
            w.WriteNumber("errors", errors);
            w.WriteStartArray("failedExpectations");
            foreach (var f in failedExpectations)
            {
                w.WriteStringValue(f);
            }

            w.WriteEndArray();
            w.WriteNumber("frameMsMedian", Math.Round(stats.Median, 3));
            w.WriteNumber("frameMsP99", Math.Round(stats.P99, 3));
            w.WriteNumber("frameMsMax", Math.Round(stats.Max, 3));
            w.WriteNumber("droppedSteps", runtime.Time.DroppedSteps);
            if (stats.Phases is { } phases)
            {
                WritePhase(w, "update", phases.Update);
                WritePhase(w, "draw", phases.Draw);
                WritePhase(w, "present", phases.Present);
            }

            foreach (var (key, value) in gameFields)
            {
                w.WritePropertyName(key);
                JsonSerializer.Serialize(w, value, value?.GetType() ?? typeof(object), RelaxedSerializer);
            }

            w.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static void WritePhase(Utf8JsonWriter w, string name, FrameStats phase)
    {
        w.WriteNumber(name + "MsMedian", Math.Round(phase.Median, 3));
        w.WriteNumber(name + "MsP99", Math.Round(phase.P99, 3));
    }
}
