using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.UI;
using Glimmerfold.Game.Platform;

namespace Glimmerfold.Game.Tokens;

/// <summary>
/// A diagnostic label for the device id. It shows only its own field, which nothing fills: the id the wallet hands
/// over is login data and never reaches a screen.
/// </summary>
public sealed class MyLoginFunctionality : Component
{
    public Text? deviceIdText;
    public string deviceId = string.Empty;

    protected override void Start()
    {
        var permission = GamePlatform.StoragePermission(Runtime);
        if (!permission.IsGranted(Runtime))
        {
            permission.Request(Runtime);
        }
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (deviceIdText.IsAlive())
        {
            deviceIdText!.text = deviceId;
        }
    }
}
