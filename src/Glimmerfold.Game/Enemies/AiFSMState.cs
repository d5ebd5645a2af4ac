using Glimmerfold.Engine.Core;

namespace Glimmerfold.Game.Enemies;

/// <summary>A state an <see cref="AiController"/> on the same object runs: entered through the controller, updated by it.</summary>
public abstract class AiFSMState : Component
{
    public AiGlobalController? globalController;
    public AiController? aiController;

    protected override void Start()
    {
        globalController ??= AiGlobalController.InSceneOf(GameObject);
        aiController ??= GetComponent<AiController>();
    }

    public virtual void OnStateEnter()
    {
    }

    public virtual void OnStateUpdate()
    {
    }
}
