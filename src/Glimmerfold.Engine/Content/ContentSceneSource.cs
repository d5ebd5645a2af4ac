/*
 * Serves scenes out of the content database: Prepare wraps a description in a plan, whose Build
 * creates the objects and whose LoadAhead advances a preload by one step per call.
 */
using Glimmerfold.Engine.Scenes;

namespace Glimmerfold.Engine.Content;

/// <summary>Scenes from content/scenes/*.json, by file name. Each file is parsed once and built on every load.</summary>
internal sealed class ContentSceneSource : ISceneSource
{
    private readonly ContentDatabase database;

    public ContentSceneSource(ContentDatabase database)
    {
        this.database = database;
    }

    public IEnumerable<string> SceneNames => database.SceneNames;

    public bool Contains(string sceneName) => database.HasScene(sceneName);

    public IScenePlan? Prepare(string sceneName)
    {
        var desc = database.SceneDescription(sceneName);
        // A missing description and an invalid one both give null, so a plan always starts from a
        // valid one.
        return desc is { Valid: true } ? new Plan(database, desc) : null;
    }

    private sealed class Plan(ContentDatabase database, FileDesc desc) : IScenePlan
    {
        private ContentPreload? preload;

        public void Build(Scene scene) => ObjectBuilder.BuildFile(scene.Runtime, database, desc, scene, null, []);

        /// <summary>
        /// Kept after the first call, so later calls continue the same preload.
        /// </summary>
        public bool LoadAhead() => (preload ??= new ContentPreload(database, desc)).Step();
    }
}
