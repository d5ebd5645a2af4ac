/*
 * Calls the subscribed actions synchronously, in the order they were added.
 */
namespace Glimmerfold.Game.Core;

/// <summary>An argument-less manager event; see <see cref="RuntimeListeners{TDelegate}"/>.</summary>
public sealed class RuntimeEvent : RuntimeListeners<Action>
{
    public void Invoke()
    {
        // A listener that raises again may replace the snapshot; this local keeps the loop on its
        // own array.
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
