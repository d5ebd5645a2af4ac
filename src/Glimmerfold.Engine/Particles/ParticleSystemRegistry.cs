using Glimmerfold.Engine.Core;

namespace Glimmerfold.Engine.Particles;

/// <summary>The live particle systems of a runtime, so a renderer walks a flat list instead of the scene tree.</summary>
public sealed class ParticleSystemRegistry : RuntimeSystem
{
    private readonly List<ParticleSystem> live = [];

    public IReadOnlyList<ParticleSystem> Live => live;

    /// <summary>The registry of <paramref name="runtime"/>, added on first use.</summary>
    public static ParticleSystemRegistry Of(Runtime runtime) =>
        runtime.GetSystem<ParticleSystemRegistry>() ?? runtime.AddSystem(new ParticleSystemRegistry());

    internal void Add(ParticleSystem system)
    {
        if (system.registrySlot < 0)
        {
            system.registrySlot = live.Count;
            live.Add(system);
        }
    }

    internal void Remove(ParticleSystem system)
    {
        var slot = system.registrySlot;
        system.registrySlot = -1;
        if (slot < 0 || slot >= live.Count || !ReferenceEquals(live[slot], system))
        {
            return;
        }

        var last = live.Count - 1;
        if (slot != last)
        {
            live[slot] = live[last];
            live[slot].registrySlot = slot;
        }

        live.RemoveAt(last);
    }

    public override void Dispose() => live.Clear();
}
