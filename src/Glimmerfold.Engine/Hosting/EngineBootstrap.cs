using Glimmerfold.Engine.Core;

namespace Glimmerfold.Engine.Hosting;

/// <summary>Creates a runtime with the engine's standard systems, the same for the window and the headless host.</summary>
public static class EngineBootstrap
{
    /// <summary>Extra setup the program adds (game component types, content); runs after the engine's own.</summary>
    public static Runtime CreateRuntime(RuntimeOptions options)
    {
        var runtime = new Runtime(options);
        Content.ContentDatabase.AttachTo(runtime);
        runtime.AddSystem(new Audio.AudioSystem());
        runtime.AddSystem(new Tweens.TweenSystem());
        runtime.AddSystem(new Particles.ParticleSystemRegistry());
        runtime.AddSystem(new Physics.PhysicsWorld());
        runtime.AddSystem(new UI.UiEventSystem());
        return runtime;
    }
}
