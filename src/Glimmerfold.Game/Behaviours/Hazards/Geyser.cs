using System.Numerics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Sequences;

namespace Glimmerfold.Game.Behaviours.Hazards;

/// <summary>Erupts for as long as it lives: after a random wait, its explosion with a random strength, and its effect shown for a while.</summary>
public sealed class Geyser : Component
{
    /// <summary>x: the shortest wait between eruptions; y: the longest.</summary>
    public Vector2 timerRange;
    public Vector2 minExplodeForce;
    public Vector2 maxExplodeForce;
    public GameObject? geyserEffect;
    public float geyserEffectTime = 1f;
    public Explosion? geyserExplosion;
    public float currTimer;
    public Vector2 currExplosiveForce;

    // The effect's time left on screen: counted down here, as a sequence per eruption would allocate every time.
    private float effectLeft;

    protected override void Start() => StartSequence(EruptCR());

    private IEnumerator<Wait> EruptCR()
    {
        var random = Runtime.Random;
        while (true)
        {
            currTimer = random.Range(timerRange.X, timerRange.Y);
            currExplosiveForce = new Vector2(
                random.Range(minExplodeForce.X, maxExplodeForce.X),
                random.Range(minExplodeForce.Y, maxExplodeForce.Y));

            // A wait of 0 still yields a frame, so even a zero range cannot spin the loop within one frame.
            yield return Wait.Seconds(currTimer);
            if (geyserExplosion is not null)
            {
                geyserExplosion.explosiveForce = currExplosiveForce;
                geyserExplosion.Explode();
            }

            if (geyserEffect is not null)
            {
                geyserEffect.SetActive(true);
                effectLeft = geyserEffectTime;
            }
        }
    }

    protected override void Update()
    {
        if (effectLeft <= 0f)
        {
            return;
        }

        effectLeft -= Time.DeltaTime;
        if (effectLeft <= 0f)
        {
            geyserEffect?.SetActive(false);
        }
    }
}
