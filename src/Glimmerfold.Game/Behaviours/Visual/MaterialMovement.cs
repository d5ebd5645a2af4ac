using System.Numerics;
using Glimmerfold.Engine.Sequences;

namespace Glimmerfold.Game.Behaviours.Visual;

/// <summary>Drifts the texture at a speed drawn anew every few seconds (water, clouds, conveyor belts).</summary>
public sealed class MaterialMovement : MaterialModBase
{
    /// <summary>Texture units per second, per axis.</summary>
    public Vector2 minMovement;
    public Vector2 maxMovement;
    public Vector2 timeToChangeRange = new(2f, 10f);
    public Vector2 currMovement;
    public float currTimeToChangeMovement;

    protected override void Start()
    {
        base.Start();
        Draw();
        StartSequence(ChangeLoopCR());
    }

    protected override void Update()
    {
        if (objRender is { IsDestroyed: false })
        {
            objRender.InstanceMaterial.textureOffset += currMovement * Time.DeltaTime;
        }
    }

    private void Draw()
    {
        var random = Runtime.Random;
        currTimeToChangeMovement = random.Range(timeToChangeRange.X, timeToChangeRange.Y);
        currMovement = new Vector2(random.Range(minMovement.X, maxMovement.X), random.Range(minMovement.Y, maxMovement.Y));
    }

    private IEnumerator<Wait> ChangeLoopCR()
    {
        while (true)
        {
            // A wait of 0 or less still yields one frame, so a zero range redraws each frame but never hangs.
            yield return Wait.Seconds(currTimeToChangeMovement);
            Draw();
        }
    }
}
