using Glimmerfold.Engine.Diagnostics;

namespace Glimmerfold.Game.Services.Ads;

/// <summary>
/// A designer's interstitial trigger: after <see cref="triggerCount"/> hits an interstitial is asked for and the
/// count starts over. 0 and 1 both ask on every hit; a negative count switches the trigger off. The count is not
/// saved: it starts at 0 at every launch.
/// </summary>
public sealed class AdInterstatialData
{
    public string id = string.Empty;
    public int triggerCount;
    public int currTriggerCount;

    public string ID => id;

    /// <summary>
    /// Counts one hit; true when an interstitial is due now. The progress goes to the log at error level, where a
    /// tester looking for ad trouble sees it.
    /// </summary>
    public bool HandleTrigger(bool logProgress)
    {
        if (triggerCount < 0)
        {
            return false;
        }

        currTriggerCount++;
        if (logProgress)
        {
            Log.Error("{0}: {1}/{2}", id, currTriggerCount, triggerCount);
        }

        if (currTriggerCount < triggerCount)
        {
            return false;
        }

        currTriggerCount = 0;
        return true;
    }
}
