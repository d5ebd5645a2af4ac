using System.Numerics;

namespace Glimmerfold.Game.Gameplay.Spawning;

/// <summary>
/// Places a grid of copies: <see cref="spawnGridSize"/>.y rows along world x, <see cref="spawnGridSize"/>.x columns
/// along world z. A cell whose weighted choice picks nothing stays empty and the grid goes on.
/// </summary>
public sealed class GridSpawner : LinedSpawner
{
    public Vector2 spawnGridSize;
    public Vector2 spawnDistance;
    public Vector3 spawnRot;
    public Vector3 spawnScale = new(1f, 1f, 1f);

    public void SpawnString()
    {
        if (templates.Count == 0)
        {
            return;
        }

        var origin = Transform.Position;
        for (var a = 0; a < spawnGridSize.Y; a++)
        {
            for (var c = 0; c < spawnGridSize.X; c++)
            {
                var id = templates.Count == 1 ? templates[0]?.id ?? string.Empty : ChooseWeighted();
                if (id.Length == 0)
                {
                    continue;
                }

                Place(id, new Vector3(origin.X + (a * spawnDistance.X), origin.Y, origin.Z + (c * spawnDistance.Y)), spawnRot, spawnScale);
            }
        }
    }
}
