using Glimmerfold.Engine.Sequences;

namespace Glimmerfold.Engine.Scenes;

/// <summary>
/// A background scene load. Progress climbs to 0.9 while the scene is staged, and stops
/// there until <see cref="AllowSceneActivation"/> is true; the scene is then shown within the frame and
/// <see cref="IsDone"/> turns true.
/// </summary>
public sealed class SceneLoadOperation : IAsyncOperation
{
    internal SceneLoadOperation(string sceneName, LoadSceneMode mode)
    {
        SceneName = sceneName;
        Mode = mode;
    }

    public string SceneName { get; }

    public LoadSceneMode Mode { get; }

    public bool AllowSceneActivation { get; set; } = true;

    public bool IsDone { get; internal set; }

    /// <summary>True when the load ended without a scene (unknown name, bad content).</summary>
    public bool Failed { get; internal set; }

    public float Progress { get; internal set; }

    public Scene? Scene { get; internal set; }

    internal IScenePlan? Plan;
    internal int StagedFrames;
    internal bool LoadedAhead;
    internal bool Cancelled;

    public event Action<SceneLoadOperation>? Completed;

    internal void Complete()
    {
        IsDone = true;
        Progress = 1f;
        try
        {
            Completed?.Invoke(this);
        }
        catch (Exception ex)
        {
            Core.Guard.Report(ex, "a scene load completion", SceneName);
        }
    }
}
