using Glimmerfold.Engine.Content;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Diagnostics;
using Glimmerfold.Engine.Hosting;
using Glimmerfold.Engine.Scenes;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Core.Scenes;
using Glimmerfold.Game.Persistence;
using Glimmerfold.Game.Tests.Program;

namespace Glimmerfold.Game.Tests.Core;

/// <summary>
/// Boots the real game content on a headless host, as the program does. Pass a data folder to boot twice on the
/// same saves; leave it out for a fresh temporary one. With <c>samples</c> the showcase and stress scenes are loaded
/// beside the game's, as the program's --samples does. Its log goes to the test's output (<see cref="TestOutput"/>).
/// </summary>
public sealed class GameTestHost : IDisposable
{
    public GameTestHost(string? dataDirectory = null, Action<Runtime>? configure = null, string? startScene = null, int seed = 1, bool samples = false)
    {
        ContentTypes.Register(typeof(GameManager).Assembly);
        var options = samples ? RepoPaths.WithSamples(seed) : new RuntimeOptions { ContentRoot = ContentRoot, RandomSeed = seed };
        options.DataDirectory = dataDirectory;
        options.StartScene = startScene;
        Host = new HeadlessHost(TestOutput.Into(options), configure);
    }

    /// <summary>
    /// The save store of a data folder as a game booted on the repository's content reads it (its key material),
    /// for tests that plant or read saves between boots, when no game is running.
    /// </summary>
    public static SaveStore SavesOf(string dataDirectory) =>
        SaveStore.ForDataDirectory(dataDirectory, new SaveCipher(null, ContentRoot));

    /// <summary>The repository's content folder.</summary>
    public static string ContentRoot => RepoPaths.Content;

    public HeadlessHost Host { get; }

    public Runtime Runtime => Host.Runtime;

    public LogCapture Log => Host.Log;

    public string DataDirectory => Host.DataDirectory;

    public float GameSeconds => Runtime.Time.Time;

    public SceneController Scenes => Runtime.FindObjectOfType<SceneController>() ?? throw new InvalidOperationException("no SceneController is loaded");

    public GameManager Game => Runtime.FindObjectOfType<GameManager>() ?? throw new InvalidOperationException("no GameManager is loaded");

    /// <summary>Loads the boot scene; nothing is stepped yet.</summary>
    public void Boot() => Runtime.Scenes.LoadScene(GameBoot.FirstScene, LoadSceneMode.Single);

    /// <summary>Boots and steps until the first real scene is shown and the game counts as loaded.</summary>
    public void BootToMenu(float limitSeconds = 5f)
    {
        Boot();
        if (!Host.StepUntil(IsBooted, limitSeconds))
        {
            throw new TimeoutException($"the boot did not reach its target within {limitSeconds} s; errors: {string.Join(" | ", Log.Errors)}");
        }
    }

    /// <summary>
    /// Steps frames paced at real time until the condition holds or <paramref name="realSeconds"/> pass: the wait for
    /// a real server's answer, which comes in wall-clock time, so game-time timers run in step with it.
    /// </summary>
    public bool StepUntilAnswered(Func<bool> condition, float realSeconds = 30f) => InRealTime(() => Host.StepUntil(condition, realSeconds));

    /// <summary>Steps frames paced at real time for <paramref name="realSeconds"/>: a stretch in which a server's late answer could land.</summary>
    public void StepRealSeconds(float realSeconds) => InRealTime(() =>
    {
        Host.StepSeconds(realSeconds);
        return true;
    });

    public bool IsLoaded(string sceneName) => Runtime.Scenes.IsLoaded(sceneName);

    /// <summary>Steps until the scene is (or is no longer) loaded.</summary>
    public bool StepUntilLoaded(string sceneName, bool loaded = true, float limitSeconds = 2f) =>
        Host.StepUntil(() => IsLoaded(sceneName) == loaded, limitSeconds);

    public void PressKey(Engine.Input.Key key)
    {
        // Pressed in one frame, released in the next: a second press right away would not read as new.
        Host.Input.PressKey(key);
        Host.StepFrames(2);
    }

    /// <summary>Finds a component in a loaded scene by object path ("Canvas/Panel/OkButton").</summary>
    public T Find<T>(string sceneName, string path)
        where T : class
    {
        var scene = Runtime.Scenes.GetSceneByName(sceneName) ?? throw new InvalidOperationException($"scene {sceneName} is not loaded");
        var obj = scene.Find(path) ?? throw new InvalidOperationException($"no {path} in {sceneName}");
        return obj.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} on {sceneName}:{path}");
    }

    /// <summary>Clicks an object where it shows on screen, as an input script does, and lets the click land.</summary>
    public void Click(string reference)
    {
        var obj = Runtime.FindObject(reference) ?? throw new InvalidOperationException($"no object {reference}");
        var at = Engine.Hosting.ScreenLocator.ScreenPosition(obj) ?? throw new InvalidOperationException($"{reference} is not on screen");
        Host.Input.Click(at);
        Host.StepFrames(3);
    }

    public void Dispose() => Host.Dispose();

    // Only the waits for a server run at real time; clicks and the rest of a test step as fast as they can.
    private T InRealTime<T>(Func<T> steps)
    {
        var paced = Host.RealTime;
        Host.RealTime = true;
        try
        {
            return steps();
        }
        finally
        {
            Host.RealTime = paced;
        }
    }

    // The target is asked for once the game counts as loaded: a level popup's target is the current level, known
    // only after the player record is read.
    private bool IsBooted()
    {
        var game = Runtime.FindObjectOfType<GameManager>();
        return game is { GameLoaded: true } && Runtime.Scenes.IsLoaded(GameBoot.Target(Runtime));
    }
}
