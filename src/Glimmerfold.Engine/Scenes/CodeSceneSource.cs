/*
 * Keeps build delegates by scene name; Prepare only wraps one in a plan, and the delegate runs
 * when that plan is built.
 */
namespace Glimmerfold.Engine.Scenes;

/// <summary>Scenes described by a build delegate, for tests and tools.</summary>
public sealed class CodeSceneSource : ISceneSource
{
    private readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);

    public IEnumerable<string> SceneNames => builders.Keys;

    /// <summary>
    /// Adding a name again replaces its delegate, but plans already prepared keep the earlier one.
    /// </summary>
    public CodeSceneSource Add(string name, Action<Scene> build)
    {
        builders[name] = build;
        return this;
    }

    public bool Contains(string sceneName) => builders.ContainsKey(sceneName);

    public IScenePlan? Prepare(string sceneName) =>
        builders.TryGetValue(sceneName, out var b) ? new Plan(b) : null;

    private sealed class Plan(Action<Scene> build) : IScenePlan
    {
        public void Build(Scene scene) => build(scene);
    }
}
