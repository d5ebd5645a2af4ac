using Glimmerfold.Engine.Core;

namespace Glimmerfold.Game.Behaviours.Interaction;

/// <summary>A switchable object that answers the <see cref="ObjectBroadcast"/> of the same id.</summary>
public sealed class ObjectListener : Component
{
    public string id = string.Empty;
    public GameObject? targetObject;

    public string ID => id;
}
