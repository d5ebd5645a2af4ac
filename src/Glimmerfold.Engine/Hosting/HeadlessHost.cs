using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Diagnostics;
using Glimmerfold.Engine.Input;

namespace Glimmerfold.Engine.Hosting;

/// <summary>
/// Runs a runtime without a window: nothing is drawn, audio is silent, and every frame lasts exactly
/// <see cref="FrameDelta"/>. Owns a temporary data folder unless one is given, and removes it on disposal.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly bool ownsDataDirectory;

    public HeadlessHost(RuntimeOptions? options = null, Action<Runtime>? configure = null)
    {
        options ??= new RuntimeOptions();
        options.Headless = true;
        if (options.DataDirectory is null)
        {
            options.DataDirectory = Path.Combine(Path.GetTempPath(), "glimmerfold-test-" + Guid.NewGuid().ToString("N"));
            ownsDataDirectory = true;
        }

        Directory.CreateDirectory(options.DataDirectory);
        DataDirectory = options.DataDirectory;
        Log = new LogCapture();
        Diagnostics.Log.AddSink(Log);
        Runtime = EngineBootstrap.CreateRuntime(options);
        Input = new ScriptedInputSource();
        Runtime.Input.Source = Input;
        configure?.Invoke(Runtime);
    }

    public Runtime Runtime { get; }

    public LogCapture Log { get; }

    public ScriptedInputSource Input { get; }

    public string DataDirectory { get; }

    public float FrameDelta { get; set; } = 1f / 60f;

    /// <summary>
    /// When set, disposing the host throws if an error was logged that <see cref="LogCapture.Expect"/> did not
    /// declare, so a test cannot pass over an error it never looked at. On by default: hosts are made by tests.
    /// </summary>
    public bool FailOnUndeclaredErrors { get; set; } = true;

    public void StepFrames(int count)
    {
        for (var i = 0; i < count && !Runtime.QuitRequested; i++)
        {
            Runtime.Step(FrameDelta);
        }
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of real (unscaled) time have passed.</summary>
    public void StepSeconds(float seconds)
    {
        var frames = (int)MathF.Ceiling((seconds / FrameDelta) - 1e-4f);
        StepFrames(frames);
    }

    /// <summary>Steps until the condition holds (checked after each frame) or the time limit passes. Returns whether it held.</summary>
    public bool StepUntil(Func<bool> condition, float limitSeconds = 10f)
    {
        var limit = (int)MathF.Ceiling(limitSeconds / FrameDelta);
        for (var i = 0; i < limit; i++)
        {
            if (condition())
            {
                return true;
            }

            Runtime.Step(FrameDelta);
        }

        return condition();
    }

    public void Dispose()
    {
        Runtime.Dispose();
        Diagnostics.Log.RemoveSink(Log);
        if (ownsDataDirectory)
        {
            try
            {
                Directory.Delete(DataDirectory, true);
            }
            catch (IOException)
            {
                // a file still open by a background writer; the temp folder is swept by the OS
            }
            catch (UnauthorizedAccessException)
            {
            }
        }

        if (FailOnUndeclaredErrors)
        {
            Log.ThrowOnUndeclaredErrors();
        }
    }
}
