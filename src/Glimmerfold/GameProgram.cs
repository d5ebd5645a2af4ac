using Glimmerfold.Engine.Content;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Diagnostics;
using Glimmerfold.Engine.Hosting;
using Glimmerfold.Engine.Input;
using Glimmerfold.Engine.Platform;
using Glimmerfold.Game.Autoplay;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Core.Scenes;
using Glimmerfold.Game.Persistence;
using Glimmerfold.Game.Platform;

namespace Glimmerfold;

/// <summary>The program: reads the command line, picks the window or the headless loop, boots the game, reports.</summary>
public static class GameProgram
{
    /// <summary>With a script and no frame or time limit, the run ends this long after the script's last event.</summary>
    public const float ScriptTailSeconds = 0.5f;

    /// <summary>The log file in the data folder's logs; the previous run's is kept beside it.</summary>
    public const string LogFileName = "glimmerfold.log";

    /// <summary>
    /// Runs the program. <paramref name="log"/>, when given, receives every log line of the run besides the
    /// console and the log file (tests read a run's log through it). With <paramref name="withTokenServer"/> (the
    /// program's own start) a game run whose settings name no token service gets a local one (<see cref="EmbeddedTokenServer"/>);
    /// tests of the program ask for it only where they use it.
    /// </summary>
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr, ILogSink? log = null, bool withTokenServer = false)
    {
        // Until the data folder's log file is open, what the start logs (reading content, the display) goes to the
        // error writer alone; no line of this run may go where another run reads.
        var console = new ConsoleLogSink(stderr);
        using var starting = Log.To(log is null ? [console] : [console, log]);
        var options = CommandLineOptions.Parse(args);
        if (options.Help)
        {
            stdout.WriteLine(CommandLineOptions.Usage);
            return 0;
        }

        if (options.Error is not null)
        {
            stderr.WriteLine("glimmerfold: " + options.Error);
            return 2;
        }

        var contentRoot = ContentLocator.Resolve(options.ContentDir, out var contentError);
        if (contentRoot is null)
        {
            stderr.WriteLine("glimmerfold: " + contentError);
            return 2;
        }

        string[] extraRoots = [];
        if (options.Samples)
        {
            if (ContentLocator.Samples(contentRoot, out var samplesError) is not { } samples)
            {
                stderr.WriteLine("glimmerfold: " + samplesError);
                return 2;
            }

            extraRoots = [samples];
        }

        if (options.CheckContent)
        {
            return CheckContent(contentRoot, extraRoots, stdout, stderr);
        }

        if (options.BalanceTable is not null)
        {
            return BalanceReport.Print(contentRoot, options.BalanceTable, stdout, stderr);
        }

        if (options.PrintSave is not null)
        {
            return PrintSave(options, contentRoot, stdout, stderr);
        }

        // A folder without the boot's scenes would show the loading screen for ever, or nothing at all. The boot
        // comes from the main folder: the samples hold none of it.
        if (GameBoot.MissingScenes(new ContentDatabase(contentRoot).SceneNames) is { Count: > 0 } missing)
        {
            var names = string.Join(", ", missing.Select(m => $"\"{m}\""));
            stderr.WriteLine($"glimmerfold: the content folder {contentRoot} cannot boot the game: it has no scene {names} (--check-content lists what else is wrong)");
            return 2;
        }

        InputScript? script = null;
        if (options.InputScript is not null)
        {
            try
            {
                script = InputScript.Load(options.InputScript);
            }
            catch (FormatException ex)
            {
                stderr.WriteLine("glimmerfold: " + ex.Message);
                return 2;
            }
        }

        if (options.Record is not null && Directory.Exists(options.Record))
        {
            stderr.WriteLine($"glimmerfold: --record needs a file to write, but {options.Record} is a folder");
            return 2;
        }

        if (options.Scene is not null && RefuseScene(contentRoot, extraRoots, options.Scene) is { } refusal)
        {
            stderr.WriteLine("glimmerfold: " + refusal);
            return 2;
        }

        var headless = options.Headless;
        var paced = options.RealTime;
        if (!headless && !WindowLoop.DisplayAvailable())
        {
            stderr.WriteLine("glimmerfold: no display found (DISPLAY is not set or cannot be opened), so running without a window at real speed; pass --headless to run as fast as possible, or run under xvfb-run -a to see the window.");
            headless = true;
            paced = true;
        }

        // Without --seed a recording's own is taken, else one is drawn, and logged below, so any run can be replayed.
        var seed = options.Seed ?? script?.Seed ?? Random.Shared.Next();
        var runtimeOptions = new RuntimeOptions { ContentRoot = contentRoot, ExtraContentRoots = extraRoots, DataDirectory = options.DataDir, Headless = headless, RandomSeed = seed };
        var folders = DataFolders.FromOptions(runtimeOptions);

        // Taken before the log opens: a second copy must not even move the first one's log aside.
        using var folderLock = DataFolderLock.TryAcquire(folders.RootPath, out var lockError);
        if (folderLock is null)
        {
            stderr.WriteLine("glimmerfold: " + lockError);
            return 2;
        }

        // The same sinks take the lines written outside the runtime (before it exists, at exit) and the runtime's own.
        // The console is the error writer this run was given: in a test, that test's own output.
        using var file = new FileLogSink(Path.Combine(folders.LogsPath, LogFileName), keepPrevious: true);
        ILogSink[] sinks = log is null ? [console, file] : [console, file, log];
        foreach (var sink in sinks)
        {
            runtimeOptions.WithLogSink(sink);
        }

        using var outside = Log.To(sinks);
        Log.Info("Random seed: {0}", seed);
        return RunGame(options, script, headless, paced, runtimeOptions, stdout, withTokenServer);
    }

    /// <summary>Runs every content check and prints one "file: path: message" line per problem.</summary>
    private static int CheckContent(string contentRoot, string[] extraRoots, TextWriter stdout, TextWriter stderr)
    {
        RegisterContentTypes(samples: extraRoots.Length > 0);
        var problems = ContentValidator.Validate(contentRoot, extraRoots);
        foreach (var problem in problems)
        {
            stdout.WriteLine(problem);
        }

        stderr.WriteLine(problems.Count == 0
            ? $"glimmerfold: {string.Join(" and ", extraRoots.Prepend(contentRoot))}: no problems found"
            : $"glimmerfold: {string.Join(" and ", extraRoots.Prepend(contentRoot))}: {problems.Count} problem(s) found");
        return problems.Count == 0 ? 0 : 1;
    }

    private static int PrintSave(CommandLineOptions options, string contentRoot, TextWriter stdout, TextWriter stderr)
    {
        // Reading a save must leave the disk as it was: a data folder that does not exist holds no save.
        var root = new DataFolders(options.DataDir).RootPath;
        if (!Directory.Exists(root))
        {
            stderr.WriteLine("No save named \"{0}\": the data folder {1} does not exist", options.PrintSave, root);
            return 1;
        }

        return SaveCli.PrintSave(options.PrintSave!, options.DataDir, stdout, contentRoot, stderr);
    }

    /// <summary>Why the boot cannot show <paramref name="scene"/>, or null when it can.</summary>
    private static string? RefuseScene(string contentRoot, string[] extraRoots, string scene)
    {
        var names = new ContentDatabase(contentRoot, extraRoots).SceneNames;

        // The boot's own scenes cannot be the one it shows: the loading screen would load itself forever.
        static bool Showable(string name) => name != GameBoot.FirstScene && name != SceneController.LoadingScreenScene;
        var choices = string.Join(", ", names.Where(Showable).Order(StringComparer.Ordinal));
        if (!names.Contains(scene))
        {
            if (extraRoots.Length == 0 && ContentLocator.Samples(contentRoot, out _) is { } samples
                && new ContentDatabase(samples).SceneNames.Contains(scene))
            {
                return $"\"{scene}\" is a sample scene, shown only with --samples; the scenes are: {choices}";
            }

            return $"there is no scene \"{scene}\" in {string.Join(" or ", extraRoots.Prepend(contentRoot))}; the scenes are: {choices}";
        }

        return Showable(scene) ? null : $"\"{scene}\" is part of the boot and cannot be shown after it; the scenes are: {choices}";
    }

    /// <summary>The component and table types content may name besides the engine's: the game's, and with the samples theirs.</summary>
    private static void RegisterContentTypes(bool samples)
    {
        ContentTypes.Register(typeof(GameManager).Assembly);
        if (samples)
        {
            ContentTypes.Register(typeof(Glimmerfold.Samples.BodySpawner).Assembly);
        }
    }

    private static int RunGame(CommandLineOptions options, InputScript? script, bool headless, bool paced, RuntimeOptions runtimeOptions, TextWriter stdout, bool withTokenServer)
    {
        RegisterContentTypes(samples: runtimeOptions.ExtraContentRoots.Count > 0);

        // Started first, so it readies its folder while the window opens; stopped after the game has quit.
        using var tokens = withTokenServer
            ? EmbeddedTokenServer.StartUnlessConfigured(ServiceSettings.Load(runtimeOptions.ContentRoot), DataFolders.FromOptions(runtimeOptions).RootPath)
            : null;
        if (tokens is not null)
        {
            runtimeOptions.WithService<IServiceSettingsSource>(tokens);
        }

        // The game's seams to outside services and the boot's target belong to this run's runtime, not the process.
        runtimeOptions.StartScene = options.Scene;
        runtimeOptions.WithService<ITimeServer>(new HttpTimeServer());
        runtimeOptions.WithService<IWalletApp>(new DesktopWalletApp());
        runtimeOptions.WithService<IStoragePermission>(new DeviceStoragePermission());

        // The desktop has no ad network, remote back end, local notifications or social SDK: these seams are
        // inert here by design, and analytics events go to logs/events.jsonl, rotated like the log.
        runtimeOptions.WithService(GamePlatform.DesktopAds(AppConfig.LoadDefault(DataFolders.FromOptions(runtimeOptions).RootPath)));
        runtimeOptions.WithService<INativeAdService>(new InertNativeAdService());
        runtimeOptions.WithService<IAnalyticsService>(new EventFileAnalytics(DataFolders.FromOptions(runtimeOptions).LogsPath));
        runtimeOptions.WithService<IRemoteData>(new InertRemoteData());
        runtimeOptions.WithService<INotificationScheduler>(new DesktopNotificationScheduler());
        runtimeOptions.WithService<ISocialLogin>(new InertSocialLogin());
        if (options.Dev)
        {
            runtimeOptions.WithService(new DeveloperMode());
        }

        return RunBootedGame(options, script, headless, paced, runtimeOptions, stdout, tokens);
    }

    private static int RunBootedGame(CommandLineOptions options, InputScript? script, bool headless, bool paced, RuntimeOptions runtimeOptions, TextWriter stdout, EmbeddedTokenServer? tokens)
    {
        // A recording replays headless at fixed 60 Hz steps, so the window records at the same steps: the game then
        // sees the same frames and times in both, and a line's time names the frame its input landed in.
        using IFrameLoop loop = headless ? new HeadlessLoop(runtimeOptions, paced) : new WindowLoop(runtimeOptions, fixedSteps: options.Record is not null);
        var runtime = loop.Runtime;
        if (headless && script?.Screen is { } screen)
        {
            // The view the recording was made in, so what the game measures in pixels measures the same.
            runtime.Input.ScreenWidth = screen.Width;
            runtime.Input.ScreenHeight = screen.Height;
        }

        var scripted = new ScriptedInputSource();
        runtime.Input.Source = loop.DeviceInput is { } device ? new CompositeInputSource(device, scripted) : scripted;
        InputScriptPlayer? player = null;
        if (script is not null)
        {
            player = runtime.AddSystem(new InputScriptPlayer(script, scripted, headless ? null : loop.Screenshot));
        }

        var autoplay = options.Autoplay ? new AutoplayDriver(runtime, scripted, options.Idle, trace: static line => Log.Info("Autoplay: {0}", line)) : null;
        var recorder = options.Record is { } recordPath
            ? runtime.AddSystem(new InputRecorder(recordPath, runtimeOptions.RandomSeed ?? 0, runtime.Input.ScreenWidth, runtime.Input.ScreenHeight))
            : null;
        Boot(runtime);

        var stats = new FrameStats();
        if (options.FrameStats)
        {
            if (loop is WindowLoop window)
            {
                window.Phases = stats.Phases = new FramePhases();
            }
            else
            {
                Log.Warning("--frame-stats needs a window; only the frame times are reported");
            }
        }

        // Ctrl+C ends the run like closing the window: the loop stops at the next frame, settings are saved and
        // the status line is still printed. The handler runs on another thread, so it only raises a flag; a second
        // Ctrl+C ends the process at once.
        var interrupted = 0;
        ConsoleCancelEventHandler onCancel = (_, e) =>
        {
            e.Cancel = Interlocked.Exchange(ref interrupted, 1) == 0;
        };
        Console.CancelKeyPress += onCancel;

        // A polite termination request (SIGTERM) is handled the same way, once.
        using var onTerminate = System.Runtime.InteropServices.PosixSignalRegistration.Create(
            System.Runtime.InteropServices.PosixSignal.SIGTERM,
            context => context.Cancel = Interlocked.Exchange(ref interrupted, 1) == 0);
        try
        {
            RunFrames(options, runtime, loop, player, autoplay, stats, () => Volatile.Read(ref interrupted) != 0);
        }
        finally
        {
            Console.CancelKeyPress -= onCancel;
            recorder?.Finish();
        }

        if (options.Screenshot is not null)
        {
            if (headless)
            {
                Log.Warning("--screenshot needs a window; no screenshot was taken");
            }
            else
            {
                // A failure is logged by the window, once.
                loop.Screenshot(options.Screenshot);
            }
        }

        var failures = player?.FailedExpectations ?? [];
        if (options.Status)
        {
            // Read before quitting: the quit hooks tear the managers down.
            var gameFields = new Dictionary<string, object?>(GameStatus.Collect(runtime)) { ["tokenServer"] = tokens?.State ?? "off" };
            if (autoplay is not null)
            {
                gameFields["autoplay"] = autoplay.Status();
            }

            stdout.WriteLine(StatusLine.Build(runtime, stats, runtime.LogSinks.ErrorCount, failures, gameFields));
        }

        runtime.Quit();
        return failures.Count > 0 ? 1 : 0;
    }

    private static void RunFrames(CommandLineOptions options, Runtime runtime, IFrameLoop loop, InputScriptPlayer? player, AutoplayDriver? autoplay, FrameStats stats, Func<bool> interrupted)
    {
        while (!runtime.QuitRequested && !loop.CloseRequested && !interrupted())
        {
            if (options.Frames is { } maxFrames && runtime.Time.FrameCount >= maxFrames)
            {
                break;
            }

            if (options.Seconds is { } maxSeconds && runtime.Time.UnscaledTime >= maxSeconds - 1e-4f)
            {
                break;
            }

            // Where a recorded session stopped (its window closed, Ctrl+C): stopped the same way, before the game quits.
            if (player is { Ended: true })
            {
                break;
            }

            if (player is not null && options.Frames is null && options.Seconds is null && player.Finished
                && runtime.Time.UnscaledTime >= player.LastEventTime + ScriptTailSeconds)
            {
                break;
            }

            // An autoplayed session ends with its end panel, once watched.
            if (autoplay is { Done: true })
            {
                break;
            }

            stats.Add(loop.StepFrame());

            // The bot decides between frames, as a player's hands act on what the last frame showed.
            autoplay?.AfterFrame();
        }
    }

    /// <summary>Starts in the boot scene, which the program made sure the content holds.</summary>
    private static void Boot(Runtime runtime) => runtime.Scenes.LoadScene(GameBoot.FirstScene);
}
