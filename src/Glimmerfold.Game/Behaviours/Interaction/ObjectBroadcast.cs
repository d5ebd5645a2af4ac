using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Sequences;

namespace Glimmerfold.Game.Behaviours.Interaction;

/// <summary>
/// Switches on or off every listener of its id at once. The listeners are found once, when the broadcast first
/// becomes active: listeners created later are not part of it.
/// </summary>
public sealed class ObjectBroadcast : Component
{
    public string targetId = "heart";
    public List<ObjectListener> listeners = [];

    private Sequence? offLater;

    public void ActivateId(float delay)
    {
        StopSequence(offLater);
        offLater = null;
        Switch(true);
        if (delay > 0f)
        {
            offLater = StartSequence(DeactivateCR(delay));
        }
    }

    public void DeactivateId() => Switch(false);

    protected override void Start()
    {
        foreach (var listener in Runtime.FindObjectsOfType<ObjectListener>(includeInactive: true))
        {
            if (listener.ID == targetId && !listeners.Contains(listener))
            {
                listeners.Add(listener);
            }
        }
    }

    private IEnumerator<Wait> DeactivateCR(float delay)
    {
        yield return Wait.Seconds(delay);
        offLater = null;
        Switch(false);
    }

    private void Switch(bool on)
    {
        foreach (var listener in listeners)
        {
            if (listener is { IsDestroyed: false, targetObject: { IsDestroyed: false } target })
            {
                target.SetActive(on);
            }
        }
    }
}
