using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Mathematics;
using Glimmerfold.Engine.Rendering;

namespace Glimmerfold.Game.Enemies;

/// <summary>
/// Shows what an enemy is doing before it acts: its renderers take the colour of its state (calm while it wanders,
/// another once it has noticed something, fleeing, attacking, frozen) and a mark over its head is shown while it
/// reacts to what it noticed. Colours change only when the state does.
/// </summary>
public sealed class AiStateLook : Component
{
    public AiController? controller;
    public List<Renderer> renderers = [];
    public Color calmColor = new(0.55f, 0.8f, 0.45f, 1f);
    public Color noticeColor = new(1f, 0.75f, 0.2f, 1f);
    public Color fleeColor = new(0.45f, 0.7f, 1f, 1f);
    public Color attackColor = new(1f, 0.25f, 0.25f, 1f);
    public Color lockedColor = new(0.6f, 0.6f, 0.65f, 1f);
    // A renderer switched on and off rather than an object: switching an object walks its hierarchy.
    public Renderer? noticeMark;

    private Look shown = Look.Unset;

    private enum Look
    {
        Unset,
        Calm,
        Notice,
        Flee,
        Attack,
        Locked,
    }

    protected override void LateUpdate()
    {
        if (controller is null)
        {
            return;
        }

        var look = LookOf(controller);
        if (look == shown)
        {
            return;
        }

        shown = look;
        var color = look switch
        {
            Look.Notice => noticeColor,
            Look.Flee => fleeColor,
            Look.Attack => attackColor,
            Look.Locked => lockedColor,
            _ => calmColor,
        };
        foreach (var r in renderers)
        {
            if (r is not null)
            {
                r.color = color;
            }
        }

        if (noticeMark is not null)
        {
            noticeMark.Enabled = look is Look.Notice or Look.Flee or Look.Attack;
        }
    }

    private static Look LookOf(AiController ai)
    {
        if (ai.isLocked)
        {
            return Look.Locked;
        }

        return ai.currState switch
        {
            AiState.Attack => Look.Attack,
            AiState.Flee => Look.Flee,
            AiState.Follow when !ai.isWaypoint => Look.Notice,
            _ => Look.Calm,
        };
    }
}
