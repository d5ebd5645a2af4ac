using System.Numerics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Physics;
using Glimmerfold.Game.Enemies;
using Glimmerfold.Game.Tests.Behaviours;

namespace Glimmerfold.Game.Tests.Enemies;

/// <summary>
/// Enemies built the way the Thornwood templates build them, on the behaviour kit's scene: a kinematic body tagged
/// "Enemy" and a child "Sense" holding the detection zone with the controller and its states; a player is a
/// kinematic ball tagged "Player" with a stimulus.
/// </summary>
internal static class AiYard
{
    public static AiController Enemy(KitScene scene, string name, Vector3 position, float senseRadius = 2f, bool follow = true, bool attack = false, bool body = true, bool touchable = true)
    {
        var root = scene.Create(name, position);
        root.Tag = AiStimulus.EnemyTag;
        if (touchable)
        {
            root.AddComponent<SphereCollider>().IsTrigger = true;
        }

        Rigidbody? rigidBody = null;
        if (body)
        {
            rigidBody = root.AddComponent<Rigidbody>();
            rigidBody.IsKinematic = true;
            rigidBody.UseGravity = false;
        }

        var sense = scene.Create("Sense", position, root.Transform);
        var zone = sense.AddComponent<SphereCollider>();
        zone.IsTrigger = true;
        zone.Radius = senseRadius;
        var ai = sense.AddComponent<AiController>();
        ai.aiDetection = zone;
        ai.rigidBody = rigidBody;
        ai.aiStats = new AiStats { moveSpeed = 2f, rotateSpeed = 0.5f };
        if (follow)
        {
            ai.followState = sense.AddComponent<AiFollowState>();
            ai.followState.overlapOffset = 0.5f;
        }

        if (attack)
        {
            ai.attackState = sense.AddComponent<AiAttackState>();
        }

        return ai;
    }

    public static AiStimulus Player(KitScene scene, Vector3 position, AiState reaction)
    {
        var player = scene.Create("Player", position);
        player.Tag = AiController.PlayerTag;
        player.AddComponent<SphereCollider>().IsTrigger = true;
        var body = player.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var stimulus = player.AddComponent<AiStimulus>();
        stimulus.reactionState = reaction;
        return stimulus;
    }

    /// <summary>Steps once so every Start has run, then lets the enemies act as if the player had become active.</summary>
    public static void Begin(KitScene scene, params AiController[] enemies)
    {
        scene.Steps(1);
        foreach (var ai in enemies)
        {
            ai.OnPlayerActive(true);
        }
    }

    public static AiGlobalController Global(KitScene scene, AiObjectiveType objective, params Vector3[] waypoints)
    {
        // Filled before it wakes, as a scene file fills it.
        var obj = scene.Create("AiGlobal");
        obj.SetActive(false);
        var global = obj.AddComponent<AiGlobalController>();
        global.currObjective = objective;
        foreach (var p in waypoints)
        {
            global.wayPoints.Add(scene.Create("Waypoint", p).Transform);
        }

        obj.SetActive(true);
        return global;
    }
}
