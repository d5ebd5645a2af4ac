using System.Numerics;

namespace Glimmerfold.Game.Gameplay.Player;

/// <summary>Raises its action on every n-th tap; a count of -1 fires on every tap and 0 never fires.</summary>
public sealed class TapAction : BaseInput, IInputCommand
{
    public int triggerOnThisActionCount = 10;
    public InputExecuteAction actionTrigger = new();
    public int currActionCount;

    public void OnTapStart(Vector3 tapPos)
    {
        currActionCount++;
        if (triggerOnThisActionCount != 0 && currActionCount % triggerOnThisActionCount == 0)
        {
            actionTrigger.Invoke();
        }
    }

    public void OnTapUpdate(Vector3 tapPos)
    {
    }

    public void OnRelease()
    {
    }
}
