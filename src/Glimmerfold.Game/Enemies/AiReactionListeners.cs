namespace Glimmerfold.Game.Enemies;

/// <summary>
/// Who hears a stimulus change its reaction. A listener is held at most once however often it subscribes, so one
/// removal always ends it: an enemy that noticed the same stimulus twice and then lost it is not called again.
/// </summary>
public sealed class AiReactionListeners
{
    private readonly List<Action<AiState, AiStimulus>> listeners = [];

    public int Count => listeners.Count;

    /// <summary>Subscribes <paramref name="listener"/> unless it already is; true when it was added.</summary>
    public bool Listen(Action<AiState, AiStimulus> listener)
    {
        if (listeners.Contains(listener))
        {
            return false;
        }

        listeners.Add(listener);
        return true;
    }

    public void Remove(Action<AiState, AiStimulus> listener) => listeners.Remove(listener);

    /// <summary>Calls every listener; one that unsubscribes while it is called does not make another one missed.</summary>
    public void Invoke(AiState state, AiStimulus stimulus)
    {
        for (var i = listeners.Count - 1; i >= 0; i--)
        {
            if (i < listeners.Count)
            {
                listeners[i](state, stimulus);
            }
        }
    }
}
