using Glimmerfold.Engine.Input;
using Glimmerfold.Engine.Scenes;
using Glimmerfold.Game.Puzzles.Stacking;

namespace Glimmerfold.Game.Autoplay;

/// <summary>
/// Plays a stacking level as a person would: it watches the hovering layer against the bar of the layer the stack
/// asks for next and taps (Space) when the two are level, then waits while a dropped layer falls and a served stack
/// is checked. It reads the scene and acts only through the keyboard; the layer drops through the level's own input.
/// </summary>
public sealed class StackingBot : ILevelBot
{
    // How close, in units of the stack, the layer must be to its bar before the finger goes down: a fraction of the
    // margin, as a careful player waits for a clear match rather than a near one.
    private const float AimShare = 0.4f;

    // A person's quickest taps one after another.
    private const float TapGapSeconds = 0.35f;

    private StackDropper? dropper;
    private StackObjectHandler? stack;
    private float lastTap = float.NegativeInfinity;

    public string Name => "stacking";

    // The layer stretches a little each frame: a person watching it taps on the frame it looks right.
    public int DecisionFrames => 1;

    /// <summary>A stack with its hovering layers.</summary>
    public bool Handles(Scene level) =>
        level.Find(AutoplayNames.Stack)?.GetComponent<StackObjectHandler>() is not null
        && level.Find(AutoplayNames.Dropper)?.GetComponent<StackDropper>() is not null;

    public void Think(AutoplayContext context)
    {
        dropper ??= context.Find<StackDropper>(AutoplayNames.Dropper);
        stack ??= context.Find<StackObjectHandler>(AutoplayNames.Stack);
        if (context.Now - lastTap < TapGapSeconds || !Level(dropper, stack))
        {
            return;
        }

        lastTap = context.Now;
        context.Trace($"{context.Elapsed:0.00} s: layer {stack.PiecesAboveBase + 1} dropped at {dropper.CurrentHeight:0.00}");
        context.Input.PressKey(Key.Space);
    }

    /// <summary>Whether a tap now would drop the layer the stack asks for next at the height its bar shows.</summary>
    public static bool Level(StackDropper dropper, StackObjectHandler stack)
    {
        if (!dropper.isActive || dropper.IsServing || dropper.IsFalling || dropper.Current is not { ActiveSelf: true })
        {
            return false;
        }

        var k = stack.PiecesAboveBase;
        var reqs = stack.StackRequirements;
        return k < reqs.Count && MathF.Abs(dropper.CurrentHeight - reqs[k].currSizeRequired) < stack.allowedReqErrorMargin * AimShare;
    }
}
