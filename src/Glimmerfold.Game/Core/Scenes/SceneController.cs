using Glimmerfold.Engine.Content;
using Glimmerfold.Engine.Diagnostics;
using Glimmerfold.Engine.Scenes;
using Glimmerfold.Engine.Sequences;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Persistence;

namespace Glimmerfold.Game.Core.Scenes;

/// <summary>
/// Opens and closes scenes by name: one single scene at a time, popups on top. Remembers what it opened so a popup
/// is never stacked twice, and runs the boot sequence behind the loading screen.
/// </summary>
public sealed class SceneController : BaseManager<SceneController>, IStatusSource
{
    public const string LoadingScreenScene = SceneNames.LoadingScreen;
    public const string LoadingSpinnerScene = SceneNames.LoadingSpinnerScene;

    private static readonly RuntimeEvent<float> OnProgressListeners = ManagerEvent<float>();

    public string currScene = string.Empty;
    public List<string> activeScenes = [];
    public string sceneToLoad = string.Empty;
    public int mainReturnCount;

    // Popups whose load has not finished, and those among them closed meanwhile: the close lands when the load does.
    private readonly Dictionary<string, SceneLoadOperation> pendingPopups = new(StringComparer.Ordinal);
    private readonly HashSet<string> closeOnLoad = new(StringComparer.Ordinal);

    // Popup loads that a single open overtook: unloaded on arrival whatever happens to the name meanwhile, since a
    // reopen after the single open must start its own load (the old one may land before the single scene does and
    // be swept away by it).
    private readonly HashSet<SceneLoadOperation> dropOnLoad = [];

    private Action? spinnerBack;

    /// <summary>Progress of the boot load, 0..1.</summary>
    public static RuntimeListeners<Action<float>> OnProgress => OnProgressListeners;

    public string CurrScene => currScene;

    /// <summary>
    /// Game seconds from the start until the first boot showed its first real scene; null before. A Restart boots
    /// again but keeps this figure: it measures the launch, not the latest reboot.
    /// </summary>
    public float? BootSeconds { get; private set; }

    void IStatusSource.WriteStatus(IDictionary<string, object?> fields)
    {
        fields["currScene"] = currScene;
        fields["activeScenes"] = ActiveScenes.ToList();
        fields["bootSeconds"] = BootSeconds;
    }

    public IReadOnlyList<string> ActiveScenes => activeScenes;

    public void OpenSceneAsync(string? sceneName, bool isPopup)
    {
        // A button left without a name, or a mistyped one, must neither stop the frame loop nor make a single
        // open forget the popups that are still on screen.
        if (string.IsNullOrEmpty(sceneName) || !Runtime.Scenes.Exists(sceneName))
        {
            Log.Error("Scene: {0} not found", sceneName);
            return;
        }

        if (DeveloperSetting.Gates(sceneName) && !DeveloperSetting.IsOn(Runtime))
        {
            Log.Warning("{0} opens only while the developer setting {1} is on", sceneName, DeveloperSetting.Key);
            return;
        }

        if (isPopup && closeOnLoad.Remove(sceneName))
        {
            // Reopened before its cancelled load finished: the pending load will show it after all.
            if (!activeScenes.Contains(sceneName))
            {
                activeScenes.Add(sceneName);
            }

            return;
        }

        if (isPopup && activeScenes.Contains(sceneName))
        {
            Log.Warning("Popup {0} is already active!", sceneName);
            return;
        }

        SceneLoadOperation op;
        if (isPopup)
        {
            op = Runtime.Scenes.LoadSceneAsync(sceneName, LoadSceneMode.Additive);
            pendingPopups[sceneName] = op;
            op.Completed += OnPopupLoaded;
        }
        else
        {
            // A single open forgets every popup, including those still loading: they must not appear on top of it.
            foreach (var pending in pendingPopups.Values)
            {
                dropOnLoad.Add(pending);
            }

            pendingPopups.Clear();
            closeOnLoad.Clear();

            activeScenes.Clear();
            currScene = sceneName;

            // What the leaving scene saved is on disk before the next one is built.
            SaveManager.FinishWrites();
            op = Runtime.Scenes.LoadSceneAsync(sceneName, LoadSceneMode.Single);
        }

        activeScenes.Add(sceneName);
    }

    public void CloseSceneAsync([ContentRef(GameContentKind.Popup)] string? sceneName)
    {
        if (string.IsNullOrEmpty(sceneName))
        {
            Log.Error("Scene: {0} not found", sceneName);
            return;
        }

        // The pending load first: a copy still loaded under the name is one a single open forgot, which that open
        // sweeps away anyway; spending the close on it would let the new copy land unrecorded.
        if (pendingPopups.ContainsKey(sceneName))
        {
            closeOnLoad.Add(sceneName);
            activeScenes.Remove(sceneName);
            return;
        }

        if (Runtime.Scenes.IsLoaded(sceneName))
        {
            // The engine refuses to unload the only shown scene; it then stays, and so does its record.
            if (Runtime.Scenes.UnloadSceneAsync(sceneName) is not null)
            {
                activeScenes.Remove(sceneName);
            }
        }

        // Otherwise nothing is loaded under that name; a recorded name stays recorded.
    }

    public bool IsSceneOpen(string sceneName) => activeScenes.Contains(sceneName);

    /// <summary>
    /// Shows or hides the loading spinner. <paramref name="onBack"/> is what Back does while it is up: end the
    /// request the spinner waits on. Without one, Back does nothing while the spinner covers the screen.
    /// </summary>
    public void SetLoadSpinnerActive(bool active, Action? onBack = null)
    {
        spinnerBack = active ? onBack : null;
        if (active)
        {
            OpenSceneAsync(LoadingSpinnerScene, true);
        }
        else
        {
            CloseSceneAsync(LoadingSpinnerScene);
        }
    }

    /// <summary>The loading spinner waits on a request that Back may end.</summary>
    public bool HasSpinnerBack => spinnerBack is not null;

    /// <summary>Back on the loading spinner: ends the request it waits on, once; nothing else.</summary>
    public void BackFromSpinner()
    {
        var back = spinnerBack;
        spinnerBack = null;
        back?.Invoke();
    }

    public void StartLoadingScreen() => StartSequence(LoadingCR());

    protected override void Awake()
    {
        // Read before the base replaces the outgoing controller of a Restart, while it still lives.
        foreach (var other in Runtime.FindObjectsOfType<SceneController>(includeInactive: true))
        {
            if (!ReferenceEquals(other, this) && other.BootSeconds is { } seconds)
            {
                BootSeconds ??= seconds;
            }
        }

        base.Awake();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        foreach (var op in pendingPopups.Values)
        {
            op.Completed -= OnPopupLoaded;
        }

        foreach (var op in dropOnLoad)
        {
            op.Completed -= OnPopupLoaded;
        }

        pendingPopups.Clear();
        closeOnLoad.Clear();
        dropOnLoad.Clear();
    }

    private void OnPopupLoaded(SceneLoadOperation op)
    {
        op.Completed -= OnPopupLoaded;
        if (pendingPopups.TryGetValue(op.SceneName, out var current) && ReferenceEquals(current, op))
        {
            pendingPopups.Remove(op.SceneName);
        }

        if (dropOnLoad.Remove(op))
        {
            if (!op.Failed && op.Scene is not null)
            {
                Runtime.Scenes.UnloadSceneAsync(op.Scene);
            }

            return;
        }

        if (op.Failed)
        {
            // Nothing was shown, so nothing may stay recorded as open (it would refuse every later open).
            closeOnLoad.Remove(op.SceneName);
            activeScenes.Remove(op.SceneName);
            return;
        }

        if (closeOnLoad.Remove(op.SceneName) && op.Scene is not null)
        {
            Runtime.Scenes.UnloadSceneAsync(op.Scene);
        }
    }

    private IEnumerator<Wait> LoadingCR()
    {
        yield return Wait.Seconds(0.5f);
        sceneToLoad = ChooseTarget();
        yield return Wait.Frame;

        SaveManager.FinishWrites();
        var op = Runtime.Scenes.LoadSceneAsync(sceneToLoad, LoadSceneMode.Single);
        op.AllowSceneActivation = false;
        op.Completed += RecordBootTime;
        PreloadNextScenes();
        while (true)
        {
            if (op.IsDone)
            {
                currScene = sceneToLoad;
                ForgetSweptScenes();
                activeScenes.Add(sceneToLoad);
                GameManager.Instance?.SetGameLoaded(true);
                if (!op.Failed)
                {
                    // A failed load replaced nothing: the loading screen is all there is to show.
                    CloseSceneAsync(LoadingScreenScene);
                    if (GameBoot.StartPopup(Runtime) is { } popup)
                    {
                        OpenSceneAsync(popup, true);
                    }
                }

                yield break;
            }

            var p = op.Progress;
            OnProgressListeners.Invoke(p);
            if (p >= 0.9f)
            {
                OnProgressListeners.Invoke(1f);
                yield return Wait.Seconds(1f);
                op.AllowSceneActivation = true;
                yield return Wait.Frame;
                continue;
            }

            yield return Wait.Frame;
        }
    }

    /// <summary>
    /// What the player is likely to open after the boot's scene, read during the loading screen's held second: the
    /// spinner, the level Play opens and the popups that end a run. Opening them later only builds them.
    /// </summary>
    private void PreloadNextScenes()
    {
        Runtime.Scenes.Preload(LoadingSpinnerScene);
        if (GameManager.Instance?.LevelFlow?.CurrLevelIdString is { Length: > 0 } level && Runtime.Scenes.Exists(level))
        {
            Runtime.Scenes.Preload(level);
        }

        foreach (var popup in GameSceneController.RunPopups)
        {
            Runtime.Scenes.Preload(popup);
        }
    }

    /// <summary>
    /// The boot's scene replaced everything shown, popups opened over the loading screen included: records of
    /// names neither loaded nor still loading would refuse every later open of them.
    /// </summary>
    private void ForgetSweptScenes() =>
        activeScenes.RemoveAll(name => !pendingPopups.ContainsKey(name) && !Runtime.Scenes.IsLoaded(name));

    private void RecordBootTime(SceneLoadOperation op)
    {
        op.Completed -= RecordBootTime;
        if (!op.Failed)
        {
            BootSeconds ??= Time.Time;

            // One line that says the game is up, for whoever watches the log (a window test waits on it).
            Log.Info("Booted to {0} after {1:0.00} s", op.SceneName, Time.Time);
        }
    }

    private string ChooseTarget()
    {
        if (GameBoot.SceneOverride(Runtime) is not null)
        {
            return GameBoot.Target(Runtime);
        }

        var game = GameManager.Instance;
        if (game is not null && game.LoadFromGame)
        {
            var level = game.LevelFlow;
            if (level is not null)
            {
                return level.CurrLevelIdString;
            }

            Log.Warning("No level manager to choose the level scene; loading {0}", GameBoot.DefaultTarget);
        }

        return GameBoot.DefaultTarget;
    }
}
