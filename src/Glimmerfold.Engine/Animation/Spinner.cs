using System.Numerics;
using Glimmerfold.Engine.Core;

namespace Glimmerfold.Engine.Animation;

/// <summary>Turns its object steadily: a menu's idle model, a showcase lit from several sides.</summary>
public sealed class Spinner : Component
{
    /// <summary>Degrees per second about each local axis.</summary>
    public Vector3 degreesPerSecond = new(0f, 45f, 0f);

    protected override void Update() => Transform.Rotate(degreesPerSecond * Time.DeltaTime);
}
