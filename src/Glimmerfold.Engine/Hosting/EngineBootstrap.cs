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
        runtime.AddSystem(new UI.UiEventSystem());
        runtime.AddSystem(new Physics.ColliderPointerSystem());

        // No physics world up front: it costs about 360 KB (the solver's buffers), and many scenes (menus, popups)
        // have no body. The first collider, body or query adds it through runtime.Physics; it is the only system
        // that runs in the physics step besides tweens, which come before it either way.
        return runtime;
    }
}
