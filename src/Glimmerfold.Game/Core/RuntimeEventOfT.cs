using Glimmerfold.Engine.Core;

namespace Glimmerfold.Game.Core;

/// <summary>A game event with one argument; see <see cref="RuntimeEvent"/>.</summary>
public sealed class RuntimeEvent<T>(Func<Runtime?, bool>? ownerShuttingDown = null) : RuntimeListeners<Action<T>>(ownerShuttingDown)
{
    // Taken when the event is made (as its owner's type loads), not at its first raise in the middle of a run.
    private readonly Action<Action<T>, T> callListener = static (listener, v) => listener(v);

    public void Invoke(T value) => Raise(value, callListener);
}
