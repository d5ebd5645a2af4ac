using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Events;

namespace Glimmerfold.Game.Behaviours.Interaction;

/// <summary>
/// Go-between for contacts: remembers the <see cref="RigidBodyUtility"/> of the last object it was handed (a
/// contact's other object, say) and applies operations to it. Without one those operations do nothing.
/// </summary>
public sealed class RigidBodyCollideHelper : Component
{
    public BoundEvent OnCollide = new();
    public RigidBodyUtility? collidedRigidBody;

    public void ApplyEventOnCollidedUtility(GameObject? targetObj)
    {
        collidedRigidBody = targetObj?.GetComponent<RigidBodyUtility>();
        OnCollide.Invoke();
    }

    public void ChangeMassTemp(string newMassData = "1 1") => Live?.ChangeMassByTime(newMassData);

    public void ApplyJump() => Live?.Jump();

    // The remembered object may have been destroyed since.
    private RigidBodyUtility? Live => collidedRigidBody is { IsDestroyed: false } utility ? utility : null;
}
