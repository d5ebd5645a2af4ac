using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Rendering;

namespace Glimmerfold.Game.Behaviours.Visual;

/// <summary>
/// Base of the components that change their renderer's material. They change the renderer's own copy, so copies of
/// one template, or renderers handed one shared material, drift and tile each on their own.
/// A subclass that overrides <see cref="Start"/> calls the base first.
/// </summary>
public abstract class MaterialModBase : Component
{
    public Renderer? objRender;

    protected override void Start() => objRender = GetComponent<Renderer>();
}
