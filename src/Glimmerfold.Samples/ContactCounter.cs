using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Physics;

namespace Glimmerfold.Samples;

/// <summary>
/// Counts the collisions its body starts and ends. It exists to make a body a contact listener, so stress scenes
/// measure the cost of delivering contacts, not only of simulating them.
/// </summary>
public sealed class ContactCounter : Component
{
    public int EnterCount { get; private set; }

    public int ExitCount { get; private set; }

    /// <summary>Pairs the body is in contact with now.</summary>
    public int Touching => EnterCount - ExitCount;

    protected override void OnCollisionEnter(Collision collision) => EnterCount++;

    protected override void OnCollisionExit(Collision collision) => ExitCount++;
}
