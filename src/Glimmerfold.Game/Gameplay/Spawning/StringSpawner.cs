using System.Numerics;

namespace Glimmerfold.Game.Gameplay.Spawning;

/// <summary>
/// Places a straight row of copies at a fixed spacing: each the first entry, the next entry in turn, or a weighted
/// choice. The turn goes on across calls, and a weighted choice that picks nothing ends the row there.
/// </summary>
public sealed class StringSpawner : LinedSpawner
{
    public float spawnAmount;
    public bool spawnSequentially;
    public Vector3 spawnDistance;
    public Vector3 spawnRot;
    public Vector3 spawnScale = new(1f, 1f, 1f);
    public int currSpawnIndex;

    public void SpawnString()
    {
        if (templates.Count == 0)
        {
            return;
        }

        var origin = Transform.Position;
        for (var b = 0; b < spawnAmount; b++)
        {
            string id;
            if (templates.Count == 1)
            {
                id = templates[0]?.id ?? string.Empty;
            }
            else if (spawnSequentially)
            {
                id = templates[Math.Clamp(currSpawnIndex, 0, templates.Count - 1)]?.id ?? string.Empty;
            }
            else
            {
                id = ChooseWeighted();
                if (id.Length == 0)
                {
                    return;
                }
            }

            Place(id, origin + (b * spawnDistance), spawnRot, spawnScale);
            currSpawnIndex = currSpawnIndex + 1 >= templates.Count ? 0 : currSpawnIndex + 1;
        }
    }
}
