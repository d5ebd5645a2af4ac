using Glimmerfold.Engine.Events;

namespace Glimmerfold.Game.Enemies;

/// <summary>
/// Attacks once on entry (raising <see cref="onAttack"/>), then cools down for <see cref="attackCooldown"/> seconds;
/// while it cannot attack it sends the enemy back to the chase.
/// </summary>
public sealed class AiAttackState : AiFSMState
{
    public float attackCooldown = 5f;
    public BoundEvent onAttack = new();
    public bool canAttack = true;

    private float readyAt = float.NegativeInfinity;

    public bool CanAttack => canAttack;

    public override void OnStateEnter()
    {
        if (!canAttack)
        {
            aiController?.ResumeChase();
        }
    }

    public override void OnStateUpdate()
    {
        if (!canAttack)
        {
            aiController?.ResumeChase();
            return;
        }

        onAttack.Invoke();
        StartCooldown();
    }

    /// <summary>No attack from now until <see cref="attackCooldown"/> seconds have passed.</summary>
    public void StartCooldown()
    {
        // A time to wait for rather than a sequence: the cooldown starts on every attack and allocates nothing.
        canAttack = false;
        readyAt = Time.Time + attackCooldown;
    }

    protected override void Update()
    {
        if (!canAttack && Time.Time >= readyAt)
        {
            canAttack = true;
        }
    }
}
