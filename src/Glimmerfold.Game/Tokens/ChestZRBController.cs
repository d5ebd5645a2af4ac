using System.Globalization;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.UI;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Core.Scenes;
using Glimmerfold.Game.Persistence;
using Glimmerfold.Game.Services;

namespace Glimmerfold.Game.Tokens;

/// <summary>
/// The chest screen's token panel: shows the tokens the chests paid, offers a login, and keeps the tokens as
/// unclaimed until they are claimed on the token account screen.
/// </summary>
public sealed class ChestZRBController : Component
{
    public GameObject? loggedInDisplay;
    public GameObject? loggedOutDisplay;
    public GameObject? loggedInPopup;
    public Text? zrbAmountText;
    public ZRBManager? zrbManager;
    public SaveManager? saveManager;
    public int zrbToSend;

    private ZRBManager? Zrb => zrbManager.IsAlive() ? zrbManager : zrbManager = ZRBManager.Live;

    /// <summary>Shows the panel for a win; the login state shown is the manager's, whatever <paramref name="loggedIn"/> says.</summary>
    public void Initialize(int zrbAmount, bool loggedIn)
    {
        _ = loggedIn;
        GameObject.SetActive(true);
        if (loggedInDisplay.IsAlive() && loggedOutDisplay.IsAlive())
        {
            var isLoggedIn = Zrb?.LoggedIn ?? false;
            loggedInDisplay!.SetActive(isLoggedIn);
            loggedOutDisplay!.SetActive(!isLoggedIn);
        }

        zrbToSend = zrbAmount;

        FirebaseManager.Send(AnalyticsNames.WinChestTokens, AnalyticsNames.AmountParam, zrbAmount);
        if (zrbAmountText.IsAlive())
        {
            zrbAmountText!.text = zrbAmount.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void Login()
    {
        if (Zrb is { } zrb)
        {
            zrb.loginRequested = true;
            zrb.DeviceLogin(null);
        }
    }

    /// <summary>Shows the spinner; nothing waits behind it, so Back closes it.</summary>
    public void SendZRB() => SceneController.Live?.SetLoadSpinnerActive(true, static () => SceneController.Live?.SetLoadSpinnerActive(false));

    /// <summary>Keeps the win as unclaimed tokens, once per win: a second press has nothing left to keep.</summary>
    public void SaveZRB()
    {
        if (zrbToSend <= 0 || Zrb is not { } zrb)
        {
            return;
        }

        zrb.AddSavedZRB(zrbToSend);
        zrbToSend = 0;
    }

    protected override void Awake() => ZRBManager.OnLogin.ListenWhileEnabled(this, OnLogin);

    private void OnLogin(bool loggedIn)
    {
        if (loggedIn && loggedInPopup.IsAlive())
        {
            loggedInPopup!.SetActive(true);
        }
    }
}
