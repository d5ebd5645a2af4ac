using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Physics;

namespace Glimmerfold.Game.Race;

/// <summary>
/// Lets racers run through each other: each is held on its lane, so a shove from a rival changing into it would only
/// throw it off the pace or up into the air. The racers' layer is set to ignore itself for as long as this is enabled;
/// obstacles, items and the finish are on other layers and still see every racer.
/// </summary>
public sealed class RacerCollisions : Component
{
    public int racerLayer = 10;

    protected override void OnEnable() => Runtime.Physics.IgnoreLayerCollision(racerLayer, racerLayer, true);

    protected override void OnDisable() => Runtime.Physics.IgnoreLayerCollision(racerLayer, racerLayer, false);
}
