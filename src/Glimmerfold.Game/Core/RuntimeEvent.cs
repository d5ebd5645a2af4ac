namespace Glimmerfold.Game.Core;

/// <summary>
/// An argument-less manager event; see <see cref="RuntimeListeners{TDelegate}"/>. Every manager event is written
/// the same way: a private static readonly list, a public static event over it, and a static Raise method only
/// when code outside the manager raises it:
/// <code>
/// private static readonly RuntimeEvent&lt;bool&gt; onGameEnd = new();
/// public static event Action&lt;bool&gt;? OnGameEnd { add => onGameEnd.Add(value); remove => onGameEnd.Remove(value); }
/// public static void RaiseGameEnd(bool isWin) => onGameEnd.Invoke(isWin);
/// </code>
/// </summary>
public sealed class RuntimeEvent : RuntimeListeners<Action>
{
    public void Invoke()
    {
        var current = Current();
        for (var i = 0; i < current.Length; i++)
        {
            try
            {
                current[i]();
            }
            catch (Exception ex)
            {
                Report(current[i], ex);
            }
        }
    }
}
