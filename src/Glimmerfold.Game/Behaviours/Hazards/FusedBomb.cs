using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Sequences;

namespace Glimmerfold.Game.Behaviours.Hazards;

/// <summary>A bomb that explodes <see cref="fuseTime"/> seconds after its fuse is lit and is gone 0.3 s later.</summary>
public sealed class FusedBomb : Component
{
    public const float RemoveDelay = 0.3f;

    public float fuseTime = 3f;
    public bool activateOnStart = true;
    public GameObject? explodeVfx;
    public Explosion? explode;

    public void StartFuse() => StartSequence(FuseCR());

    protected override void Start()
    {
        if (activateOnStart)
        {
            StartFuse();
        }
    }

    private IEnumerator<Wait> FuseCR()
    {
        yield return Wait.Seconds(fuseTime);
        explode?.Explode();
        explodeVfx?.SetActive(true);
        Destroy(GameObject, RemoveDelay);
    }
}
