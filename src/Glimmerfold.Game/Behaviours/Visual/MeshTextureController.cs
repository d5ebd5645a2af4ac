/*
 * Matches listeners to records by id only when ApplyTexture is called; no lifecycle hook here runs
 * it, and each pass starts afresh from both lists.
 */
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Diagnostics;

namespace Glimmerfold.Game.Behaviours.Visual;

/// <summary>Gives each listener the material its id's record names; listeners without a record keep theirs.</summary>
public sealed class MeshTextureController : Component
{
    public List<MeshTextureData> textureData = [];
    public List<MeshTextureChangeListener> listeners = [];

    public void ApplyTexture()
    {
        foreach (var listener in listeners)
        {
            if (listener is null || listener.IsDestroyed)
            {
                continue;
            }

            // The first record with the id wins, so a later duplicate is ignored.
            var data = textureData.Find(d => d is not null && d.id == listener.ID);
            if (data is null)
            {
                continue;
            }

            // The unsigned casts let one comparison reject both ends: -1 becomes 4294967295, and
            // an empty list rejects every index, 0 included.
            if ((uint)data.materialIndex >= (uint)data.materials.Count)
            {
                Log.Error("MeshTextureController on {0}: material {1} of \"{2}\" is not in its list of {3}; {4} keeps its material",
                    GameObject.Path, data.materialIndex, data.id, data.materials.Count, listener.Name);
                continue;
            }

            listener.ChangeMaterial(data.materials[data.materialIndex]);
        }
    }
}
