using System.Numerics;
using Glimmerfold.Engine.Content;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Rendering;

namespace Glimmerfold.Game.Race;

/// <summary>A racer's model: swapped for a variant, shown and hidden piece by piece for the flicker.</summary>
public sealed class RacerModelController : Component
{
    public GameObject? racerModel;
    public List<SkinnedMeshRenderer?> racerRenders = [];

    public GameObject? RacerModel => racerModel;

    /// <summary>
    /// Replaces the model with a copy of <paramref name="newModel"/> at this object's own position. The renderers
    /// the flicker and the finish act on are taken from the new model: the old ones go with the old model.
    /// </summary>
    public void ChangeModel(Template newModel)
    {
        if (racerModel is not null)
        {
            Destroy(racerModel);
        }

        racerModel = Instantiate(newModel, Transform);
        racerModel.Transform.LocalPosition = Vector3.Zero;
        racerRenders.Clear();
        foreach (var r in racerModel.GetComponentsInChildren<SkinnedMeshRenderer>(includeInactive: true))
        {
            racerRenders.Add(r);
        }
    }

    public void SetModelActive(bool newActive)
    {
        for (var i = 0; i < racerRenders.Count; i++)
        {
            if (racerRenders[i] is { IsDestroyed: false } r)
            {
                r.Enabled = newActive;
            }
        }
    }

    public void ToggleModelActive()
    {
        for (var i = 0; i < racerRenders.Count; i++)
        {
            if (racerRenders[i] is { IsDestroyed: false } r)
            {
                r.Enabled = !r.Enabled;
            }
        }
    }

    public void SetModelLocalPosition(Vector3 newPosition)
    {
        if (racerModel is not null)
        {
            racerModel.Transform.LocalPosition = newPosition;
        }
    }
}
