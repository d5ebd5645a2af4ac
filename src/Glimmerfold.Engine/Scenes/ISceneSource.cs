namespace Glimmerfold.Engine.Scenes;

/// <summary>Where scenes come from: the content folder, or scenes built in code by tests.</summary>
public interface ISceneSource
{
    bool Contains(string sceneName);

    IEnumerable<string> SceneNames { get; }

    /// <summary>Reads and checks the scene's description. Returns null (after logging why) when it cannot be used.</summary>
    IScenePlan? Prepare(string sceneName);
}

/// <summary>A prepared scene, ready to be turned into objects on the main thread.</summary>
public interface IScenePlan
{
    /// <summary>Creates the scene's objects under <paramref name="scene"/>. Hooks run afterwards, not during this call.</summary>
    void Build(Scene scene);

    /// <summary>
    /// Loads one more piece of what the scene will need (a template, a sprite, a sound), so the build and the objects
    /// made later from the scene's templates find it ready; false once nothing is left to load.
    /// </summary>
    bool LoadAhead() => false;
}
