using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Physics;

namespace Glimmerfold.Game.Enemies;

/// <summary>
/// What an enemy reacts to when it notices this object: chase it (or its <see cref="chaseTarget"/>), flee from it,
/// attack it, stand idle. With <see cref="checkOverlap"/> it also reaches into the enemies that touch it: locks or
/// frees them and hands them to <see cref="onTrigger"/>.
/// </summary>
public sealed class AiStimulus : Component
{
    public const string EnemyTag = "Enemy";

    public AiState reactionState = AiState.Flee;
    public GameObject? chaseTarget;
    public bool lockAi;
    public bool checkOverlap;

    // Kept for the designers' tables; nothing reads it.
    public bool isAttackable = true;

    public AiControllerEvent onTrigger = new();
    public AiController? overlappedController;

    public AiState ReactionState => reactionState;

    public GameObject? ChaseTarget => chaseTarget;

    /// <summary>The enemies reacting to this stimulus, told at once when its reaction changes.</summary>
    public AiReactionListeners OnReactionChanged { get; } = new();

    public void ChangeReactionState(AiState newState)
    {
        reactionState = newState;
        OnReactionChanged.Invoke(newState, this);
    }

    public void ChangeReactionState(int newState) => ChangeReactionState((AiState)newState);

    protected override void OnTriggerEnter(Collider other)
    {
        if (!checkOverlap || !string.Equals(other.GameObject.Tag, EnemyTag, StringComparison.Ordinal))
        {
            return;
        }

        var controller = other.GameObject.GetComponentInTarget<AiController>();
        if (controller is null)
        {
            return;
        }

        overlappedController = controller;
        controller.SetLockAi(lockAi);
        onTrigger.Invoke(controller);
    }
}
