/*
 * Trigger contacts overwrite currSlice while the wheel turns, and OnWheelStop then runs SetReward,
 * so the last slice touched before the stop decides the prize given to the spin controller.
 */
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Physics;

namespace Glimmerfold.Game.Minigames;

/// <summary>The pointer: remembers the slice it last touched and, when the wheel stops, hands on its prize.</summary>
public sealed class WheelLock : Component
{
    public SpinController? spinController;
    public WheelRewardData? currReward;
    public SpinWheelSlice? currSlice;

    public SpinWheelSlice? CurrSlice => currSlice;

    public void SetReward()
    {
        if (currSlice.IsAlive() && currSlice!.WheelReward is { } reward && spinController.IsAlive())
        {
            spinController!.SetReward(reward);
        }
    }

    protected override void Awake() => SpinWheel.OnWheelStop.ListenWhileEnabled(this, SetReward);

    protected override void OnTriggerEnter(Collider other)
    {
        // The slice component is looked up on the collider's parent; a contact without one leaves
        // currSlice unchanged.
        var slice = other.Transform.Parent?.GameObject.GetComponent<SpinWheelSlice>();
        if (slice is not null)
        {
            currSlice = slice;
        }
    }
}
