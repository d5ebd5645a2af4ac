using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Physics;

namespace Glimmerfold.Game.Behaviours.Interaction;

/// <summary>
/// Layers of a level that neither collide nor report triggers with each other while this is enabled (a crowd of
/// enemies whose detection zones have no business with one another). The physics world outlives the level, so the
/// rules it found are put back when this is disabled or the level goes.
/// </summary>
public sealed class IgnoreLayers : Component
{
    public List<LayerPair> pairs = [];

    private bool[] were = [];

    protected override void OnEnable()
    {
        var physics = Runtime.Physics;
        were = new bool[pairs.Count];
        for (var i = 0; i < pairs.Count; i++)
        {
            were[i] = physics.GetIgnoreLayerCollision(pairs[i].a, pairs[i].b);
            physics.IgnoreLayerCollision(pairs[i].a, pairs[i].b);
        }
    }

    protected override void OnDisable()
    {
        var physics = Runtime.Physics;
        for (var i = Math.Min(were.Length, pairs.Count) - 1; i >= 0; i--)
        {
            physics.IgnoreLayerCollision(pairs[i].a, pairs[i].b, were[i]);
        }
    }
}
