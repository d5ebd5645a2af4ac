using System.Diagnostics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Diagnostics;
using Glimmerfold.Engine.Input;
using Glimmerfold.Engine.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Glimmerfold.Engine.Raylib;

/// <summary>
/// Runs a runtime in a native window. The program drives it: <see cref="StepFrame"/> reads the window, steps the
/// runtime once and draws; <see cref="ShouldClose"/> turns true when the window is closed or the game quits.
/// Only one host may be open at a time (Raylib has a single window); open it only when
/// <see cref="DisplayProbe.HasDisplay"/> is true.
/// </summary>
public sealed class RaylibWindowHost : IDisposable
{

    private static bool windowOpen;

    private readonly Stopwatch clock = new();
    private readonly RaylibSceneRenderer scene;
    private readonly FramePacer? pacer;
    private string? pendingScreenshot;
    private bool closeRequested;
    private bool focused = true;
    private bool disposed;

    public RaylibWindowHost(Runtime runtime, RaylibWindowOptions? options = null)
    {
        if (windowOpen)
        {
            throw new InvalidOperationException("A window is already open in this process");
        }

        Options = options ?? new RaylibWindowOptions();
        Runtime = runtime;

        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = (ConfigFlags)0;
        if (Options.Resizable)
        {
            flags |= ConfigFlags.ResizableWindow;
        }

        if (Options.Msaa)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }

        RL.SetConfigFlags(flags);
        RL.InitWindow(Math.Max(1, Options.Width), Math.Max(1, Options.Height), Options.Title);
        if (!RL.IsWindowReady())
        {
            throw new InvalidOperationException("The window could not be opened");
        }

        windowOpen = true;

        // Escape is the game's back key, not a way out of the program.
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetWindowMinSize(90, 160);
        // Raylib's own cap sleeps for all but a twentieth of the wait and often wakes late; the pacer does it.
        RL.SetTargetFPS(0);
        if (Options.TargetFps > 0)
        {
            pacer = new FramePacer(Options.TargetFps);
        }

        Textures = new RaylibTextureCache();
        scene = new RaylibSceneRenderer(Textures);
        InputSource = new RaylibInputSource();
        runtime.Input.Source = InputSource;
        runtime.Input.Dpi = MeasureDpi();
        UpdateView();
    }

    public RaylibWindowOptions Options { get; }

    public Runtime Runtime { get; }

    /// <summary>Shared GPU texture cache; hand it to passes that draw engine textures.</summary>
    public RaylibTextureCache Textures { get; }

    /// <summary>The window's input. The host installs it as the runtime's source; a program may wrap it (scripts).</summary>
    public RaylibInputSource InputSource { get; }

    /// <summary>Drawn for each camera after its meshes and sprites, inside its 3D mode.</summary>
    public List<IWorldPass> WorldPasses => scene.WorldPasses;

    /// <summary>Drawn after all cameras, clipped to the view (the UI).</summary>
    public List<IOverlayPass> OverlayPasses { get; } = [];

    /// <summary>Where the game view sits in the window this frame.</summary>
    public Letterbox View { get; private set; }

    public int FramesStepped { get; private set; }

    /// <summary>How the last <see cref="StepFrame"/> divided its time.</summary>
    public FrameTimings LastFrame { get; private set; }

    public int MeshesDrawn => scene.MeshesDrawn;

    public int SpritesDrawn => scene.SpritesDrawn;

    /// <summary>Draw calls the meshes took in the last frame (renderers that look alike share one).</summary>
    public int MeshDrawCalls => scene.DrawCalls;

    /// <summary>True once the window was asked to close or the game quit; the program then stops stepping and disposes.</summary>
    public bool ShouldClose => closeRequested || Runtime.QuitRequested || disposed;

    /// <summary>Runs frames until <see cref="ShouldClose"/> or <paramref name="shouldStop"/> (checked after each frame).</summary>
    public void Run(Func<bool>? shouldStop = null)
    {
        while (!ShouldClose)
        {
            StepFrame();
            if (shouldStop?.Invoke() == true)
            {
                return;
            }
        }
    }

    /// <summary>One frame: window events, letterbox, one runtime step, drawing (and a pending screenshot).</summary>
    public void StepFrame()
    {
        if (disposed)
        {
            return;
        }

        PollWindow();
        UpdateView();

        var dt = Options.FixedFrameDelta ?? MeasureFrameDelta();
        var start = Stopwatch.GetTimestamp();
        Runtime.Step(dt);
        FramesStepped++;
        var stepped = Stopwatch.GetTimestamp();

        RL.BeginDrawing();
        DrawFrame();
        if (pendingScreenshot is { } path)
        {
            pendingScreenshot = null;
            Capture(path);
        }

        // Submitted here rather than inside EndDrawing, so the draw figure holds all of the drawing.
        Rlgl.DrawRenderBatchActive();
        var drawn = Stopwatch.GetTimestamp();
        RL.EndDrawing();
        Textures.EndFrame();
        pacer?.Wait();
        var presented = Stopwatch.GetTimestamp();
        LastFrame = new FrameTimings(
            Stopwatch.GetElapsedTime(start, stepped).TotalMilliseconds,
            Stopwatch.GetElapsedTime(stepped, drawn).TotalMilliseconds,
            Stopwatch.GetElapsedTime(drawn, presented).TotalMilliseconds);
    }

    /// <summary>Saves the next drawn frame as a PNG (the folder is created).</summary>
    public void RequestScreenshot(string path) => pendingScreenshot = path;

    /// <summary>
    /// Draws the current state again without stepping the game and saves it as a PNG at once (the folder is created).
    /// Returns false, with an error logged, if the file could not be written.
    /// </summary>
    public bool SaveScreenshot(string path)
    {
        if (disposed)
        {
            return false;
        }

        UpdateView();
        RL.BeginDrawing();
        DrawFrame();
        var ok = Capture(path);
        RL.EndDrawing();
        return ok;
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        if (ReferenceEquals(Runtime.Input.Source, InputSource))
        {
            Runtime.Input.Source = null;
        }

        scene.Dispose();
        Textures.Dispose();
        RL.CloseWindow();
        windowOpen = false;
    }

    private static float MeasureDpi()
    {
        var monitor = RL.GetCurrentMonitor();
        var mm = RL.GetMonitorPhysicalWidth(monitor);
        var px = RL.GetMonitorWidth(monitor);
        return mm > 0 && px > 0 ? px / (mm / 25.4f) : 0f;
    }

    private float MeasureFrameDelta()
    {
        // The first frame has no predecessor. A stall is not capped here: the runtime's frame clamp does that.
        var dt = clock.IsRunning ? (float)clock.Elapsed.TotalSeconds : 0f;
        clock.Restart();
        return dt;
    }

    private void PollWindow()
    {
        if (RL.WindowShouldClose() && !closeRequested)
        {
            closeRequested = true;
            Runtime.Quit();
        }

        if (RL.IsKeyPressed(KeyboardKey.F11))
        {
            RL.ToggleBorderlessWindowed();
        }

        var nowFocused = RL.IsWindowFocused();
        if (nowFocused != focused)
        {
            focused = nowFocused;
            Runtime.SetFocus(nowFocused);
        }
    }

    private void UpdateView()
    {
        View = Letterbox.Fit(RL.GetScreenWidth(), RL.GetScreenHeight());
        InputSource.View = View;
        if (!View.IsEmpty)
        {
            // A minimised window keeps the last size, so screen maths never sees zero.
            Runtime.Input.ScreenWidth = View.Width;
            Runtime.Input.ScreenHeight = View.Height;
        }
    }

    private void DrawFrame()
    {
        RL.ClearBackground(Raylib_cs.Color.Black);
        scene.Draw(Runtime, View);
        if (View.IsEmpty || OverlayPasses.Count == 0)
        {
            return;
        }

        RL.BeginScissorMode(View.X, View.Y, View.Width, View.Height);
        for (var i = 0; i < OverlayPasses.Count; i++)
        {
            try
            {
                OverlayPasses[i].Draw(Runtime, View);
            }
            catch (Exception ex)
            {
                Log.Error("Exception in overlay pass {0}: {1}", OverlayPasses[i].GetType().Name, ex);
            }
        }

        RL.EndScissorMode();
    }

    private static bool Capture(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            Rlgl.DrawRenderBatchActive();
            var image = RL.LoadImageFromScreen();
            try
            {
                if (!RL.ExportImage(image, full))
                {
                    Log.Error("Could not write the screenshot {0}", full);
                    return false;
                }
            }
            finally
            {
                RL.UnloadImage(image);
            }

            Log.Info("Screenshot saved to {0}", full);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("Could not write the screenshot {0}: {1}", path, ex.Message);
            return false;
        }
    }
}
