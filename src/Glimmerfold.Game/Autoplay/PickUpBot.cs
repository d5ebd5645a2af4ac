using System.Numerics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Hosting;
using Glimmerfold.Engine.Input;
using Glimmerfold.Engine.Rendering;
using Glimmerfold.Engine.Scenes;
using Glimmerfold.Game.Gameplay.Items;
using Glimmerfold.Game.Gameplay.Objectives;
using Glimmerfold.Game.Gameplay.Pickups;
using Glimmerfold.Game.Gameplay.Player;
using Glimmerfold.Game.Gameplay.Spawning;

namespace Glimmerfold.Game.Autoplay;

/// <summary>
/// Plays a run that drops pickups as the steering bot does, and also goes for a dropped pickup when nothing that
/// hurts is near it, and presses an item bar slot when an owned item would do something: lifting the finger off the
/// field for the press and putting it back on the avatar after, as a person would.
/// </summary>
public sealed class PickUpBot : ILevelBot
{
    // A pickup is chased only with no hazard this close to it or to the avatar.
    private const float ClearRadius = 2.6f;

    // A person taps the bar now and then, not in every glance.
    private const float UseEverySeconds = 1.5f;

    private readonly SteeringBot steering = new();
    private readonly List<ItemController> slots = [];
    private PlayerController player = null!;
    private ProgressiveSpawner spawner = null!;
    private Camera camera = null!;
    private bool looked;
    private float lastUse = float.NegativeInfinity;

    /// <summary>Decisions spent going for a pickup so far.</summary>
    public int Chases { get; private set; }

    /// <summary>Presses on the item bar so far.</summary>
    public int Uses { get; private set; }

    public string Name => "pickups";

    public int DecisionFrames => steering.DecisionFrames;

    /// <summary>A run the steering bot plays, with a pickup spawner and an item bar.</summary>
    public bool Handles(Scene level) =>
        steering.Handles(level)
        && level.Find(AutoplayNames.PickUps)?.GetComponent<PickUpSpawner>() is not null
        && level.Find(AutoplayNames.ItemBar) is not null;

    public void Think(AutoplayContext context)
    {
        // The steering bot puts the finger on the avatar in its first decision; everything here comes after.
        if (!looked)
        {
            steering.Think(context);
            Look(context);
            return;
        }

        if (player.playerActive && context.Now - lastUse >= UseEverySeconds && UsableSlot() is { } slot)
        {
            Press(context.Input, slot);
            lastUse = context.Now;
            Uses++;
            return;
        }

        if (player.playerActive && ChaseTarget(context.Runtime) is { } pickup)
        {
            var at = camera.WorldToScreenPoint(pickup.Transform.Position);
            context.Input.MovePointer(new Vector2(at.X, at.Y));
            Chases++;
            return;
        }

        steering.Think(context);
    }

    private void Look(AutoplayContext context)
    {
        looked = true;
        player = context.Find<PlayerController>(AutoplayNames.Player);
        spawner = context.Find<ProgressiveSpawner>(AutoplayNames.Spawner);
        camera = context.Runtime.MainCamera ?? throw new InvalidOperationException("no main camera");
        var bar = context.Level.Find(AutoplayNames.ItemBar)!;
        slots.AddRange(bar.GetComponentsInChildren<ItemController>());
    }

    /// <summary>An owned item whose effect would do something now, read off the bar as a player reads its counts.</summary>
    private ItemController? UsableSlot()
    {
        foreach (var slot in slots)
        {
            if (slot.Count > 0 && slot.itemEffect is { CanUse: true } effect && effect is not TimedItemEffect { IsRunning: true })
            {
                return slot;
            }
        }

        return null;
    }

    /// <summary>Lifts the finger, taps the slot and puts the finger back on the avatar, so steering goes on.</summary>
    private void Press(ScriptedInputSource input, ItemController slot)
    {
        if (ScreenLocator.ScreenPosition(slot.GameObject) is not { } at)
        {
            return;
        }

        input.PointerUp();
        input.Click(at);
        var avatar = camera.WorldToScreenPoint(player.Transform.Position);
        input.PointerDown(new Vector2(avatar.X, avatar.Y));
    }

    /// <summary>The nearest pickup on the field with nothing that hurts close to it or to the avatar.</summary>
    private PickUpItem? ChaseTarget(Runtime runtime)
    {
        var p = player.Transform.Position;
        PickUpItem? best = null;
        var bestDistance = float.PositiveInfinity;
        foreach (var pickup in runtime.FindObjectsOfType<PickUpItem>())
        {
            if (!pickup.canInteract || !PooledObject.InPlay(pickup.GameObject) || pickup.modelRender is { Enabled: false })
            {
                continue;
            }

            var at = pickup.Transform.Position;
            var distance = Vector3.Distance(at, p);
            if (distance < bestDistance && Clear(at) && Clear(p))
            {
                best = pickup;
                bestDistance = distance;
            }
        }

        return best;
    }

    private bool Clear(Vector3 around)
    {
        foreach (var o in spawner.GameObject.GetComponentsInChildren<ObjectiveController>())
        {
            if (o.Enabled && o.GameObject.ActiveInHierarchy
                && SteeringBot.Judge(o, string.Empty, player.IsImmune) == SteeringBot.Kind.Bad
                && Vector3.Distance(o.Transform.Position, around) < ClearRadius)
            {
                return false;
            }
        }

        return true;
    }
}
