using System.Numerics;
using Glimmerfold.Engine.Content;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Mathematics;
using Glimmerfold.Engine.Rendering;
using Glimmerfold.Engine.Sequences;

namespace Glimmerfold.Samples;

/// <summary>
/// Drops <see cref="count"/> copies of a template one after another from above this object, spread on a spiral so
/// they land side by side rather than in one stack. The pattern is fixed, so every run drops the same bodies.
/// </summary>
public sealed class BodySpawner : Component
{
    public Template? template;

    public int count = 8;

    public float interval = 0.25f;

    /// <summary>How far from the spawner's centre the spiral reaches.</summary>
    public float spread = 1.5f;

    /// <summary>
    /// Tints multiplied with the spawned bodies' colours in turn; empty keeps the template's colour. The bodies keep
    /// the template's material, so they still draw together.
    /// </summary>
    public List<Color> colors = [];

    private readonly List<GameObject> spawned = [];

    public IReadOnlyList<GameObject> Spawned => spawned;

    protected override void Start()
    {
        if (template is not null && count > 0)
        {
            StartSequence(Drop());
        }
    }

    private IEnumerator<Wait> Drop()
    {
        // Golden-angle steps fill a disc evenly whatever the count.
        const float goldenAngle = 2.39996323f;
        for (var i = 0; i < count; i++)
        {
            var r = spread * MathF.Sqrt((i + 0.5f) / count);
            var a = i * goldenAngle;
            var offset = new Vector3(r * MathF.Cos(a), 0f, r * MathF.Sin(a));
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

            yield return Wait.Seconds(interval);
        }
    }
}
