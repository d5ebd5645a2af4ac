using System.Numerics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Physics;

namespace Glimmerfold.Game.Race;

/// <summary>
/// A computer racer's eyes: once active it looks a short way ahead along the running direction and, on seeing an
/// obstacle, changes lane, alternately towards the higher and the lower lane number, at most once a cooldown.
/// </summary>
public sealed class RacerAI : Component
{
    public RacerController? rc;
    public float checkCooldown = 0.3f;
    public float checkRange = 3f;
    public bool firstToggleLeft;
    public Vector3 rayOffset = new(0f, 2f, 0f);
    public string targetTag = "Obstacle";
    public bool isActive;
    public bool canCheck = true;
    public RaycastHit hit;
    public Vector3 castPos;

    private float cooldownLeft;

    public bool IsActive => isActive;

    public void ActivateAi() => isActive = true;

    protected override void Update()
    {
        if (!canCheck)
        {
            cooldownLeft -= Time.DeltaTime;
            if (cooldownLeft <= 0f)
            {
                canCheck = true;
            }
        }

        if (!isActive)
        {
            return;
        }

        castPos = Transform.Position + rayOffset;
        if (rc is null || !canCheck)
        {
            return;
        }

        if (!Runtime.Physics.Raycast(castPos, Vector3.UnitX, out hit, checkRange) || hit.Collider is null || !hit.Collider.GameObject.CompareTag(targetTag))
        {
            return;
        }

        if (!rc.IsLaneLocked)
        {
            rc.SwitchLane(firstToggleLeft);
        }

        firstToggleLeft = !firstToggleLeft;
        canCheck = false;
        cooldownLeft = checkCooldown;
    }
}
