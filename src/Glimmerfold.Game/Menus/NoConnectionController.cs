using Glimmerfold.Engine.Core;
using Glimmerfold.Game.Core;

namespace Glimmerfold.Game.Menus;

/// <summary>The failed start-up check: "no connection" or "update required", by the game manager's app state.</summary>
public sealed class NoConnectionController : Component
{
    public GameObject? noConnectDisplay;
    public GameObject? forceUpdateDisplay;

    protected override void Awake()
    {
        var state = GameManager.Instance?.CurrAppState ?? AppState.Valid;
        if (noConnectDisplay.IsAlive())
        {
            noConnectDisplay!.SetActive(state == AppState.NoNet);
        }

        if (forceUpdateDisplay.IsAlive())
        {
            forceUpdateDisplay!.SetActive(state == AppState.Outdated);
        }
    }
}
