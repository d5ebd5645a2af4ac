namespace Glimmerfold.Engine.Content.Checks;

/// <summary>Every scene loads in a fresh host and runs two frames without an error.</summary>
public sealed class SceneLoadCheck : IContentCheck
{
    public const int FramesPerScene = 2;

    public void Run(ContentCheckContext context)
    {
        foreach (var scene in context.Index.SceneNames.Order(StringComparer.Ordinal))
        {
            context.InFreshHost(context.SceneFile(scene), host =>
            {
                // Checked before stepping: a scene may legitimately move on to another one as it starts.
                var op = host.Runtime.Scenes.LoadScene(scene);
                var loaded = !op.Failed && op.Scene is not null;
                host.StepFrames(FramesPerScene);
                return loaded ? null : "did not load";
            });
        }
    }
}
