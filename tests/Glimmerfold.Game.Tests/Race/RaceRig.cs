/*
 * Assembles race objects straight from components, with no scene file. The methods only create
 * objects and set fields: a caller adjusts those fields, steps a frame so the components start
 * with them, and activates the racer or the race last.
 */
using System.Numerics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Hosting;
using Glimmerfold.Engine.Physics;
using Glimmerfold.Engine.Rendering;
using Glimmerfold.Game.Race;

namespace Glimmerfold.Game.Tests.Race;

/// <summary>Racers on lanes in a bare headless runtime: lanes at z 2.5, 0 and -2.5, bodies without gravity.</summary>
internal static class RaceRig
{
    /// <summary>
    /// Lane numbers start at 1 and array indexes at 0: lane 1 is LaneZ[0] at 2.5 and lane 3 is
    /// LaneZ[2] at -2.5, so a higher lane number means a smaller z.
    /// </summary>
    public static readonly float[] LaneZ = [2.5f, 0f, -2.5f];

    public static LaneController Lanes(HeadlessHost host)
    {
        var lanes = host.Runtime.CreateObject("Lanes").AddComponent<LaneController>();
        for (var i = 0; i < LaneZ.Length; i++)
        {
            var marker = host.Runtime.CreateObject("L" + (i + 1), lanes.Transform);
            marker.Transform.Position = new Vector3(0f, 0f, LaneZ[i]);
            lanes.lanes.Add(marker);
        }

        return lanes;
    }

    /// <summary>A racer of speed 10 on lane 2 of 1..3, with a model of two skinned pieces.</summary>
    public static RacerController Racer(HeadlessHost host, LaneController? lanes, string name = "Racer", float x = 0f)
    {
        var obj = host.Runtime.CreateObject(name);
        obj.Tag = "Player";
        obj.Transform.Position = new Vector3(x, 0f, 0f);
        var body = obj.AddComponent<Rigidbody>();
        // The rig creates no floor, so gravity would pull the racer down and spoil the positions
        // that tests compare.
        body.UseGravity = false;
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        obj.AddComponent<SphereCollider>().Radius = 0.4f;
        var models = obj.AddComponent<RacerModelController>();
        var model = host.Runtime.CreateObject("Model", obj.Transform);
        for (var i = 0; i < 2; i++)
        {
            var piece = host.Runtime.CreateObject("Piece" + i, model.Transform).AddComponent<SkinnedMeshRenderer>();
            models.racerRenders.Add(piece);
        }

        models.racerModel = model;
        var racer = obj.AddComponent<RacerController>();
        racer.racerId = name;
        racer.racerModelController = models;
        racer.laneController = lanes;
        racer.speed = 10f;
        racer.startLaneIndex = 2;
        racer.leftLaneIndex = 1;
        racer.rightLaneIndex = 3;
        return racer;
    }

    /// <summary>
    /// Every call creates another manager, so a test that needs the same one again must keep the
    /// result.
    /// </summary>
    public static RaceManager Manager(HeadlessHost host) => host.Runtime.CreateObject("Race").AddComponent<RaceManager>();
}
