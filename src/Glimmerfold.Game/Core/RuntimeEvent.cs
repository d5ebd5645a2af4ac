using Glimmerfold.Engine.Core;

namespace Glimmerfold.Game.Core;

/// <summary>
/// An argument-less game event; see <see cref="RuntimeListeners{TDelegate}"/>. Every game event is written the same
/// way: a private static readonly list, a public static property that offers only its listeners, and a static Raise
/// method only when code outside the owner raises it. A manager makes its lists with <c>ManagerEvent</c>, so
/// subscriptions are left alone while it shuts down:
/// <code>
/// private static readonly RuntimeEvent&lt;bool&gt; OnGameEndListeners = ManagerEvent&lt;bool&gt;();
/// public static RuntimeListeners&lt;Action&lt;bool&gt;&gt; OnGameEnd => OnGameEndListeners;
/// public static void RaiseGameEnd(bool isWin) => OnGameEndListeners.Invoke(isWin);
/// </code>
/// A component listens with <c>GameManager.OnGameEnd.ListenWhileEnabled(this, onGameEnd)</c> in its Awake.
/// </summary>
public sealed class RuntimeEvent(Func<Runtime?, bool>? ownerShuttingDown = null) : RuntimeListeners<Action>(ownerShuttingDown)
{
    // Taken when the event is made (as its owner's type loads), not at its first raise in the middle of a run.
    private readonly Action<Action, int> callListener = static (listener, _) => listener();

    public void Invoke() => Raise(0, callListener);
}
