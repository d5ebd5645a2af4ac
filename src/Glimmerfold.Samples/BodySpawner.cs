using System.Numerics;
using Glimmerfold.Engine.Content;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Mathematics;
using Glimmerfold.Engine.Rendering;
using Glimmerfold.Engine.Sequences;

namespace Glimmerfold.Samples;

/// <summary>
/// Places <see cref="count"/> copies of a template above this object: one after another on a spiral, so they land
/// side by side rather than in one stack, or all at once in a grid of layers. The pattern is fixed, so every run
/// places the same bodies.
/// </summary>
public sealed class BodySpawner : Component
{
    public Template? template;

    public int count = 8;

    public SpawnLayout layout = SpawnLayout.Spiral;

    /// <summary>Spiral: seconds between two bodies.</summary>
    public float interval = 0.25f;

    /// <summary>Spiral: how far from the spawner's centre the spiral reaches.</summary>
    public float spread = 1.5f;

    /// <summary>Grid: bodies along each side of a layer.</summary>
    public int columns = 10;

    /// <summary>Grid: distance between neighbouring bodies, within a layer and between layers.</summary>
    public float spacing = 1f;

    /// <summary>
    /// Tints multiplied with the spawned bodies' colours in turn; empty keeps the template's colour. The bodies keep
    /// the template's material, so they still draw together.
    /// </summary>
    public List<Color> colors = [];

    private readonly List<GameObject> spawned = [];

    public IReadOnlyList<GameObject> Spawned => spawned;

    protected override void Start()
    {
        if (template is null || count <= 0)
        {
            return;
        }

        if (layout == SpawnLayout.Grid)
        {
            for (var i = 0; i < count; i++)
            {
                Spawn(i, GridOffset(i));
            }
        }
        else
        {
            StartSequence(Drop());
        }
    }

    // Golden-angle steps fill a disc evenly whatever the count.
    private const float GoldenAngle = 2.39996323f;

    private IEnumerator<Wait> Drop()
    {
        for (var i = 0; i < count; i++)
        {
            var r = spread * MathF.Sqrt((i + 0.5f) / count);
            var a = i * GoldenAngle;
            Spawn(i, new Vector3(r * MathF.Cos(a), 0f, r * MathF.Sin(a)));
            yield return Wait.Seconds(interval);
        }
    }

    private Vector3 GridOffset(int i)
    {
        var side = Math.Max(1, columns);
        var perLayer = side * side;
        var layer = i / perLayer;
        var row = i % perLayer / side;
        var column = i % side;
        var centre = (side - 1) * 0.5f;

        // A small fixed sideways nudge, so stacked bodies do not balance on each other's tops.
        var nudge = 0.1f * spacing;
        var a = i * GoldenAngle;
        return new Vector3(
            ((column - centre) * spacing) + (nudge * MathF.Cos(a)),
            layer * spacing,
            ((row - centre) * spacing) + (nudge * MathF.Sin(a)));
    }

    private void Spawn(int i, Vector3 offset)
    {
        var a = i * GoldenAngle;
        var tilt = Quaternion.CreateFromYawPitchRoll(a, 0.3f * (i % 3), 0.2f * (i % 2));
        var body = Instantiate(template!, Transform.Position + offset, tilt);
        spawned.Add(body);
        if (colors.Count > 0)
        {
            var tint = colors[i % colors.Count];
            foreach (var renderer in body.GetComponentsInChildren<MeshRenderer>())
            {
                renderer.color = tint;
            }
        }
    }
}
