using Glimmerfold.Engine.Core;

namespace Glimmerfold.Game.Core;

/// <summary>A game event with one argument; see <see cref="RuntimeEvent"/>.</summary>
public sealed class RuntimeEvent<T>(Func<Runtime?, bool>? ownerShuttingDown = null) : RuntimeListeners<Action<T>>(ownerShuttingDown)
{
    public void Invoke(T value) => Raise(value, static (listener, v) => listener(v));
}
