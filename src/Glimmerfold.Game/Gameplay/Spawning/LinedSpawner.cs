using System.Numerics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Mathematics;
using Glimmerfold.Engine.Rendering;
using Glimmerfold.Game.Core;

namespace Glimmerfold.Game.Gameplay.Spawning;

/// <summary>
/// What the row and the grid spawner share: the templates, the editor-only marker hidden at start, the weighted
/// choice of an id, and placing a copy under the spawner.
/// A subclass that overrides <see cref="Start"/> calls the base first.
/// </summary>
public abstract class LinedSpawner : Component
{
    public List<StringSpawnInfo> templates = [];
    public Renderer? editorRef;

    private string[] ids = [];
    private float[] weights = [];

    protected override void Start()
    {
        if (editorRef is not null)
        {
            editorRef.Enabled = false;
        }
    }

    /// <summary>The progressive spawner's weighted walk over the entries; "" when it falls through.</summary>
    protected string ChooseWeighted()
    {
        if (ids.Length != templates.Count)
        {
            ids = new string[templates.Count];
            weights = new float[templates.Count];
        }

        for (var i = 0; i < templates.Count; i++)
        {
            ids[i] = templates[i]?.id ?? string.Empty;
            weights[i] = templates[i]?.weight ?? 0f;
        }

        return Utilities.RandomizeData(ids, weights);
    }

    /// <summary>A copy of the first entry of <paramref name="id"/>, under the spawner, placed in world terms.</summary>
    protected GameObject? Place(string id, Vector3 worldPosition, Vector3 worldEuler, Vector3 localScale)
    {
        var entry = templates.Find(t => t is not null && t.id == id);
        if (entry?.template is not { } template)
        {
            return null;
        }

        var copy = Instantiate(template, Transform);
        copy.Transform.Position = worldPosition;
        copy.Transform.LocalScale = localScale;
        copy.Transform.Rotation = Mathx.Euler(worldEuler);
        return copy;
    }
}
