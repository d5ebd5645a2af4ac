/*
 * Hands one value to the subscribed actions in turn, oldest subscription first.
 */
namespace Glimmerfold.Game.Core;

/// <summary>A manager event with one argument; see <see cref="RuntimeListeners{TDelegate}"/>.</summary>
public sealed class RuntimeEvent<T> : RuntimeListeners<Action<T>>
{
    public void Invoke(T value)
    {
        // A listener removed during this raise is still called; one added meanwhile waits for a
        // later raise.
        var current = Current();
        for (var i = 0; i < current.Length; i++)
        {
            try
            {
                current[i](value);
            }
            catch (Exception ex)
            {
                Report(current[i], ex);
            }
        }
    }
}
