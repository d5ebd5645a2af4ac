using System.Buffers;
using System.Text.Json;
using Glimmerfold.Engine.Diagnostics;

namespace Glimmerfold.Game.Platform;

/// <summary>
/// The analytics seam of the desktop. There is no analytics service to send to here, so each event is written as
/// one JSON line (name, parameters, game time, level) to <see cref="FileName"/> in the logs folder, where a tester
/// or a script can read what a phone would have reported. The previous run's file is kept beside it, as the log is.
/// </summary>
public sealed class EventFileAnalytics : IAnalyticsService
{
    public const string FileName = "events.jsonl";

    private readonly ArrayBufferWriter<byte> buffer = new(256);
    private bool failed;

    /// <summary>Moves the previous run's events aside at once, so this run's file holds only its own.</summary>
    public EventFileAnalytics(string logsFolder)
    {
        FilePath = Path.Combine(logsFolder, FileName);
        try
        {
            Directory.CreateDirectory(logsFolder);
            FileLogSink.KeepPrevious(FilePath);
            using (new FileStream(FilePath, FileMode.Create, FileAccess.Write, FileShare.Read))
            {
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Fail(ex);
        }
    }

    public string FilePath { get; }

    public void Initialise()
    {
    }

    public void Send(AnalyticsEvent analyticsEvent)
    {
        if (failed)
        {
            return;
        }

        buffer.ResetWrittenCount();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("name", analyticsEvent.Name);
            json.WriteStartObject("parameters");
            foreach (var (key, value) in analyticsEvent.Parameters)
            {
                json.WriteString(key, value);
            }

            json.WriteEndObject();
            json.WriteNumber("gameTime", Math.Round(analyticsEvent.GameTime, 3));
            json.WriteNumber("level", analyticsEvent.Level);
            json.WriteEndObject();
        }

        buffer.Write("\n"u8);
        try
        {
            // Opened for each event: events are few, and no handle outlives the write.
            using var file = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read);
            file.Write(buffer.WrittenSpan);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Fail(ex);
        }
    }

    // Told once; the game goes on without its events file.
    private void Fail(Exception ex)
    {
        failed = true;
        Log.Warning("The events file {0} cannot be written ({1}); analytics events are not kept this run", FilePath, ex.GetType().Name);
    }
}
