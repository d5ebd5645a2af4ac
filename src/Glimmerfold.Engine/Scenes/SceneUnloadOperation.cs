/*
 * Lets a sequence wait for a scene unload; progress jumps from 0 to 1 when engine code sets
 * IsDone.
 */
using Glimmerfold.Engine.Sequences;

namespace Glimmerfold.Engine.Scenes;

public sealed class SceneUnloadOperation : IAsyncOperation
{
    internal SceneUnloadOperation(Scene scene)
    {
        Scene = scene;
    }

    public Scene Scene { get; }

    public bool IsDone { get; internal set; }

    public float Progress => IsDone ? 1f : 0f;
}
